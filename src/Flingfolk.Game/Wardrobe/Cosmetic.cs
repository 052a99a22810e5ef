using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Wardrobe;

/// <summary>One thing a crowd can wear: a hat, a hair or trousers colour, or a flight trail, and what earns it.</summary>
public sealed class Cosmetic
{
    /// <summary>The name the saved choice keeps; never shown, never changed once shipped.</summary>
    public string id = "";

    /// <summary>Shown in the wardrobe ("TOP HAT").</summary>
    public string name = "";

    public CosmeticKind kind;

    /// <summary>The colour of a hair, trousers or trail cosmetic.</summary>
    public Color color = Color.White;

    /// <summary>The shapes of a hat; empty for the other kinds.</summary>
    public List<HatPiece> pieces = [];

    /// <summary>The width of a trail's ribbon, world units.</summary>
    [Limit(0.02, 1)]
    public float width = 0.16f;

    public UnlockCondition unlock = new();
}
