using System.Runtime.InteropServices;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// Each character's drawn form from frame to frame, for <see cref="BodyFormRule"/>'s hysteresis: a body keeps the
/// form it had until its size crosses a switch point, and a body that was not drawn in a frame (gone, switched off)
/// is forgotten, so it is judged afresh when it comes back.
/// </summary>
/// <remarks>A steady frame allocates nothing. Use it from the drawing thread only.</remarks>
public sealed class BodyFormTracker
{
    // Sized for a large crowd up front, so the first frames of a level do not grow it step by step.
    private readonly Dictionary<BodyRenderer, (BodyForm Form, int Frame)> forms = new(256);
    private int frame;
    private int chosen;

    /// <summary>Bodies whose form is remembered.</summary>
    public int Count => forms.Count;

    /// <summary>Starts a frame: the bodies chosen for from here on are this frame's.</summary>
    public void BeginFrame()
    {
        frame++;
        chosen = 0;
    }

    /// <summary>The form <paramref name="body"/> is drawn in this frame at <paramref name="pixels"/> (see <see cref="BodyFormRule"/>).</summary>
    public BodyForm Choose(BodyRenderer body, float pixels)
    {
        ArgumentNullException.ThrowIfNull(body);
        // One hash of the body a frame: the entry is found, or made, in place.
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(forms, body, out var known);
        var form = known ? BodyFormRule.Next(entry.Form, pixels) : BodyFormRule.First(pixels);
        if (!known || entry.Frame != frame) chosen++;
        entry = (form, frame);
        return form;
    }

    /// <summary>Ends a frame: forgets the bodies not chosen for in it (only looked for when some are missing).</summary>
    public void EndFrame()
    {
        if (forms.Count == chosen) return;
        // A dictionary may lose entries while it is walked.
        foreach (var (body, (_, seen)) in forms)
        {
            if (seen != frame) forms.Remove(body);
        }
    }
}
