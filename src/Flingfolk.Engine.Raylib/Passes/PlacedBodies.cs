using System.Numerics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// Every character's parts placed once a frame (a part's pose is read through its body's interpolation, which is not
/// free), with each character's bounds and the form it is drawn in, for the shadow and the scene pass alike.
/// </summary>
/// <remarks>
/// Each character's form is kept from frame to frame by a <see cref="BodyFormTracker"/>. Arrays only grow, so a
/// steady frame allocates nothing.
/// </remarks>
internal sealed class PlacedBodies
{
    private readonly BodyFormTracker forms = new();
    private DrawableSet<BodyRenderer>? bodyRenderers;
    // Room for the finale's crowd and more, so a level's first frames do not grow these piece by piece.
    private PlacedPart[] parts = new PlacedPart[4096];
    private PlacedBody[] bodies = new PlacedBody[256];

    public int Count { get; private set; }

    /// <summary>Bodies drawn merged in the last frame.</summary>
    public int MergedCount { get; private set; }

    /// <summary>Off: every body is drawn in parts (for comparing the two forms).</summary>
    public bool Merging { get; set; } = true;

    public void Attach(DrawingRegistry drawing) => bodyRenderers = drawing.Register<BodyRenderer>();

    public ref PlacedBody Body(int index) => ref bodies[index];

    public ref PlacedPart Part(int index) => ref parts[index];

    /// <summary>Places every character's parts and picks its form from its size in this frame's view.</summary>
    public void Place(FrameContext frame)
    {
        var renderers = bodyRenderers!.Items;
        if (bodies.Length < renderers.Count) bodies = new PlacedBody[Math.Max(renderers.Count, bodies.Length * 2)];
        Count = renderers.Count;
        MergedCount = 0;
        ref readonly var view = ref frame.View;
        var light = frame.SunDirection;
        var partCount = 0;
        forms.BeginFrame();
        for (var b = 0; b < renderers.Count; b++)
        {
            var renderer = renderers[b];
            var list = renderer.parts;
            if (parts.Length < partCount + list.Count) Array.Resize(ref parts, Math.Max(partCount + list.Count, parts.Length * 2));
            ref var body = ref bodies[b];
            body.FirstPart = partCount;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < list.Count; i++)
            {
                if (!Surfaces.TryPlacePart(renderer, i, out var surface, out var position, out var rotation, out var size)) continue;
                ref var part = ref parts[partCount++];
                part.Mesh = list[i].mesh;
                part.Surface = surface;
                part.Position = position;
                part.Rotation = rotation;
                part.Size = size;
                part.Mergeable = MergedBodies.Takes(part.Mesh, surface);
                var half = 0.5f * size.Length();
                min = Vector3.Min(min, position - new Vector3(half));
                max = Vector3.Max(max, position + new Vector3(half));
            }
            body.PartCount = partCount - body.FirstPart;
            if (body.PartCount == 0)
            {
                body.Centre = default;
                body.Radius = 0f;
                body.Seen = false;
                body.Casts = false;
                body.Form = BodyForm.Parts;
                continue;
            }
            body.Centre = 0.5f * (min + max);
            body.Radius = 0.5f * (max - min).Length();
            body.Seen = view.Sees(body.Centre, body.Radius);
            body.Casts = view.MayShadow(body.Centre, body.Radius, light, ShadowFrustum.SlabBottom, ShadowFrustum.MaxDistance);
            var pixels = view.PixelDiameter(body.Centre, body.Radius) * frame.Quality.DetailScale;
            var form = forms.Choose(renderer, pixels);
            body.Form = Merging ? form : BodyForm.Parts;
            if (body.Form == BodyForm.Merged) MergedCount++;
        }
        forms.EndFrame();
    }
}
