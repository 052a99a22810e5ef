using System.Numerics;

namespace Flingfolk.Engine.Rendering;

/// <summary>
/// The engine's own drawable kinds, registered where the runtime sets itself up so that every renderer (the headless
/// one too) and the tests see them; and the questions about them that more than one reader asks.
/// </summary>
public static class EngineDrawables
{
    /// <summary>Registers the engine's drawable kinds with <paramref name="drawing"/>.</summary>
    public static void Register(DrawingRegistry drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        drawing.Register<MeshRenderer>();
        drawing.Register<BodyRenderer>();
        drawing.Register<Camera>();
        drawing.Register<DirectionalLight>();
        drawing.Register<OverlayQuad>();
        drawing.Register<FullScreenBlur>();
        drawing.Register<LineRenderer>();
        drawing.Register<ParticleEmitter>();
        drawing.Register<ScreenShake>();
    }

    extension(DrawingRegistry drawing)
    {
        /// <summary>
        /// How far the view is shaken now, along the camera's right (X) and up (Y) axes: the enabled shakes added up,
        /// no further than the strongest one alone would go, so a chain of blasts does not throw the view about.
        /// </summary>
        public Vector2 ViewShake
        {
            get
            {
                var all = drawing.Set<ScreenShake>().Items;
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
                var all = drawing.Set<Camera>().Items;
                Camera? best = null;
                for (var i = 0; i < all.Count; i++)
                {
                    if (best is null || all[i].depth > best.depth) best = all[i];
                }
                return best;
            }
        }

        /// <summary>The sun: the first enabled directional light, or null.</summary>
        public DirectionalLight? Sun
        {
            get
            {
                var all = drawing.Set<DirectionalLight>().Items;
                return all.Count > 0 ? all[0] : null;
            }
        }

        /// <summary>The strongest enabled blur's radius, or null when none is on.</summary>
        public float? BlurRadius
        {
            get
            {
                var all = drawing.Set<FullScreenBlur>().Items;
                if (all.Count == 0) return null;
                var radius = 0f;
                for (var i = 0; i < all.Count; i++) radius = Math.Max(radius, all[i].radius);
                return radius;
            }
        }
    }
}
