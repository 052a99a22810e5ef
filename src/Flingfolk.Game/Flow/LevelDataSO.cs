using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Flow;

/// <summary>One level of the catalogue.</summary>
public sealed class LevelDataSO : Asset
{
    /// <summary>The level's template; its root carries a <c>LevelConfiguration</c>.</summary>
    public Template? levelTemplate;

    /// <summary>Throws the player may spend on the level.</summary>
    [Limit(1, 100)]
    public int throwLimit = 1;

    /// <summary>The world the level belongs to: an index into the catalogue's <c>worlds</c>, from 0.</summary>
    [Limit(0, 100)]
    public int world;

    /// <summary>Stars for a number of hits, capped at 3 (no lower bound).</summary>
    public int GetStars(int winTriggerHitsAmount) => winTriggerHitsAmount < 3 ? winTriggerHitsAmount : 3;
}
