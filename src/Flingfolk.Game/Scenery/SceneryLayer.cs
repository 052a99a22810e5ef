using Flingfolk.Engine.Content;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Scenery;

/// <summary>One kind of scenery (trees, rocks, hills, clouds): what to place, how many, and in which band around the course.</summary>
public sealed class SceneryLayer
{
    /// <summary>The props to choose from, each as likely; visual only (no colliders, no bodies).</summary>
    public List<Template> templates = [];

    /// <summary>How many to try to place; fewer stand when the band has no room left clear of the view.</summary>
    [Limit(0, Landscape.MostDraws)]
    public int count;

    /// <summary>Nearest distance from the course's edge.</summary>
    [Limit(0, 1000)]
    public float innerDistance = 4f;

    /// <summary>Farthest distance from the course's edge.</summary>
    [Limit(0, 1000)]
    public float outerDistance = 40f;

    [Limit(LimitKind.Scale)]
    public float minScale = 1f;

    [Limit(LimitKind.Scale)]
    public float maxScale = 1f;

    /// <summary>Lowest height of a prop's origin: above the ground, or above the highest camera for a sky layer.</summary>
    [Limit(-100, 1000)]
    public float minHeight;

    [Limit(-100, 1000)]
    public float maxHeight;

    /// <summary>Clouds and the like: placed above every camera, so they are kept off the course's ground only.</summary>
    public bool inSky;

    /// <summary>Sideways drift along the world's x axis, units per second of game time (sky layers only).</summary>
    [Limit(-50, 50)]
    public float drift;

    /// <summary>Largest turn about the vertical either way, degrees: a small one keeps clouds broadside to the camera.</summary>
    [Limit(0, 180)]
    public float maxTurn = 180f;

    /// <summary>Least gap between the footprints of two props of the layer (negative lets them overlap).</summary>
    [Limit(-100, 100)]
    public float spacing;
}
