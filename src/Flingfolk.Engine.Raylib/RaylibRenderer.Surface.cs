using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private const int SurfaceNoiseSize = 256;

    private Texture2D surfaceNoise;

    /// <summary>
    /// The lawn's noise, on the lit material's own texture slot: raylib binds it for every mesh anyway, so the
    /// pattern costs no extra binding, and its mipmaps keep distant grass from shimmering.
    /// </summary>
    private unsafe void LoadSurfaceDetail()
    {
        var pixels = SurfaceNoise.Generate(SurfaceNoiseSize);
        var image = new Image
        {
            Width = SurfaceNoiseSize,
            Height = SurfaceNoiseSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            // Raylib frees the image's pixels with its own allocator.
            Data = RL.MemAlloc((uint)pixels.Length),
        };
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        surfaceNoise = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (surfaceNoise.Id == 0) return;
        RL.GenTextureMipmaps(ref surfaceNoise);
        // Nearest mip level, filtered within it: nearly as smooth as trilinear at half the lookups on a software GL.
        RL.SetTextureFilter(surfaceNoise, TextureFilter.Bilinear);
        RL.SetTextureWrap(surfaceNoise, TextureWrap.Repeat);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = surfaceNoise;
    }

    private void UnloadSurfaceDetail()
    {
        if (surfaceNoise.Id != 0) RL.UnloadTexture(surfaceNoise);
        surfaceNoise = default;
    }
}
