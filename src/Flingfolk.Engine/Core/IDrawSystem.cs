namespace Flingfolk.Engine.Core;

/// <summary>Runs last in the frame: draws what the frame left.</summary>
public interface IDrawSystem : IEngineSystem
{
    void Draw();
}
