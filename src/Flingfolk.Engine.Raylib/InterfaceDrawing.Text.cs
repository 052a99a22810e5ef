using System.Numerics;
using System.Text;
using Flingfolk.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

public sealed partial class InterfaceDrawing
{
    /// <summary>Past this many distinct strings the cache starts over (a counter that ran through many values).</summary>
    private const int TextCacheLimit = 1024;

    /// <summary>Eight directions for the outline, drawn beneath the text.</summary>
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    // raylib takes C strings; each shown string is encoded once, not on every frame.
    private readonly Dictionary<string, byte[]> textCache = new(StringComparer.Ordinal);

    private unsafe void DrawText(Text text)
    {
        if (text.text.Length == 0) return;
        var color = text.DrawColor;
        if (color.A <= 0f) return;
        var rect = text.ScreenRect;
        var scale = text.PixelScale;
        var size = text.fontSize * scale;
        if (size < 1f) return;
        var font = text.bold ? fonts.Bold : fonts.Regular;
        var spacing = size * 0.02f;
        var bytes = Encoded(text.text);
        fixed (byte* chars = bytes)
        {
            var s = (sbyte*)chars;
            var measured = RL.MeasureTextEx(font, s, size, spacing);
            var at = Place(text.alignment, rect, measured);
            if (text.outline > 0f && text.outlineColor.A > 0f)
            {
                var width = text.outline * scale;
                var outline = ToRaylib(text.outlineColor with { A = text.outlineColor.A * text.EffectiveAlpha });
                foreach (var offset in OutlineOffsets) RL.DrawTextEx(font, s, at + offset * width, size, spacing, outline);
            }
            RL.DrawTextEx(font, s, at, size, spacing, ToRaylib(color));
        }
        LastDrawn++;
    }

    /// <summary>The top left of text of the measured size placed in the rectangle, on whole pixels so it stays crisp.</summary>
    private static Vector2 Place(UiAlignment alignment, UiRect rect, Vector2 measured)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - measured.X) * 0.5f,
            _ => rect.Right - measured.X,
        };
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - measured.Y) * 0.5f,
            _ => rect.Bottom - measured.Y,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private byte[] Encoded(string value)
    {
        if (textCache.TryGetValue(value, out var bytes)) return bytes;
        if (textCache.Count >= TextCacheLimit) textCache.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        textCache.Add(value, bytes);
        return bytes;
    }
}
