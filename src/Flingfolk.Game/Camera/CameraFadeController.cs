using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Camera;

/// <summary>What the rest of the game calls to fade the screen; forwards to the scene camera's fade.</summary>
public sealed class CameraFadeController : Behaviour
{
    public static CameraFadeController? Instance { get => Shared.instance; set => Shared.instance = value; }

    public CameraFade? cam;

    protected override void OnWake() => Instance = this;

    public void FadeIn(float time) => cam?.In(time, false, false);

    public void RestartAndFadeIn(float time) => cam?.In(time, true, false);

    public void FadeOut(float time) => cam?.Out(time, false, false);

    public void RestartAndFadeOut(float time) => cam?.Out(time, true, false);

    public void SetColor(Color color)
    {
        if (cam is not null) cam.Color = color;
    }

    public void SetCameraFaded(bool isFaded) => cam?.SetCameraFaded(isFaded);

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal CameraFadeController? instance;
    }
}
