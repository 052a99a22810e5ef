using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Read from the runtime's drawing registry each frame: the lists are its own, kept in tree order as drawables
    // come and go, so a steady frame neither walks the tree nor allocates.
    private IReadOnlyList<MeshRenderer> meshRenderers = [];
    private IReadOnlyList<BodyRenderer> bodyRenderers = [];
    private IReadOnlyList<OverlayQuad> overlays = [];
    private IReadOnlyList<LineRenderer> lines = [];
    private IReadOnlyList<ParticleEmitter> emitters = [];
    private Rendering.Camera? camera;
    private DirectionalLight? sun;
    private bool blurOn;
    private float blurRadius;

    public void Attach(DrawingRegistry drawing) { }

    private void Gather(Runtime runtime)
    {
        var drawing = runtime.Drawing;
        meshRenderers = drawing.Set<MeshRenderer>().Items;
        bodyRenderers = drawing.Set<BodyRenderer>().Items;
        overlays = drawing.Set<OverlayQuad>().Items;
        lines = drawing.Set<LineRenderer>().Items;
        emitters = drawing.Set<ParticleEmitter>().Items;
        camera = drawing.MainCamera;
        sun = drawing.Sun;
        var blur = drawing.BlurRadius;
        blurOn = blur is not null;
        blurRadius = blur ?? 0f;
    }
}
