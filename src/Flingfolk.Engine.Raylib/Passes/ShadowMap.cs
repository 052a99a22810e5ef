using System.Numerics;
using Raylib_cs;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// What the shadow pass leaves for the scene pass: whether this frame has a map (default: none), its depth
/// texture, the sun's transform into it in GL's order, and how far the lookup steps off a surface and back.
/// </summary>
internal readonly record struct ShadowMap(bool Drawn, Texture2D Depth, Matrix4x4 LightViewProj, float NormalOffset, float Bias);
