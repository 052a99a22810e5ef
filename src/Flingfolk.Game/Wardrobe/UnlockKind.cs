namespace Flingfolk.Game.Wardrobe;

/// <summary>What a cosmetic asks of the player before it can be worn.</summary>
public enum UnlockKind
{
    /// <summary>Worn from the start.</summary>
    Free,

    /// <summary>A purse of at least <c>amount</c> coins.</summary>
    Coins,

    /// <summary>At least <c>amount</c> stars over the levels of world <c>world</c>.</summary>
    WorldStars,

    /// <summary>At least <c>amount</c> characters brought to the last hole of level <c>level</c> in one attempt.</summary>
    LevelCharacters,
}
