using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Audio;

/// <summary>A short sound made in code from a recipe; no sound files are shipped.</summary>
public sealed class AudioClip : Asset
{
    public SoundRecipe recipe = SoundRecipe.Click;

    /// <summary>Length in seconds.</summary>
    [Limit(0.001, 60)]
    public float length = 0.2f;

    /// <summary>Base pitch in hertz.</summary>
    [Limit(1, 20000)]
    public float pitch = 440f;

    [Limit(LimitKind.Volume)]
    public float volume = 0.6f;
}
