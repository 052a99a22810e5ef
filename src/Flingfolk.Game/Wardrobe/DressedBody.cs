using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// One character as the wardrobe dresses it: its own trousers and hair (put back for a plain look), the parts it had
/// before any hat, and its trail. Only drawing is touched: materials, drawn parts and a ribbon, never a collider,
/// a body or a joint.
/// </summary>
public sealed class DressedBody
{
    /// <summary>Slots of the character's body: trousers and shoes, hair; hats take the slots from here on.</summary>
    public const int TrousersSlot = 1;
    public const int HairSlot = 4;
    public const int FirstHatSlot = 5;

    private readonly Material? ownTrousers;
    private readonly Material? ownHair;
    private readonly int ownParts;

    public DressedBody(BodyRenderer body, Node? head, CrowdBoid? boid)
    {
        Body = body;
        Head = head;
        Boid = boid;
        var slots = body.materials;
        ownTrousers = TrousersSlot < slots.Count ? slots[TrousersSlot] : null;
        ownHair = HairSlot < slots.Count ? slots[HairSlot] : null;
        ownParts = body.parts.Count;
    }

    public BodyRenderer Body { get; }

    public Node? Head { get; }

    /// <summary>The crowd member, for its flight; null for a character that only stands (the menu's).</summary>
    public CrowdBoid? Boid { get; }

    /// <summary>The ribbon behind it in flight, made the first time a trail is worn.</summary>
    public LineRenderer? Trail { get; set; }

    /// <summary>Puts <paramref name="look"/> on the body, in place of what the wardrobe put there before.</summary>
    public void Wear(WornLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var hat = look.Plain(CosmeticKind.Hat) ? null : look.Of(CosmeticKind.Hat);
        var pieces = hat?.pieces.Count ?? 0;
        var slots = Body.GetMaterials();
        while (slots.Count < FirstHatSlot + pieces) slots.Add(null);
        slots[TrousersSlot] = look.Plain(CosmeticKind.Trousers) ? ownTrousers : look.ColourOf(look.Of(CosmeticKind.Trousers)!);
        slots[HairSlot] = look.Plain(CosmeticKind.Hair) ? ownHair : look.ColourOf(look.Of(CosmeticKind.Hair)!);
        if (slots.Count > FirstHatSlot + pieces) slots.RemoveRange(FirstHatSlot + pieces, slots.Count - FirstHatSlot - pieces);

        var parts = Body.parts;
        if (parts.Count > ownParts) parts.RemoveRange(ownParts, parts.Count - ownParts);
        if (hat is not null && Head is not null)
        {
            for (var i = 0; i < pieces; i++)
            {
                var piece = hat.pieces[i];
                parts.Add(new BodyRendererPart
                {
                    node = Head,
                    mesh = piece.mesh,
                    size = piece.size,
                    offset = piece.offset,
                    rotation = piece.rotation,
                    slot = FirstHatSlot + i,
                });
                slots[FirstHatSlot + i] = look.ColourOf(piece);
            }
        }
        Body.SetMaterials(slots);

        if (Trail is not null)
        {
            var trail = look.Plain(CosmeticKind.Trail) ? null : look.Of(CosmeticKind.Trail);
            Trail.Enabled = trail is not null;
            if (trail is not null)
            {
                Trail.color = trail.color;
                Trail.width = trail.width;
            }
            Trail.positions.Clear();
        }
    }
}
