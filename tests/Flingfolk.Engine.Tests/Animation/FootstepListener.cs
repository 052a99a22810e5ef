using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Animation;

/// <summary>A second receiver with only one of the event methods.</summary>
internal sealed class FootstepListener : Behaviour
{
    public int steps;

    public void Footstep() => steps++;
}
