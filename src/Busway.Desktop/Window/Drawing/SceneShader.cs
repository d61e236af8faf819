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

    /// <summary>
    /// The scene's light and fog for a fragment shader: their uniforms, the lit colour of a facet
    /// of <c>base</c> colour facing <c>n</c>, and fog over a colour at a world position. Every
    /// shader that draws things in the street includes it, so they all light alike.
    /// </summary>
    public const string Lighting = """
        uniform vec3 viewPos;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensitySquared;

        vec3 litFacet(vec3 base, vec3 n)
        {
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = ambientGround + (ambientSky - ambientGround) * (n.y * 0.5 + 0.5);
            return base * (ambient + lightColor * diffuse);
        }

        // exp(-(density·distance)²) without a square root.
        vec3 fogged(vec3 color, vec3 position)
        {
            vec3 toEye = viewPos - position;
            return mix(fogColor, color, exp(-fogDensitySquared * dot(toEye, toEye)));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragColor;
        flat in float fragGlow;

        out vec4 finalColor;

        """ + "\n" + Lighting + "\n" + """

        void main()
        {
            // Facet normal from how the surface moves across the screen: the low-poly look, and
            // meshes without normals need a third of the vertices (vertex work is what a
            // software rasteriser runs out of first).
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            vec3 color = mix(litFacet(fragColor.rgb, n), fragColor.rgb, fragGlow);
            finalColor = vec4(fogged(color, fragPosition), fragColor.a);
        }
        """;
}
