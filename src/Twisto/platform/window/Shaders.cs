namespace Twisto.Platform.Window;

/// <summary>
/// The one lighting shader, in a plain, an instanced and a merged form: sun, sky and ground ambient,
/// a little specular and distance fog. Light is worked out per vertex, which is exact on the flat
/// faces the world is built of; fog is worked out per pixel from the interpolated eye vector, since it changes
/// with distance across a face and long ground boxes would otherwise fog from their far corners.
/// </summary>
internal static class Shaders
{
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float specular;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec3 fragScale;
        out vec3 fragAdd;
        out vec3 fragEye;
        // The lit colour is surface × fragScale + fragAdd: light and glow folded together.
        void light(vec3 world, vec3 n, float shine, float noLight, vec3 glow)
        {
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - world;
            vec3 h = normalize(toSun + toEye / max(length(toEye), 0.0001));
            float highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 24.0) * shine : 0.0;
            fragScale = mix(ambient + sunColor * diffuse, vec3(1.0), noLight);
            fragAdd = sunColor * highlight * (1.0 - noLight) + glow;
            fragEye = toEye;
        }
        """;

    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        """;

    public const string Vertex = VertexInputs + Lighting + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            light(world, normalize(mat3(matNormal) * vertexNormal), specular, unlit, emission);
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = VertexInputs + Lighting + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // For rotation × scale, the inverse transpose equals the matrix applied to the normal
            // divided by each axis's squared scale: no matrix inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            light(world.xyz, normalize(m * (vertexNormal / s2)), specular, unlit, emission);
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Merged static geometry of many plain materials: each vertex carries its material's colour,
    /// glow, shine and unlit flag, so one draw covers them all. Positions are already in the world.
    /// </summary>
    public const string VertexMerged = VertexInputs + Lighting + """

        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        void main()
        {
            light(vertexPosition, normalize(vertexNormal), vertexTangent.w, vertexTexCoord2.x, vertexTangent.xyz);
            fragScale *= vertexColor.rgb;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragScale;
        in vec3 fragAdd;
        in vec3 fragEye;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float textured;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            // A uniform branch: untextured surfaces skip the texture fetch altogether.
            vec4 base = colDiffuse;
            if (textured > 0.5) base *= texture(texture0, fragTexCoord);
            float fog = clamp((length(fragEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragScale + fragAdd, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Vertex colour only, for flat shapes drawn through raylib's batch (user-interface panels, the
    /// sky, confetti): the default shader would fetch its white texture for every pixel, which on a software
    /// rasteriser costs as much again as the rest of a blended fill.
    /// </summary>
    public const string Flat = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
