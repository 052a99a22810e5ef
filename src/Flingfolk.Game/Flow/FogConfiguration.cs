/*
 * Holds fog values that LevelBuilder copies into the render settings; with isFog false, only the
 * switch itself is copied.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>A level's fog.</summary>
public sealed class FogConfiguration
{
    public bool isFog;
    public Color color = new(0.6f, 0.7f, 0.8f, 1f);
    public FogMode mode = FogMode.Linear;
    [Limit(0, 1000000)]
    public float start = 40f;
    [Limit(0, 1000000)]
    public float end = 200f;
}
