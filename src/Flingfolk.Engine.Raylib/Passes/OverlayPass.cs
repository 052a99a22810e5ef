using Flingfolk.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>Each enabled overlay (the fade) over the whole screen, blended by its colour's alpha, under the interface.</summary>
internal sealed class OverlayPass
{
    private DrawableSet<OverlayQuad>? overlays;

    public void Attach(DrawingRegistry drawing) => overlays = drawing.Register<OverlayQuad>();

    public void Draw(FrameContext frame)
    {
        var all = overlays!.Items;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].material is not { } surface || surface.color.A <= 0f) continue;
            RL.DrawRectangle(0, 0, frame.ScreenWidth, frame.ScreenHeight, DrawingColors.ToRaylib(surface.color));
        }
    }
}
