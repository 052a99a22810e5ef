using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>One pattern's lit shader, its locations, and the per-draw values it last had (to skip repeats).</summary>
internal sealed class LitVariant(Shader shader)
{
    private int unlit = -1;
    private Vector3 box = new(-1f);

    public Shader Shader { get; } = shader;

    public LitLocations Locations { get; } = new(shader);

    public ShadowLocations Shadow { get; set; }

    public void SetVec3(int location, Vector3 value) => RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    public void SetUnlit(bool value)
    {
        var flag = value ? 1 : 0;
        if (flag == unlit) return;
        RL.SetShaderValue(Shader, Locations.Unlit, flag, ShaderUniformDataType.Int);
        unlit = flag;
    }

    public void SetBox(Vector3 value)
    {
        if (value == box) return;
        RL.SetShaderValue(Shader, Locations.BoxSize, value, ShaderUniformDataType.Vec3);
        box = value;
    }

    /// <summary>The frame's scene values were just set: assume nothing about the per-draw ones.</summary>
    public void Forget()
    {
        unlit = -1;
        box = new Vector3(-1f);
    }
}
