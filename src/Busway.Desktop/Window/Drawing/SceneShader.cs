namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The instancing shader every 3D primitive is drawn with. Each instance's matrix carries its
/// colour in the bottom row (which is always 0,0,0,1 for a pose), with glow packed into the
/// alpha; see <see cref="Platform.Rendering.SceneDrawList.PackAlphaEmission"/>. Lighting is one
/// directional light plus a sky/ground ambient, per pixel on flat facets, with
/// exponential-squared fog.
/// </summary>
internal static class SceneShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        flat out vec4 fragColor;
        flat out float fragGlow;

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

            // One colour per instance, not interpolated.
            float glow = floor(packedColor.a);
            fragGlow = clamp(glow / 100.0, 0.0, 1.0);
            fragColor = vec4(packedColor.rgb, (packedColor.a - glow) / 0.999);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The same look for meshes already in world space with a colour per vertex and the glow in
    /// the first texture coordinate (see <see cref="Platform.Rendering.MergedMesh"/>); drawn with
    /// the <see cref="Fragment"/> shader.
    /// </summary>
    public const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec3 fragPosition;
        flat out vec4 fragColor;
        flat out float fragGlow;

        void main()
        {
            fragPosition = vertexPosition;
            fragColor = vertexColor;
            fragGlow = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragColor;
        flat in float fragGlow;

        uniform vec3 viewPos;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensitySquared;

        out vec4 finalColor;

        void main()
        {
            // Facet normal from how the surface moves across the screen: the low-poly look, and
            // meshes without normals need a third of the vertices (vertex work is what a
            // software rasteriser runs out of first).
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = ambientGround + (ambientSky - ambientGround) * (n.y * 0.5 + 0.5);
            vec3 lit = fragColor.rgb * (ambient + lightColor * diffuse);
            vec3 color = mix(lit, fragColor.rgb, fragGlow);

            // exp(-(density·distance)²) without a square root.
            vec3 toEye = viewPos - fragPosition;
            float visible = exp(-fogDensitySquared * dot(toEye, toEye));
            finalColor = vec4(mix(fogColor, color, visible), fragColor.a);
        }
        """;
}
