using Flingfolk.Game.Scenery;

namespace Flingfolk.Game.Flow;

/// <summary>One world of the campaign: the name the level select shows over its levels, and the look around them.</summary>
public sealed class WorldData
{
    /// <summary>Shown on the level select above the world's levels ("MEADOW").</summary>
    public string name = "";

    /// <summary>The ground and scenery props of the world's levels; left out, the level scene's own set is used.</summary>
    public ScenerySet? scenery;
}
