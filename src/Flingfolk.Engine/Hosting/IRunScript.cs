namespace Flingfolk.Engine.Hosting;

/// <summary>What a run does between frames (scripted taps, a screenshot countdown, a bound); false ends the run.</summary>
public interface IRunScript
{
    bool BeforeFrame();

    bool AfterFrame();
}
