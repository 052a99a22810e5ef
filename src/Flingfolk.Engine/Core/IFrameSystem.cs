namespace Flingfolk.Engine.Core;

/// <summary>Runs after the behaviours' frame hooks and before their late-frame hooks (routines).</summary>
public interface IFrameSystem : IEngineSystem
{
    void RunFrame();
}
