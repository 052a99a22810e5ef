namespace Flingfolk.Engine.Rendering;

/// <summary>The graphics qualities as a player writes them (a command line, a settings file): auto, low, medium, high.</summary>
public static class GraphicsQualityNames
{
    /// <summary>The lower-case name of a quality.</summary>
    public static string Name(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => "low",
        GraphicsQuality.Medium => "medium",
        GraphicsQuality.High => "high",
        _ => "auto",
    };

    /// <summary>A quality from its name in any case, surrounding spaces ignored; false for anything else (a number included).</summary>
    public static bool TryParse(string? text, out GraphicsQuality quality)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": quality = GraphicsQuality.Auto; return true;
            case "low": quality = GraphicsQuality.Low; return true;
            case "medium": quality = GraphicsQuality.Medium; return true;
            case "high": quality = GraphicsQuality.High; return true;
            default: quality = GraphicsQuality.Auto; return false;
        }
    }
}
