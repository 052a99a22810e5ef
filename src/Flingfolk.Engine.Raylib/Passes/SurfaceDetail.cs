using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The lawn's noise, on the lit material's own texture slot: raylib binds it for every mesh anyway, so the pattern
/// costs no extra binding, and its mipmaps keep distant grass from shimmering.
/// </summary>
internal sealed class SurfaceDetail : IDisposable
{
    private const int NoiseSize = 256;

    private Texture2D noise;

    public unsafe SurfaceDetail()
    {
        var pixels = SurfaceNoise.Generate(NoiseSize);
        var image = new Image
        {
            Width = NoiseSize,
            Height = NoiseSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            // Raylib frees the image's pixels with its own allocator.
            Data = RL.MemAlloc((uint)pixels.Length),
        };
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        noise = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (noise.Id == 0) return;
        RL.GenTextureMipmaps(ref noise);
        // Nearest mip level, filtered within it: nearly as smooth as trilinear at half the lookups on a software GL.
        RL.SetTextureFilter(noise, TextureFilter.Bilinear);
        RL.SetTextureWrap(noise, TextureWrap.Repeat);
    }

    /// <summary>The noise texture; its id is 0 where it could not be made, and then surfaces go without it.</summary>
    public Texture2D Noise => noise;

    public void Dispose()
    {
        if (noise.Id != 0) RL.UnloadTexture(noise);
        noise = default;
    }
}
