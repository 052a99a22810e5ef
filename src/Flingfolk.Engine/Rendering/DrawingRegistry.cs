using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// What there is to draw, by kind, shared by every renderer: each list holds the enabled drawables on active nodes
/// in tree order. A new drawable kind gets a set here and is drawn by whichever renderer knows it.
/// </summary>
public sealed class DrawingRegistry
{
    private readonly DrawableSet<MeshRenderer> meshes;
    private readonly DrawableSet<BodyRenderer> bodies;
    private readonly DrawableSet<Camera> cameras;
    private readonly DrawableSet<DirectionalLight> lights;
    private readonly DrawableSet<OverlayQuad> overlays;
    private readonly DrawableSet<FullScreenBlur> blurs;
    private readonly DrawableSet<LineRenderer> lines;
    private readonly DrawableSet<ParticleEmitter> emitters;
    private readonly DrawableSet<ScreenShake> shakes;

    internal DrawingRegistry(ComponentRegistry registry, Lifecycle lifecycle)
    {
        meshes = Track<MeshRenderer>(registry, lifecycle);
        bodies = Track<BodyRenderer>(registry, lifecycle);
        cameras = Track<Camera>(registry, lifecycle);
        lights = Track<DirectionalLight>(registry, lifecycle);
        overlays = Track<OverlayQuad>(registry, lifecycle);
        blurs = Track<FullScreenBlur>(registry, lifecycle);
        lines = Track<LineRenderer>(registry, lifecycle);
        emitters = Track<ParticleEmitter>(registry, lifecycle);
        shakes = Track<ScreenShake>(registry, lifecycle);
    }

    public IReadOnlyList<MeshRenderer> Meshes => meshes.Items;

    public IReadOnlyList<BodyRenderer> Bodies => bodies.Items;

    public IReadOnlyList<Camera> Cameras => cameras.Items;

    public IReadOnlyList<DirectionalLight> Lights => lights.Items;

    public IReadOnlyList<OverlayQuad> Overlays => overlays.Items;

    public IReadOnlyList<FullScreenBlur> Blurs => blurs.Items;

    public IReadOnlyList<LineRenderer> Lines => lines.Items;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters.Items;

    public IReadOnlyList<ScreenShake> Shakes => shakes.Items;

    /// <summary>
    /// How far the view is shaken now, along the camera's right (X) and up (Y) axes: the enabled shakes added up,
    /// no further than the strongest one alone would go, so a chain of blasts does not throw the view about.
    /// </summary>
    public Vector2 ViewShake
    {
        get
        {
            var all = Shakes;
            var sum = Vector2.Zero;
            var reach = 0f;
            for (var i = 0; i < all.Count; i++)
            {
                if (!all[i].IsShaking) continue;
                sum += all[i].Offset;
                reach = MathF.Max(reach, all[i].amplitude);
            }
            var length = sum.Length();
            return length > reach && length > 0 ? sum * (reach / length) : sum;
        }
    }

    /// <summary>The camera that draws: the enabled one with the highest depth, the first in tree order on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            var all = Cameras;
            Camera? best = null;
            for (var i = 0; i < all.Count; i++)
            {
                if (best is null || all[i].depth > best.depth) best = all[i];
            }
            return best;
        }
    }

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public DirectionalLight? Sun => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>The strongest enabled blur's radius, or null when none is on.</summary>
    public float? BlurRadius
    {
        get
        {
            var all = Blurs;
            if (all.Count == 0) return null;
            var radius = 0f;
            for (var i = 0; i < all.Count; i++) radius = Math.Max(radius, all[i].radius);
            return radius;
        }
    }

    private static DrawableSet<T> Track<T>(ComponentRegistry registry, Lifecycle lifecycle) where T : SwitchableComponent
    {
        var set = new DrawableSet<T>(lifecycle);
        registry.Register(set);
        return set;
    }
}
