using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Audio;

/// <summary>A short sound made in code from a recipe; no sound files are shipped.</summary>
public sealed class AudioClip : Asset
{
    public SoundRecipe recipe = SoundRecipe.Click;

    /// <summary>Length in seconds; for a <see cref="SoundRecipe.Tune"/>, the length of the whole loop.</summary>
    [Limit(0.001, 60)]
    public float length = 0.2f;

    /// <summary>Base pitch in hertz; for a tune, its key note.</summary>
    [Limit(1, 20000)]
    public float pitch = 440f;

    [Limit(LimitKind.Volume)]
    public float volume = 0.6f;

    /// <summary>
    /// The same sound: the same clip, or two loads of one content name (a scene's copy of the menu's music).
    /// </summary>
    public static bool SameSound(AudioClip? a, AudioClip? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.AssetName.Length > 0 && a.AssetName == b.AssetName);
}
