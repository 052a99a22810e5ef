using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

/// <summary>
/// The interface's typefaces: a system TrueType font rasterised once at a large size and scaled down with
/// bilinear filtering, or raylib's small built-in font when no TrueType font is found.
/// </summary>
public sealed class Fonts : IDisposable
{
    /// <summary>Glyph size in the atlas; large so headings stay sharp when scaled down.</summary>
    public const int AtlasSize = 96;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private readonly bool regularLoaded;
    private readonly bool boldLoaded;

    public Fonts()
    {
        var codepoints = Codepoints();
        regularLoaded = TryLoad(RegularCandidates, codepoints, out var regular, out var regularPath);
        Regular = regularLoaded ? regular : RL.GetFontDefault();
        RegularPath = regularPath;
        boldLoaded = TryLoad(BoldCandidates, codepoints, out var bold, out _);
        Bold = boldLoaded ? bold : Regular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The TrueType file in use, or null when raylib's built-in font stands in.</summary>
    public string? RegularPath { get; }

    public void Dispose()
    {
        if (boldLoaded) RL.UnloadFont(Bold);
        if (regularLoaded) RL.UnloadFont(Regular);
    }

    private static bool TryLoad(string[] candidates, int[] codepoints, out Font font, out string? path)
    {
        foreach (var candidate in candidates)
        {
            if (!File.Exists(candidate)) continue;
            font = RL.LoadFontEx(candidate, AtlasSize, codepoints, codepoints.Length);
            if (!RL.IsFontValid(font) || font.GlyphCount == 0) continue;
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            path = candidate;
            return true;
        }
        font = default;
        path = null;
        return false;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2605, 0x2606, 0x2713, 0x25B6, 0x25C0, 0x25B2, 0x25BC]);
        return [.. list];
    }
}
