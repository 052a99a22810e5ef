using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Sound;

/// <summary>
/// The level's event sounds: a whoosh as the crowd is flung, thuds as characters hit things (harder hits louder,
/// and only a few at once however many land together), a plop when the crowd drops into a hole and a cheer on the
/// win. It listens to the game's own events and contacts, so the game code knows nothing of it.
/// </summary>
public sealed class GameSounds : Behaviour
{
    public AudioClip? flingClip;
    public AudioClip? impactClip;
    public AudioClip? holeClip;
    public AudioClip? cheerClip;

    /// <summary>Hits slower than this (along the contact normal) make no sound: settling bodies stay quiet.</summary>
    [Limit(LimitKind.Speed)]
    public float impactMinSpeed = 3f;

    /// <summary>Hits this fast or faster play at full volume.</summary>
    [Limit(LimitKind.Speed)]
    public float impactFullSpeed = 14f;

    /// <summary>At most this many thuds in any <see cref="impactWindow"/>.</summary>
    [Limit(1, 64)]
    public int impactsPerWindow = 3;

    [Limit(LimitKind.Seconds)]
    public float impactWindow = 0.25f;

    private readonly List<Hole> holes = [];
    private SoundRateLimiter? impacts;
    private SoundRateLimiter? plops;

    protected override void OnEnabled()
    {
        impacts = new SoundRateLimiter(Math.Max(1, impactsPerWindow), Math.Max(0.01f, impactWindow));
        plops = new SoundRateLimiter(1, 0.5f);
        CrowdController.BoidsPushedEvent += OnPushed;
        FlowManager.FinalLevelPositionEvent += OnWon;
        // The level is built after this scene starts: its holes are picked up once it is.
        LevelBuilder.LevelBuildedEvent += ListenToLevel;
        CollisionManager.AnyCharacterContact += OnContact;
    }

    protected override void OnStart()
    {
        foreach (var clip in (ReadOnlySpan<AudioClip?>)[flingClip, impactClip, holeClip, cheerClip])
            if (clip is not null) Audio.Prepare(clip);
        ListenToLevel();
    }

    protected override void OnDisabled()
    {
        CrowdController.BoidsPushedEvent -= OnPushed;
        FlowManager.FinalLevelPositionEvent -= OnWon;
        LevelBuilder.LevelBuildedEvent -= ListenToLevel;
        foreach (var hole in holes) hole.HitHoleEvent -= OnHole;
        holes.Clear();
        CollisionManager.AnyCharacterContact -= OnContact;
    }

    /// <summary>How loud a hit at <paramref name="speed"/> is: nothing below the threshold, a quarter up to full.</summary>
    public float ImpactVolume(float speed)
    {
        if (speed < impactMinSpeed) return 0f;
        var span = Math.Max(0.01f, impactFullSpeed - impactMinSpeed);
        return 0.25f + 0.75f * Math.Clamp((speed - impactMinSpeed) / span, 0f, 1f);
    }

    private void OnPushed()
    {
        if (flingClip is not null) Audio.PlayOneShot(flingClip, 1f);
    }

    private void ListenToLevel()
    {
        foreach (var hole in SceneTree.FindAll<Hole>())
        {
            if (holes.Contains(hole)) continue;
            hole.HitHoleEvent += OnHole;
            holes.Add(hole);
        }
    }

    private void OnContact(Contact contact)
    {
        if (impactClip is null || impacts is null) return;
        var volume = ImpactVolume(MathF.Abs(System.Numerics.Vector3.Dot(contact.RelativeVelocity, contact.Normal)));
        if (volume <= 0f || !impacts.TryPlay(Time.UnscaledTime)) return;
        Audio.PlayOneShot(impactClip, volume);
    }

    private void OnHole(Hole hole)
    {
        if (holeClip is not null && plops is not null && plops.TryPlay(Time.UnscaledTime)) Audio.PlayOneShot(holeClip, 1f);
    }

    private void OnWon(System.Numerics.Vector3 _)
    {
        if (cheerClip is not null) Audio.PlayOneShot(cheerClip, 1f);
    }
}
