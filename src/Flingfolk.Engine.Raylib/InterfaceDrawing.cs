using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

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
