using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Rectangle = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// Draws the shown interface over the 3D image, back to front as the interface toolkit lists it (canvases by sort
/// order, parents before children). Rectangles, opacity and tints come from the toolkit; this only draws.
/// </summary>
public sealed partial class InterfaceDrawing : IDisposable
{
    private readonly Fonts fonts;

    public InterfaceDrawing(Fonts fonts) => this.fonts = fonts;

    /// <summary>Elements drawn in the last frame; for the frame-cost figures.</summary>
    public int LastDrawn { get; private set; }

    public void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        LastDrawn = 0;
        var list = runtime.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
            }
        }
        if (runtime.Ui.Focus is { IsShown: true, Focused: { } focused }) DrawFocusRing(focused.ScreenRect, runtime.Ui.ScaleOf(focused));
    }

    // The accent yellow over a dark edge, so the ring reads on the dark panels and on the bright buttons alike.
    private static readonly Raylib_cs.Color RingColor = new(0xFF, 0xD2, 0x3F, 0xFF);
    private static readonly Raylib_cs.Color RingEdge = new(0x10, 0x14, 0x28, 0xE0);

    private static void DrawFocusRing(UiRect rect, float scale)
    {
        var gap = 5f * scale;
        var thick = MathF.Max(2f, 4f * scale);
        var box = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var shorter = MathF.Min(box.Width, box.Height);
        var roundness = shorter <= 0 ? 0f : Math.Clamp(2f * 18f * scale / shorter, 0f, 1f);
        var outer = new Rectangle(box.X - thick, box.Y - thick, box.Width + 2 * thick, box.Height + 2 * thick);
        RL.DrawRectangleRoundedLinesEx(outer, roundness, CornerSegments, thick * 0.75f, RingEdge);
        RL.DrawRectangleRoundedLinesEx(box, roundness, CornerSegments, thick, RingColor);
    }

    public void Dispose()
    {
        textCache.Clear();
        wrapCache.Clear();
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
