using System.Reflection;
using Xunit.Sdk;

namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// Keeps the game's statics apart from tests that do not own them. After a test of
/// <see cref="GameStaticsCollection"/> it resets them, so the next test class is built on a clean game; a test
/// outside that collection runs in parallel with others and must leave every static as a reset has it, or it fails.
/// </summary>
/// <remarks>
/// The reset comes after each test rather than before it because xunit builds the test class (and so the game its
/// fields set up) before it runs the attributes' <see cref="Before"/>.
/// </remarks>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class)]
public sealed class GameStaticsGuardAttribute : BeforeAfterTestAttribute
{
    private static readonly Lazy<string> ResetState = new(() =>
    {
        GameStatics.Reset();
        return StaticFields.Snapshot(typeof(GameStatics).Assembly);
    });

    /// <summary>For an assembly whose tests all run one at a time and all may touch the statics.</summary>
    public bool EveryTestOwnsStatics { get; set; }

    public override void Before(MethodInfo methodUnderTest)
    {
        if (!OwnsStatics(methodUnderTest)) _ = ResetState.Value;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (OwnsStatics(methodUnderTest))
        {
            GameStatics.Reset();
            return;
        }
        var now = StaticFields.Snapshot(typeof(GameStatics).Assembly);
        if (now != ResetState.Value)
        {
            // Put them back first, so only the test at fault fails.
            GameStatics.Reset();
            throw new InvalidOperationException(
                $"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name} changed a static of the game but runs in parallel: "
                + $"put its class in [Collection(GameStaticsCollection.Name)].\n{StaticFields.Difference(ResetState.Value, now)}");
        }
    }

    private bool OwnsStatics(MethodInfo method) =>
        EveryTestOwnsStatics || method.DeclaringType?.GetCustomAttributesData().Any(a =>
            a.AttributeType == typeof(CollectionAttribute)
            && a.ConstructorArguments.Count == 1
            && a.ConstructorArguments[0].Value as string == GameStaticsCollection.Name) == true;
}
