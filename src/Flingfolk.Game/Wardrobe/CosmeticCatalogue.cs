using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// Everything the wardrobe offers, in the order it shows them. Each kind starts from what a plain character wears: a
/// kind's first <see cref="UnlockKind.Free"/> entry is worn when nothing else was chosen.
/// </summary>
public sealed class CosmeticCatalogue : Asset, IContentCheck
{
    public const string ResourcePath = "Data/Cosmetics";

    /// <summary>Trousers stay at least this much darker than the controlled crowd's clothes (luma 0.45), so the state colour is the one that reads.</summary>
    public const float MaxTrousersLuma = 0.30f;

    public List<Cosmetic> cosmetics = [];

    /// <summary>The cosmetic with <paramref name="id"/> of <paramref name="kind"/>, or null.</summary>
    public Cosmetic? Find(CosmeticKind kind, string? id)
    {
        if (id is null) return null;
        foreach (var cosmetic in cosmetics)
        {
            if (cosmetic is not null && cosmetic.kind == kind && cosmetic.id == id) return cosmetic;
        }
        return null;
    }

    /// <summary>What a kind shows when nothing of it was chosen: its first free entry.</summary>
    public Cosmetic? Plain(CosmeticKind kind)
    {
        foreach (var cosmetic in cosmetics)
        {
            if (cosmetic is not null && cosmetic.kind == kind && cosmetic.unlock?.kind == UnlockKind.Free) return cosmetic;
        }
        return null;
    }

    /// <summary>The entries of one kind, in catalogue order.</summary>
    public List<Cosmetic> OfKind(CosmeticKind kind) => cosmetics.FindAll(c => c is not null && c.kind == kind);

    public static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public IEnumerable<ContentProblem> CheckContent()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < cosmetics.Count; i++)
        {
            var at = $"cosmetics[{i}]";
            if (cosmetics[i] is not { } cosmetic)
            {
                yield return new ContentProblem(at, "expected a cosmetic, found null");
                continue;
            }
            if (cosmetic.id.Length == 0 || cosmetic.id.Length > 40 || !cosmetic.id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
                yield return new ContentProblem($"{at}.id", $"is \"{cosmetic.id}\", expected 1 to 40 letters, digits or dashes (the saved choice keeps it)");
            else if (!ids.Add(cosmetic.id))
                yield return new ContentProblem($"{at}.id", $"is \"{cosmetic.id}\", which an earlier cosmetic already has");
            if (cosmetic.name.Length == 0 || cosmetic.name.Length > 24)
                yield return new ContentProblem($"{at}.name", "expected a name of 1 to 24 characters for the wardrobe");
            if (cosmetic.unlock is null)
                yield return new ContentProblem($"{at}.unlock", "expected an unlock condition, such as { \"kind\": \"Free\" }");
            if (cosmetic.kind == CosmeticKind.Hat)
            {
                if (cosmetic.pieces.Count > 8)
                    yield return new ContentProblem($"{at}.pieces", $"has {cosmetic.pieces.Count} pieces, expected at most 8");
                for (var p = 0; p < cosmetic.pieces.Count; p++)
                {
                    if (cosmetic.pieces[p] is null) yield return new ContentProblem($"{at}.pieces[{p}]", "expected a hat piece, found null");
                }
            }
            else if (cosmetic.pieces.Count > 0)
            {
                yield return new ContentProblem($"{at}.pieces", $"is for hats; a {cosmetic.kind} cosmetic is a colour");
            }
            if (cosmetic.kind == CosmeticKind.Trousers && Luma(cosmetic.color) > MaxTrousersLuma)
                yield return new ContentProblem($"{at}.color", $"has a brightness (luma) of {Luma(cosmetic.color):F2}, expected at most {MaxTrousersLuma:F2} so the crowd's state colour stays the brightest on a character");
            if (cosmetic.color.A < 1 && cosmetic.kind != CosmeticKind.Trail)
                yield return new ContentProblem($"{at}.color", "expected an opaque colour; only a trail may be see-through");
        }
        foreach (var kind in Enum.GetValues<CosmeticKind>())
        {
            if (Plain(kind) is null)
                yield return new ContentProblem("cosmetics", $"expected a free {kind} cosmetic, worn when nothing else of the kind is chosen");
        }
    }

    /// <summary>The conditions that name a world or a level the level catalogue does not have.</summary>
    public IEnumerable<ContentProblem> CheckAgainst(LevelsDataSO levels)
    {
        for (var i = 0; i < cosmetics.Count; i++)
        {
            if (cosmetics[i]?.unlock is not { } unlock) continue;
            foreach (var problem in unlock.CheckAgainst(levels, $"cosmetics[{i}].unlock")) yield return problem;
        }
    }
}
