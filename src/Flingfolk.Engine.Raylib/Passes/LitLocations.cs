using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>The lit shader's uniform locations, looked up once.</summary>
internal readonly struct LitLocations(Shader shader)
{
    public readonly int LightDirection = RL.GetShaderLocation(shader, "lightDirection");
    public readonly int LightColor = RL.GetShaderLocation(shader, "lightColor");
    public readonly int AmbientColor = RL.GetShaderLocation(shader, "ambientColor");
    public readonly int ViewPosition = RL.GetShaderLocation(shader, "viewPosition");
    public readonly int Unlit = RL.GetShaderLocation(shader, "unlit");
    public readonly int FogMode = RL.GetShaderLocation(shader, "fogMode");
    public readonly int FogParams = RL.GetShaderLocation(shader, "fogParams");
    public readonly int FogColor = RL.GetShaderLocation(shader, "fogColor");
    public readonly int BoxSize = RL.GetShaderLocation(shader, "boxSize");
    // Set by hand for the instanced copies; raylib sets it for single draws.
    public readonly int Texture = RL.GetShaderLocation(shader, "texture0");
}
