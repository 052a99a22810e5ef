using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Timing;

/// <summary>A system stepped at the fixed physics rate (the physics world).</summary>
public interface IFixedStepSystem : IEngineSystem
{
    /// <summary>Advances by one fixed step and delivers the notifications it produced.</summary>
    void FixedStep(float seconds);
}
