namespace Flingfolk.Game.Wardrobe;

/// <summary>Where a cosmetic is worn; a crowd wears at most one of each kind.</summary>
public enum CosmeticKind
{
    /// <summary>Shapes on the head.</summary>
    Hat,

    /// <summary>The colour of the hair.</summary>
    Hair,

    /// <summary>The colour of the trousers and shoes.</summary>
    Trousers,

    /// <summary>A ribbon behind each member while it flies.</summary>
    Trail,
}
