/*
 * Checks the matrix that ShadowFrustum fits around what a camera sees, from the sun's side. One
 * test casts rays from the camera to the ground at height zero and demands that the hit points,
 * and casters above them, land inside the map. Another moves the camera slightly and compares
 * positions within a texel. The last feeds degenerate views and lights and asks only for finite,
 * positive results. Helpers build the camera axes, find ground points and apply the matrix.
 */
using System.Numerics;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

public sealed class ShadowFrustumTests
{
    private const int MapSize = 2048;
    /// <summary>
    /// Points the way the light travels, downwards here, so going towards the sun means subtracting
    /// it.
    /// </summary>
    private static readonly Vector3 LevelSun = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.55f));

    /// <summary>
    /// The eye straight above its target is shifted by 0.01 in z, because a view exactly parallel
    /// to the world's up axis would leave Basis with a zero cross product to normalise. The last
    /// sun lies level with the ground.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        // eye, a point it looks at, sun direction
        { new Vector3(-20f, 25f, -55f), new Vector3(15f, 0f, 0f), LevelSun },
        { new Vector3(40f, 12f, 30f), new Vector3(30f, 0f, 0f), LevelSun },
        { new Vector3(0f, 60f, 0.01f), new Vector3(0f, 0f, 0f), LevelSun },
        { new Vector3(-20f, 25f, -55f), new Vector3(15f, 0f, 0f), new Vector3(0f, -1f, 0f) },
        { new Vector3(-20f, 25f, -55f), new Vector3(15f, 0f, 0f), new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Ground_the_camera_sees_and_casters_above_it_fall_inside_the_map(Vector3 eye, Vector3 target, Vector3 sun)
    {
        var (forward, up, right) = Basis(eye, target);
        // The angle of 40 degrees and the 16:9 shape must agree with GroundUnder, which builds its
        // rays from half that angle and the same ratio.
        var map = ShadowFrustum.Fit(eye, forward, up, right, 40f, 16f / 9f, 0.3f, 500f, sun, MapSize, out var texel, out var depth);

        Assert.True(texel > 0f && float.IsFinite(texel) && depth > 0f && float.IsFinite(depth));
        foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.3f), (0.9f, 0.3f)])
        {
            if (GroundUnder(eye, forward, up, right, sx, sy) is not { } ground) continue;
            AssertInside(map, ground);
            // Something flying well above that ground, on the sun's side, still casts onto it.
            AssertInside(map, ground - Vector3.Normalize(sun) * 25f);
        }
    }

    [Fact]
    public void A_camera_that_moves_a_little_keeps_the_texel_grid_where_it_was()
    {
        var eye = new Vector3(-20f, 25f, -55f);
        var (forward, up, right) = Basis(eye, new Vector3(15f, 0f, 0f));
        var before = ShadowFrustum.Fit(eye, forward, up, right, 40f, 16f / 9f, 0.3f, 500f, LevelSun, MapSize, out var texelBefore, out _);
        var moved = eye + new Vector3(0.013f, 0f, 0.007f);
        var after = ShadowFrustum.Fit(moved, forward, up, right, 40f, 16f / 9f, 0.3f, 500f, LevelSun, MapSize, out var texelAfter, out _);

        // Must be exactly equal: a texel size that changed with the camera would shift the whole
        // grid, and comparing places within a texel would mean nothing.
        Assert.Equal(texelBefore, texelAfter);
        // A fixed point lands on the same place within its texel, so shadow edges do not crawl.
        var a = TexelPosition(before, new Vector3(3f, 0f, 2f));
        var b = TexelPosition(after, new Vector3(3f, 0f, 2f));
        // Subtracting the nearest whole number leaves the place within a texel, so a shift by
        // whole texels cancels out: 812.3 and 815.3 both give 0.3.
        Assert.Equal(a.X - MathF.Round(a.X), b.X - MathF.Round(b.X), 2);
        Assert.Equal(a.Y - MathF.Round(a.Y), b.Y - MathF.Round(b.Y), 2);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]   // looking straight at the zenith: nothing of the course in view
    [InlineData(0f, -1f, 0f)]  // straight down
    [InlineData(0f, 0f, 0f)]   // no forward at all
    public void Odd_views_and_lights_still_give_a_usable_map(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        // A sun with no direction, one parallel to the world's up axis and one that is not a
        // number.
        foreach (var sun in (ReadOnlySpan<Vector3>)[Vector3.Zero, new Vector3(0f, -1f, 0f), new Vector3(float.NaN, 0f, 0f)])
        {
            // The shape ratio and near distance are zero and the far distance is infinite, so
            // dividing by them or using them unchecked could spread infinity or NaN into the
            // matrix.
            var map = ShadowFrustum.Fit(new Vector3(0f, 5f, 0f), forward, Vector3.UnitZ, Vector3.UnitX, 40f, 0f, 0f, float.PositiveInfinity, sun, MapSize, out var texel, out var depth);

            Assert.True(float.IsFinite(texel) && texel > 0f && float.IsFinite(depth) && depth > 0f);
            Assert.True(float.IsFinite(map.M11) && float.IsFinite(map.M41) && float.IsFinite(map.M33) && float.IsFinite(map.M43));
        }
    }

    private static (Vector3 Forward, Vector3 Up, Vector3 Right) Basis(Vector3 eye, Vector3 target)
    {
        // The target must differ from the eye and must not lie straight above or below it, or a
        // zero vector would be normalised.
        var forward = Vector3.Normalize(target - eye);
        // Our world is left-handed: right is up × forward.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        return (forward, up, right);
    }

    /// <summary>Where the ray through a point of the screen (-1..1 each way) meets the ground, when it does nearby.</summary>
    private static Vector3? GroundUnder(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float sx, float sy)
    {
        var tanY = MathF.Tan(20f * MathF.PI / 180f);
        // The ray is not normalised: its part along forward stays 1, so sx or sy of 1 reaches the
        // edge of the screen.
        var ray = forward + sx * tanY * (16f / 9f) * right + sy * tanY * up;
        // Level and rising rays never meet the ground ahead; leaving here also keeps the division
        // below away from zero.
        if (ray.Y >= -1e-3f) return null;
        // Solves eye.Y + t × ray.Y = 0: from a height of 25 with ray.Y at -0.5, t is 50.
        var t = -eye.Y / ray.Y;
        // Since t counts ray lengths, it is multiplied by the length to give a distance. The 0.95
        // keeps points off the very edge of the covered range.
        return t * ray.Length() <= ShadowFrustum.MaxDistance * 0.95f ? eye + t * ray : null;
    }

    private static void AssertInside(Matrix4x4 map, Vector3 point)
    {
        // W is not divided out, so the map has to leave it at 1, as a parallel projection does.
        var clip = Vector4.Transform(new Vector4(point, 1f), map);
        Assert.InRange(clip.X, -1f, 1f);
        Assert.InRange(clip.Y, -1f, 1f);
        Assert.InRange(clip.Z, -1f, 1f);
    }

    private static Vector2 TexelPosition(Matrix4x4 map, Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), map);
        // Maps -1..1 to 0..2048, so the middle of the map is at 1024.
        return new Vector2((clip.X + 1f) * 0.5f * MapSize, (clip.Y + 1f) * 0.5f * MapSize);
    }
}
