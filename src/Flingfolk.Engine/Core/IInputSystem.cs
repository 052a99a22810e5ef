namespace Flingfolk.Engine.Core;

/// <summary>Runs right after the input poll, before scenes activate and physics steps (pointer routing).</summary>
public interface IInputSystem : IEngineSystem
{
    void AfterInput();
}
