namespace Flingfolk.Engine.Core;

/// <summary>Runs after the behaviours' late-frame hooks (tweens).</summary>
public interface ILateFrameSystem : IEngineSystem
{
    void RunLateFrame();
}
