using System.Reflection;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests;

/// <summary>
/// The statics of the game outlive a runtime, so a reset has to put every one back as a fresh process has it; a new
/// static that the reset misses fails here, wherever it is declared.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameStaticsTests
{
    private static readonly Assembly Game = typeof(GameStatics).Assembly;
    private static readonly Assembly Engine = typeof(Runtime).Assembly;

    [Fact]
    public void A_reset_puts_every_static_of_the_game_back_to_its_value_in_a_fresh_process()
    {
        var fresh = StaticFields.FreshValues(Game);
        var assignable = StaticFields.Assignable(Game);
        Assert.NotEmpty(assignable);

        // Change every one the game could, the way a run would leave it (an instance set, a handler subscribed).
        foreach (var field in assignable) field.SetValue(null, StaticFields.Dirty(field));
        GameStatics.Reset();

        var leaks = StaticFields.Of(Game)
            .Select(f => (Name: StaticFields.Name(f), Now: StaticFields.Describe(f.GetValue(null))))
            .Where(f => !fresh.TryGetValue(f.Name, out var start) || start != f.Now)
            .Select(f => $"{f.Name}: {f.Now}, but a fresh process has {fresh.GetValueOrDefault(f.Name, "no such field")}")
            .ToList();
        Assert.True(leaks.Count == 0,
            $"{GameStatics.ResetMethodName} leaves these changed (put them back in their type's {GameStatics.ResetMethodName}):\n"
            + string.Join("\n", leaks));
    }

    [Fact]
    public void Read_only_statics_of_the_game_hold_values_that_cannot_change()
    {
        // A reset cannot reassign a read-only field, so a list or object behind one would carry state across runs.
        var shared = StaticFields.Of(Game)
            .Where(f => f.IsInitOnly && !f.FieldType.IsValueType && f.FieldType != typeof(string)
                && !typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Select(StaticFields.Name);
        Assert.Empty(shared);
    }

    [Fact]
    public void The_engine_keeps_no_static_that_a_run_can_assign()
    {
        // The engine's statics are read-only caches of what the code declares (reflection, limits, parse options);
        // anything a run changes belongs to the runtime instance.
        Assert.Empty(StaticFields.Assignable(Engine).Select(StaticFields.Name));
    }
}
