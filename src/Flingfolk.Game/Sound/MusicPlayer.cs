using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Sound;

/// <summary>
/// Asks for the scene's music when the scene comes up. The menu and the levels name the same track, so the device
/// carries on playing it across loads instead of starting it again.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public AudioClip? track;

    [Limit(LimitKind.Volume)]
    public float volume = 1f;

    protected override void OnEnabled()
    {
        if (track is not null) Audio.PlayMusic(track, volume);
    }
}
