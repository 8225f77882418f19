namespace Twisto.Platform.Window;

/// <summary>
/// The one lighting shader, in a plain and an instanced form: sun, sky and ground ambient, a little
/// specular and distance fog. Light is worked out per vertex and the pixel stage only samples
/// and blends, which is what keeps software rasterisers at full frame rate; meshes that cover
/// large areas carry enough vertices for it.
/// </summary>
internal static class Shaders
{
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float specular;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec3 fragScale;
        out vec3 fragAdd;
        // The pixel's colour is surface × fragScale + fragAdd: light, glow and fog folded together.
        void light(vec3 world, vec3 n)
        {
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = viewPos - world;
            float dist = length(toEye);
            vec3 h = normalize(toSun + toEye / max(dist, 0.0001));
            float spec = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 24.0) * specular : 0.0;
            vec3 lightColor = mix(ambient + sunColor * diffuse, vec3(1.0), unlit);
            vec3 added = sunColor * spec * (1.0 - unlit) + emission;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragScale = lightColor * (1.0 - fog);
            fragAdd = added * (1.0 - fog) + fogColor * fog;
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
            light(world, normalize(mat3(matNormal) * vertexNormal));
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
            light(world.xyz, normalize(m * (vertexNormal / s2)));
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragScale;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            // A uniform branch: untextured surfaces skip the texture fetch altogether.
            vec4 base = colDiffuse;
            if (textured > 0.5) base *= texture(texture0, fragTexCoord);
            finalColor = vec4(base.rgb * fragScale + fragAdd, base.a);
        }
        """;
}
