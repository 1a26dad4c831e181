namespace Convoy.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit instancing shader: one directional light plus ambient.</summary>
internal static class Shaders
{
    // Locations 0-2 match raylib's defaults; the instance attributes sit well above the ones raylib uses.
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    public const int TransformLocation = 10;
    public const int ColorLocation = 14;
    public const int UvLocation = 15;

    public const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceUv;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            // Dividing by the squared axis scales turns m into its inverse transpose for scale-and-turn
            // transforms, so stretched cubes keep their normals without a per-vertex inverse.
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            fragNormal = m * (vertexNormal / s2);
            fragTexCoord = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            fragColor = instanceColor;
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            if (albedo.a < 0.01) discard;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(mix(lit, albedo.rgb, unlit), albedo.a);
        }
        """;
}
