namespace Aerocab.Engine;

/// <summary>The one small shader the world is drawn with: vertex colours, sun and ambient light per vertex, linear fog per pixel.</summary>
internal static class LitShader
{
    public const string Vertex = """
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
        out vec4 vColor;
        out vec3 vWorld;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 light = mix(vec3(1.0), ambient + sunColor * diffuse, lit);
            vColor = vec4(vertexColor.rgb * colDiffuse.rgb * light, vertexColor.a * colDiffuse.a);
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 vColor;
        in vec3 vWorld;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        out vec4 finalColor;
        void main()
        {
            float f = fogRange.z * clamp((length(vWorld - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(vColor.rgb, fogColor, f), vColor.a);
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
}
