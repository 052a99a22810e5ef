using System.Numerics;
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Aiming;

/// <summary>The club prop: stands cocked back while the player aims and swings forward at every throw.</summary>
public sealed class Klushka : Behaviour
{
    public const float SwingTime = 0.13f;
    public static readonly Vector3 CockedAngles = new(0, 0, -45);
    public static readonly Vector3 SwungAngles = new(0, 0, 30);

    /// <summary>Effect switched on when the swing ends.</summary>
    public Node? particle;

    /// <summary>Played together when the swing ends.</summary>
    public List<AudioClip> audioClips = [];

    protected override void OnEnabled() => CrowdController.AimingEndEvent += AimingEnd;

    protected override void OnDisabled() => CrowdController.AimingEndEvent -= AimingEnd;

    protected override void OnStart() => Node.WorldRotation = MathUtil.FromEulerDegrees(CockedAngles);

    public void AimingEnd() =>
        Tweens.RotateWorld(Node, MathUtil.FromEulerDegrees(SwungAngles), SwingTime).OnComplete(OnComplete);

    public void OnComplete()
    {
        if (EngineObject.Exists(particle)) particle!.SetActive(true);
        var source = Node.GetComponent<AudioSource>();
        if (source is null) return;
        foreach (var clip in audioClips) source.PlayOneShot(clip);
    }
}
