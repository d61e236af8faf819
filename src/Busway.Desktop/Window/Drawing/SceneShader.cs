namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The shaders the street is drawn with. Each instance's matrix carries its colour in the bottom
/// row (which is always 0,0,0,1 for a pose), with glow packed into the alpha; see
/// <see cref="Platform.Rendering.SceneDrawList.PackAlphaEmission"/>. Lighting is one directional
/// light plus a sky/ground ambient on flat facets, with exponential-squared fog: instanced
/// primitives light each facet at its corners (<see cref="LitVertex"/>), the merged people per
/// pixel from screen-space derivatives (<see cref="Fragment"/>), which looks the same.
/// </summary>
internal static class SceneShader
{
    /// <summary>
    /// Places an instance's corner and passes its colour on, for fragment shaders that find the
    /// facet normal themselves (the far people's atlas is rendered with it).
    /// </summary>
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

    /// <summary>
    /// What the per-corner-lit instanced shaders share: the instance's pose and packed colour,
    /// and <c>emit</c>, which places a corner given in the mesh's own frame and lights its facet
    /// once. The lit colour is flat, so a triangle takes its last corner's, and the mesh gives
    /// that corner the triangle's facet normal (see <see cref="FacetMesh"/>), turned into the
    /// world by the cofactors of the pose (the inverse transpose up to scale, which non-uniform
    /// sizes need) and then toward the eye, as the screen-space facet normal always is. Only the
    /// fog, which changes across a facet, is left to each pixel (<see cref="FogFragment"/>).
    /// </summary>
    private const string InstanceCorner = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        flat out vec4 fragColor;

        """ + "\n" + Lighting + "\n" + """

        // The pose, with the bottom row that carries the colour put back to 0,0,0,1.
        mat4 pose()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            return m;
        }

        void emit(mat4 m, vec3 local)
        {
            vec4 packedColor = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            vec4 world = m * vec4(local, 1.0);
            fragPosition = world.xyz;

            vec3 x = m[0].xyz;
            vec3 y = m[1].xyz;
            vec3 z = m[2].xyz;
            vec3 n = normalize((cross(y, z) * vertexNormal.x) + (cross(z, x) * vertexNormal.y) + (cross(x, y) * vertexNormal.z));
            if (dot(n, viewPos - world.xyz) < 0.0)
            {
                n = -n;
            }

            float glow = floor(packedColor.a);
            vec3 lit = mix(litFacet(packedColor.rgb, n), packedColor.rgb, clamp(glow / 100.0, 0.0, 1.0));
            fragColor = vec4(lit, (packedColor.a - glow) / 0.999);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The instanced look, lit once a facet at its corners; drawn with <see cref="FogFragment"/>.</summary>
    public const string LitVertex = InstanceCorner + """

        void main()
        {
            emit(pose(), vertexPosition);
        }
        """;

    /// <summary>
    /// A box's outline shell drawn as a frame round each face (see <see cref="RimFrame"/>): a
    /// corner marked in the first texture coordinate is moved in to where the ray from the eye
    /// through the matching corner of the core (the shell shrunk by <c>rimMargin</c> on every side,
    /// so inside the object it rims) meets the face. Whatever of the face lies inside those
    /// corners is seen through the object, which was drawn in front of it, and is left out.
    /// </summary>
    public const string RimFrameVertex = InstanceCorner + """

        in vec2 vertexTexCoord;
        uniform float rimMargin;

        void main()
        {
            mat4 m = pose();
            vec3 p = vertexPosition;
            if (vertexTexCoord.x > 0.5)
            {
                vec3 x = m[0].xyz;
                vec3 y = m[1].xyz;
                vec3 z = m[2].xyz;
                vec3 cx = cross(y, z);
                vec3 cy = cross(z, x);
                vec3 cz = cross(x, y);

                // The eye in the shell's unit-cube frame (the inverse pose through the cofactors).
                vec3 d = viewPos - m[3].xyz;
                vec3 e = vec3(dot(cx, d), dot(cy, d), dot(cz, d)) / dot(x, cx);
                vec3 core = max(vec3(0.5) - (rimMargin / vec3(length(x), length(y), length(z))), vec3(0.0));
                vec3 axis = abs(vertexNormal);
                float eyeOut = dot(e, vertexNormal);
                float coreOut = dot(core, axis);

                // With the eye not beyond the core's face the face is left whole: the corner goes to its middle.
                p = vertexNormal * 0.5;
                if (coreOut - eyeOut > 1e-3)
                {
                    vec3 through = e + ((sign(vertexPosition) * core) - e) * ((0.5 - eyeOut) / (coreOut - eyeOut));
                    p += clamp(through, vec3(-0.5), vec3(0.5)) * (vec3(1.0) - axis);
                }
            }

            emit(m, p);
        }
        """;

    /// <summary>Fog over the colour <see cref="LitVertex"/> lit at the facet's corners.</summary>
    public const string FogFragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragColor;

        out vec4 finalColor;

        """ + "\n" + Lighting + "\n" + """

        void main()
        {
            finalColor = vec4(fogged(fragColor.rgb, fragPosition), fragColor.a);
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
