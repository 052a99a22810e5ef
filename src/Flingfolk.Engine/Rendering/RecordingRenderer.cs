using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// The headless renderer: draws nothing, and records what the last frame would have drawn over the 3D image,
/// so tests can read the fade's opacity, whether the blur is on, and what the interface shows.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<Color> overlays = [];
    private readonly List<UiDrawn> interfaceShown = new(UiSystem.DrawListRoom);
    private DrawableSet<OverlayQuad>? quads;
    private DrawableSet<FullScreenBlur>? blurs;

    /// <summary>The overlay colours of the last frame, in drawing order.</summary>
    public IReadOnlyList<Color> LastOverlays => overlays;

    public bool LastBlurOn { get; private set; }

    /// <summary>The interface elements of the last frame, back to front: shown canvases by sort order, then tree order.</summary>
    public IReadOnlyList<UiDrawn> LastInterface => interfaceShown;

    /// <summary>Whether a text of the last frame's interface read exactly <paramref name="text"/>.</summary>
    public bool ShowsText(string text)
    {
        foreach (var drawn in interfaceShown)
        {
            if (drawn.Kind == UiDrawnKind.Text && drawn.Text == text) return true;
        }
        return false;
    }

    public long FramesRendered { get; private set; }

    public void Attach(DrawingRegistry drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        quads = drawing.Register<OverlayQuad>();
        blurs = drawing.Register<FullScreenBlur>();
    }

    public void Render(Runtime runtime)
    {
        if (this.quads is null || blurs is null) throw new InvalidOperationException("The renderer draws for a runtime it was not attached to.");
        overlays.Clear();
        var quads = this.quads.Items;
        for (var i = 0; i < quads.Count; i++)
        {
            if (quads[i].material is { } material) overlays.Add(material.color);
        }
        LastBlurOn = blurs.Items.Count > 0;
        RecordInterface(runtime.Ui);
        FramesRendered++;
    }

    private void RecordInterface(UiSystem ui)
    {
        interfaceShown.Clear();
        var graphics = ui.DrawList;
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            var sortOrder = ui.DrawCanvases[i].sortOrder;
            interfaceShown.Add(graphic switch
            {
                Text text => new UiDrawn(UiDrawnKind.Text, text.Node.Name, text.text, text.ScreenRect, text.EffectiveAlpha, text.DrawColor, SpriteShape.Rectangle, 1f, sortOrder),
                Image image => new UiDrawn(UiDrawnKind.Image, image.Node.Name, "", image.ScreenRect, image.EffectiveAlpha, image.DrawColor, image.sprite, image.fillAmount, sortOrder),
                _ => new UiDrawn(UiDrawnKind.Image, graphic.Node.Name, "", graphic.ScreenRect, graphic.EffectiveAlpha, graphic.DrawColor, SpriteShape.Rectangle, 1f, sortOrder),
            });
        }
    }
}
