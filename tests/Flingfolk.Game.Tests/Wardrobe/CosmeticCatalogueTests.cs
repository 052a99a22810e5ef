/*
 * Checks the shipped cosmetics for variety and for trousers dark enough, then breaks a copy of the
 * content in one way at a time. Make applies a Mistake to the copy, and the test then either boots
 * a game on it or runs ContentCheck. Mistakes within the catalogue itself must stop the boot,
 * while an unlock that the levels cannot give fails the check but lets the game start. Both tests
 * compare the reported JSON path with the entry's place, found by IndexOf.
 */
using System.Text.Json.Nodes;
using Flingfolk.Engine.Content;
using Flingfolk.Checking;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Checking;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Wardrobe;

/// <summary>The shipped wardrobe, and a designer's mistakes in it refused at the file and the JSON path.</summary>
public sealed class CosmeticCatalogueTests
{
    private const string Asset = "Data/Cosmetics";

    [Fact]
    public void The_shipped_wardrobe_offers_something_to_earn_of_every_kind_by_every_kind_of_unlock()
    {
        var catalogue = new AssetStore(PhysicsLevel.ContentRoot).Load<CosmeticCatalogue>(Asset);
        var earned = catalogue.cosmetics.Where(c => c.unlock.kind != UnlockKind.Free).ToList();

        Assert.True(earned.Count >= 12, $"{earned.Count} cosmetics to earn");
        // Goes over the enum's values, so a new kind fails here until a cosmetic of that kind can
        // be earned.
        Assert.All(Enum.GetValues<CosmeticKind>(), kind => Assert.Contains(earned, c => c.kind == kind));
        // Looks through the whole catalogue and not the earned list, because Free is itself a kind
        // of unlock and was filtered out there.
        Assert.All(Enum.GetValues<UnlockKind>(), kind => Assert.Contains(catalogue.cosmetics, c => c.unlock.kind == kind));
        // Something is earned in the first world alone, so a new player sees the wardrobe work.
        Assert.Contains(earned, c => c.unlock is { kind: UnlockKind.WorldStars, world: 0, amount: <= 3 });
    }

    [Fact]
    public void Every_shipped_trousers_colour_stays_clearly_darker_than_the_controlled_crowds_clothes()
    {
        var store = new AssetStore(PhysicsLevel.ContentRoot);
        var controlled = CosmeticCatalogue.Luma(store.Load<MaterialPreset>("Data/MaterialPreset").controlledMaterial!.color);
        var trousers = store.Load<CosmeticCatalogue>(Asset).OfKind(CosmeticKind.Trousers);

        // The catalogue's own limit is what keeps them so: it must not drift above the state colour it protects.
        Assert.True(controlled - CosmeticCatalogue.MaxTrousersLuma >= 0.15f, $"controlled {controlled:F2}, trousers up to {CosmeticCatalogue.MaxTrousersLuma:F2}");
        // Checks the colours themselves, beside the limit above: with controlled clothes at a luma
        // of 0.60, trousers may reach 0.45 at most.
        Assert.All(trousers, t => Assert.True(controlled - CosmeticCatalogue.Luma(t.color) >= 0.15f, $"{t.id}: {CosmeticCatalogue.Luma(t.color):F2}"));
    }

    /// <summary>
    /// One edit in Make belongs to each value. The first five are refused on load; NoWorld and
    /// NoLevel need the level catalogue to be seen as wrong, so ContentCheck finds them.
    /// </summary>
    public enum Mistake { SameId, BrightTrousers, PiecesOnAColour, NoPlainTrail, UnknownField, NoWorld, NoLevel }

    private static void Make(ContentCopy content, Mistake mistake) => content.Edit(Asset, json =>
    {
        var all = json["cosmetics"]!.AsArray();
        // First throws when the id is not in the catalogue, so renaming a shipped cosmetic used
        // here fails at once and not with an unchanged copy.
        JsonNode Entry(string id) => all.First(c => (string?)c!["id"] == id)!;
        switch (mistake)
        {
            // The crown comes after the top hat in the list, so the fault is reported at the
            // crown's entry.
            case Mistake.SameId: Entry("crown")["id"] = "top-hat"; break;
            case Mistake.BrightTrousers: Entry("denim-trousers")["color"] = "#FFD23F"; break;
            case Mistake.PiecesOnAColour: Entry("ginger-hair")["pieces"] = JsonNode.Parse("[{ \"mesh\": \"Sphere\" }]"); break;
            // Puts a price on the plain trail, which leaves the Trail kind without a free
            // cosmetic.
            case Mistake.NoPlainTrail: Entry("no-trail")["unlock"] = JsonNode.Parse("{ \"kind\": \"Coins\", \"amount\": 5 }"); break;
            case Mistake.UnknownField: Entry("crown")["colour"] = "#FFFFFF"; break;
            case Mistake.NoWorld: Entry("crown")["unlock"]!["world"] = 7; break;
            case Mistake.NoLevel: Entry("chef-hat")["unlock"]!["level"] = 99; break;
        }
    });

    /// <summary>
    /// Searches the shipped catalogue and not the edited copy, so "crown" is still found after
    /// SameId has renamed it. The place holds for the copy too, because no edit adds, removes or
    /// moves an entry.
    /// </summary>
    private static int IndexOf(string id) =>
        new AssetStore(PhysicsLevel.ContentRoot).Load<CosmeticCatalogue>(Asset).cosmetics.FindIndex(c => c.id == id);

    [Theory]
    [InlineData(Mistake.SameId, "crown", ".id", "which an earlier cosmetic already has")]
    [InlineData(Mistake.BrightTrousers, "denim-trousers", ".color", "so the crowd's state colour stays the brightest")]
    [InlineData(Mistake.PiecesOnAColour, "ginger-hair", ".pieces", "is for hats")]
    [InlineData(Mistake.NoPlainTrail, null, "", "expected a free Trail cosmetic")]
    [InlineData(Mistake.UnknownField, "crown", ".colour", "")]
    public void A_mistake_stops_the_boot_at_the_catalogue_file_and_the_entry_that_holds_it(Mistake mistake, string? id, string field, string reason)
    {
        using var content = new ContentCopy();
        Make(content, mistake);
        using var data = new TempFolder();
        // Reads content from the edited copy and saves to a temporary folder, so neither the
        // shipped files nor a player's data are touched.
        var game = new FlingfolkGame(new HeadlessHost(data.Path, content.Root).Runtime);

        var refused = Assert.Throws<ContentException>(game.Boot).Cause;

        // A missing free trail belongs to no single entry, so with a null id the path stops at the
        // list.
        var at = id is null ? "$.cosmetics" : $"$.cosmetics[{IndexOf(id)}]{field}";
        Assert.Equal(("Data/Cosmetics.json", at), (refused.File, refused.JsonPath));
        Assert.Contains(reason, refused.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Mistake.NoWorld, "crown", ".unlock.world", "is 7, but the level catalogue has 3 world(s)")]
    [InlineData(Mistake.NoLevel, "chef-hat", ".unlock.level", "expected a level number from 1 to 24")]
    public void An_unlock_the_campaign_cannot_give_fails_the_check_at_its_entry_while_the_game_plays_on_with_it_locked(Mistake mistake, string id, string field, string reason)
    {
        using var content = new ContentCopy();
        Make(content, mistake);

        var verdict = ContentCheck.Run(content.Root);

        // Exactly one failure: the edit must not set off further reports elsewhere in the content.
        var failure = Assert.Single(verdict.AssetFailures);
        Assert.StartsWith($"Data/Cosmetics.json: at $.cosmetics[{IndexOf(id)}]{field}: ", failure, StringComparison.Ordinal);
        Assert.Contains(reason, failure, StringComparison.Ordinal);
        // Null means that the game started on this content, although the check has refused it.
        Assert.Null(verdict.StartFailure);
    }
}
