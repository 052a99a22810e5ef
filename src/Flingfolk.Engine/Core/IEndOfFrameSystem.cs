namespace Flingfolk.Engine.Core;

/// <summary>Runs at the end of the frame, before deferred destruction (end-of-frame waits).</summary>
public interface IEndOfFrameSystem : IEngineSystem
{
    void RunEndOfFrame();
}
