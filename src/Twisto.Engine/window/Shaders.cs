/*
 * Builds GLSL 3.30 source text for the scene's lit draws, the shadow map's depth pass and flat or
 * soft blended shapes; nothing is compiled or cached here. A lit program is a pair of strings: the
 * vertex and fragment builders each put a version line and a set of macros before one shared body,
 * and the body's #ifdef blocks do the rest. Both halves of a pair have to be built with the same
 * pixel and shadow choices, since those decide which values pass between them. The depth, flat and
 * soft sources are complete constants with their own version line. The flat and soft ones are
 * fragment stages only, so the vertex stage linked with them must write the inputs they name.
 */
namespace Twisto.Platform.Window;

/// <summary>
/// The lighting shaders, put together from pieces: a vertex stage for a plain draw (one object,
/// or merged geometry of one material), an instanced draw and a merged draw of many plain
/// materials; a fragment stage lit per vertex (the world's flat faces) or per pixel (paint, glass,
/// water, metal), each with or without the sun's shadow map. Fog needs one interpolated value:
/// the distance along the view axis is linear across a face, so it is exact per pixel.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Selects where the vertex stage gets its world position, normal and material. Plain applies
    /// matModel and matNormal, and Instanced applies a matrix read per instance; both take the
    /// material from uniforms. Merged expects vertices already in world space and reads the
    /// material from spare attributes: the colour is the tint, the tangent's xyz the glow and its w
    /// the highlight strength, and the second texture coordinate's x the unlit share. For Merged
    /// draws the emission, specular and unlit uniforms are therefore overwritten.
    /// </summary>
    public enum Stage { Plain, Instanced, Merged }

    /// <summary>
    /// The version line has to come first, because GLSL allows only comments and white space before
    /// it, and each macro ends in a newline so that the next directive starts its own line. One
    /// stage macro is always defined: without it the body would use world, n and local undeclared.
    /// Any value other than Plain or Instanced falls through to MERGED. Soft is passed as false
    /// because the vertex body doesn't test it.
    /// </summary>
    public static string Vertex(Stage stage, bool pixel, bool shadow) =>
        "#version 330\n" + Defines(pixel, shadow, false) + (stage switch
        {
            Stage.Plain => "#define PLAIN 1\n",
            Stage.Instanced => "#define INSTANCED 1\n",
            _ => "#define MERGED 1\n",
        }) + VertexSource;

    /// <summary>
    /// Pass the same pixel and shadow as to Vertex: a fragment input such as fragNormal with no
    /// matching vertex output fails to link. Soft matters only together with shadow, as its test is
    /// nested inside the SHADOW block. Without textured, the base colour is colDiffuse alone and
    /// the texture coordinates serve only the water ripples. For example, (false, true, true,
    /// false) yields the version line, SHADOW, SOFT and then the body.
    /// </summary>
    public static string Fragment(bool pixel, bool shadow, bool soft, bool textured) =>
        "#version 330\n" + Defines(pixel, shadow, soft) + (textured ? "#define TEXTURED 1\n" : "") + FragmentSource;

    /// <summary>
    /// Shared by both builders so the macro names can't drift apart. A false flag leaves its line
    /// out instead of defining it as 0, because the bodies test with #ifdef, which is true for a
    /// macro defined as 0.
    /// </summary>
    private static string Defines(bool pixel, bool shadow, bool soft) =>
        (pixel ? "#define PIXEL 1\n" : "") + (shadow ? "#define SHADOW 1\n" : "") + (soft ? "#define SOFT 1\n" : "");

    /// <summary>
    /// The mvp uniform is applied to the world position, so it must hold view and projection only;
    /// a model matrix in it would count twice. Instance scales must not be zero, as the normal is
    /// divided by their squares. A marking 0.1 wide where 0.3 is wanted grows threefold and gets
    /// alpha 1/3, keeping its overall weight. Positive surface.x selects planar mapping, which
    /// ignores the scale in uvTransform.zw. The shadow position drops w, so lightMatrix has to be
    /// an orthographic kind of transform. With PIXEL, fragA.w is rewritten near the end to carry
    /// shine instead of a finished highlight.
    /// </summary>
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform vec3 emission;
        uniform float specular;
        uniform float unlit;
        // x: metres per texture tile (0: the mesh's own coordinates), y: sky reflection,
        // z: 1 for markings kept at least a pixel wide, w: time in seconds.
        uniform vec4 surface;
        uniform float pixelAngle;
        uniform mat4 lightMatrix;
        uniform float shadowOffset;
        #ifdef PLAIN
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        #ifdef MERGED
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        #endif
        out vec4 fragA;      // uv, view depth, highlight
        out vec3 fragAmb;    // ambient light times the surface colour of the vertex
        out vec4 fragGlow;   // glow and reflection; alpha factor
        #ifdef PIXEL
        out vec3 fragNormal;
        out vec3 fragEye;
        out vec3 fragTint;
        #else
        out vec3 fragSun;
        #endif
        #ifdef SHADOW
        out vec3 fragShadow;
        #endif

        // Tiles a texture over a box by metres, projected along the face's main axis.
        vec2 planar(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            vec2 uv = a.y > max(a.x, a.z) ? p.xz : (a.x > a.z ? vec2(p.z, p.y) : p.xy);
            return uv / surface.x;
        }

        void main()
        {
            vec3 tint = vec3(1.0);
            vec3 glow = emission;
            float shine = specular;
            float noLight = unlit;
            float alpha = 1.0;
        #ifdef PLAIN
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 local = world;
        #endif
        #ifdef INSTANCED
            mat3 m = mat3(instanceTransform);
            vec3 scale = vec3(length(m[0]), length(m[1]), length(m[2]));
            vec3 p = vertexPosition;
            // (Short ones only: a long line's two ends say nothing of its distance in between.)
            if (surface.z > 0.5 && max(scale.x, scale.z) < 40.0)
            {
                // Thin markings widen to a pixel and a half far away and fade to match, so they
                // neither vanish nor flicker.
                vec3 c = instanceTransform[3].xyz;
                float want = length(c + m * p - viewPos) * pixelAngle * 1.5;
                vec2 grow = max(vec2(1.0), vec2(want) / max(scale.xz, vec2(0.0001)));
                p.xz *= grow;
                alpha = 1.0 / (grow.x * grow.y);
            }
            vec4 w4 = instanceTransform * vec4(p, 1.0);
            vec3 world = w4.xyz;
            // For rotation × scale the inverse transpose is the matrix over each axis's squared scale.
            vec3 n = normalize(m * (vertexNormal / (scale * scale)));
            vec3 local = p * scale;
        #endif
        #ifdef MERGED
            vec3 world = vertexPosition;
            vec3 n = normalize(vertexNormal);
            vec3 local = world;
            tint = vertexColor.rgb;
            glow = vertexTangent.xyz;
            shine = vertexTangent.w;
            noLight = vertexTexCoord2.x;
        #endif
            vec2 uv = surface.x > 0.0 ? planar(local, vertexNormal) + uvTransform.xy : vertexTexCoord * uvTransform.zw + uvTransform.xy;
            vec3 toEye = viewPos - world;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragAmb = mix(ambient, vec3(1.0), noLight) * tint;
            float highlight = 0.0;
        #ifdef PIXEL
            fragNormal = n;
            fragEye = toEye;
            fragTint = tint * (1.0 - noLight);
        #else
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 v = toEye / max(length(toEye), 0.0001);
            vec3 h = normalize(toSun + v);
            highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 24.0) * shine * (1.0 - noLight) : 0.0;
            fragSun = sunColor * diffuse * tint * (1.0 - noLight);
            if (surface.y > 0.0)
            {
                vec3 r = reflect(-v, n);
                float f = 1.0 - max(dot(n, v), 0.0);
                glow += mix(skyHorizon, skyTop, clamp(r.y, 0.0, 1.0)) * surface.y * (0.15 + 0.85 * f * f * f);
            }
        #endif
            fragA = vec4(uv, dot(-toEye, viewDir), highlight);
            fragGlow = vec4(glow, alpha);
        #ifdef SHADOW
            // Offset along the normal by about a texel: no acne on lit faces, no gap under wheels.
            fragShadow = vec3(lightMatrix * vec4(world + n * shadowOffset, 1.0)) * 0.5 + 0.5;
        #endif
        #ifdef PIXEL
            fragA.w = shine * (1.0 - noLight);
        #endif
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The shadow factor lit scales only direct sun and its highlight, so shadowed surfaces keep
    /// ambient light, glow and reflection. fragA.w is a strength with PIXEL and a finished
    /// highlight without it. The normal is normalised again because interpolation between vertices
    /// shortens it. Sky reflection rises from 0.12 of surface.y seen head-on to all of it at a
    /// grazing angle. Fog comes last so that it covers glow and reflections too, and leaves alpha
    /// alone; fogRange holds the start and one over the length, so (100, 0.01) at depth 150 gives
    /// half fog.
    /// </summary>
    private const string FragmentSource = """
        in vec4 fragA;
        in vec3 fragAmb;
        in vec4 fragGlow;
        #ifdef PIXEL
        in vec3 fragNormal;
        in vec3 fragEye;
        in vec3 fragTint;
        #else
        in vec3 fragSun;
        #endif
        #ifdef SHADOW
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowTexel;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec4 surface;
        uniform float water;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            // Only here: a software rasteriser runs both sides of a branch, the fetch included.
            base *= texture(texture0, fragA.xy);
        #endif
            float lit = 1.0;
        #ifdef SHADOW
            // Filtered compares: one fetch blends four texels, two fetches soften the edge more.
            // (No branch around them: a software rasteriser would then fetch pixel by pixel.)
        #ifdef SOFT
            lit = 0.5 * (texture(shadowMap, fragShadow + vec3(shadowTexel.x, shadowTexel.y, 0.0))
                + texture(shadowMap, fragShadow - vec3(shadowTexel.x, shadowTexel.y, 0.0)));
        #else
            lit = texture(shadowMap, fragShadow);
        #endif
        #endif
        #ifdef PIXEL
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(fragEye);
            if (water > 0.5)
            {
                // Two slow swells crossing: the sun's glitter moves over the water.
                vec2 p = fragA.xy * 6.2831;
                float t = surface.w;
                n = normalize(n + vec3(0.07 * sin(p.x * 1.7 + t * 1.3) + 0.05 * sin(p.y * 2.9 - t * 0.9), 0.0,
                    0.07 * cos(p.y * 1.9 + t * 1.1) + 0.05 * cos(p.x * 3.1 + t * 0.7)));
            }
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 h = normalize(toSun + v);
            float glint = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 48.0) * fragA.w * 2.0 : 0.0;
            vec3 c = base.rgb * (fragAmb + sunColor * diffuse * fragTint * lit) + sunColor * glint * lit + fragGlow.rgb;
            float f = 1.0 - max(dot(n, v), 0.0);
            vec3 r = reflect(-v, n);
            c += mix(skyHorizon, skyTop, clamp(r.y, 0.0, 1.0)) * surface.y * (0.12 + 0.88 * f * f * f);
        #else
            vec3 c = base.rgb * (fragAmb + fragSun * lit) + sunColor * fragA.w * lit + fragGlow.rgb;
        #endif
            float fog = clamp((fragA.z - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), base.a * fragGlow.a);
        }
        """;

    /// <summary>Depth only, for the shadow map: the plain and the instanced form.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The instance matrix places the vertex first, so mvp here is the light's view and projection
    /// alone, whereas in DepthVertex it must also include the object's own transform. The matrix
    /// sits at location 8, taking 8 to 11, as in the lit instanced stage, so the same instance
    /// attribute layout serves both passes.
    /// </summary>
    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// Depth is written by the rasteriser from gl_Position, so the constant colour carries no
    /// information. It takes no inputs and therefore links with either depth vertex stage. Nothing
    /// is discarded or sampled, so a caster's shadow follows its geometry and ignores any
    /// transparency in its texture.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Vertex colour only, for flat shapes drawn through raylib's batch (user-interface panels, the
    /// sky, smoke): the default shader would fetch its white texture for every pixel, which on a software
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

    /// <summary>
    /// Soft round shapes from texture coordinates alone, no texture, premultiplied: smoke puffs and
    /// blob shadows (s, t from -1 to 1: a disc; the colour's alpha from one half to one is its
    /// strength), light pools (a disc, or with t from 0 to 1 a cone's footprint when the colour's
    /// alpha is below one half).
    /// </summary>
    public const string Soft = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            vec2 q = fragTexCoord;
            if (fragColor.a < 0.5)
            {
                // A beam carries most of the way out: light falls off slowly along it and is added
                // at full strength (alpha 1), not squared by the blend.
                float s = 1.0 - q.x * q.x;
                float t = 1.0 - q.y;
                float k = s * t * sqrt(t) * min(q.y * 8.0, 1.0);
                finalColor = vec4(fragColor.rgb * k, 1.0);
                return;
            }
            float d = max(1.0 - dot(q, q), 0.0);
            float k = d * d * (fragColor.a * 2.0 - 1.0);
            finalColor = vec4(fragColor.rgb * k, k);
        }
        """;
}
