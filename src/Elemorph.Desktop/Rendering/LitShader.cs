namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Our one lighting shader (GLSL 330): a directional light, ambient light, a rim term, per-object
/// tint and emission, and linear fog. Lighting and fog are per vertex, so the fragment shader
/// only writes the colour it is handed: on our low-poly, flat-coloured meshes it looks the same
/// as per pixel (fog changes by a fraction of a percent across a triangle) and costs far less
/// on software renderers, where every pixel's work is paid on the CPU. The renderer
/// draws with <see cref="InstancedVertex"/>, where each instance brings its own transform, colour
/// and material terms; <see cref="Vertex"/> is the same lighting for one object per draw.
/// </summary>
internal static class LitShader
{
    /// <summary>The lighting both vertex shaders share, so the two paths shade alike by construction.</summary>
    private const string Lighting = """

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float fogDistance;
        uniform vec3 fogColor;
        out vec4 fragColor;
        void shade(vec3 world, vec3 n, vec4 base, float rim, float unlit, vec3 emission)
        {
            vec3 toEye = viewPos - world;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-5);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float edge = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * (rim * edge * edge * edge);
            float fogAmount = fogDistance > 0.0 ? clamp(dist / fogDistance, 0.0, 1.0) : 0.0;
            fragColor = vec4(mix(mix(lit, base.rgb, unlit) + emission, fogColor, fogAmount), base.a);
        }

        """;

    /// <summary>
    /// One draw for many instances. Per instance: the model matrix (rows of our row-vector
    /// matrix, so GLSL sees its transpose and multiplies on the left), the normal matrix's three
    /// rows with the rim strength and the unlit switch in their spare w, the colour, and the emission.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceNormal0;
        in vec4 instanceNormal1;
        in vec4 instanceNormal2;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        uniform mat4 viewProjection;
        """ + Lighting + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 normalMatrix = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz);
            vec3 n = normalize(normalMatrix * vertexNormal);
            shade(world.xyz, n, instanceColor * vertexColor, instanceNormal0.w, instanceNormal1.w, instanceEmission.rgb);
            gl_Position = viewProjection * world;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float rim;
        uniform float unlit;
        """ + Lighting + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            shade(world.xyz, n, colDiffuse * vertexColor, rim, unlit, emission);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
