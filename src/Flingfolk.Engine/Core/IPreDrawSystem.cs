namespace Flingfolk.Engine.Core;

/// <summary>Runs after deferred destruction, before drawing: gathers what is to be drawn (the interface's draw list).</summary>
public interface IPreDrawSystem : IEngineSystem
{
    void PrepareDraw();
}
