using System.Numerics;
using Flingfolk.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // The sky is a grid of screen-space quads coloured at their corners: the gradient is smooth enough for that,
    // and a software GL fills it as cheaply as a flat rectangle, where a per-pixel sky shader cost a lot.
    private const int SkyColumns = 8;
    private const int SkyRows = 24;

    // The sun's disc and its glow, as angles from the sun's direction (radians) on the screen's scale.
    private const float SunDiscRadius = 0.035f;
    private const float SunGlowRadius = 0.32f;

    private readonly Vector3[] skyRowColours = new Vector3[(SkyColumns + 1) * (SkyRows + 1)];

    /// <summary>
    /// The scene's sky (its colour at the horizon, its second colour at the zenith, a haze band along the horizon
    /// in the fog's colour) with the sun's disc and glow where the light comes from; without a sky, the camera's
    /// background colour.
    /// </summary>
    private void DrawSky(RenderSettings settings, int width, int height)
    {
        if (settings.Sky is not { } skyMaterial)
        {
            RL.ClearBackground(DrawingColors.ToRaylib(camera?.backgroundColor ?? Core.Color.Black));
            return;
        }
        RL.ClearBackground(DrawingColors.ToRaylib(skyMaterial.color));
        if (camera is null)
        {
            RL.DrawRectangleGradientV(0, 0, width, height, DrawingColors.ToRaylib(skyMaterial.secondaryColor), DrawingColors.ToRaylib(skyMaterial.color));
            return;
        }
        var node = camera.Node;
        var tanY = MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 170f) * (MathF.PI / 360f));
        var tanX = tanY * width / Math.Max(height, 1);
        var forward = node.Forward;
        var right = node.Right * tanX;
        var up = node.Up * tanY;
        var horizon = Rgb(skyMaterial.color);
        var zenith = Rgb(skyMaterial.secondaryColor);
        // The band along the horizon takes the fog's colour, so far surfaces fading into fog meet the sky seamlessly.
        var haze = settings.Fog ? Rgb(settings.FogColor) : Vector3.Lerp(horizon, Vector3.One, 0.35f);

        for (var row = 0; row <= SkyRows; row++)
        {
            var sy = 1f - 2f * row / SkyRows;
            for (var column = 0; column <= SkyColumns; column++)
            {
                var sx = 2f * column / SkyColumns - 1f;
                var ray = Vector3.Normalize(forward + sx * right + sy * up);
                skyRowColours[row * (SkyColumns + 1) + column] = SkyColour(ray.Y, horizon, zenith, haze);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        var cellWidth = width / (float)SkyColumns;
        var cellHeight = height / (float)SkyRows;
        for (var row = 0; row < SkyRows; row++)
        {
            for (var column = 0; column < SkyColumns; column++)
            {
                var x0 = column * cellWidth;
                var y0 = row * cellHeight;
                var top = row * (SkyColumns + 1) + column;
                var bottom = top + SkyColumns + 1;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin((int)DrawMode.Quads);
                SkyVertex(skyRowColours[top], x0, y0);
                SkyVertex(skyRowColours[bottom], x0, y0 + cellHeight);
                SkyVertex(skyRowColours[bottom + 1], x0 + cellWidth, y0 + cellHeight);
                SkyVertex(skyRowColours[top + 1], x0 + cellWidth, y0);
                Rlgl.End();
            }
        }
        DrawSun(forward, right, up, width, height);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Horizon colour rising to the zenith colour, a haze band along the horizon, and haze below it.</summary>
    private static Vector3 SkyColour(float rise, Vector3 horizon, Vector3 zenith, Vector3 haze)
    {
        var colour = Vector3.Lerp(horizon, zenith, MathF.Pow(Math.Clamp(rise, 0f, 1f), 0.55f));
        var band = MathF.Exp(-MathF.Abs(rise) * 9f);
        colour = Vector3.Lerp(colour, haze, band * 0.75f);
        if (rise < 0f) colour = Vector3.Lerp(colour, haze, Math.Clamp(-rise * 6f, 0f, 1f));
        return colour;
    }

    private static void SkyVertex(Vector3 colour, float x, float y)
    {
        Rlgl.Color4f(Math.Clamp(colour.X, 0f, 1f), Math.Clamp(colour.Y, 0f, 1f), Math.Clamp(colour.Z, 0f, 1f), 1f);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>A wide soft glow and a bright disc where the sunlight comes from, when that is in front of the camera.</summary>
    private void DrawSun(Vector3 forward, Vector3 right, Vector3 up, int width, int height)
    {
        var toSun = -SunDirection();
        var ahead = Vector3.Dot(toSun, forward);
        if (ahead <= 0.05f) return;
        // Where the sun's direction meets the screen, in -1..1 from its centre.
        var sx = Vector3.Dot(toSun, right) / right.LengthSquared() / ahead;
        var sy = Vector3.Dot(toSun, up) / up.LengthSquared() / ahead;
        var centre = new Vector2((sx + 1f) * 0.5f * width, (1f - sy) * 0.5f * height);
        var pixelsPerRadian = height * 0.5f / up.Length();
        var light = Vector3.Min(SunColor(), Vector3.One);
        Rlgl.SetTexture(softDot.Id);
        SunQuad(centre, SunGlowRadius * pixelsPerRadian, new Vector4(light, 0.45f));
        SunQuad(centre, SunGlowRadius * 0.35f * pixelsPerRadian, new Vector4(light, 0.55f));
        SunQuad(centre, SunDiscRadius * 2.2f * pixelsPerRadian, new Vector4(1f, 0.99f, 0.93f, 1f));
        Rlgl.SetTexture(0);
    }

    private static void SunQuad(Vector2 centre, float half, Vector4 colour)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4f(colour.X, colour.Y, colour.Z, colour.W);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(centre.X - half, centre.Y - half);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(centre.X - half, centre.Y + half);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(centre.X + half, centre.Y + half);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(centre.X + half, centre.Y - half);
        Rlgl.End();
    }

    private static Vector3 Rgb(Core.Color color) => new(color.R, color.G, color.B);
}
