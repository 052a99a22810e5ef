namespace Flingfolk.Engine.Rendering;

/// <summary>How one particle looks: every shape is a soft-edged sprite facing the eye.</summary>
public enum ParticleShape
{
    /// <summary>A round dot fading out to its edge: dust, smoke, fire.</summary>
    Soft,

    /// <summary>A small rounded card that flips as it spins: confetti.</summary>
    Chip,

    /// <summary>A four-pointed glint: sparkles.</summary>
    Star,
}
