/*
 * Dresses a small hand-built body and checks its parts and materials. Pick and Facts go into a
 * WornLook, which decides per kind what is worn, and DressedBody.Wear puts that on the
 * BodyRenderer. The first two tests look at the body after one or more calls to Wear; the last
 * looks at the WornLook alone.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Wardrobe;

/// <summary>What a character wears: the picked cosmetic when earned, drawn on its own slots and parts and no other.</summary>
public sealed class DressingTests
{
    /// <summary>
    /// Gives the same number of stars for any world and nothing else, so an unlock by coins or by
    /// characters brought in is not met unless it asks for none.
    /// </summary>
    private sealed class Facts(int stars) : IUnlockFacts
    {
        public int Coins => 0;
        public int StarsInWorld(int world) => stars;
        public int BestCharacters(int level) => 0;
    }

    /// <summary>
    /// Loaded once and shared by the tests, which only read it.
    /// </summary>
    private static readonly CosmeticCatalogue Shipped = new AssetStore(PhysicsLevel.ContentRoot).Load<CosmeticCatalogue>("Data/Cosmetics");

    /// <summary>
    /// A kind left null has no pick, so the plain cosmetic of that kind is worn.
    /// </summary>
    private static WardrobeChoice Pick(string? hat = null, string? hair = null, string? trousers = null, string? trail = null) => new()
    {
        [CosmeticKind.Hat] = hat, [CosmeticKind.Hair] = hair, [CosmeticKind.Trousers] = trousers, [CosmeticKind.Trail] = trail,
    };

    /// <summary>
    /// Builds five material slots, with slot 3 empty, and three parts: the root on slot 1 and the
    /// head on slots 0 and 4. The returned list holds the materials as they were before dressing.
    /// </summary>
    private static (BodyRenderer Body, Node Head, List<Material?> Own) Character()
    {
        var root = new Node("Boid");
        var head = root.AddChild("Rig").AddChild("Head");
        var body = root.AddComponent<BodyRenderer>();
        var own = new List<Material?> { new(new Color(1, 0.8f, 0.6f)), new(new Color(0.2f, 0.2f, 0.3f)), new(new Color(0.2f, 0.5f, 1f)), null, new(new Color(0.4f, 0.2f, 0.1f)) };
        body.SetMaterials(own);
        body.parts = [new() { node = root, slot = 1 }, new() { node = head, slot = 0 }, new() { node = head, slot = 4 }];
        return (body, head, own);
    }

    [Fact]
    public void A_hat_and_colours_go_on_their_own_slots_and_parts_and_the_state_slot_is_never_touched()
    {
        var (body, head, own) = Character();
        var dressed = new DressedBody(body, head, boid: null);

        dressed.Wear(new WornLook(Shipped, Pick("top-hat", "golden-hair", "forest-trousers"), new Facts(99)));

        var topHat = Shipped.Find(CosmeticKind.Hat, "top-hat")!;
        // The character's own three parts stay in front, so hat pieces begin at index 3.
        Assert.Equal(3 + topHat.pieces.Count, body.parts.Count);
        Assert.All(body.parts.Skip(3), part => Assert.Same(head, part.node));
        // Each hat piece gets a slot to itself, counting up from FirstHatSlot, so pieces can
        // differ in colour.
        Assert.Equal(Enumerable.Range(DressedBody.FirstHatSlot, topHat.pieces.Count), body.parts.Skip(3).Select(p => p.slot));
        Assert.Equal(topHat.pieces.Select(p => p.color), body.parts.Skip(3).Select(p => body.materials[p.slot]!.color));
        Assert.Equal(Shipped.Find(CosmeticKind.Trousers, "forest-trousers")!.color, body.materials[DressedBody.TrousersSlot]!.color);
        Assert.Equal(Shipped.Find(CosmeticKind.Hair, "golden-hair")!.color, body.materials[DressedBody.HairSlot]!.color);
        // Compares the material object and not its colour, so even an equal copy put in these
        // slots would fail.
        Assert.Same(own[0], body.materials[0]);
        Assert.Same(own[2], body.materials[2]);
    }

    [Fact]
    public void Wearing_again_replaces_what_was_worn_and_the_plain_look_gives_the_character_back_as_it_was()
    {
        var (body, head, own) = Character();
        var dressed = new DressedBody(body, head, boid: null);
        var facts = new Facts(99);

        dressed.Wear(new WornLook(Shipped, Pick("crown", "pink-hair", "denim-trousers"), facts));
        // Worn straight over the crown without undressing first; any crown piece left behind would
        // make the two counts below too high.
        dressed.Wear(new WornLook(Shipped, Pick("ball-cap"), facts));
        Assert.Equal(3 + Shipped.Find(CosmeticKind.Hat, "ball-cap")!.pieces.Count, body.parts.Count);
        Assert.Equal(DressedBody.FirstHatSlot + Shipped.Find(CosmeticKind.Hat, "ball-cap")!.pieces.Count, body.materials.Count);

        dressed.Wear(new WornLook(Shipped, Pick(), facts));
        Assert.Equal(3, body.parts.Count);
        // Compares entry by entry and in length, so the hat slots must be gone and the empty slot
        // 3 must be empty again.
        Assert.Equal(own, body.materials);
    }

    [Theory]
    // Top hat: 6 stars of MEADOW. With 5 it is locked: the plain look is worn, and a preview wears it anyway.
    [InlineData(6, false, "top-hat")]
    [InlineData(5, false, "no-hat")]
    [InlineData(5, true, "top-hat")]
    [InlineData(99, false, "no-hat", "no-such-hat")]
    public void A_pick_is_worn_only_once_earned_unless_it_is_tried_on(int stars, bool tryingOn, string worn, string picked = "top-hat")
    {
        // An id that is not in the catalogue falls back to the plain hat. Its row has 99 stars, so
        // a lock cannot be the reason.
        var look = new WornLook(Shipped, Pick(picked), new Facts(stars), evenLocked: tryingOn);

        Assert.Equal(worn, look.Of(CosmeticKind.Hat)!.id);
    }
}
