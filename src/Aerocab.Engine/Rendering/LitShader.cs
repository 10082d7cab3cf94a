namespace Aerocab.Engine;

/// <summary>
/// The one small shader the world is drawn with: vertex colours, sun and ambient light per vertex,
/// linear fog by view depth. Depth is affine over a triangle, so the vertex stage works out the fog
/// share and the pixel stage only clamps and mixes: the software renderer's per-pixel cost stays low
/// and a big ground triangle under the camera is still fogged right.
/// </summary>
internal static class LitShader
{
    // The vertex stage in three pieces: foliage that sways gets its own program, so the rest of
    // the world pays nothing per vertex for the wind (the software renderer runs both sides of a branch).
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec3 fogRange;
        uniform float sway;
        uniform float windTime;
        out vec4 vColor;
        out float vFog;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 light = mix(vec3(1.0), ambient + sunColor * diffuse, lit);
            vec3 p = vertexPosition;
            float alpha = vertexColor.a;

        """;

    private const string SwayPart = """
            // Foliage: the vertex alpha is how much this vertex moves; each tree keeps its own phase.
            // A parabola stands in for the sine (within 6 % of its swing, a centimetre or two of
            // leaves): the software renderer's sine costs several times as much, on every vertex.
            float w = clamp((1.0 - alpha) * 4.0, 0.0, 1.0) * sway;
            vec2 t = fract(vec2(windTime * 1.3 + p.x * 0.21 + p.z * 0.13, windTime * 1.1 + p.z * 0.19 - p.x * 0.07) * 0.15915494 + 0.5) * 2.0 - 1.0;
            vec2 wave = 4.0 * t * (1.0 - abs(t));
            p.x += wave.x * w;
            p.z += wave.y * w * 0.6;
            alpha = 1.0;

        """;

    private const string VertexTail = """
            vColor = vec4(vertexColor.rgb * colDiffuse.rgb * light, alpha * colDiffuse.a);
            gl_Position = mvp * vec4(p, 1.0);
            // w is the view depth under a perspective projection; orthographic views draw without fog.
            vFog = fogRange.z * (gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }
        """;

    /// <summary>The world's vertex stage: lit, fogged, still.</summary>
    public const string Vertex = VertexHead + VertexTail;

    /// <summary>
    /// The same for foliage that sways (a mesh renderer's sway above zero): the vertex alpha says
    /// how far each vertex moves (1 stands still, 0.75 sways fully) and the mesh draws opaque.
    /// </summary>
    public const string SwayVertex = VertexHead + SwayPart + VertexTail;

    public const string Fragment = """
        #version 330
        in vec4 vColor;
        in float vFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(vColor.rgb, fogColor, clamp(vFog, 0.0, 1.0)), vColor.a);
        }
        """;

    /// <summary>The sky's: vertex colours only, no texture to sample, so filling the sky costs the software renderer little.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 vColor;
        void main()
        {
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 vColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vColor;
        }
        """;

    /// <summary>
    /// Outlined text in one pass: each glyph pixel also looks one outline width left, right, up and
    /// down in the atlas and lays a dark edge under the letter where any of those is inked, as four
    /// shadow copies drawn under the text would, for one draw instead of five.
    /// </summary>
    public const string OutlineTextVertex = """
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

    public const string OutlineTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 outlineStep;
        out vec4 finalColor;
        void main()
        {
            vec4 text = fragColor * colDiffuse;
            float ink = texture(texture0, fragTexCoord).a * text.a;
            float s = 0.8 * text.a;
            // Four shadow layers of alpha s each, blended over one another.
            float clear = (1.0 - s * texture(texture0, fragTexCoord + vec2(outlineStep.x, 0.0)).a)
                        * (1.0 - s * texture(texture0, fragTexCoord - vec2(outlineStep.x, 0.0)).a)
                        * (1.0 - s * texture(texture0, fragTexCoord + vec2(0.0, outlineStep.y)).a)
                        * (1.0 - s * texture(texture0, fragTexCoord - vec2(0.0, outlineStep.y)).a);
            float shadow = 1.0 - clear;
            float a = ink + shadow * (1.0 - ink);
            if (a <= 0.0) discard;
            finalColor = vec4(text.rgb * ink / a, a);
        }
        """;
}
