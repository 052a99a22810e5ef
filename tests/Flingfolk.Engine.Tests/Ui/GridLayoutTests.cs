/*
 * Checks where GridLayout puts the children of its node, by comparing their screen rectangles
 * after a frame has run the layout. Grid builds a fixed 400 x 300 group on a canvas, and each test
 * then adds cells whose own size of 1 x 1 the layout must replace.
 */
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

public sealed class GridLayoutTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    // Cells 100 x 50, spacing 10 x 20, padding left 5 and top 7, in a 400 x 300 rectangle at the window's top left.
    [InlineData(UiAlignment.TopLeft, 5f, 7f)]
    // The block of 3 x 2 cells is 320 x 120; the free space left of it is 75 x 173.
    [InlineData(UiAlignment.MiddleCenter, 42.5f, 93.5f)]
    [InlineData(UiAlignment.BottomRight, 80f, 180f)]
    public void Active_children_fill_rows_of_the_column_count_inside_the_padding(UiAlignment alignment, float firstX, float firstY)
    {
        // The block is 3 * 100 + 2 * 10 = 320 wide and 2 * 50 + 20 = 120 high, inside 395 x 293 of
        // padded space. Centring adds half of the free space to the padding: 5 + 37.5 = 42.5 and 7
        // + 86.5 = 93.5.
        var grid = Grid(alignment);
        var cells = new List<RectPlacement>();
        for (var i = 0; i < 5; i++) cells.Add(UiScene.Box(grid.Node, $"Cell {i}", Vector2.Zero, Vector2.One).GetComponent<RectPlacement>()!);
        // An inactive child takes up no slot, so cell 3 moves into the third column and cell 4
        // opens the second row, 50 + 20 = 70 lower.
        cells[2].Node.SetActive(false);
        cells[3].pivot = Vector2.Zero; // the cell's top left lands on the slot whatever the pivot

        scene.Host.RunFrame();

        Assert.Equal(new UiRect(firstX, firstY, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new UiRect(firstX + 110, firstY, 100, 50), cells[1].ScreenRect);
        Assert.Equal(new UiRect(firstX + 220, firstY, 100, 50), cells[3].ScreenRect);
        Assert.Equal(new UiRect(firstX, firstY + 70, 100, 50), cells[4].ScreenRect);
    }

    [Fact]
    public void Children_added_later_and_a_changed_column_count_are_placed_by_the_next_frame()
    {
        var grid = Grid(UiAlignment.TopLeft);
        // Lays the grid out while it is still empty, so the next frame has to notice both changes.
        scene.Host.RunFrame();
        var cells = new List<RectPlacement>();
        for (var i = 0; i < 4; i++) cells.Add(UiScene.Box(grid.Node, $"Cell {i}", Vector2.Zero, Vector2.One).GetComponent<RectPlacement>()!);
        grid.columns = 2;

        scene.Host.RunFrame();

        // With two columns, cell 2 opens the second row at y = 7 + 50 + 20 = 77, and cell 3 stands
        // at x = 5 + 100 + 10 = 115.
        Assert.Equal(new Vector2(5, 77), new Vector2(cells[2].ScreenRect.X, cells[2].ScreenRect.Y));
        Assert.Equal(new Vector2(115, 77), new Vector2(cells[3].ScreenRect.X, cells[3].ScreenRect.Y));
    }

    private GridLayout Grid(UiAlignment alignment)
    {
        // A box centred on (200, 150) with this size has its top left at the window's origin, so
        // expected positions need no further offset.
        var node = UiScene.Box(scene.Canvas("Levels"), "Group", new(200, 150), new(400, 300));
        var grid = node.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.columns = 3;
        grid.padding = new UiPadding(5, 0, 7, 0);
        grid.childAlignment = alignment;
        return grid;
    }
}
