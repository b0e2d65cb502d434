namespace Vellmoor.Engine.Raylib;

/// <summary>
/// GLSL 330 for the world: one directional sun with an optional shadow map, hemisphere ambient, emission and
/// exponential fog. Positions and normals arrive in the world's own frame; only the view matrix mirrors Z.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// What both world vertex shaders declare and hand on to <see cref="Fragment"/>; each main only says where the
    /// vertex and its normal are in the world.
    /// </summary>
    private const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec2 uvScale;
        uniform mat4 lightViewProj;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void passToFragment(vec4 world, vec3 normal)
        {
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * uvScale;
            fragNormal = normalize(normal);
            fragColor = vertexColor;
            fragLight = lightViewProj * world;
        }
        """;

    public const string Vertex = $$"""
        #version 330
        {{VertexCommon}}
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            passToFragment(world, mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Instanced variant: the model matrix comes per instance as an attribute and mvp is view × projection. The
    /// attribute sits at the same fixed location in every instanced shader, past raylib's own attributes, because
    /// the instance setup is stored in the mesh's vertex array: a different location in the shadow pass would leave
    /// the normals or colours of the same mesh reading per-instance data in the lit pass.
    /// </summary>
    public const string InstancedVertex = $$"""
        #version 330
        {{VertexCommon}}
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            passToFragment(world, mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 cameraPosition;
        uniform vec3 emission;
        uniform int lit;
        uniform int shadowsOn;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            if (shadowsOn == 0) { return 1.0; }
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) { return 1.0; }
            float bias = max(0.0025 * (1.0 - dot(n, -sunDirection)), 0.0008);
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    sum += p.z - bias > d ? 0.0 : 1.0;
                }
            }
            return sum / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 colour = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -sunDirection), 0.0);
                float sky = n.y * 0.5 + 0.5;
                vec3 ambient = ambientColor * mix(0.55, 1.0, sky);
                // Surfaces turned away from the sun get no sunlight to shadow: skip the nine shadow lookups.
                float shadow = ndl > 0.0 ? shadowAt(n) : 1.0;
                colour = base.rgb * (ambient + sunColor * ndl * shadow);
            }
            colour += emission;
            float distance = length(fragWorld - cameraPosition);
            float keep = clamp(exp(-fogDensity * distance), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, colour, keep), base.a);
        }
        """;

    /// <summary>Depth-only pass from the sun.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
