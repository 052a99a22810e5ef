namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// How the lit shaders read the shadow map. Each is its own compiled set: a software GL pays for every lookup a
/// shader holds, taken or not, so a quality without a map must not carry the lookup at all.
/// </summary>
internal enum ShadowFilter
{
    /// <summary>Sixteen texels around the point (four gathers), the edge sliding smoothly between texels.</summary>
    Soft,

    /// <summary>The four texels around the point (one gather), blended by where it sits between them.</summary>
    Single,

    /// <summary>No lookup: there is no map to read.</summary>
    None,
}
