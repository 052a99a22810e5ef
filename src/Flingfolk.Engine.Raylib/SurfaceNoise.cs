namespace Flingfolk.Engine.Raylib;

/// <summary>
/// A square of soft value noise that tiles seamlessly, made at load for the grass: large patches in red, middling
/// ones in green, fine tufts in blue. Sampled with mipmaps, the fine detail fades by itself in the distance.
/// </summary>
internal static class SurfaceNoise
{
    // Seeded, so every run shows the same lawn; it is the renderer's own and no game code draws from it.
    private const int Seed = 7_301;

    /// <summary>RGBA bytes of a <paramref name="size"/> × <paramref name="size"/> image (size a power of two, at least 128).</summary>
    public static byte[] Generate(int size)
    {
        var random = new Random(Seed);
        var pixels = new byte[size * size * 4];
        ReadOnlySpan<(int Channel, int Cells, float Weight)> octaves =
        [
            (0, 4, 0.6f), (0, 8, 0.4f),
            (1, 16, 0.6f), (1, 32, 0.4f),
            (2, 64, 0.55f), (2, 128, 0.45f),
        ];
        var values = new float[size * size * 3];
        foreach (var (channel, cells, weight) in octaves)
        {
            var lattice = new float[cells * cells];
            for (var i = 0; i < lattice.Length; i++) lattice[i] = (float)random.NextDouble();
            var cellSize = size / (float)cells;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    values[(y * size + x) * 3 + channel] += weight * Sample(lattice, cells, x / cellSize, y / cellSize);
                }
            }
        }
        for (var i = 0; i < size * size; i++)
        {
            for (var c = 0; c < 3; c++) pixels[i * 4 + c] = (byte)Math.Clamp(values[i * 3 + c] * 255f + 0.5f, 0f, 255f);
            pixels[i * 4 + 3] = 255;
        }
        return pixels;
    }

    /// <summary>Smoothly interpolated lattice value; the lattice wraps, so the image tiles.</summary>
    private static float Sample(float[] lattice, int cells, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        float At(int i, int j) => lattice[(((j % cells) + cells) % cells) * cells + ((i % cells) + cells) % cells];
        var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
