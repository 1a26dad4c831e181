namespace Convoy.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit instancing shaders: one directional light plus ambient.</summary>
internal static class Shaders
{
    // Locations 0-2 match raylib's defaults; the instance attributes sit well above the ones raylib uses.
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    public const int TransformLocation = 10;
    public const int ColorLocation = 14;
    public const int UvLocation = 15;

    /// <summary>
    /// Lit at the corners: the light is a plain diffuse term, which varies smoothly over a face, so a
    /// software rasteriser shades each pixel with a texture read and a multiply instead of the lighting.
    /// </summary>
    public const string VertexLitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceUv;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            vec3 normal = normalize(m * (vertexNormal / s2));
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 light = mix(ambientColor + lightColor * diffuse, vec3(1.0), unlit);
            fragTexCoord = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>For solid surfaces: no discard, which would make a software rasteriser test depth only after shading.</summary>
    public const string VertexLitSolidFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>For pictures with holes and blended surfaces.</summary>
    public const string VertexLitCutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            if (albedo.a < 0.01) discard;
            finalColor = albedo;
        }
        """;
}
