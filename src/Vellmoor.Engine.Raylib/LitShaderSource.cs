namespace Vellmoor.Engine.Raylib;

/// <summary>
/// GLSL 330 for the world: one directional sun with two cascades of shadow map, hemisphere ambient darkened by
/// the mesh's baked occlusion, emission and exponential fog; a variant that dithers out over a distance (kept apart
/// because a shader that can discard loses the early depth test on the software rasteriser); a water variant; and
/// the sky, drawn behind everything after the solid world so only uncovered pixels pay for it. Positions and
/// normals arrive in the world's own frame; only the view matrix mirrors Z.
/// </summary>
/// <remarks>
/// The software rasteriser runs both sides of every branch, even one on a uniform that is the same for the whole
/// draw, so a switched-off part of a shader costs as much as a switched-on one. What a draw may leave out — the
/// shadow lookup, the colour texture, the water's waves, the sky's sun and clouds — is therefore compiled out in
/// variants (<see cref="With"/>) that the renderer picks per draw, instead of being switched by a uniform.
/// </remarks>
internal static class LitShaderSource
{
    /// <summary>Compiled into a lit variant: no shadow lookup at all (the surface is fully sunlit).</summary>
    public const string NoShadowLookup = "NO_SHADOW_LOOKUP";

    /// <summary>Compiled into a lit variant: no colour texture read (the material has none; its colour is used as is).</summary>
    public const string NoTexture = "NO_TEXTURE";

    /// <summary>Compiled into the water and sky shaders: their detail (waves and reflection; sun disc and clouds).</summary>
    public const string Detail = "DETAIL";

    /// <summary>The source with each switch defined right after its version line, where GLSL wants them.</summary>
    public static string With(string source, params string[] switches)
    {
        if (switches.Length == 0)
        {
            return source;
        }
        var endOfVersion = source.IndexOf('\n') + 1;
        var defines = string.Concat(switches.Select(d => $"#define {d}\n"));
        return source.Insert(endOfVersion, defines);
    }

    /// <summary>
    /// What both world vertex shaders declare and hand on to the fragment shaders; each main only says where the
    /// vertex and its normal are in the world.
    /// </summary>
    private const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec2 uvScale;
        uniform mat4 lightViewProj0;
        uniform mat4 lightViewProj1;
        uniform vec4 shadowRanges;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragOcclusion;
        out vec4 fragLight0;
        out vec4 fragLight1;
        void passToFragment(vec4 world, vec3 normal)
        {
            fragWorld = world.xyz;
            fragUv = vertexTexCoord * uvScale;
            fragNormal = normalize(normal);
            fragColor = vertexColor;
            fragOcclusion = vertexTexCoord2.x;
            // The normal offset is the same across a flat face, so the vertices can carry it for both cascades.
            fragLight0 = lightViewProj0 * vec4(world.xyz + fragNormal * shadowRanges.z, 1.0);
            fragLight1 = lightViewProj1 * vec4(world.xyz + fragNormal * shadowRanges.w, 1.0);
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

    /// <summary>
    /// The bone matrices of instance <c>row</c>: four texels per bone in the pose texture, each one row of the bone's
    /// world matrix (the rows of a row-vector matrix are the columns of the same transform written for columns).
    /// </summary>
    private const string BoneFetch = """
        uniform sampler2D boneTexture;
        mat4 boneMatrix(int bone, int row)
        {
            int x = bone * 4;
            return mat4(texelFetch(boneTexture, ivec2(x, row), 0), texelFetch(boneTexture, ivec2(x + 1, row), 0),
                        texelFetch(boneTexture, ivec2(x + 2, row), 0), texelFetch(boneTexture, ivec2(x + 3, row), 0));
        }
        """;

    /// <summary>
    /// Skinned instanced variant for crowds: each vertex follows the bone named beside its occlusion in the second
    /// texture coordinate, with that bone's matrix for this instance from the pose texture; the instance's matrix
    /// carries only its origin, which the bones' translations are relative to. One draw covers every character of
    /// one body.
    /// </summary>
    public const string SkinnedVertex = $$"""
        #version 330
        {{VertexCommon}}
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        {{BoneFetch}}
        void main()
        {
            mat4 bone = boneMatrix(int(vertexTexCoord2.y + 0.5), gl_InstanceID);
            vec4 world = bone * vec4(vertexPosition, 1.0);
            world.xyz += instanceTransform[3].xyz;
            passToFragment(world, mat3(bone) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Lighting shared by the lit fragment shaders. The shadow lookup offsets the point along its normal by about
    /// a texel of the cascade it falls in (no light leaking at the foot of walls, no acne on round crowns, where a
    /// depth bias alone had to choose between the two), and takes two hardware-filtered taps for soft edges.
    /// </summary>
    private const string FragmentCommon = """
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragOcclusion;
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
        uniform float occlusionOn;
        in vec4 fragLight0;
        in vec4 fragLight1;
        uniform sampler2DArrayShadow shadowMap;
        // x: distance where the far cascade takes over, y: where shadows end, z: normal offset near, w: far.
        uniform vec4 shadowRanges;
        // The part of each cascade that was drawn (min u, min v, max u, max v): the view reads nothing else of it.
        uniform vec4 shadowRead0;
        uniform vec4 shadowRead1;
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        float shadowAt(float distance)
        {
            if (shadowsOn == 0 || distance > shadowRanges.y) { return 1.0; }
            // The software rasteriser runs both sides of every branch, so each tap written here is paid by every
            // pixel whichever cascade it falls in: the cascade is chosen first and then read with the same two taps,
            // half a texel either side on a diagonal. Each is a hardware-filtered 2x2 comparison, together a soft
            // 3x3 texel edge.
            bool near = distance < shadowRanges.x;
            vec3 p = (near ? fragLight0.xyz : fragLight1.xyz) * 0.5 + 0.5;
            vec4 read = near ? shadowRead0 : shadowRead1;
            if (p.x <= read.x || p.x >= read.z || p.y <= read.y || p.y >= read.w || p.z >= 1.0) { return 1.0; }
            // Each cascade is a layer of one texture; keep the taps off its edges.
            float u = clamp(p.x, shadowTexel.x * 2.0, 1.0 - shadowTexel.x * 2.0);
            vec2 t = shadowTexel * 0.5;
            float z = p.z - 0.0004;
            float layer = near ? 0.0 : 1.0;
            float lit = 0.5 * (texture(shadowMap, vec4(u - t.x, p.y + t.y, layer, z)) + texture(shadowMap, vec4(u + t.x, p.y - t.y, layer, z)));
            // Fade out over the last tenth of the shadow distance instead of ending on a line.
            float edge = smoothstep(shadowRanges.y * 0.9, shadowRanges.y, distance);
            return mix(lit, 1.0, edge);
        }

        vec3 shade(vec3 albedo, float distance)
        {
            if (lit != 1) { return albedo + emission; }
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -sunDirection), 0.0);
            float sky = n.y * 0.5 + 0.5;
            float ao = mix(1.0, fragOcclusion, occlusionOn);
            vec3 ambient = ambientColor * mix(0.55, 1.0, sky) * ao;
        #ifdef NO_SHADOW_LOOKUP
            float shadow = 1.0;
        #else
            // Surfaces turned away from the sun get no sunlight to shadow.
            float shadow = ndl > 0.0 ? shadowAt(distance) : 1.0;
        #endif
            return albedo * (ambient + sunColor * ndl * shadow * mix(1.0, ao, 0.5)) + emission;
        }

        vec3 fogged(vec3 colour, float distance)
        {
            float keep = clamp(exp(-fogDensity * distance), 0.0, 1.0);
            return mix(fogColor, colour, keep);
        }

        vec4 albedo()
        {
        #ifdef NO_TEXTURE
            return colDiffuse * fragColor;
        #else
            return texture(texture0, fragUv) * colDiffuse * fragColor;
        #endif
        }
        """;

    public const string Fragment = $$"""
        #version 330
        {{FragmentCommon}}
        void main()
        {
            vec4 base = albedo();
            float distance = length(fragWorld - cameraPosition);
            finalColor = vec4(fogged(shade(base.rgb, distance), distance), base.a);
        }
        """;

    /// <summary>
    /// The lit shader for things that dissolve over the last metres of their draw distance: an ordered 4×4 dither
    /// pattern removes more of their pixels the nearer they are to <c>fadeRange.y</c>.
    /// </summary>
    public const string FadingFragment = $$"""
        #version 330
        {{FragmentCommon}}
        uniform vec2 fadeRange;
        const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        void main()
        {
            float distance = length(fragWorld - cameraPosition);
            float keep = clamp((fadeRange.y - distance) / max(fadeRange.y - fadeRange.x, 0.001), 0.0, 1.0);
            ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
            if (keep < (bayer[cell.y * 4 + cell.x] + 0.5) / 16.0) { discard; }
            vec4 base = albedo();
            finalColor = vec4(fogged(shade(base.rgb, distance), distance), base.a);
        }
        """;

    /// <summary>
    /// Water: two crossing swells of small waves perturb the normal, the fresnel term picks between the water's
    /// own colour and the sky it reflects (the same gradient the sky shader draws), the sun adds a glint, and foam
    /// gathers where the mesh's occlusion falls (the strip along the shore), moving with the waves. Without
    /// <see cref="Detail"/> it is lit like any other surface.
    /// </summary>
    public const string WaterFragment = $$"""
        #version 330
        {{FragmentCommon}}
        uniform float time;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float distance = length(fragWorld - cameraPosition);
        #ifndef DETAIL
            finalColor = vec4(fogged(shade(base.rgb, distance), distance), base.a);
        #else
            vec2 p = fragWorld.xz;
            float a = dot(p, vec2(0.31, 0.95)) * 0.55 + time * 1.3;
            float b = dot(p, vec2(-0.83, 0.56)) * 0.9 + time * 1.9;
            float c = dot(p, vec2(0.97, -0.24)) * 1.7 + time * 2.7;
            // Waves flatten with distance, where they would only shimmer.
            float calm = 1.0 / (1.0 + distance * 0.02);
            vec2 slope = (vec2(0.31, 0.95) * cos(a) * 0.06 + vec2(-0.83, 0.56) * cos(b) * 0.045 + vec2(0.97, -0.24) * cos(c) * 0.03) * calm;
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            vec3 view = normalize(fragWorld - cameraPosition);
            vec3 r = reflect(view, n);
            float up = clamp(r.y, 0.0, 1.0);
            vec3 sky = mix(skyHorizon, skyTop, pow(up, 0.6));
            float fresnel = 0.04 + 0.96 * pow(1.0 - clamp(dot(-view, n), 0.0, 1.0), 5.0);
            vec3 body = base.rgb * (ambientColor * 0.9 + sunColor * max(dot(n, -sunDirection), 0.0) * 0.35);
            vec3 colour = mix(body, sky, clamp(fresnel, 0.0, 1.0));
            colour += sunColor * pow(max(dot(r, -sunDirection), 0.0), 180.0) * 1.6;
            float shore = 1.0 - fragOcclusion;
            float foam = smoothstep(0.35, 0.9, shore + 0.18 * sin(a * 2.0 + b) * shore);
            colour = mix(colour, vec3(0.92, 0.95, 0.96), foam * 0.8);
            finalColor = vec4(fogged(colour, distance), base.a);
        #endif
        }
        """;

    /// <summary>
    /// The sky on a full-screen triangle at the far plane: the view ray of each pixel picks the gradient and, with
    /// <see cref="Detail"/>, the sun disc with a soft halo and drifting clouds from a tiling noise texture projected
    /// on a dome.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 inverseViewProjection;
        out vec3 fragRay;
        void main()
        {
            vec4 far = inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            vec4 near = inverseViewProjection * vec4(vertexPosition.xy, -1.0, 1.0);
            fragRay = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragRay;
        uniform sampler2D texture0;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunDiscCos;
        uniform float cloudCover;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = normalize(fragRay);
            float up = clamp(ray.y, 0.0, 1.0);
            // A softened curve keeps the zenith from banding into one saturated stripe at the top of the screen.
            vec3 colour = mix(skyHorizon, skyTop, pow(up, 0.55));
        #ifdef DETAIL
            {
                vec3 toSun = -sunDirection;
                float d = dot(ray, toSun);
                colour += sunColor * (pow(max(d, 0.0), 40.0) * 0.25 + pow(max(d, 0.0), 6.0) * 0.08);
                if (ray.y > 0.0)
                {
                    vec2 dome = ray.xz / (ray.y + 0.12);
                    // One read: the texture already holds several octaves of noise.
                    float n = texture(texture0, dome * 0.22 + vec2(time * 0.004, time * 0.0015)).r;
                    float cover = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.28, n) * smoothstep(0.0, 0.12, ray.y);
                    vec3 cloud = mix(vec3(0.78, 0.80, 0.84), vec3(1.0), smoothstep(0.4, 1.0, n)) * (0.85 + 0.15 * sunColor);
                    colour = mix(colour, cloud, cover * 0.9);
                }
                float disc = smoothstep(sunDiscCos - 0.00004, sunDiscCos + 0.00004, d);
                colour = mix(colour, vec3(1.0, 0.98, 0.9) * 1.2, disc);
            }
        #endif
            finalColor = vec4(colour, 1.0);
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

    public const string DepthSkinnedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        {{BoneFetch}}
        void main()
        {
            vec4 world = boneMatrix(int(vertexTexCoord2.y + 0.5), gl_InstanceID) * vec4(vertexPosition, 1.0);
            world.xyz += instanceTransform[3].xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
