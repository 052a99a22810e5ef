using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>Small textures the passes make for themselves when they load.</summary>
internal static class Sprites
{
    public const int Size = 64;

    /// <summary>A white disc fading to clear at its rim: glows, blob shadows, soft particles.</summary>
    public static Texture2D LoadSoftDot()
    {
        var dot = RL.GenImageGradientRadial(Size, Size, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A white sprite whose coverage at each texel is given for texel centres from -1 to 1 across.</summary>
    public static Texture2D Load(Func<float, float, float> coverage)
    {
        var image = RL.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        for (var row = 0; row < Size; row++)
        {
            for (var column = 0; column < Size; column++)
            {
                var x = (column + 0.5f) / Size * 2f - 1f;
                var y = (row + 0.5f) / Size * 2f - 1f;
                var alpha = (byte)MathF.Round(coverage(x, y) * 255f);
                RL.ImageDrawPixel(ref image, column, row, new Color((byte)255, (byte)255, (byte)255, alpha));
            }
        }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
