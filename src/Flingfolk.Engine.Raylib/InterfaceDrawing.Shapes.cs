/*
 * Draws interface images as plain geometry, without textures. DrawImage drops whatever would be
 * invisible, sets up clipping for partial fills and passes the full rectangle to DrawShape, which
 * picks the raylib call for the sprite. Stars and arrows have helpers of their own. The star
 * helper rewrites the shared starFan array on each call, so its points hold only until the next
 * star is drawn.
 */
using System.Numerics;
using Flingfolk.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Image = Flingfolk.Engine.Ui.Image;

namespace Flingfolk.Engine.Raylib;

public sealed partial class InterfaceDrawing
{
    private const int StarPoints = 5;
    private const float StarInnerRatio = 0.45f;
    private const int CornerSegments = 8;

    // Reused every frame: the star's fan (centre, ten rim points, the first again to close it).
    private readonly Vector2[] starFan = new Vector2[2 * StarPoints + 2];

    private void DrawImage(Image image)
    {
        if (image.fillAmount <= 0f) return;
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var rect = image.ShapeRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var tint = ToRaylib(color);
        // A partial fill shows the left part of the shape, whatever the shape, by clipping.
        var clipped = image.fillAmount < 1f;
        // A 200 pixel wide image filled to 0.25 gets a 50 pixel wide clip. Flooring Y can move the
        // clip up by almost a pixel, so the extra row keeps the bottom edge: Y 10.5 and height 20
        // clip rows 10 to 31, past the shape's end at 30.5.
        if (clipped) RL.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width * image.fillAmount), (int)MathF.Ceiling(rect.Height) + 1);
        DrawShape(image.sprite, rect, image.cornerRadius * image.PixelScale, tint);
        if (clipped) RL.EndScissorMode();
        // Images rejected by the early returns above are not counted.
        LastDrawn++;
    }

    private void DrawShape(SpriteShape shape, UiRect rect, float cornerRadius, Raylib_cs.Color tint)
    {
        var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var centre = rect.Center;
        // Half the shorter side, so rings and stars keep their proportions in an oblong rectangle,
        // while Circle stretches to an ellipse.
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                RL.DrawRectangleRec(box, tint);
                break;
            case SpriteShape.RoundedRectangle:
                var shorter = MathF.Min(rect.Width, rect.Height);
                // Raylib takes roundness as a share of the shorter side, not a radius in pixels:
                // radius 10 on a 100 by 40 box gives 0.5, and 20 or more gives 1, fully round
                // ends.
                var roundness = shorter <= 0f ? 0f : Math.Clamp(2f * cornerRadius / shorter, 0f, 1f);
                if (roundness <= 0f) RL.DrawRectangleRec(box, tint);
                else RL.DrawRectangleRounded(box, roundness, CornerSegments, tint);
                break;
            case SpriteShape.Circle:
                RL.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rect.Width * 0.5f, rect.Height * 0.5f, tint);
                break;
            case SpriteShape.Ring:
                RL.DrawRing(centre, radius * 0.72f, radius, 0f, 360f, 48, tint);
                break;
            case SpriteShape.Star:
                DrawStar(centre, radius, tint, filled: true);
                break;
            case SpriteShape.StarOutline:
                DrawStar(centre, radius, tint, filled: false);
                break;
            case SpriteShape.Triangle:
                // Pointing up; raylib wants the corners counter-clockwise as seen on screen.
                RL.DrawTriangle(new Vector2(centre.X, rect.Y), new Vector2(rect.X, rect.Bottom), new Vector2(rect.Right, rect.Bottom), tint);
                break;
            case SpriteShape.Arrow:
                DrawArrow(rect, tint);
                break;
        }
    }

    private unsafe void DrawStar(Vector2 centre, float radius, Raylib_cs.Color tint, bool filled)
    {
        starFan[0] = centre;
        for (var i = 0; i < 2 * StarPoints; i++)
        {
            // Start at the top point and go round anticlockwise on screen (y grows downwards).
            var angle = -MathF.PI / 2f - i * MathF.PI / StarPoints;
            // Even steps are the outer tips and odd steps the notches between them, 36 degrees
            // apart: step 0 is the top tip, step 1 the notch to its upper left.
            var r = i % 2 == 0 ? radius : radius * StarInnerRatio;
            starFan[i + 1] = new Vector2(centre.X + r * MathF.Cos(angle), centre.Y + r * MathF.Sin(angle));
        }
        // Repeating the first rim point closes both the filled fan and the outline.
        starFan[^1] = starFan[1];
        if (filled)
        {
            fixed (Vector2* points = starFan) RL.DrawTriangleFan(points, starFan.Length, tint);
            return;
        }
        // The outline scales with the star, 6 pixels at radius 50, but does not go below 1.5.
        var thickness = MathF.Max(1.5f, radius * 0.12f);
        // Starts at 1 to skip the centre; the last segment ends on the repeated first point.
        for (var i = 1; i < starFan.Length - 1; i++) RL.DrawLineEx(starFan[i], starFan[i + 1], thickness, tint);
        // Separate line segments leave gaps at the outside of each corner; a disc as wide as the
        // line fills them.
        for (var i = 1; i < starFan.Length - 1; i++) RL.DrawCircleV(starFan[i], thickness * 0.5f, tint);
    }

    /// <summary>Pointing right: a shaft over the left part and a head filling the right.</summary>
    private static void DrawArrow(UiRect rect, Raylib_cs.Color tint)
    {
        var headStart = rect.X + rect.Width * 0.55f;
        var shaftHalf = rect.Height * 0.18f;
        var middle = rect.Y + rect.Height * 0.5f;
        // The extra pixel of width runs the shaft under the head so no seam shows between them. In
        // a 100 by 50 box the head starts at 55 and the shaft is 18 tall.
        RL.DrawRectangleRec(new Rectangle(rect.X, middle - shaftHalf, headStart - rect.X + 1f, 2f * shaftHalf), tint);
        // The corners run counter-clockwise on screen, as for the upright triangle.
        RL.DrawTriangle(new Vector2(headStart, rect.Y), new Vector2(headStart, rect.Bottom), new Vector2(rect.Right, middle), tint);
    }
}
