using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Flow;

/// <summary>One level of the catalogue.</summary>
public sealed class LevelDataSO : Asset
{
    /// <summary>The level's template; its root carries a <c>LevelConfiguration</c>.</summary>
    public Template? levelTemplate;

    /// <summary>
    /// Throws the player may spend on the level, as the catalogue gives them; left out, the level's own
    /// <c>LevelConfiguration.throwLimit</c> is played. The catalogue refuses the two when they disagree. Read
    /// <see cref="ThrowLimit"/> for the number played.
    /// </summary>
    [Limit(1, 100)]
    public int? throwLimit;

    /// <summary>One throw when neither the level nor the catalogue says.</summary>
    public const int DefaultThrowLimit = 1;

    /// <summary>The throws played: the level's own when its file gives them, else the catalogue's, else one.</summary>
    public int ThrowLimit => LevelThrowLimit ?? throwLimit ?? DefaultThrowLimit;

    /// <summary>The throw limit the level's file gives in its LevelConfiguration, or null.</summary>
    public int? LevelThrowLimit => levelTemplate?.Root.GetComponent<LevelConfiguration>()?.throwLimit;

    /// <summary>The world the level belongs to: an index into the catalogue's <c>worlds</c>, from 0.</summary>
    [Limit(0, 100)]
    public int world;

    /// <summary>Stars for a number of hits, capped at 3 (no lower bound).</summary>
    public int GetStars(int winTriggerHitsAmount) => winTriggerHitsAmount < 3 ? winTriggerHitsAmount : 3;
}
