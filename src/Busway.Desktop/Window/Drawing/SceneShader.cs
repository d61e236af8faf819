namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The instancing shader every 3D primitive is drawn with. Each instance's matrix carries its
/// colour in the bottom row (which is always 0,0,0,1 for a pose), with glow packed into the
/// alpha; see <see cref="Platform.Rendering.SceneDrawList.PackAlphaEmission"/>. Lighting is one
/// directional light plus a sky/ground ambient, per pixel, with exponential-squared fog.
/// </summary>
internal static class SceneShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 packedColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;

            // Cofactors carry normals through non-uniform scale without a matrix inverse.
            vec3 c0 = cross(m[1].xyz, m[2].xyz);
            vec3 c1 = cross(m[2].xyz, m[0].xyz);
            vec3 c2 = cross(m[0].xyz, m[1].xyz);
            fragNormal = mat3(c0, c1, c2) * vertexNormal;

            float glow = floor(packedColor.a);
            fragEmission = glow / 100.0;
            fragColor = vec4(packedColor.rgb, (packedColor.a - glow) / 0.999);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;

        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDir;
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = fragColor.rgb * (ambient + lightColor * diffuse);
            vec3 color = mix(lit, fragColor.rgb, clamp(fragEmission, 0.0, 1.0));

            float d = length(viewPos - fragPosition) * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, color, visible), fragColor.a);
        }
        """;
}
