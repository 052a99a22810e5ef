using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Templates;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// What a player must find on a course (coins, the hole's markers) and the level tiles' states read by brightness
/// alone, so a player who cannot tell the hues apart (or a greyscale screenshot) still sees them.
/// </summary>
public sealed class ReadableColourTests
{
    // The same gap as the crowd's state colours keep.
    private const float MinLumaGap = 0.15f;

    // The ground of each world: what coins and markers are seen against.
    private static readonly string[] Grounds = ["Props/Materials/Ground", "Props/Materials/Canyon/Sand", "Props/Materials/Frost/Snow"];

    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static Color MaterialOf(Template template, string path) =>
        (template.Root.Find(path) ?? throw new InvalidOperationException($"{template} has no {path}"))
        .GetComponent<MeshRenderer>()!.material!.color;

    /// <summary>
    /// A dark edge around a bright face: the edge stands out from every world's ground, the face from the edge, so
    /// the thing shows on bright snow and mid-bright grass alike.
    /// </summary>
    [Theory]
    [InlineData("Props/Coin", "Model/Face", "Model")]
    [InlineData("Props/Hole", "Marker/Bead.1", "Marker/Collar.1")]
    [InlineData("Props/Pad", "Marker/Bead.1", "Marker/Collar.1")]
    public void A_thing_to_find_has_an_edge_darker_than_every_ground_around_a_brighter_face(string prop, string face, string edge)
    {
        var store = new AssetStore(ShippedRoot);
        var template = store.Load<Template>(prop);
        var faceLuma = Luma(MaterialOf(template, face));
        var edgeLuma = Luma(MaterialOf(template, edge));

        Assert.True(faceLuma - edgeLuma >= MinLumaGap, $"{prop}: the face ({faceLuma:F2}) should be at least {MinLumaGap} brighter than its edge ({edgeLuma:F2})");
        foreach (var ground in Grounds)
        {
            var groundLuma = Luma(store.Load<Material>(ground).color);
            Assert.True(groundLuma - edgeLuma >= MinLumaGap, $"{prop}: the edge ({edgeLuma:F2}) should be at least {MinLumaGap} darker than {ground} ({groundLuma:F2})");
        }
    }

    [Fact]
    public void Every_bead_of_a_hole_has_its_dark_collar()
    {
        var store = new AssetStore(ShippedRoot);
        foreach (var prop in new[] { "Props/Hole", "Props/Pad" })
        {
            var marker = store.Load<Template>(prop).Root.Find("Marker")!;
            var beads = marker.Children.Where(c => c.Name.StartsWith("Bead.", StringComparison.Ordinal)).Select(c => c.Name[5..]).ToList();
            var collars = marker.Children.Where(c => c.Name.StartsWith("Collar.", StringComparison.Ordinal)).Select(c => c.Name[7..]).ToList();
            Assert.NotEmpty(beads);
            Assert.Equal(beads, collars);
        }
    }

    [Fact]
    public void Level_tiles_locked_cleared_and_current_differ_in_brightness()
    {
        var store = new AssetStore(ShippedRoot);
        var states = new (string Name, float Luma)[]
        {
            ("locked", Luma(store.Load<Sprite>("Ui/Sprites/Locked").color)),
            ("cleared", Luma(store.Load<Sprite>("Ui/Sprites/Unlocked").color)),
            ("current", Luma(store.Load<Sprite>("Ui/Sprites/Current").color)),
        };

        for (var i = 0; i + 1 < states.Length; i++)
        {
            var (darker, brighter) = (states[i], states[i + 1]);
            Assert.True(brighter.Luma - darker.Luma >= MinLumaGap,
                $"{brighter.Name} ({brighter.Luma:F2}) should be at least {MinLumaGap} brighter than {darker.Name} ({darker.Luma:F2})");
        }
    }
}
