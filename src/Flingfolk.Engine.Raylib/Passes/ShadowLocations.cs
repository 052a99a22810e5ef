/*
 * Resolves shadow uniform names to locations in one linked shader; they hold only for that
 * program, so another shader needs its own instance.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>The lit shader's shadow uniforms, looked up once.</summary>
internal readonly struct ShadowLocations(Shader shader)
{
    /// <summary>
    /// The lookup gives -1 when the linked shader has no active uniform of that name.
    /// </summary>
    public readonly int Map = RL.GetShaderLocation(shader, "shadowMap");
    public readonly int On = RL.GetShaderLocation(shader, "shadowOn");
    public readonly int ViewProj = RL.GetShaderLocation(shader, "lightViewProj");
    public readonly int NormalOffset = RL.GetShaderLocation(shader, "shadowNormalOffset");
    public readonly int Bias = RL.GetShaderLocation(shader, "shadowBias");
}
