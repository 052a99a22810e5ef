/*
 * Checks how anchors, pivots, sizes, group scales and the canvas scale combine into a rectangle in
 * window pixels. The tests set a window size where it matters, build nodes under a canvas with
 * Place, and read ScreenRect or Scale. Some read the result without running a frame, while the
 * last test runs one before and one after its changes to show that an earlier layout is not kept.
 */
using System.Numerics;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class PlacementTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Each row holds the window size, the node's name, and the expected x, y, width and height. In
    /// the first row the corner box ends 20 pixels from the right edge, so x = 1280 - 20 - 200 =
    /// 1060.
    /// </summary>
    public static TheoryData<int, int, string, float, float, float, float> Layouts => new()
    {
        // At the reference size one reference pixel is one window pixel.
        { 1280, 720, "corner", 1060, 20, 200, 80 },
        { 1280, 720, "stretched", 40, 40, 1200, 640 },
        { 1280, 720, "centred", 440, 400, 400, 120 },
        { 1280, 720, "bottom bar", 0, 620, 1280, 100 },
        { 1280, 720, "inside stretched", 50, 50, 50, 50 },
        // 4:3 at half width, half height matching: scale sqrt(0.8 * 768 / 720) = 0.92376.
        { 1024, 768, "corner", 820.773f, 18.475f, 184.752f, 73.901f },
        { 1024, 768, "stretched", 36.950f, 36.950f, 950.099f, 694.099f },
        { 1024, 768, "centred", 327.248f, 420.950f, 369.504f, 110.851f },
        { 1024, 768, "bottom bar", 0, 675.624f, 1024, 92.376f },
        { 1024, 768, "inside stretched", 46.188f, 46.188f, 46.188f, 46.188f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchored_and_stretched_rectangles_scale_with_the_window_and_stay_inside_it(int width, int height, string which, float x, float y, float w, float h)
    {
        scene.Runtime.Screen.Resize(width, height);
        var canvas = scene.Canvas("Hud");
        Place(canvas, "corner", new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 80));
        // With the anchors at opposite corners, size is added to the parent's span: 1280 - 80 =
        // 1200 wide, and the centred pivot leaves 40 on each side.
        var stretched = Place(canvas, "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-80, -80));
        Place(canvas, "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(400, 120));
        Place(canvas, "bottom bar", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        // Anchored to the top left of the stretched box, not of the canvas, so at the reference
        // size it starts at 40 + 10 = 50.
        Place(stretched.Node, "inside stretched", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50));

        // Single fails on a missing or repeated name, so the names given to Place must stay unique
        // and match the rows above.
        var rect = canvas.GetComponentsInChildren<RectPlacement>().Single(p => p.Node.Name == which).ScreenRect;

        Assert.Equal(x, rect.X, 2);
        Assert.Equal(y, rect.Y, 2);
        Assert.Equal(w, rect.Width, 2);
        Assert.Equal(h, rect.Height, 2);
        Assert.True(new UiRect(0, 0, width, height).Encloses(rect), $"{which} {rect} leaves the window");
    }

    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(1f, 1.0666667f)]
    [InlineData(0.5f, 0.9237604f)] // a lerp of logarithms; a plain lerp would give 0.9333
    public void The_canvas_scale_blends_width_and_height_ratios_geometrically(float match, float scale)
    {
        // The width ratio is 1024 / 1280 = 0.8 and the height ratio 768 / 720 = 1.0667. Halfway
        // between them, the geometric blend is sqrt(0.8 * 1.0667) = 0.92376.
        scene.Runtime.Screen.Resize(1024, 768);
        var canvas = scene.Canvas("Hud").GetComponent<Canvas>()!;
        canvas.matchWidthOrHeight = match;

        Assert.Equal(scale, canvas.Scale, 5);
    }

    [Fact]
    public void A_group_scale_grows_the_rectangle_about_its_pivot_and_a_node_without_placement_fills_its_parent()
    {
        var canvas = scene.Canvas("Hud");
        // Unscaled, the panel would cover (590, 260) to (690, 360). Doubling it about the bottom
        // centre moves the top left to (540, 160) and keeps the bottom edge at 360.
        var panel = Place(canvas, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1), Vector2.Zero, new(100, 100));
        panel.Node.AddComponent<UiGroup>().scale = 2f;
        var label = UiScene.Label(panel.Node, "Label", "PERFECT!");
        var badge = Place(panel.Node, "Badge", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20));

        // Pivot at the bottom centre (640, 360): the panel grows upwards and sideways from there.
        Assert.Equal(new UiRect(540, 160, 200, 200), panel.ScreenRect);
        Assert.Equal(panel.ScreenRect, label.ScreenRect);
        Assert.Equal(2f, label.PixelScale);
        // The group's scale applies to a child's offset as well as its size: 540 + 10 * 2 = 560,
        // 160 + 10 * 2 = 180, and 20 * 2 = 40.
        Assert.Equal(new UiRect(560, 180, 40, 40), badge.ScreenRect);
    }

    [Fact]
    public void A_changed_placement_or_window_is_seen_by_the_next_layout_pass()
    {
        var canvas = scene.Canvas("Hud");
        var box = Place(canvas, "Box", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        // Gives the box a finished layout at the old size, so a stale result would show up after
        // the changes below.
        scene.Host.RunFrame();
        Assert.Equal(100, box.ScreenRect.Width);

        box.size = new Vector2(300, 100);
        scene.Runtime.Screen.Resize(2560, 1440);
        scene.Host.RunFrame();

        // The window is twice the reference size in both directions, so the scale is 2 and 300 x
        // 100 becomes 600 x 200.
        Assert.Equal(new UiRect(0, 0, 600, 200), box.ScreenRect);
    }

    /// <summary>
    /// Adds a child with the given placement. Anchors and pivot are fractions, of the parent and of
    /// the rectangle itself, with (0, 0) at the top left; position and size are in reference
    /// pixels.
    /// </summary>
    private static RectPlacement Place(Flingfolk.Engine.Core.Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var placement = parent.AddChild(name).AddComponent<RectPlacement>();
        placement.anchorMin = anchorMin;
        placement.anchorMax = anchorMax;
        placement.pivot = pivot;
        placement.position = position;
        placement.size = size;
        return placement;
    }
}
