using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// Places the active children that have a <see cref="RectPlacement"/> in rows of <see cref="columns"/> cells, left
/// to right and top to bottom, the block of cells aligned inside the padded rectangle by <see cref="childAlignment"/>.
/// </summary>
/// <remarks>Arranges when enabled and after every frame's late hooks; <see cref="Arrange"/> does it at once.</remarks>
public sealed class GridLayout : Behaviour
{
    [Limit(1, 10000)]
    public Vector2 cellSize = new(100f, 100f);

    [Limit(LimitKind.Pixels)]
    public Vector2 spacing;

    /// <summary>Cells per row.</summary>
    [Limit(1, 1000)]
    public int columns = 1;

    public UiPadding padding;

    public UiAlignment childAlignment = UiAlignment.TopLeft;

    /// <summary>Sets the children's placements now.</summary>
    public void Arrange()
    {
        UiLayout.Resolve(Node, out var rect, out var scale);
        if (scale <= 0) return;
        var children = Node.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsCell(children[i])) count++;
        }
        if (count == 0) return;

        var perRow = Math.Max(1, columns);
        var usedColumns = Math.Min(count, perRow);
        var rows = (count + perRow - 1) / perRow;
        var blockWidth = usedColumns * cellSize.X + (usedColumns - 1) * spacing.X;
        var blockHeight = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var freeWidth = rect.Width / scale - padding.left - padding.right - blockWidth;
        var freeHeight = rect.Height / scale - padding.top - padding.bottom - blockHeight;
        var (across, down) = Fractions(childAlignment);
        var startX = padding.left + freeWidth * across;
        var startY = padding.top + freeHeight * down;

        var changed = false;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsCell(child)) continue;
            var placement = child.GetComponent<RectPlacement>()!;
            var left = startX + index % perRow * (cellSize.X + spacing.X);
            var top = startY + index / perRow * (cellSize.Y + spacing.Y);
            var position = new Vector2(left + placement.pivot.X * cellSize.X, top + placement.pivot.Y * cellSize.Y);
            if (placement.anchorMin != Vector2.Zero || placement.anchorMax != Vector2.Zero || placement.size != cellSize || placement.position != position)
            {
                placement.anchorMin = Vector2.Zero;
                placement.anchorMax = Vector2.Zero;
                placement.size = cellSize;
                placement.position = position;
                changed = true;
            }
            index++;
        }
        if (changed) Runtime?.Ui.InvalidateLayout();
    }

    protected internal override void OnEnabled() => Arrange();

    protected internal override void OnLateFrame() => Arrange();

    private static bool IsCell(Node child) => child.ActiveSelf && child.GetComponent<RectPlacement>() is not null;

    /// <summary>How far across and down the free space the block sits: 0, one half or all of it.</summary>
    internal static (float Across, float Down) Fractions(UiAlignment alignment)
    {
        var value = (int)alignment;
        return (value % 3 * 0.5f, value / 3 * 0.5f);
    }
}
