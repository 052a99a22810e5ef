namespace Flingfolk.Engine.Rendering;

/// <summary>
/// Which form a character is drawn in, from how tall it comes out on screen, with a gap between the two switch
/// points so a character near the line (a crowd gliding past, a camera easing in) does not flicker between forms.
/// </summary>
/// <remarks>
/// Sizes are in pixels of the body's bounding sphere times the quality's detail scale, the measure round parts pick
/// their own detail by: at that size the merged form's pieces (up to twelve sides a head, four a thin limb) stay within about a
/// pixel of the parts' outline, and each part's detail is chosen by its own width as the parts' is.
/// </remarks>
public static class BodyFormRule
{
    /// <summary>A body drawn in parts goes over to the merged form once it is smaller than this.</summary>
    public const float MergeBelowPixels = 128f;

    /// <summary>A merged body goes back to its parts once it is larger than this.</summary>
    public const float PartsAbovePixels = 160f;

    /// <summary>The form for a body this many pixels across that was drawn as <paramref name="current"/> last frame.</summary>
    public static BodyForm Next(BodyForm current, float pixels)
    {
        if (float.IsNaN(pixels)) return current;
        return current == BodyForm.Merged
            ? pixels > PartsAbovePixels ? BodyForm.Parts : BodyForm.Merged
            : pixels < MergeBelowPixels ? BodyForm.Merged : BodyForm.Parts;
    }

    /// <summary>
    /// The form for a body seen for the first time: whichever side of the gap's middle it is on, so it then stays
    /// put until it has crossed a switch point.
    /// </summary>
    public static BodyForm First(float pixels) =>
        pixels < 0.5f * (MergeBelowPixels + PartsAbovePixels) ? BodyForm.Merged : BodyForm.Parts;
}
