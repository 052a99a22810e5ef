using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The scene's sky behind everything (its colour at the horizon, its second colour at the zenith, a haze band along
/// the horizon in the fog's colour) with the sun's disc and glow where the light comes from; without a sky, the
/// camera's background colour.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    // The sky is a grid of screen-space quads coloured at their corners: the gradient is smooth enough for that,
    // and a software GL fills it as cheaply as a flat rectangle, where a per-pixel sky shader cost a lot.
    private const int Columns = 8;
    private const int Rows = 24;

    // The sun's disc and its glow, as angles from the sun's direction (radians) on the screen's scale.
    private const float SunDiscRadius = 0.035f;
    private const float SunGlowRadius = 0.32f;

    private readonly Vector3[] cornerColours = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly Texture2D glow = Sprites.LoadSoftDot();

    public void Draw(FrameContext frame)
    {
        var settings = frame.Settings;
        var camera = frame.Camera;
        var width = frame.Width;
        var height = frame.Height;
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

        for (var row = 0; row <= Rows; row++)
        {
            var sy = 1f - 2f * row / Rows;
            for (var column = 0; column <= Columns; column++)
            {
                var sx = 2f * column / Columns - 1f;
                var ray = Vector3.Normalize(forward + sx * right + sy * up);
                cornerColours[row * (Columns + 1) + column] = SkyColour(ray.Y, horizon, zenith, haze);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        var cellWidth = width / (float)Columns;
        var cellHeight = height / (float)Rows;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var x0 = column * cellWidth;
                var y0 = row * cellHeight;
                var top = row * (Columns + 1) + column;
                var bottom = top + Columns + 1;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin((int)DrawMode.Quads);
                SkyVertex(cornerColours[top], x0, y0);
                SkyVertex(cornerColours[bottom], x0, y0 + cellHeight);
                SkyVertex(cornerColours[bottom + 1], x0 + cellWidth, y0 + cellHeight);
                SkyVertex(cornerColours[top + 1], x0 + cellWidth, y0);
                Rlgl.End();
            }
        }
        DrawSun(frame, forward, right, up);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose() => RL.UnloadTexture(glow);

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
    private void DrawSun(FrameContext frame, Vector3 forward, Vector3 right, Vector3 up)
    {
        var toSun = -frame.SunDirection;
        var ahead = Vector3.Dot(toSun, forward);
        if (ahead <= 0.05f) return;
        // Where the sun's direction meets the screen, in -1..1 from its centre.
        var sx = Vector3.Dot(toSun, right) / right.LengthSquared() / ahead;
        var sy = Vector3.Dot(toSun, up) / up.LengthSquared() / ahead;
        var centre = new Vector2((sx + 1f) * 0.5f * frame.Width, (1f - sy) * 0.5f * frame.Height);
        var pixelsPerRadian = frame.Height * 0.5f / up.Length();
        var light = Vector3.Min(frame.SunColor, Vector3.One);
        Rlgl.SetTexture(glow.Id);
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
