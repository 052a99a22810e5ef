using System.Globalization;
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

    // A wrapped text's lines, made again only when its string, width or size changes.
    private readonly Dictionary<Text, (string Source, float Width, float Size, string Lines)> wrapCache = [];

    private readonly byte[] frameRateBytes = new byte[16];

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
        var bytes = Encoded(text.wrap ? Wrapped(text, font, rect.Width, size, spacing) : text.text);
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

    private string Wrapped(Text text, Font font, float width, float size, float spacing)
    {
        if (wrapCache.TryGetValue(text, out var kept) && ReferenceEquals(kept.Source, text.text) && kept.Width == width && kept.Size == size)
            return kept.Lines;
        if (wrapCache.Count >= TextCacheLimit) wrapCache.Clear();
        var lines = TextWrap.Wrap(text.text, width, s => RL.MeasureTextEx(font, s, size, spacing).X);
        wrapCache[text] = (text.text, width, size, lines);
        return lines;
    }

    /// <summary>
    /// The frame rate in the interface's font with its outline, at the bottom left; the digits are written into a
    /// buffer kept for it, so it costs no managed memory a frame.
    /// </summary>
    public unsafe void DrawFrameRate(int framesPerSecond, int screenHeight, float pixelScale)
    {
        Math.Clamp(framesPerSecond, 0, 99_999).TryFormat(frameRateBytes, out var length, default, CultureInfo.InvariantCulture);
        foreach (var c in " FPS"u8) frameRateBytes[length++] = c;
        frameRateBytes[length] = 0;
        var size = MathF.Max(14f, 22f * pixelScale);
        var spacing = size * 0.02f;
        var at = new Vector2(12f, MathF.Round(screenHeight - size - 10f));
        fixed (byte* chars = frameRateBytes)
        {
            var s = (sbyte*)chars;
            var outline = new Raylib_cs.Color(26, 31, 51, 255);
            foreach (var offset in OutlineOffsets) RL.DrawTextEx(fonts.Bold, s, at + offset * MathF.Max(1f, 2f * pixelScale), size, spacing, outline);
            RL.DrawTextEx(fonts.Bold, s, at, size, spacing, new Raylib_cs.Color(255, 255, 255, 255));
        }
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
