namespace Flingfolk.Game.Wardrobe;

/// <summary>The cosmetic the player picked for each kind, by id; null where nothing was picked.</summary>
public sealed class WardrobeChoice
{
    private readonly string?[] ids = new string?[Enum.GetValues<CosmeticKind>().Length];

    public string? this[CosmeticKind kind]
    {
        get => ids[(int)kind];
        set => ids[(int)kind] = value;
    }

    public WardrobeChoice Copy()
    {
        var copy = new WardrobeChoice();
        ids.CopyTo(copy.ids, 0);
        return copy;
    }
}
