using System.Reflection;
using Xunit.Sdk;

namespace Flingfolk.Game.Tests.Support;

/// <summary>Resets the game's statics around each test it applies to (see <see cref="GameStaticsCollection"/>).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ResetGameStaticsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => GameStatics.Reset();

    public override void After(MethodInfo methodUnderTest) => GameStatics.Reset();
}
