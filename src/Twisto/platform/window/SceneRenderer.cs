/*
 * Renders one frame of the active scene through raylib. Draw works out the culling view, sends the
 * per-frame uniforms, rebuilds the static chunks if the registry's version or the scene has
 * changed, and gathers the visible moving renderers into batches; then it draws opaque meshes,
 * sky, transparent meshes and particles, in that order. Positions, bounds and culling stay in the
 * game's frame, and z is negated only on the way to GL. Uploaded meshes are cached by Mesh
 * reference and version until Dispose. Construction, drawing and disposal all need a live GL
 * context.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Twisto.Platform.Window;

/// <summary>
/// Draws the world through the active camera with the lighting shader. Static renderers are merged
/// per material and area into a few large meshes; moving ones sharing a mesh and material are drawn
/// instanced; whatever lies outside the view is skipped. The game's frame mirrors z into GL's.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The bounding sphere is in the mesh's own space and game frame; CollectBatches places and
    /// scales it for each renderer.
    /// </summary>
    private sealed class GpuMesh
    {
        public RlMesh mesh;
        public int version;
        public Vector3 boundsCenter;
        public float boundsRadius;
    }

    /// <summary>
    /// Lives across frames: only the first count transforms belong to the current frame, and the
    /// array grows but does not shrink.
    /// </summary>
    private sealed class Batch
    {
        public GpuMesh mesh = null!;
        public Material material = null!;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;
    }

    /// <summary>
    /// Vertices are already placed in the world, so a chunk needs no matrix; centre and radius are
    /// world values in the game's frame, ready for Visible.
    /// </summary>
    private sealed class Chunk
    {
        public RlMesh mesh;
        public Material material = null!;
        public Vector3 center;
        public float radius;
    }

    // Large areas: a software rasteriser pays more per draw than for the few extra off-screen triangles.
    private const float ChunkSize = 200f;
    /// <summary>
    /// Its own inverse, so Mirror * m * Mirror expresses a game-frame placement in GL's frame.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly Shader plain, instanced;
    private RlMaterial plainMaterial, instancedMaterial;
    private readonly Locations plainLocs, instancedLocs;
    private readonly Textures textures = new();
    private readonly Dictionary<Mesh, GpuMesh> gpuMeshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The key holds the GpuMesh object, which Gpu reuses when a mesh is uploaded again, so
    /// existing batches stay valid after a version change.
    /// </summary>
    private readonly Dictionary<(GpuMesh, Material), Batch> batchIndex = new();
    private readonly List<Batch> batches = new();
    private readonly List<Chunk> chunks = new();
    /// <summary>
    /// Together with builtScene this records what the chunks were built from; a difference in
    /// either triggers a rebuild.
    /// </summary>
    private int builtStaticVersion = -1;
    private Scene? builtScene;

    // The frame's view, in the game's frame, for culling.
    private Vector3 camPos;
    /// <summary>
    /// Turns a world offset into camera space, where +Z is forward.
    /// </summary>
    private Quaternion camInverse;
    private float tanV, tanH, secV, secH, near, far;

    /// <summary>
    /// Counts meshes drawn by DrawPass in the last Draw, an instanced batch as one; sky and
    /// particles are left out.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int ChunkCount => chunks.Count;

    private readonly struct Locations
    {
        public readonly int sun, sunColor, sky, ground, fogColor, fogRange, viewPos, emission, uv, specular, unlit, textured;

        /// <summary>
        /// Locations belong to one linked program, so the plain and instanced shaders each need
        /// their own set even though the uniform names match.
        /// </summary>
        public Locations(Shader s)
        {
            sun = Raylib.GetShaderLocation(s, "sunDirection");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            sky = Raylib.GetShaderLocation(s, "skyAmbient");
            ground = Raylib.GetShaderLocation(s, "groundAmbient");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogRange = Raylib.GetShaderLocation(s, "fogRange");
            viewPos = Raylib.GetShaderLocation(s, "viewPos");
            emission = Raylib.GetShaderLocation(s, "emission");
            uv = Raylib.GetShaderLocation(s, "uvTransform");
            specular = Raylib.GetShaderLocation(s, "specular");
            unlit = Raylib.GetShaderLocation(s, "unlit");
            textured = Raylib.GetShaderLocation(s, "textured");
        }
    }

    public SceneRenderer()
    {
        plain = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        instanced = Raylib.LoadShaderFromMemory(Shaders.VertexInstanced, Shaders.Fragment);
        // Raylib sends per-instance matrices to the attribute at the model-matrix slot.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        plainLocs = new Locations(plain);
        instancedLocs = new Locations(instanced);
        // Two materials, so that each keeps its own shader while Apply rewrites colour and texture
        // before every draw.
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instanced;
    }

    public void Draw(Camera? cam, int width, int height)
    {
        DrawCalls = 0;
        var sky = cam?.backgroundColor ?? Color.Hex(0x22303F);
        if (cam is null)
        {
            Raylib.ClearBackground(ToRl(sky));
            return;
        }
        Raylib.ClearBackground(ToRl(HorizonColor(sky)));

        var t = cam.transform;
        camPos = t.position;
        var rot = t.rotation;
        camInverse = Quaternion.Inverse(rot);
        // A window of zero height must not divide by zero.
        float aspect = width / (float)Math.Max(1, height);
        // Half-angle slopes of the view. With a 90° field of view and a 1600×800 window, tanV is 1
        // and tanH is 2.
        tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        tanH = tanV * aspect;
        // The secants turn Visible's sideways offsets into true distances from the slanted side
        // planes.
        secV = MathF.Sqrt(1 + tanV * tanV);
        secH = MathF.Sqrt(1 + tanH * tanH);
        near = cam.nearClipPlane;
        far = cam.farClipPlane;

        var eye = ToGl(camPos);
        var c3 = new Camera3D(eye, eye + ToGl(Vector3.Transform(Vector3.UnitZ, rot)), ToGl(Vector3.Transform(Vector3.UnitY, rot)), cam.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        // BeginMode3D sets a projection with raylib's own clip planes, so this must follow it to
        // put the camera's near and far in force.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.fieldOfView * MathUtil.Deg2Rad, aspect, near, far));
        SetFrameUniforms(plain, plainLocs, eye);
        SetFrameUniforms(instanced, instancedLocs, eye);
        // Forget last frame's values, so the first Apply for each program sends every material
        // uniform.
        plainSent.valid = instancedSent.valid = false;

        // Must run before CollectBatches, because a change of scene empties the batch list.
        if (builtStaticVersion != RenderRegistry.StaticVersion || !ReferenceEquals(builtScene, Engine.ActiveScene)) RebuildStatic();
        CollectBatches();
        // Opaque surfaces need no blending; leaving it on costs a software rasteriser a read of
        // every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        // Blend state applies when queued vertices are drawn, not when they are queued, hence a
        // flush before each change of it.
        Rlgl.DisableColorBlend();
        DrawPass(transparent: false);
        DrawSky(rot, sky);
        // DrawSky only queues its quad; flushing here draws it before blending returns and before
        // anything transparent, which must blend over it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawPass(transparent: true);
        DrawParticles();
        Raylib.EndMode3D();
    }

    private void DrawPass(bool transparent)
    {
        // Moving things first and the static chunks from small to large, so the ground comes last
        // and the depth test spares the pixels already covered.
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // Batches left from earlier frames with nothing visible now have a count of zero.
            if (b.count == 0 || b.material.transparent != transparent) continue;
            if (b.count == 1)
            {
                Apply(ref plainMaterial, plain, plainLocs, b.material);
                Raylib.DrawMesh(b.mesh.mesh, plainMaterial, b.transforms[0]);
            }
            else
            {
                Apply(ref instancedMaterial, instanced, instancedLocs, b.material);
                fixed (Matrix4x4* m = b.transforms) Raylib.DrawMeshInstanced(b.mesh.mesh, instancedMaterial, m, b.count);
            }
            DrawCalls++;
        }
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            // Chunks are culled here, on each pass; batches hold only what already passed Visible
            // in CollectBatches.
            if (c.material.transparent != transparent || !Visible(c.center, c.radius)) continue;
            Apply(ref plainMaterial, plain, plainLocs, c.material);
            // Upload has already put these vertices in GL's world frame, hence the identity.
            Raylib.DrawMesh(c.mesh, plainMaterial, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    /// <summary>
    /// The sky's gradient on a quad at the far end of the view, drawn after the opaque world so
    /// that only pixels still showing sky are shaded, and only down to the horizon: below it the
    /// cleared background (the horizon's colour) shows.
    /// </summary>
    private void DrawSky(Quaternion rot, Color sky)
    {
        // Just inside the far plane, so the quad is not clipped, and 2% oversize to cover the
        // edges. Here x is a length at depth z, while top is a slope.
        float z = far * 0.98f, x = z * tanH * 1.02f, top = tanV * 1.02f;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // Where a level line of sight crosses the screen's centre line, as a slope of the view.
        float horizon = MathF.Abs(up.Y) > 1e-4f ? -fwd.Y / up.Y : -top;
        // A sight line of slope s climbs s * up.Y + fwd.Y, which is zero at the horizon. Pitched
        // 10° down, that gives 0.174 / 0.985 = 0.176, and the quad starts slightly lower, at
        // 0.136.
        float bottom = Math.Clamp(horizon - 0.04f, -top, top);
        // Looking steeply down, the horizon lies above the top of the view and there is no sky to
        // draw.
        if (bottom >= top) return;
        var topColor = ToRl(sky);
        var bottomColor = ToRl(HorizonColor(sky));
        // The height arrives as a slope and is multiplied by z; the width is already a length.
        Vector3 P(float lx, float ly) => ToGl(camPos + Vector3.Transform(new Vector3(lx, ly * z, z), rot));
        Rlgl.Begin(DrawMode.Quads);
        // Bottom left, bottom right, top right, top left: counter-clockwise on screen, which GL
        // treats as front-facing.
        Rlgl.Color4ub(bottomColor.R, bottomColor.G, bottomColor.B, 255); Vertex(P(-x, bottom));
        Rlgl.Color4ub(bottomColor.R, bottomColor.G, bottomColor.B, 255); Vertex(P(x, bottom));
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, 255); Vertex(P(x, top));
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, 255); Vertex(P(-x, top));
        Rlgl.End();
    }

    /// <summary>
    /// Used for both the clear and the quad's lower edge, so the two meet without a visible seam.
    /// </summary>
    private static Color HorizonColor(Color sky) => Color.Lerp(sky, RenderSettings.fogColor, 0.85f);

    private void CollectBatches()
    {
        // Resetting the counts instead of clearing the list keeps the arrays for reuse.
        for (int i = 0; i < batches.Count; i++) batches[i].count = 0;
        var all = RenderRegistry.Renderers.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.isStatic || r.mesh is null || r.material is null || !r.isActiveAndEnabled) continue;
            var gm = Gpu(r.mesh);
            var m = r.transform.localToWorldMatrix;
            var center = Vector3.Transform(gm.boundsCenter, m);
            var s = r.transform.lossyScale;
            // The largest axis scale keeps the sphere around the mesh under uneven scaling: radius
            // 2 at scale (1, 3, -2) becomes 6.
            float radius = gm.boundsRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (!Visible(center, radius)) continue;
            var key = (gm, r.material);
            if (!batchIndex.TryGetValue(key, out var b))
            {
                b = new Batch { mesh = gm, material = r.material };
                batchIndex[key] = b;
                batches.Add(b);
            }
            if (b.count == b.transforms.Length) Array.Resize(ref b.transforms, b.count * 2);
            // Read left to right: undo the mirror on the uploaded vertices, place them, mirror
            // again, so a move of (1, 2, 3) becomes (1, 2, -3). System.Numerics keeps translation
            // in the last row and raylib expects it in the last column, hence the transpose.
            b.transforms[b.count++] = Matrix4x4.Transpose(Mirror * m * Mirror);
        }
    }

    /// <summary>Sphere against the view frustum, in camera space.</summary>
    private bool Visible(Vector3 center, float radius)
    {
        var l = Vector3.Transform(center - camPos, camInverse);
        // Dropped only when the whole sphere is nearer than the near plane or beyond the far one.
        if (l.Z + radius < near || l.Z - radius > far) return false;
        // The absolute value tests left and right planes at once. With tanH = 1, a centre at x =
        // 10, z = 6 lies 4 / 1.414 = 2.83 outside, so radius 3 is kept and radius 2 is skipped.
        if ((MathF.Abs(l.X) - l.Z * tanH) / secH > radius) return false;
        if ((MathF.Abs(l.Y) - l.Z * tanV) / secV > radius) return false;
        return true;
    }

    // What each shader last received, so unchanged uniforms are not sent again.
    private struct Sent
    {
        /// <summary>
        /// False means the program's values are unknown and all must be sent, whatever the other
        /// fields hold.
        /// </summary>
        public bool valid;
        public Vector3 emission;
        public Vector4 uv;
        public float specular, unlit, textured;
    }

    private Sent plainSent, instancedSent;

    private void Apply(ref RlMaterial mat, Shader shader, in Locations loc, Material m)
    {
        // Colour and texture travel in the raylib material, which each mesh draw sends itself;
        // only the uniforms in Sent are tracked here.
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        var tex = textures.Get(m.mainTexture);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var e = m.emissionColor;
        var want = new Sent
        {
            valid = true,
            emission = new Vector3(e.r, e.g, e.b),
            uv = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y),
            specular = m.specular,
            unlit = m.unlit ? 1f : 0f,
            textured = tex.Id == textures.White.Id ? 0f : 1f,
        };
        // A reference, not a copy, so the assignment at the end updates the record of the right
        // program.
        ref var sent = ref shader.Id == plain.Id ? ref plainSent : ref instancedSent;
        if (sent.valid && sent.emission == want.emission && sent.uv == want.uv && sent.specular == want.specular
            && sent.unlit == want.unlit && sent.textured == want.textured) return;
        // One program switch for the lot; the draw that follows binds the same program.
        Rlgl.EnableShader(shader.Id);
        if (!sent.valid || sent.emission != want.emission) Rlgl.SetUniform(loc.emission, &want.emission, (int)ShaderUniformDataType.Vec3, 1);
        if (!sent.valid || sent.uv != want.uv) Rlgl.SetUniform(loc.uv, &want.uv, (int)ShaderUniformDataType.Vec4, 1);
        if (!sent.valid || sent.specular != want.specular) Rlgl.SetUniform(loc.specular, &want.specular, (int)ShaderUniformDataType.Float, 1);
        if (!sent.valid || sent.unlit != want.unlit) Rlgl.SetUniform(loc.unlit, &want.unlit, (int)ShaderUniformDataType.Float, 1);
        if (!sent.valid || sent.textured != want.textured) Rlgl.SetUniform(loc.textured, &want.textured, (int)ShaderUniformDataType.Float, 1);
        // Recorded only after sending, so the next material with equal values returns early above.
        sent = want;
    }

    /// <summary>
    /// Uniforms are stored per program, so Draw calls this once for each. Lighting works in GL's
    /// frame: the sun is mirrored here, while eyeGl arrives already mirrored.
    /// </summary>
    private static void SetFrameUniforms(Shader s, in Locations loc, Vector3 eyeGl)
    {
        var sun = Vector3.Normalize(ToGl(RenderSettings.sunDirection));
        var sc = Rgb(RenderSettings.sunColor);
        var sky = Rgb(RenderSettings.skyAmbient);
        var ground = Rgb(RenderSettings.groundAmbient);
        var fog = Rgb(RenderSettings.fogColor);
        var range = new Vector2(RenderSettings.fogStart, RenderSettings.fogEnd);
        Raylib.SetShaderValue(s, loc.sun, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.sunColor, &sc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.sky, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.ground, &ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.fogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.fogRange, &range, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, loc.viewPos, &eyeGl, ShaderUniformDataType.Vec3);
    }

    private void DrawParticles()
    {
        var all = RenderRegistry.Particles.Items;
        bool any = false;
        for (int s = 0; s < all.Count; s++)
        {
            var ps = all[s];
            var parts = ps.Particles;
            if (parts.Length == 0) continue;
            // Tumbling scraps show both faces. Culling is switched off at the first system with
            // particles, so a frame without any leaves the state alone.
            if (!any) { Rlgl.DisableBackfaceCulling(); any = true; }
            float h = ps.size * 0.5f;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                // Opaque until the last half second, then fading to nothing: life 3 and age 2.75
                // give 0.5. This alone sets the alpha; the colour's own is not used.
                float fade = Math.Clamp((p.life - p.age) / 0.5f, 0f, 1f);
                var c = p.color;
                Rlgl.Color4ub((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(fade * 255));
                // A flat scrap of paper tumbling about two axes.
                float cs = MathF.Cos(p.spin), sn = MathF.Sin(p.spin), c2 = MathF.Cos(p.spin * 0.7f);
                // u and v are perpendicular and both h long at any spin, so the scrap stays a
                // square with sides of ps.size.
                var u = new Vector3(cs, 0, sn) * h;
                var v = new Vector3(-sn * c2, MathF.Sin(p.spin * 0.7f), cs * c2) * h;
                var q = ToGl(p.position);
                // The half-axes need the same mirroring as the centre.
                u.Z = -u.Z; v.Z = -v.Z;
                Vertex(q - u - v); Vertex(q + u - v); Vertex(q + u + v); Vertex(q - u + v);
            }
            Rlgl.End();
        }
        if (any)
        {
            // The quads are still queued, so they must be drawn before culling returns, or those
            // turned away would vanish.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // ------------------------------------------------------------ meshes

    private GpuMesh Gpu(Mesh m)
    {
        if (gpuMeshes.TryGetValue(m, out var g))
        {
            // Reuse depends on the version alone, so a changed mesh is uploaded again only once
            // its version differs.
            if (g.version == m.version) return g;
            // Frees the old buffers but keeps the GpuMesh object, which existing batches refer to.
            Raylib.UnloadMesh(g.mesh);
        }
        else
        {
            g = new GpuMesh();
            gpuMeshes[m] = g;
        }
        g.version = m.version;
        g.mesh = Upload(m.vertices, m.normals, m.uv, m.triangles, Matrix4x4.Identity, out var mn, out var mx);
        // Taken from the mesh's own bounds, so these must match its vertices for culling to be
        // right; the extents Upload returns are not used here.
        g.boundsCenter = (m.boundsMin + m.boundsMax) * 0.5f;
        g.boundsRadius = ((m.boundsMax - m.boundsMin) * 0.5f).Length();
        return g;
    }

    /// <summary>Uploads geometry given in the game's frame, placed by a matrix, as a GL mesh.</summary>
    private static RlMesh Upload(Vector3[] v, Vector3[] n, Vector2[] uv, int[] tris, Matrix4x4 place, out Vector3 min, out Vector3 max)
    {
        // raylib's indices are 16-bit, so at most 65535 vertices are taken, and the index loop
        // below clamps larger indices to the last one.
        int vc = Math.Min(v.Length, 65535);
        var mesh = new RlMesh(vc, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Matrix4x4.Invert(place, out var inv);
        // The inverse transpose keeps normals perpendicular to their surface when the placement
        // scales unevenly.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var pv = mesh.VerticesAs<Vector3>();
        var pn = mesh.NormalsAs<Vector3>();
        var pt = mesh.TexCoordsAs<Vector2>();
        var pi = mesh.IndicesAs<ushort>();
        // Inverted extremes, so the first vertex sets both.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < vc; i++)
        {
            var w = Vector3.Transform(v[i], place);
            // Measured before ToGl, so the returned bounds are in the game's frame, as Visible
            // expects.
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            var nn = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            // Normalising a near-zero normal would give NaN or noise, so it points up instead, as
            // a missing one does.
            nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            pv[i] = ToGl(w);
            pn[i] = ToGl(nn);
            pt[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        // Mirroring z turns the winding round; swap two corners to keep faces outward.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Corners 0, 1, 2 are written as 0, 2, 1.
            pi[i] = (ushort)Math.Min(tris[i], vc - 1);
            pi[i + 1] = (ushort)Math.Min(tris[i + 2], vc - 1);
            pi[i + 2] = (ushort)Math.Min(tris[i + 1], vc - 1);
        }
        // With no vertices the loop leaves min above max, so report a point at the origin.
        if (vc == 0) min = max = Vector3.Zero;
        // Fills in the GL buffer ids by reference, so the struct must not be copied for drawing
        // before this.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// v, n and uv run in parallel, one entry per vertex; t holds triples of indices into them.
    /// </summary>
    private sealed class ChunkBuilder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> t = new();
    }

    /// <summary>Merges every static renderer into one mesh per material and area.</summary>
    private void RebuildStatic()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.mesh);
        chunks.Clear();
        // Batches of the previous scene would keep its materials alive and be walked every frame;
        // the uploaded meshes stay cached.
        if (!ReferenceEquals(builtScene, Engine.ActiveScene))
        {
            batches.Clear();
            batchIndex.Clear();
        }
        builtStaticVersion = RenderRegistry.StaticVersion;
        builtScene = Engine.ActiveScene;

        // The builder still being filled for each material and area. Full ones move to done, so
        // one area can end up as several chunks.
        var open = new Dictionary<(Material, int, int), ChunkBuilder>();
        var done = new List<(Material, ChunkBuilder)>();
        var all = RenderRegistry.Renderers.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isStatic || r.mesh is null || r.material is null || !r.isActiveAndEnabled) continue;
            var mesh = r.mesh;
            var m = r.transform.localToWorldMatrix;
            var p = r.transform.position;
            // The renderer's position picks the area, not its extent. Floor keeps areas equal
            // across zero: x = -10 falls in -1 and x = 250 in 1, where a bare cast would put -10
            // in 0.
            var key = (r.material, (int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
            // Stays below Upload's vertex limit: with 60000 vertices held, a mesh of 6000 starts a
            // new builder.
            if (!open.TryGetValue(key, out var b) || b.v.Count + mesh.vertices.Length > 65000)
            {
                if (b is not null) done.Add((r.material, b));
                b = new ChunkBuilder();
                open[key] = b;
            }
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // Read before this mesh's vertices are added, since its triangles count from zero.
            int baseIndex = b.v.Count;
            for (int k = 0; k < mesh.vertices.Length; k++)
            {
                b.v.Add(Vector3.Transform(mesh.vertices[k], m));
                var nn = k < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[k], nm) : Vector3.UnitY;
                // Length does not matter here, because Upload normalises.
                b.n.Add(nn);
                b.uv.Add(k < mesh.uv.Length ? mesh.uv[k] : Vector2.Zero);
            }
            // A mirrored placement (negative scale) turns the winding round too.
            bool flip = m.GetDeterminant() < 0;
            // Keeps the game's winding; Upload makes the further swap for GL.
            for (int k = 0; k + 2 < mesh.triangles.Length; k += 3)
            {
                b.t.Add(baseIndex + mesh.triangles[k]);
                b.t.Add(baseIndex + mesh.triangles[flip ? k + 2 : k + 1]);
                b.t.Add(baseIndex + mesh.triangles[flip ? k + 1 : k + 2]);
            }
        }
        // Whatever is still open has not been handed over yet.
        foreach (var kv in open) done.Add((kv.Key.Item1, kv.Value));
        foreach (var (material, b) in done)
        {
            if (b.v.Count == 0) continue;
            // The vertices are already in world space, so the bounds returned are the chunk's
            // world bounds.
            var gl = Upload(b.v.ToArray(), b.n.ToArray(), b.uv.ToArray(), b.t.ToArray(), Matrix4x4.Identity, out var mn, out var mx);
            chunks.Add(new Chunk { mesh = gl, material = material, center = (mn + mx) * 0.5f, radius = ((mx - mn) * 0.5f).Length() });
        }
        // DrawPass relies on this order to leave the largest chunks, such as the ground, until
        // last.
        chunks.Sort(static (a, b) => a.radius.CompareTo(b.radius));
    }

    // ------------------------------------------------------------ conversions

    internal static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Clamps, then rounds to the nearest byte: 0.5 becomes 128, and out-of-range channels cannot
    /// wrap.
    /// </summary>
    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Must run while the window's GL context still exists. The shaders are gone afterwards, so
    /// Draw must not be called again.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.mesh);
        foreach (var g in gpuMeshes.Values) Raylib.UnloadMesh(g.mesh);
        chunks.Clear();
        gpuMeshes.Clear();
        textures.Dispose();
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(instanced);
    }
}
