using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Filled by one walk of the tree each frame; the lists keep their capacity, so steady frames allocate nothing.
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<BodyRenderer> bodyRenderers = [];
    private readonly List<OverlayQuad> overlays = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<ParticleEmitter> emitters = [];
    private Rendering.Camera? camera;
    private DirectionalLight? sun;
    private bool blurOn;
    private float blurRadius;

    private void Gather(Runtime runtime)
    {
        meshRenderers.Clear();
        bodyRenderers.Clear();
        overlays.Clear();
        lines.Clear();
        emitters.Clear();
        camera = null;
        sun = null;
        blurOn = false;
        blurRadius = 0f;
        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(Node node)
    {
        if (!node.ActiveSelf || !node.IsAlive) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Behaviour { IsActiveAndEnabled: false }:
                    break;
                case MeshRenderer mesh:
                    meshRenderers.Add(mesh);
                    break;
                case BodyRenderer body:
                    bodyRenderers.Add(body);
                    break;
                case Rendering.Camera view:
                    if (camera is null || view.depth > camera.depth) camera = view;
                    break;
                case DirectionalLight light:
                    sun ??= light;
                    break;
                case OverlayQuad overlay:
                    overlays.Add(overlay);
                    break;
                case FullScreenBlur blur:
                    blurOn = true;
                    blurRadius = Math.Max(blurRadius, blur.radius);
                    break;
                case LineRenderer line:
                    lines.Add(line);
                    break;
                case ParticleEmitter emitter:
                    emitters.Add(emitter);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
