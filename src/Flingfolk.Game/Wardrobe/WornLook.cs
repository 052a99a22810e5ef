using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// What the crowd wears of each kind: the picked cosmetic where it is unlocked, else the kind's plain one. A picked
/// cosmetic that is still locked (a hand-edited file, progress from another machine) is not worn, and stays picked.
/// A preview (<c>evenLocked</c>) wears what was picked either way, so a player sees what they are earning.
/// The materials are made once per look and shared by every wearer; they are never changed afterwards.
/// </summary>
public sealed class WornLook
{
    private readonly Cosmetic?[] worn = new Cosmetic?[Enum.GetValues<CosmeticKind>().Length];
    private readonly bool[] isPlain = new bool[Enum.GetValues<CosmeticKind>().Length];
    private readonly Dictionary<Cosmetic, Material> colours = [];
    private readonly Dictionary<HatPiece, Material> pieceColours = [];

    public WornLook(CosmeticCatalogue catalogue, WardrobeChoice choice, IUnlockFacts facts, bool evenLocked = false)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(choice);
        ArgumentNullException.ThrowIfNull(facts);
        foreach (var kind in Enum.GetValues<CosmeticKind>())
        {
            var picked = catalogue.Find(kind, choice[kind]);
            worn[(int)kind] = picked is not null && (evenLocked || picked.unlock.IsMet(facts)) ? picked : catalogue.Plain(kind);
            isPlain[(int)kind] = worn[(int)kind] == catalogue.Plain(kind);
        }
        // Asked every frame by the level's outfit: settled once here.
        PlainEverywhere = Enum.GetValues<CosmeticKind>().All(Plain);
    }

    /// <summary>The cosmetic worn of <paramref name="kind"/>; null where the catalogue has none of it.</summary>
    public Cosmetic? Of(CosmeticKind kind) => worn[(int)kind];

    /// <summary>Whether the kind is worn as the character template draws it (its plain cosmetic).</summary>
    public bool Plain(CosmeticKind kind) => isPlain[(int)kind] || worn[(int)kind] is null;

    /// <summary>Every kind is worn plain: the character as its template draws it.</summary>
    public bool PlainEverywhere { get; }

    /// <summary>The material of a colour cosmetic.</summary>
    public Material ColourOf(Cosmetic cosmetic)
    {
        if (!colours.TryGetValue(cosmetic, out var material))
        {
            material = new Material(cosmetic.color);
            colours[cosmetic] = material;
        }
        return material;
    }

    /// <summary>The material of one piece of a hat.</summary>
    public Material ColourOf(HatPiece piece)
    {
        if (!pieceColours.TryGetValue(piece, out var material))
        {
            material = new Material(piece.color);
            pieceColours[piece] = material;
        }
        return material;
    }
}
