namespace Flingfolk.Engine.Raylib;

/// <summary>The GLSL sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>Raylib fills mvp, matModel and matNormal when it draws a mesh with this shader.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lambert with a little wrap, a soft sky/ground ambient and a faint rim so rounded shapes keep their outline
    /// against the ground; then the scene's fog by distance from the eye.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int unlit;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 color = colDiffuse.rgb;
            vec3 toEye = viewPosition - fragPosition;
            float distance = length(toEye);
            if (unlit == 0)
            {
                vec3 v = toEye / max(distance, 1e-4);
                vec3 n = normalize(fragNormal);
                // Seen from behind (a surface drawn both sides), light the side we see.
                if (dot(n, v) < -0.2) n = -n;
                float facing = dot(n, -lightDirection);
                float lambert = max(facing, 0.0);
                float wrapped = max((facing + 0.4) / 1.4, 0.0);
                float diffuse = mix(lambert, wrapped, 0.35) * 0.75;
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
