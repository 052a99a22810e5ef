using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // The blur radius is given for a window this many pixels high.
    private const float BlurReferenceHeight = 720f;

    /// <summary>
    /// The 3D image, rendered off screen, through a horizontal then a vertical Gaussian pass at half size, then
    /// stretched back over the screen: the blur hides the lower resolution and the passes cost a quarter.
    /// </summary>
    private void DrawBlurred(int width, int height)
    {
        // Nine taps reach four steps out each way: one step is a quarter of the radius, in screen pixels.
        var step = MathF.Max(blurRadius, 0f) * (height / BlurReferenceHeight) / 4f;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var half = new Rectangle(0, 0, halfWidth, halfHeight);
        // A render texture is stored bottom-up; a negative source height draws it the right way up.
        var fullSource = new Rectangle(0, 0, width, -height);
        var halfSource = new Rectangle(0, 0, halfWidth, -halfHeight);

        RL.BeginTextureMode(blurTargetA);
        RL.BeginShaderMode(blurShader);
        // Texture coordinates do not depend on the size of the image sampled: a step in them is one for both passes.
        RL.SetShaderValue(blurShader, blurStepLocation, new Vector2(step / width, 0f), ShaderUniformDataType.Vec2);
        RL.DrawTexturePro(sceneTarget.Texture, fullSource, half, Vector2.Zero, 0f, white);
        RL.EndShaderMode();
        RL.EndTextureMode();

        RL.BeginTextureMode(blurTargetB);
        RL.BeginShaderMode(blurShader);
        RL.SetShaderValue(blurShader, blurStepLocation, new Vector2(0f, step / height), ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(blurTargetA.Texture, halfSource, Vector2.Zero, white);
        RL.EndShaderMode();
        RL.EndTextureMode();

        RL.DrawTexturePro(blurTargetB.Texture, halfSource, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, white);
    }

    /// <summary>The 3D image, rendered off screen, drawn over the screen through the edge-smoothing shader.</summary>
    private void DrawSmoothed(int width, int height)
    {
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        RL.BeginShaderMode(smoothShader);
        RL.SetShaderValue(smoothShader, smoothTexelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // A render texture is stored bottom-up; a negative source height draws it the right way up.
        RL.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, white);
        RL.EndShaderMode();
    }

    /// <summary>Each enabled overlay over the whole screen, blended by its colour's alpha.</summary>
    private void DrawOverlays(int width, int height)
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].material is not { } surface || surface.color.A <= 0f) continue;
            RL.DrawRectangle(0, 0, width, height, DrawingColors.ToRaylib(surface.color));
        }
    }
}
