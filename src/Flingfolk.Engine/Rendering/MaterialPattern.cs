namespace Flingfolk.Engine.Rendering;

/// <summary>
/// A surface detail the lit shader works out from the world position, so large pieces need no texture and read
/// the same at any size.
/// </summary>
public enum MaterialPattern
{
    /// <summary>The plain colour.</summary>
    None,

    /// <summary>Lawn: soft light and dark patches, mown bands and small tufts on top; earth on the sides.</summary>
    Grass,

    /// <summary>Square slabs a unit wide with darker joints.</summary>
    Tiles,

    /// <summary>Diagonal dark bands, so a hazard reads by its shape as well as its colour.</summary>
    Stripes,
}
