using Flingfolk.Engine.Input;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Tests.Settings;

/// <summary>Putting keys on actions: never one key for two actions, never an action without a key, never a key the interface needs.</summary>
public sealed class ControlBindingsTests
{
    private static Key[] Keys(ControlBindings bindings) => [.. ControlBindings.Actions.Select(a => bindings[a])];

    [Theory]
    [InlineData(ControlAction.Retry, Key.T, new[] { Key.Space, Key.T, Key.Escape, Key.F12 })]
    [InlineData(ControlAction.Tap, Key.R, new[] { Key.R, Key.Space, Key.Escape, Key.F12 })] // retry takes tap's old key
    [InlineData(ControlAction.Screenshot, Key.Space, new[] { Key.F12, Key.R, Key.Escape, Key.Space })]
    public void A_key_goes_on_its_action_and_the_action_that_had_it_takes_the_old_one(ControlAction action, Key key, Key[] expected)
    {
        var bindings = new ControlBindings();
        Assert.True(bindings.Bind(action, key));
        Assert.Equal(expected, Keys(bindings));
    }

    [Fact]
    public void A_swap_that_would_leave_an_action_on_a_key_not_for_it_is_refused_and_changes_nothing()
    {
        var bindings = new ControlBindings();
        // Pause has Escape, which tap cannot take, and tap's own default is the key asked for.
        Assert.False(bindings.Bind(ControlAction.Pause, Key.Space));
        Assert.Equal([Key.Space, Key.R, Key.Escape, Key.F12], Keys(bindings));

        // Once pause is off Escape, the same swap goes through.
        Assert.True(bindings.Bind(ControlAction.Pause, Key.P));
        Assert.True(bindings.Bind(ControlAction.Pause, Key.Space));
        Assert.Equal([Key.P, Key.R, Key.Space, Key.F12], Keys(bindings));
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Tab)]
    [InlineData(Key.Up)]
    [InlineData(Key.F5)]
    [InlineData(Key.F11)]
    [InlineData(Key.Escape)]
    [InlineData((Key)999)]
    public void Keys_the_interface_needs_cannot_be_taken(Key key)
    {
        var bindings = new ControlBindings();
        Assert.False(bindings.Bind(ControlAction.Retry, key));
        Assert.Equal([Key.Space, Key.R, Key.Escape, Key.F12], Keys(bindings));
    }

    [Fact]
    public void Every_key_is_saved_under_a_name_that_reads_back_as_itself()
    {
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            Assert.Equal(key, ControlBindings.Parse(ControlBindings.NameOf(key)));
        }
        Assert.Equal(Key.None, ControlBindings.Parse("12"));
        Assert.Equal(Key.None, ControlBindings.Parse(""));
        Assert.Equal(Key.PageUp, ControlBindings.Parse(" pageup "));
    }
}
