namespace Flingfolk.Engine.Raylib;

/// <summary>The GLSL sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Raylib fills mvp, matModel and matNormal when it draws a mesh with this shader. The shadow map's coordinates
    /// are taken a little off the surface along its normal, so a surface does not shadow itself.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragLocal = vertexPosition;
            vec3 n = fragNormal;
            float len = length(n);
            fragLight = lightViewProj * vec4(world.xyz + (len > 1e-5 ? n / len : vec3(0.0)) * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex shader for many copies of one mesh in one draw: each copy's model matrix, its whole transform
    /// to the screen (worked out as raylib does for a single draw, so depths come out the same to the bit and
    /// surfaces that touch meet as before), colour and surface (box size, unlit) come from the instance buffer. The
    /// normal matrix is the model's cofactor matrix: the inverse transpose up to a positive factor, which the
    /// normalising removes.
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in mat4 instanceMvp;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceSurface;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragLight;
        flat out vec4 fragColor;
        flat out vec4 fragSurface;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            // A mirrored model turns the cofactors inside out.
            float turn = dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
            fragPosition = world.xyz;
            fragNormal = cofactor * vertexNormal * turn;
            fragLocal = vertexPosition;
            vec3 n = fragNormal;
            float len = length(n);
            fragLight = lightViewProj * vec4(world.xyz + (len > 1e-5 ? n / len : vec3(0.0)) * shadowNormalOffset, 1.0);
            fragColor = instanceColor;
            fragSurface = instanceSurface;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex shader for the merged far characters: vertices come already placed in the world, with their
    /// normal and their part's colour, so only the view's transform is left; the fragment shader is the instanced one.
    /// </summary>
    public const string LitMergedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec4 fragLight;
        flat out vec4 fragColor;
        flat out vec4 fragSurface;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragLocal = vec3(0.0);
            fragLight = lightViewProj * vec4(vertexPosition + vertexNormal * shadowNormalOffset, 1.0);
            fragColor = vertexColor;
            fragSurface = vec4(0.0);
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lambert with a little wrap, the sun's light taken away where the shadow map says something stands between,
    /// a soft sky/ground ambient and a faint rim so rounded shapes keep their outline against the ground; then a
    /// pattern from the world position, darker edges on boxes, and the scene's fog by distance from the eye.
    /// </summary>
    public const string LitFragment = """
        #version 330
        // PATTERN: the surface pattern this copy draws (0 none, 1 grass, 2 tiles, 3 stripes), set when it is built.
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec4 fragLight;
        #ifdef INSTANCED
        // Drawn many at a time: each copy brings its colour, box size and unlit switch along.
        flat in vec4 fragColor;
        flat in vec4 fragSurface;
        #define colDiffuse fragColor
        #define boxSize fragSurface.xyz
        #define unlit int(fragSurface.w)
        #else
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec3 boxSize;
        #endif
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform sampler2D shadowMap;
        uniform int shadowOn;
        uniform float shadowBias;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        // How much of the sun reaches this point: the four-by-four texels around it, weighted so the edge slides
        // smoothly between texels (the same as a 3x3 filtered lookup). Where gathers exist, the sixteen texels come
        // in four fetches instead of sixteen: on a software GL each fetch costs about the same.
        float sunlight()
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec2 size = vec2(textureSize(shadowMap, 0));
            vec2 texel = p.xy * size - 0.5;
            vec2 base = floor(texel);
            vec2 f = texel - base;
            float depth = p.z - shadowBias;
        #if defined(SHADOW_SINGLE) && defined(GATHER)
            // The four texels around the point in one gather, at the corner they share: (0,1), (1,1), (1,0), (0,0).
            vec4 near4 = step(vec4(depth), textureGather(shadowMap, (base + 1.0) / size));
            vec2 h = 1.0 - f;
            return dot(near4, vec4(h.x * f.y, f.x * f.y, f.x * h.y, h.x * h.y));
        #elif defined(SHADOW_SINGLE)
            float s00 = depth <= texture(shadowMap, (base + 0.5) / size).r ? 1.0 : 0.0;
            float s10 = depth <= texture(shadowMap, (base + vec2(1.5, 0.5)) / size).r ? 1.0 : 0.0;
            float s01 = depth <= texture(shadowMap, (base + vec2(0.5, 1.5)) / size).r ? 1.0 : 0.0;
            float s11 = depth <= texture(shadowMap, (base + 1.5) / size).r ? 1.0 : 0.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #elif defined(GATHER)
            // A gather at a texel corner returns the 2x2 texels around it as (0,1), (1,1), (1,0), (0,0).
            vec2 inv = 1.0 / size;
            vec4 a = step(vec4(depth), textureGather(shadowMap, base * inv));
            vec4 b = step(vec4(depth), textureGather(shadowMap, (base + vec2(2.0, 0.0)) * inv));
            vec4 c = step(vec4(depth), textureGather(shadowMap, (base + vec2(0.0, 2.0)) * inv));
            vec4 d = step(vec4(depth), textureGather(shadowMap, (base + vec2(2.0, 2.0)) * inv));
            // Texels -1 and 2 along each axis are weighed by how far the point sits toward them.
            vec2 g = 1.0 - f;
            float lit = dot(a, vec4(g.x, 1.0, 1.0, g.x * g.y) * vec4(1.0, 1.0, g.y, 1.0))
                + dot(b, vec4(1.0, f.x, f.x * g.y, g.y))
                + dot(c, vec4(f.y, f.y, 1.0, g.x) * vec4(g.x, 1.0, 1.0, 1.0))
                + dot(d, vec4(f.y, f.x * f.y, f.x, 1.0));
            return lit / 9.0;
        #else
            float lit = 0.0;
            for (int j = -1; j <= 2; j++)
            {
                float wy = j == -1 ? 1.0 - f.y : (j == 2 ? f.y : 1.0);
                for (int i = -1; i <= 2; i++)
                {
                    float wx = i == -1 ? 1.0 - f.x : (i == 2 ? f.x : 1.0);
                    float stored = texture(shadowMap, (base + vec2(float(i), float(j)) + 0.5) / size).r;
                    lit += (depth <= stored ? 1.0 : 0.0) * wx * wy;
                }
            }
            return lit / 9.0;
        #endif
        }

        // The lawn from the generated noise (texture0): broad patches, mown bands four units wide, small tufts;
        // its mipmaps fade the fine detail in the distance.
        vec3 grass(vec3 color, vec2 p)
        {
            vec3 noise = texture(texture0, p * 0.045).rgb;
            float mid = texture(texture0, p * 0.21).g;
            float fine = texture(texture0, p * 0.9).b;
            color *= 0.84 + 0.26 * noise.r + 0.12 * (mid - 0.5);
            float w = max(fwidth(p.x) * 0.125, 1e-4);
            float band = smoothstep(0.5 - w, 0.5 + w, fract(p.x * 0.125)) * (1.0 - smoothstep(1.0 - w, 1.0, fract(p.x * 0.125)));
            color *= mix(1.0, 0.955, band);
            color *= 1.0 + (fine - 0.5) * 0.3;
            float specks = smoothstep(0.62, 0.75, fine) * smoothstep(0.45, 0.6, mid);
            return mix(color, color * vec3(1.14, 1.12, 0.84), specks * 0.7);
        }

        vec3 tiles(vec3 color, vec2 p)
        {
            vec2 cell = floor(p);
            vec2 f = fract(p);
            vec2 w = max(fwidth(p) * 1.2, vec2(0.035));
            vec2 joint = smoothstep(vec2(0.0), w, f) * smoothstep(vec2(0.0), w, 1.0 - f);
            color *= 0.95 + 0.08 * hash(cell);
            return color * mix(0.8, 1.0, joint.x * joint.y);
        }

        vec3 stripes(vec3 color, vec2 p)
        {
            float s = (p.x + p.y) * 1.1;
            float w = fwidth(s);
            // A band's two edges, each blurred over a pixel; once bands are thinner than a pixel or two, their average.
            float f = fract(s);
            float edge = max(w, 1e-4);
            float dark = smoothstep(0.5 - edge, 0.5 + edge, f) * (1.0 - smoothstep(1.0 - edge, 1.0, f)) + (1.0 - smoothstep(0.0, edge, f));
            dark = mix(clamp(dark, 0.0, 1.0), 0.5, smoothstep(0.15, 0.45, w));
            return mix(color, vec3(0.17, 0.14, 0.2), dark * 0.85);
        }

        void main()
        {
            vec3 color = colDiffuse.rgb;
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            vec3 n = normalize(fragNormal);
            vec3 v = toEye / max(distance, 1e-4);
            // Patterns lie in the plane of the face: top faces in x and z, side faces in their own two axes.
            vec3 an = abs(n);
            vec2 facePlane = an.y > 0.5 ? fragPosition.xz : (an.x > an.z ? fragPosition.zy : fragPosition.xy);
            bool boxed = boxSize.x > 0.0;
        #if PATTERN == 1
            // Earth on the sides of a lawn block, with the grass lapping a little over the top edge.
            float fromTop = boxed ? (0.5 - fragLocal.y) * boxSize.y : 0.0;
            if (an.y < 0.5 && fromTop > 0.12) color = vec3(0.55, 0.4, 0.28) * (0.85 + 0.3 * texture(texture0, facePlane * 0.3).g);
            else color = grass(color, fragPosition.xz);
        #elif PATTERN == 2
            color = tiles(color, facePlane);
        #elif PATTERN == 3
            color = stripes(color, facePlane);
        #endif
            if (boxed && unlit == 0)
            {
                // Distance to the nearest edge of the face: the face's own axis is the closest, the next one counts.
                vec3 d = (0.5 - abs(fragLocal)) * boxSize;
                float lo = min(d.x, min(d.y, d.z));
                float hi = max(d.x, max(d.y, d.z));
                float mid = d.x + d.y + d.z - lo - hi;
                float smallest = min(boxSize.x, min(boxSize.y, boxSize.z));
                float width = max(min(0.09, smallest * 0.2), fwidth(mid) * 1.4);
                float line = 1.0 - smoothstep(width * 0.45, width, mid);
                float bevel = (1.0 - smoothstep(width, width * 2.6, mid)) * (1.0 - line);
                color *= (1.0 - 0.32 * line) * (1.0 + 0.07 * bevel * max(n.y, 0.0));
            }
            if (unlit == 0)
            {
                // Seen from behind (a surface drawn both sides), light the side we see.
                if (dot(n, v) < -0.2) n = -n;
                float facing = dot(n, -lightDirection);
                float lambert = max(facing, 0.0);
                float wrapped = max((facing + 0.4) / 1.4, 0.0);
                float diffuse = mix(lambert, wrapped, 0.35) * 0.75;
        #ifndef SHADOW_NONE
                if (shadowOn == 1 && facing > -0.4) diffuse *= mix(0.18, 1.0, sunlight());
        #endif
                vec3 ambient = ambientColor * mix(0.7, 1.0, 0.5 + 0.5 * n.y);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.15;
                color = color * (ambient + lightColor * diffuse) + rim * (ambientColor + 0.5 * lightColor);
            }
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * distance);
            else if (fogMode == 3) { float d = fogParams.z * distance; fog = 1.0 - exp(-d * d); }
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The lit shader for one surface pattern. Each pattern gets its own compiled copy: a software GL runs every
    /// branch of a shader for every pixel, so one shader with all patterns behind a uniform costs all of them.
    /// </summary>
    /// <param name="pattern">The surface pattern this copy draws.</param>
    /// <param name="gather">Fetch the shadow map four texels at a time (needs texture gathers; a GL without them fails to compile it).</param>
    /// <param name="instanced">Take the colour and surface from the instanced vertex shader rather than from uniforms.</param>
    /// <param name="filter">How the shadow map is read; <see cref="Passes.ShadowFilter.None"/> leaves the lookup out.</param>
    public static string LitFragmentFor(int pattern, bool gather, bool instanced = false, Passes.ShadowFilter filter = Passes.ShadowFilter.Soft) =>
        LitFragment.Replace(
            "#version 330\n",
            "#version 330\n"
                + (gather ? "#extension GL_ARB_texture_gather : require\n#define GATHER\n" : "")
                + (filter == Passes.ShadowFilter.Single ? "#define SHADOW_SINGLE\n" : filter == Passes.ShadowFilter.None ? "#define SHADOW_NONE\n" : "")
                + (instanced ? "#define INSTANCED\n" : "")
                + $"#define PATTERN {pattern}\n",
            StringComparison.Ordinal);

    /// <summary>The shadow map's pass: only depth, seen from the sun through the fitted box.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        void main()
        {
            gl_Position = lightViewProj * (matModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The shadow map's pass for many copies of one mesh in one draw, placed by the instance buffer.</summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 6) in mat4 instanceModel;
        uniform mat4 lightViewProj;
        void main()
        {
            gl_Position = lightViewProj * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The shadow map's pass for the merged far characters, whose vertices come placed in the world.</summary>
    public const string DepthMergedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 lightViewProj;
        void main()
        {
            gl_Position = lightViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Passes texture coordinates and colour through, for full-screen passes drawn as textured rectangles.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>One direction of a separable Gaussian: nine taps <c>step</c> apart (in texture units).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            const float weights[5] = float[](0.2270270270, 0.1945945946, 0.1216216216, 0.0540540541, 0.0162162162);
            vec3 sum = texture(texture0, fragTexCoord).rgb * weights[0];
            for (int i = 1; i < 5; i++)
            {
                vec2 offset = step * float(i);
                sum += texture(texture0, fragTexCoord + offset).rgb * weights[i];
                sum += texture(texture0, fragTexCoord - offset).rgb * weights[i];
            }
            finalColor = vec4(sum, 1.0) * fragColor;
        }
        """;

    /// <summary>
    /// Edge smoothing in one pass over the finished 3D image: find where brightness jumps, work out which way the
    /// edge runs, and average a few taps along it. Flat areas and soft gradients are passed through untouched.
    /// </summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        // The eye is most sensitive to green; edges are found in brightness, not colour.
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 centre = texture(texture0, fragTexCoord).rgb;
            float m = luma(centre);
            float a = luma(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb);
            float b = luma(texture(texture0, fragTexCoord + vec2( 1.0, -1.0) * texel).rgb);
            float c = luma(texture(texture0, fragTexCoord + vec2(-1.0,  1.0) * texel).rgb);
            float d = luma(texture(texture0, fragTexCoord + vec2( 1.0,  1.0) * texel).rgb);
            float lo = min(m, min(min(a, b), min(c, d)));
            float hi = max(m, max(max(a, b), max(c, d)));
            // Too little contrast to be a visible stair: leave it (and skip the extra taps).
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(centre, 1.0) * fragColor; return; }

            // The brightness gradient points across the edge; the edge itself runs at right angles to it.
            vec2 across = vec2((b + d) - (a + c), (c + d) - (a + b));
            vec2 along = vec2(-across.y, across.x);
            // Scale so the shorter axis is one texel (a near-horizontal edge gets a long reach), but no further
            // than eight texels; the small floor keeps a faint, noisy gradient from stretching too far.
            float shorter = min(abs(along.x), abs(along.y)) + max((a + b + c + d) * 0.03, 0.004);
            along = clamp(along / shorter, vec2(-8.0), vec2(8.0)) * texel;

            // Two taps close to the pixel, then two more at the ends of the reach.
            vec3 near = 0.5 * (texture(texture0, fragTexCoord - along / 6.0).rgb + texture(texture0, fragTexCoord + along / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, fragTexCoord - along * 0.5).rgb + texture(texture0, fragTexCoord + along * 0.5).rgb);
            // The far taps may have crossed onto another surface; when they bring in a brightness the
            // neighbourhood does not have, keep the near blend.
            float f = luma(far);
            finalColor = vec4((f < lo || f > hi) ? near : far, 1.0) * fragColor;
        }
        """;
}
