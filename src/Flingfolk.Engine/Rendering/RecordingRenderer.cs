using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// The headless renderer: draws nothing, and records what the last frame would have drawn over the 3D image,
/// so tests can read the fade's opacity and whether the blur is on.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<Color> overlays = [];

    /// <summary>The overlay colours of the last frame, in drawing order.</summary>
    public IReadOnlyList<Color> LastOverlays => overlays;

    public bool LastBlurOn { get; private set; }

    public long FramesRendered { get; private set; }

    public void Render(Runtime runtime)
    {
        overlays.Clear();
        LastBlurOn = false;
        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++) Record(roots[i]);
        FramesRendered++;
    }

    private void Record(Node node)
    {
        if (!node.ActiveSelf) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case OverlayQuad { IsActiveAndEnabled: true, material: { } material }:
                    overlays.Add(material.color);
                    break;
                case FullScreenBlur { IsActiveAndEnabled: true }:
                    LastBlurOn = true;
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Record(children[i]);
    }
}
