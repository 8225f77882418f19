using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Twisto.Platform.Window;

/// <summary>
/// Draws the world through the active camera. The sun's shadow map is drawn first, over the area
/// in view; then moving renderers sharing a mesh and material in one instanced draw each, static
/// renderers merged into a few large meshes (plain opaque materials of one surface together, their
/// looks per vertex; the others one mesh each), the sky, and last the blended things: markings,
/// tyre marks, light pools, smoke and confetti. Whatever lies outside the view is skipped. The
/// game's frame mirrors z into GL's.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private sealed class GpuMesh
    {
        public RlMesh mesh;
        public int version;
        public int[] triangles = Array.Empty<int>();
        public Mesh? source;
        // Coarse stand-ins drawn into the shadow map, one for each of its texel sizes (finest first),
        // where the mesh has detail finer than those texels.
        public readonly RlMesh[] shadow = new RlMesh[ShadowLevels];
        public readonly bool[] hasShadow = new bool[ShadowLevels];
        // The smallest scale, per axis, any of its renderers has: the stand-ins are made for that.
        public Vector3 scale = new(float.MaxValue);
        public Vector3 boundsCenter;
        public float boundsRadius;
    }

    private sealed class Batch
    {
        public GpuMesh mesh = null!;
        public Material material = null!;
        // GL-ready matrices, laid out as the instance attribute reads them.
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;
        public bool casts;
        public uint vbo;
        public int vboCapacity;
    }

    private sealed class Chunk
    {
        public RlMesh mesh;
        /// <summary>Null for a merged chunk of plain materials carried per vertex.</summary>
        public Material? material;
        public Surface surface;
        public Vector3 center;
        public float radius;
    }

    private sealed class Program
    {
        public Shader shader;
        public RlMaterial material;
        public Locations loc;
        public Sent sent;
    }

    // Large areas: a software rasteriser pays more per draw than for the extra off-screen triangles.
    private const float ChunkSize = 2000f;
    // Shadow casters in small areas, so that only those near the view are drawn into the map.
    private const float CasterCell = 150f;
    private const int InstanceLocation = 8;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly RenderQuality quality;
    private readonly bool pixelLighting;
    // Per stage, lit per vertex or per pixel, without or with a texture.
    private readonly Program[] lit = new Program[12];
    private readonly Program depthPlain, depthInstanced;
    private readonly Shader flat, soft;
    private readonly ShadowMap? shadows;
    // The shadow map's texel sizes the stand-ins are made for: the map over a chase view's ground,
    // and at its widest. A stand-in loses no detail coarser than the texel it is drawn at.
    private const int ShadowLevels = 2;
    private readonly float[] shadowCells = new float[ShadowLevels];
    private readonly WorldEffects effects;
    // A merged chunk's uniforms: white and plain, since its vertices carry the materials.
    private static readonly Material Neutral = new("merged", Color.white) { specular = 0f };

    // How each material merged into a chunk looked when merged. One that changes later (a
    // blinking light, a bay that lights up) is left out of merging from then on.
    private sealed class Look
    {
        public Material material = null!;
        public Color color, emission;
        public float specular;
        public bool unlit;
        public string? texture;
        public Surface surface;
    }

    private readonly List<Look> looks = new();
    private readonly HashSet<Material> changing = new(ReferenceEqualityComparer.Instance);
    private readonly Textures textures;
    private readonly Dictionary<Mesh, GpuMesh> gpuMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(GpuMesh, Material), Batch> batchIndex = new();
    private readonly List<Batch> batches = new();
    private readonly List<Chunk> chunks = new();
    private readonly List<Chunk> casterChunks = new();
    // Static markings: drawn instanced so that the shader can keep them a pixel wide.
    private readonly List<MeshRenderer> staticMarkings = new();
    private int builtStaticVersion = -1;
    private Scene? builtScene;

    // The frame's view, in the game's frame, for culling.
    private Vector3 camPos;
    private Quaternion camInverse;
    private float tanV, tanH, secV, secH, near, far;
    private Vector3 shadowCenter;
    private float shadowReach;
    private Matrix4x4 viewProjection;

    public int DrawCalls { get; private set; }
    public int ChunkCount => chunks.Count;

    private readonly struct Locations
    {
        public readonly int mvp, colDiffuse, texture0, shadowMap, sun, sunColor, sky, ground, skyTop, skyHorizon, fogColor, fogRange,
            viewPos, viewDir, emission, uv, specular, unlit, surface, water, pixelAngle, lightMatrix, shadowOffset, shadowTexel;

        public Locations(Shader s)
        {
            int L(string name) => Raylib.GetShaderLocation(s, name);
            mvp = L("mvp"); colDiffuse = L("colDiffuse"); texture0 = L("texture0"); shadowMap = L("shadowMap");
            sun = L("sunDirection"); sunColor = L("sunColor"); sky = L("skyAmbient"); ground = L("groundAmbient");
            skyTop = L("skyTop"); skyHorizon = L("skyHorizon"); fogColor = L("fogColor"); fogRange = L("fogRange");
            viewPos = L("viewPos"); viewDir = L("viewDir"); emission = L("emission"); uv = L("uvTransform");
            specular = L("specular"); unlit = L("unlit"); surface = L("surface"); water = L("water");
            pixelAngle = L("pixelAngle"); lightMatrix = L("lightMatrix"); shadowOffset = L("shadowOffset"); shadowTexel = L("shadowTexel");
        }
    }

    public SceneRenderer(RenderQuality quality)
    {
        this.quality = quality;
        Gl.Load();
        pixelLighting = quality != RenderQuality.Low;
        textures = new Textures(quality);
        if (quality != RenderQuality.Low)
        {
            shadows = ShadowMap.TryCreate(quality == RenderQuality.High ? 2048 : 1024);
            if (shadows is null) EngineLog.Warning("renderer: no shadow map on this GL, drawing soft shadows under vehicles instead");
        }
        bool shadowOn = shadows is not null;
        if (shadows is not null)
        {
            shadowCells[0] = 2f * 18f / shadows.Size;
            shadowCells[1] = 2f * MaxShadowReach / shadows.Size;
        }
        bool softShadow = quality == RenderQuality.High;
        for (int stage = 0; stage < 3; stage++)
            for (int px = 0; px < 2; px++)
                for (int tx = 0; tx < 2; tx++)
                {
                    int at = (stage * 2 + px) * 2 + tx;
                    if (px == 1 && !pixelLighting) { lit[at] = lit[at - 2]; continue; }
                    var shader = Raylib.LoadShaderFromMemory(Shaders.Vertex((Shaders.Stage)stage, px == 1, shadowOn), Shaders.Fragment(px == 1, shadowOn, softShadow, tx == 1));
                    lit[at] = Make(shader);
                }
        depthPlain = Make(Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment));
        depthInstanced = Make(Raylib.LoadShaderFromMemory(Shaders.DepthVertexInstanced, Shaders.DepthFragment));
        flat = Raylib.LoadShaderFromMemory(null, Shaders.Flat);
        soft = Raylib.LoadShaderFromMemory(null, Shaders.Soft);
        effects = new WorldEffects(quality);
        if (shadows is not null)
            foreach (var p in lit)
            {
                // Raylib binds each material map's texture to its own unit: the shadow map rides in the second.
                p.material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
                p.shader.Locs[(int)ShaderLocationIndex.MapMetalness] = p.loc.shadowMap;
                p.material.Shader = p.shader;
            }
    }

    private static Program Make(Shader shader)
    {
        var p = new Program { shader = shader, loc = new Locations(shader), material = Raylib.LoadMaterialDefault() };
        p.material.Shader = shader;
        return p;
    }

    private float MaxShadowReach => quality == RenderQuality.High ? 70f : 48f;

    private Program Lit(Shaders.Stage stage, bool pixel, Material m) =>
        lit[((int)stage * 2 + (pixel ? 1 : 0)) * 2 + (TextureOf(m).Id != textures.White.Id ? 1 : 0)];

    public void Draw(Camera? cam, int width, int height)
    {
        DrawCalls = 0;
        var sky = cam?.backgroundColor ?? Color.Hex(0x22303F);
        if (cam is null)
        {
            Raylib.ClearBackground(ToRl(sky));
            return;
        }

        var t = cam.transform;
        camPos = t.position;
        var rot = t.rotation;
        camInverse = Quaternion.Inverse(rot);
        float aspect = width / (float)Math.Max(1, height);
        tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        tanH = tanV * aspect;
        secV = MathF.Sqrt(1 + tanV * tanV);
        secH = MathF.Sqrt(1 + tanH * tanH);
        near = cam.nearClipPlane;
        // The low setting draws less far: past the end of the fog all is fog-coloured anyway.
        far = quality == RenderQuality.Low ? MathF.Min(cam.farClipPlane, RenderSettings.fogEnd * 1.02f + 1f) : cam.farClipPlane;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        if (builtStaticVersion != RenderRegistry.StaticVersion || !ReferenceEquals(builtScene, Engine.Current.ActiveScene) || LooksChanged()) RebuildStatic();

        // The shadow map covers the ground ahead of the camera, more of it when looking down at it.
        var flatFwd = new Vector3(forward.X, 0, forward.Z);
        flatFwd = flatFwd.LengthSquared() > 1e-6f ? Vector3.Normalize(flatFwd) : Vector3.UnitZ;
        // A low camera (a showroom, a close chase view) sees less ground: a smaller map, finer texels.
        float groundY = MathF.Min(camPos.Y - 1f, 0f);
        shadowReach = Math.Clamp((camPos.Y - groundY) * 7f, 14f, MaxShadowReach);
        shadowCenter = new Vector3(camPos.X, groundY, camPos.Z) + flatFwd * shadowReach * 0.55f;

        effects.Update(Time.deltaTime);
        CollectBatches();
        // The map drawn at the end of the last frame, unless the view has cut away from it.
        if (shadows is not null)
        {
            if (!shadows.Serves(ToGl(shadowCenter), shadowReach)) DrawShadowMap();
            UseShadowMap();
        }

        Raylib.ClearBackground(ToRl(HorizonColor(sky)));
        var eye = ToGl(camPos);
        var c3 = new Camera3D(eye, eye + ToGl(forward), ToGl(Vector3.Transform(Vector3.UnitY, rot)), cam.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        var projection = Raymath.MatrixPerspective(cam.fieldOfView * MathUtil.Deg2Rad, aspect, near, far);
        Rlgl.SetMatrixProjection(projection);
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), projection);
        float pixelAngle = 2f * tanV / Math.Max(1, height);
        foreach (var p in lit) SetFrameUniforms(p, eye, ToGl(forward), sky, pixelAngle);

        // Opaque surfaces need no blending; leaving it on costs a software rasteriser a read of
        // every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawPass(transparent: false);
        Raylib.BeginShaderMode(flat);
        DrawSky(rot, sky);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.DrawRenderBatchActive();
        // Blended things on the ground test depth but do not write it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        effects.DrawGround(flat, soft, shadows is null);
        if (effects.Darkness > 0.02f) effects.DrawLightPools(soft);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawPass(transparent: true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        effects.DrawAir(soft, rot);
        DrawParticles();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        // And the world while the next frame's shadow map and the interface are set up.
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
        if (shadows is not null) DrawShadowMap();
    }

    private static bool Blended(Material m) => m.transparent || m.surface == Surface.Marking;

    private void DrawPass(bool transparent)
    {
        // Moving things first and the static chunks from small to large, so the ground comes last
        // and the depth test spares the pixels already covered.
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.count == 0 || Blended(b.material) != transparent) continue;
            var m = b.material;
            var p = Lit(Shaders.Stage.Instanced, Textures.PerPixel(m.surface), m);
            Apply(p, m);
            DrawInstanced(p, b, b.mesh.mesh, viewProjection, m);
        }
        // The vehicles are shaded while the static world is set up.
        if (!transparent) Gl.Flush();
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if ((c.material is not null && Blended(c.material)) != transparent || !Visible(c.center, c.radius)) continue;
            if (c.material is null)
            {
                Neutral.surface = c.surface;
                var p = Lit(Shaders.Stage.Merged, Textures.PerPixel(c.surface), Neutral);
                Apply(p, Neutral);
                Raylib.DrawMesh(c.mesh, p.material, Matrix4x4.Identity);
            }
            else
            {
                var p = Lit(Shaders.Stage.Plain, Textures.PerPixel(c.material.surface), c.material);
                Apply(p, c.material);
                Raylib.DrawMesh(c.mesh, p.material, Matrix4x4.Identity);
            }
            DrawCalls++;
        }
    }

    /// <summary>One draw of all of a batch's copies, from a buffer kept with the batch.</summary>
    private void DrawInstanced(Program p, Batch b, RlMesh mesh, Matrix4x4 mvp, Material? m)
    {
        int bytes = b.count * sizeof(Matrix4x4);
        fixed (Matrix4x4* data = b.transforms)
        {
            if (b.vbo == 0 || b.vboCapacity < b.count)
            {
                if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
                b.vboCapacity = b.transforms.Length;
                b.vbo = Rlgl.LoadVertexBuffer(null, b.vboCapacity * sizeof(Matrix4x4), true);
            }
        }
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.loc.mvp, mvp);
        if (m is not null)
        {
            var c = new Vector4(m.color.r, m.color.g, m.color.b, m.color.a);
            Rlgl.SetUniform(p.loc.colDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
            var tex = TextureOf(m);
            int unit = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex.Id);
            Rlgl.SetUniform(p.loc.texture0, &unit, (int)ShaderUniformDataType.Int, 1);
            if (shadows is not null)
            {
                int one = 1;
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(shadows.Texture.Id);
                Rlgl.SetUniform(p.loc.shadowMap, &one, (int)ShaderUniformDataType.Int, 1);
            }
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(b.vbo);
        fixed (Matrix4x4* data = b.transforms) Rlgl.UpdateVertexBuffer(b.vbo, data, bytes, 0);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.EnableVertexAttribute(InstanceLocation + k);
            Rlgl.SetVertexAttribute(InstanceLocation + k, 4, 0x1406, false, sizeof(Matrix4x4), (int)(k * 16));
            Rlgl.SetVertexAttributeDivisor(InstanceLocation + k, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.count);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.SetVertexAttributeDivisor(InstanceLocation + k, 0);
            Rlgl.DisableVertexAttribute(InstanceLocation + k);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (m is not null)
        {
            if (shadows is not null) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        DrawCalls++;
    }

    // ------------------------------------------------------------ shadows

    private void DrawShadowMap()
    {
        var sm = shadows!;
        var sun = Vector3.Normalize(ToGl(RenderSettings.sunDirection));
        var center = ToGl(shadowCenter);
        // A fixed orientation and a centre snapped to whole texels: edges stay put as the camera moves.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sun, up));
        var lightUp = Vector3.Cross(right, sun);
        float texel = 2f * shadowReach / sm.Size;
        float cx = Vector3.Dot(center, right), cy = Vector3.Dot(center, lightUp);
        center += right * (MathF.Floor(cx / texel) * texel - cx) + lightUp * (MathF.Floor(cy / texel) * texel - cy);
        const float Back = 160f;
        var view = Raymath.MatrixLookAt(center - sun * Back, center, lightUp);
        var proj = Raymath.MatrixOrtho(-shadowReach, shadowReach, -shadowReach, shadowReach, 1f, Back * 2f);
        var lightVp = Raymath.MatrixMultiply(view, proj);

        Rlgl.DrawRenderBatchActive();
        var keptView = Rlgl.GetMatrixModelview();
        var keptProjection = Rlgl.GetMatrixProjection();
        Rlgl.EnableFramebuffer(sm.Target);
        Rlgl.Viewport(0, 0, sm.Size, sm.Size);
        // Outside 3D mode raylib leaves depth testing off, and without it GL writes no depth.
        Rlgl.EnableDepthTest();
        Rlgl.ClearScreenBuffers();
        Rlgl.SetCullFace(0); // back faces only: the front faces that receive sit clear of the map
        Gl.PolygonOffset(true);
        // The coarsest stand-in whose cells are no larger than a texel of the map as drawn now (none
        // in a close view of a showroom, where the map covers less and shows finer detail).
        int level = -1;
        for (int k = 0; k < ShadowLevels; k++) if (texel >= shadowCells[k] * 0.99f) level = k;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.count == 0 || !b.casts) continue;
            var g = b.mesh;
            var mesh = g.mesh;
            for (int k = level; k >= 0; k--) if (g.hasShadow[k]) { mesh = g.shadow[k]; break; }
            DrawInstanced(depthInstanced, b, mesh, lightVp, null);
        }
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(proj);
        float reach = shadowReach * 1.5f;
        for (int i = 0; i < casterChunks.Count; i++)
        {
            var c = casterChunks[i];
            if (Vector3.DistanceSquared(c.center, shadowCenter) > (reach + c.radius) * (reach + c.radius)) continue;
            Raylib.DrawMesh(c.mesh, depthPlain.material, Matrix4x4.Identity);
            DrawCalls++;
        }
        Gl.PolygonOffset(false);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixModelView(keptView);
        Rlgl.SetMatrixProjection(keptProjection);

        sm.Drawn(lightVp, center, shadowReach);
    }

    /// <summary>The world is drawn with the latest shadow map from here on.</summary>
    private void UseShadowMap()
    {
        var sm = shadows!;
        sm.UseLatest();
        var texelSize = new Vector2(0.5f / sm.Size, 0.5f / sm.Size);
        float offset = 2f * sm.Reach / sm.Size * 1.5f;
        var read = sm.LightMatrix;
        foreach (var p in lit)
        {
            p.material.Maps[(int)MaterialMapIndex.Metalness].Texture = sm.Texture;
            Rlgl.EnableShader(p.shader.Id);
            Rlgl.SetUniformMatrix(p.loc.lightMatrix, read);
            Rlgl.SetUniform(p.loc.shadowOffset, &offset, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(p.loc.shadowTexel, &texelSize, (int)ShaderUniformDataType.Vec2, 1);
        }
        Rlgl.DisableShader();
    }

    // ------------------------------------------------------------ sky

    /// <summary>
    /// The sky's gradient on a quad at the far end of the view, drawn after the opaque world so
    /// that only pixels still showing sky are shaded, and only down to the horizon: below it the
    /// cleared background (the horizon's colour) shows.
    /// </summary>
    private void DrawSky(Quaternion rot, Color sky)
    {
        float z = far * 0.98f, x = z * tanH * 1.02f, top = tanV * 1.02f;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // Where a level line of sight crosses the screen's centre line, as a slope of the view.
        float horizon = MathF.Abs(up.Y) > 1e-4f ? -fwd.Y / up.Y : -top;
        float bottom = Math.Clamp(horizon - 0.04f, -top, top);
        if (bottom >= top) return;
        var topColor = ToRl(sky);
        var bottomColor = ToRl(HorizonColor(sky));
        Vector3 P(float lx, float ly) => ToGl(camPos + Vector3.Transform(new Vector3(lx, ly * z, z), rot));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(bottomColor.R, bottomColor.G, bottomColor.B, 255); Vertex(P(-x, bottom));
        Rlgl.Color4ub(bottomColor.R, bottomColor.G, bottomColor.B, 255); Vertex(P(x, bottom));
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, 255); Vertex(P(x, top));
        Rlgl.Color4ub(topColor.R, topColor.G, topColor.B, 255); Vertex(P(-x, top));
        Rlgl.End();
    }

    private static Color HorizonColor(Color sky) => Color.Lerp(sky, RenderSettings.fogColor, 0.85f);

    // ------------------------------------------------------------ batches

    private void CollectBatches()
    {
        for (int i = 0; i < batches.Count; i++) batches[i].count = 0;
        var all = RenderRegistry.Renderers.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.isStatic || r.mesh is null || r.material is null || !r.isActiveAndEnabled) continue;
            Add(r);
        }
        for (int i = 0; i < staticMarkings.Count; i++) Add(staticMarkings[i]);
    }

    /// <summary>
    /// A batch, its buffer and its mesh on the GPU for every moving renderer of the scene, the
    /// hidden ones too, with room for all that share it: a part that comes into view or is shown
    /// later in the level then costs nothing at that moment.
    /// </summary>
    private void PrepareBatches()
    {
        var counts = new Dictionary<(Mesh, Material), int>();
        foreach (var r in Engine.Current.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh is null || r.material is null || (r.isStatic && r.material.surface != Surface.Marking)) continue;
            counts.TryGetValue((r.mesh, r.material), out int n);
            counts[(r.mesh, r.material)] = n + 1;
        }
        foreach (var ((mesh, material), n) in counts)
        {
            var b = BatchOf(Gpu(mesh), material);
            if (b.transforms.Length < n) Array.Resize(ref b.transforms, n);
        }
        if (shadows is null) return;
        foreach (var r in Engine.Current.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh is null || r.material is null || r.isStatic || !r.castShadows || Blended(r.material)) continue;
            var ls = r.transform.lossyScale;
            var g = Gpu(r.mesh);
            g.scale = Vector3.Min(g.scale, Vector3.Abs(ls));
        }
        foreach (var g in gpuMeshes.Values) MakeShadowStandIns(g);
    }

    /// <summary>
    /// The shadow map's stand-ins for a moving mesh: its vertices gathered into cells of one texel
    /// (at the smallest scale it is drawn at), so the map draws far fewer triangles for the same
    /// shadow. None where so little would be left that the shadow would lose its shape.
    /// </summary>
    private void MakeShadowStandIns(GpuMesh g)
    {
        if (g.scale.X == float.MaxValue || g.source is not { } m || m.triangles.Length < 3 * 24) return;
        var scale = Vector3.Max(g.scale, new Vector3(1e-3f));
        for (int k = 0; k < ShadowLevels; k++)
        {
            if (g.hasShadow[k]) continue;
            var c = MeshLod.Cluster(m.vertices, m.triangles, new Vector3(shadowCells[k]) / scale);
            if (c is not { } found || found.triangles.Length < 3 * 12) continue;
            g.shadow[k] = Upload(found.vertices, Array.Empty<Vector3>(), Array.Empty<Vector2>(), found.triangles, Matrix4x4.Identity, out _, out _);
            g.hasShadow[k] = true;
        }
    }

    private Batch BatchOf(GpuMesh gm, Material material)
    {
        var key = (gm, material);
        if (!batchIndex.TryGetValue(key, out var b))
        {
            b = new Batch { mesh = gm, material = material };
            batchIndex[key] = b;
            batches.Add(b);
        }
        return b;
    }

    private void Add(MeshRenderer r)
    {
        var gm = Gpu(r.mesh!);
        var m = r.transform.localToWorldMatrix;
        var center = Vector3.Transform(gm.boundsCenter, m);
        var s = r.transform.lossyScale;
        float radius = gm.boundsRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        // Off screen but near: it may still cast a shadow into the view.
        bool casts = shadows is not null && r.castShadows && !Blended(r.material!)
            && Vector3.DistanceSquared(center, shadowCenter) < (shadowReach * 1.5f + radius) * (shadowReach * 1.5f + radius);
        if (!Visible(center, radius) && !casts) return;
        var b = BatchOf(gm, r.material!);
        if (b.count == 0) b.casts = false;
        b.casts |= casts;
        if (b.count == b.transforms.Length) Array.Resize(ref b.transforms, b.count * 2);
        b.transforms[b.count++] = Mirror * m * Mirror;
    }

    /// <summary>Sphere against the view frustum, in camera space.</summary>
    private bool Visible(Vector3 center, float radius)
    {
        var l = Vector3.Transform(center - camPos, camInverse);
        if (l.Z + radius < near || l.Z - radius > far) return false;
        if ((MathF.Abs(l.X) - l.Z * tanH) / secH > radius) return false;
        if ((MathF.Abs(l.Y) - l.Z * tanV) / secV > radius) return false;
        return true;
    }

    // ------------------------------------------------------------ uniforms

    // What each program last received, so unchanged uniforms are not sent again.
    private struct Sent
    {
        public bool valid;
        public Vector3 emission;
        public Vector4 uv, surface;
        public float specular, unlit, water;
    }

    private Texture2D TextureOf(Material m)
    {
        var t = textures.Of(m.surface);
        return t.Id != textures.White.Id ? t : textures.Get(m.mainTexture);
    }

    private void Apply(Program p, Material m)
    {
        p.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        var tex = TextureOf(m);
        p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var e = m.emissionColor;
        float tile = Textures.TileMetres(m.surface);
        var want = new Sent
        {
            valid = true,
            emission = new Vector3(e.r, e.g, e.b),
            uv = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y),
            surface = new Vector4(tile, Textures.Reflection(m.surface), m.surface == Surface.Marking ? 1f : 0f, Time.time),
            specular = m.surface is Surface.Glass or Surface.Water ? MathF.Max(m.specular, 0.9f) : m.specular,
            unlit = m.unlit ? 1f : 0f,
            water = m.surface == Surface.Water ? 1f : 0f,
        };
        if (m.surface == Surface.Water)
        {
            // The water drifts.
            float drift = Time.time * 0.02f;
            want.uv.X += drift;
            want.uv.Y += drift * 0.6f;
        }
        ref var sent = ref p.sent;
        if (sent.valid && sent.emission == want.emission && sent.uv == want.uv && sent.specular == want.specular
            && sent.unlit == want.unlit && sent.surface == want.surface && sent.water == want.water) return;
        // One program switch for the lot; the draw that follows binds the same program.
        var loc = p.loc;
        Rlgl.EnableShader(p.shader.Id);
        if (!sent.valid || sent.emission != want.emission) Rlgl.SetUniform(loc.emission, &want.emission, (int)ShaderUniformDataType.Vec3, 1);
        if (!sent.valid || sent.uv != want.uv) Rlgl.SetUniform(loc.uv, &want.uv, (int)ShaderUniformDataType.Vec4, 1);
        if (!sent.valid || sent.surface != want.surface) Rlgl.SetUniform(loc.surface, &want.surface, (int)ShaderUniformDataType.Vec4, 1);
        if (!sent.valid || sent.specular != want.specular) Rlgl.SetUniform(loc.specular, &want.specular, (int)ShaderUniformDataType.Float, 1);
        if (!sent.valid || sent.unlit != want.unlit) Rlgl.SetUniform(loc.unlit, &want.unlit, (int)ShaderUniformDataType.Float, 1);
        if (!sent.valid || sent.water != want.water) Rlgl.SetUniform(loc.water, &want.water, (int)ShaderUniformDataType.Float, 1);
        sent = want;
    }

    private static void SetFrameUniforms(Program p, Vector3 eyeGl, Vector3 dirGl, Color skyColor, float pixelAngle)
    {
        var loc = p.loc;
        Rlgl.EnableShader(p.shader.Id);
        var sun = Vector3.Normalize(ToGl(RenderSettings.sunDirection));
        var sc = Rgb(RenderSettings.sunColor);
        var sky = Rgb(RenderSettings.skyAmbient);
        var ground = Rgb(RenderSettings.groundAmbient);
        var fog = Rgb(RenderSettings.fogColor);
        var top = Rgb(skyColor);
        var horizon = Rgb(HorizonColor(skyColor));
        float span = MathF.Max(RenderSettings.fogEnd - RenderSettings.fogStart, 0.001f);
        var range = new Vector2(RenderSettings.fogStart, 1f / span);
        Rlgl.SetUniform(loc.sun, &sun, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.sunColor, &sc, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.sky, &sky, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.ground, &ground, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.fogColor, &fog, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(loc.skyTop, &top, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.skyHorizon, &horizon, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.viewPos, &eyeGl, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.viewDir, &dirGl, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(loc.pixelAngle, &pixelAngle, (int)ShaderUniformDataType.Float, 1);
        p.sent.valid = false;
    }

    // ------------------------------------------------------------ confetti

    private void DrawParticles()
    {
        var all = RenderRegistry.Particles.Items;
        bool any = false;
        for (int s = 0; s < all.Count; s++)
        {
            var ps = all[s];
            var parts = ps.Particles;
            if (parts.Length == 0) continue;
            if (!any) { Raylib.BeginShaderMode(flat); any = true; }
            float h = ps.size * 0.5f;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float fade = Math.Clamp((p.life - p.age) / 0.5f, 0f, 1f);
                var c = p.color;
                Rlgl.Color4ub((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(fade * 255));
                // A flat scrap of paper tumbling about two axes.
                float cs = MathF.Cos(p.spin), sn = MathF.Sin(p.spin), c2 = MathF.Cos(p.spin * 0.7f);
                var u = new Vector3(cs, 0, sn) * h;
                var v = new Vector3(-sn * c2, MathF.Sin(p.spin * 0.7f), cs * c2) * h;
                var q = ToGl(p.position);
                u.Z = -u.Z; v.Z = -v.Z;
                Vertex(q - u - v); Vertex(q + u - v); Vertex(q + u + v); Vertex(q - u + v);
            }
            Rlgl.End();
        }
        if (any) Raylib.EndShaderMode();
    }

    internal static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // ------------------------------------------------------------ meshes

    private GpuMesh Gpu(Mesh m)
    {
        if (gpuMeshes.TryGetValue(m, out var g))
        {
            if (g.version == m.version) return g;
            if (ReferenceEquals(g.triangles, m.triangles) && g.mesh.VertexCount == m.vertices.Length && m.vertices.Length <= 65535)
            {
                // The same triangles over moved vertices (the parking guides, every frame): the
                // buffers are refilled in place instead of made anew.
                Refill(g, m);
                return g;
            }
            Raylib.UnloadMesh(g.mesh);
            DropShadowStandIn(g);
        }
        else
        {
            g = new GpuMesh { source = m };
            gpuMeshes[m] = g;
        }
        g.version = m.version;
        g.triangles = m.triangles;
        g.mesh = Upload(m.vertices, m.normals, m.uv, m.triangles, Matrix4x4.Identity, out _, out _);
        g.boundsCenter = (m.boundsMin + m.boundsMax) * 0.5f;
        g.boundsRadius = ((m.boundsMax - m.boundsMin) * 0.5f).Length();
        return g;
    }

    private static void DropShadowStandIn(GpuMesh g)
    {
        for (int k = 0; k < ShadowLevels; k++)
        {
            if (g.hasShadow[k]) Raylib.UnloadMesh(g.shadow[k]);
            g.hasShadow[k] = false;
        }
    }

    private static void Refill(GpuMesh g, Mesh m)
    {
        DropShadowStandIn(g);
        int vc = m.vertices.Length;
        var pv = g.mesh.VerticesAs<Vector3>();
        var pn = g.mesh.NormalsAs<Vector3>();
        var pt = g.mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < vc; i++)
        {
            pv[i] = ToGl(m.vertices[i]);
            var nn = i < m.normals.Length ? m.normals[i] : Vector3.UnitY;
            pn[i] = ToGl(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
            pt[i] = i < m.uv.Length ? m.uv[i] : Vector2.Zero;
        }
        Raylib.UpdateMeshBuffer(g.mesh, 0, g.mesh.Vertices, vc * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(g.mesh, 1, g.mesh.TexCoords, vc * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(g.mesh, 2, g.mesh.Normals, vc * sizeof(Vector3), 0);
        g.version = m.version;
        g.boundsCenter = (m.boundsMin + m.boundsMax) * 0.5f;
        g.boundsRadius = ((m.boundsMax - m.boundsMin) * 0.5f).Length();
    }

    /// <summary>Uploads geometry given in the game's frame, placed by a matrix, as a GL mesh.</summary>
    private static RlMesh Upload(Vector3[] v, Vector3[] n, Vector2[] uv, int[] tris, Matrix4x4 place, out Vector3 min, out Vector3 max,
        Raylib_cs.Color[]? colours = null, Vector4[]? glow = null, Vector2[]? flags = null)
    {
        int vc = Math.Min(v.Length, 65535);
        var mesh = new RlMesh(vc, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (colours is not null && glow is not null && flags is not null)
        {
            // Material values ride in the colour, tangent and second texture-coordinate slots.
            mesh.AllocColors();
            mesh.AllocTangents();
            mesh.AllocTexCoords2();
            var pc = mesh.ColorsAs<Raylib_cs.Color>();
            var pg = mesh.TangentsAs<Vector4>();
            var pf = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < vc; i++)
            {
                pc[i] = colours[i];
                pg[i] = glow[i];
                pf[i] = flags[i];
            }
        }
        Matrix4x4.Invert(place, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var pv = mesh.VerticesAs<Vector3>();
        var pn = mesh.NormalsAs<Vector3>();
        var pt = mesh.TexCoordsAs<Vector2>();
        var pi = mesh.IndicesAs<ushort>();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < vc; i++)
        {
            var w = Vector3.Transform(v[i], place);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            var nn = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
            pv[i] = ToGl(w);
            pn[i] = ToGl(nn);
            pt[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        // Mirroring z turns the winding round; swap two corners to keep faces outward.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            pi[i] = (ushort)Math.Min(tris[i], vc - 1);
            pi[i + 1] = (ushort)Math.Min(tris[i + 2], vc - 1);
            pi[i + 2] = (ushort)Math.Min(tris[i + 1], vc - 1);
        }
        if (vc == 0) min = max = Vector3.Zero;
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private sealed class ChunkBuilder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> t = new();
        // Per-vertex material of a merged chunk: colour; glow and shine; unlit.
        public readonly List<Raylib_cs.Color> colour = new();
        public readonly List<Vector4> glow = new();
        public readonly List<Vector2> flags = new();
    }

    /// <summary>
    /// Opaque materials without a pattern that have not changed since they were merged share one
    /// mesh per surface and area, their looks carried per vertex: every draw costs a software
    /// rasteriser's one thread as much as thousands of triangles. The rest get one mesh per
    /// material and area.
    /// </summary>
    private bool Mergeable(Material m) =>
        !Blended(m) && (m.mainTexture is null || Textures.TileMetres(m.surface) > 0f) && !changing.Contains(m);

    /// <summary>Has a merged material changed since? Then it is drawn on its own from now on.</summary>
    private bool LooksChanged()
    {
        bool any = false;
        for (int i = 0; i < looks.Count; i++)
        {
            var l = looks[i];
            var m = l.material;
            if (m.color == l.color && m.emissionColor == l.emission && m.specular == l.specular && m.unlit == l.unlit
                && ReferenceEquals(m.mainTexture, l.texture) && m.surface == l.surface) continue;
            changing.Add(m);
            any = true;
        }
        return any;
    }

    /// <summary>Merges every static renderer into a few meshes per area, and its shadow casters into small ones.</summary>
    private void RebuildStatic()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.mesh);
        foreach (var c in casterChunks) Raylib.UnloadMesh(c.mesh);
        chunks.Clear();
        casterChunks.Clear();
        looks.Clear();
        staticMarkings.Clear();
        bool sceneChanged = !ReferenceEquals(builtScene, Engine.Current.ActiveScene);
        if (sceneChanged)
        {
            foreach (var b in batches) if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
            batches.Clear();
            batchIndex.Clear();
            changing.Clear();
            shadows?.Forget();
        }
        builtStaticVersion = RenderRegistry.StaticVersion;
        builtScene = Engine.Current.ActiveScene;

        // Small things first within each mesh, so the depth test spares the ground beneath them.
        var statics = new List<(MeshRenderer r, float size)>();
        var all = RenderRegistry.Renderers.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isStatic || r.mesh is null || r.material is null || !r.isActiveAndEnabled) continue;
            if (r.material.surface == Surface.Marking) { staticMarkings.Add(r); continue; }
            var s = r.transform.lossyScale * (r.mesh.boundsMax - r.mesh.boundsMin);
            statics.Add((r, s.LengthSquared()));
        }
        statics.Sort(static (a, b) => a.size.CompareTo(b.size));

        var gravel = new List<(Vector2, Vector2, float)>();
        foreach (var (r, _) in statics)
        {
            if (r.material!.surface != Surface.Gravel) continue;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            var wm = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh!.vertices) { var w = Vector3.Transform(v, wm); lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w); }
            gravel.Add((new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z), hi.Y));
        }
        if (sceneChanged)
        {
            effects.Reset(gravel);
            PrepareBatches();
        }

        var open = new Dictionary<(Material?, Surface, int, int), ChunkBuilder>();
        var done = new List<(Material?, Surface, ChunkBuilder)>();
        var casters = new Dictionary<(int, int), ChunkBuilder>();
        var seen = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var (r, _) in statics)
        {
            var mesh = r.mesh!;
            var material = r.material!;
            var m = r.transform.localToWorldMatrix;
            var p = r.transform.position;
            bool mergeable = Mergeable(material);
            if (mergeable && seen.Add(material))
                looks.Add(new Look { material = material, color = material.color, emission = material.emissionColor, specular = material.specular, unlit = material.unlit, texture = material.mainTexture, surface = material.surface });
            var key = (mergeable ? null : material, mergeable ? material.surface : Surface.None, (int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
            if (!open.TryGetValue(key, out var b) || b.v.Count + mesh.vertices.Length > 65000)
            {
                if (b is not null) done.Add((key.Item1, key.Item2, b));
                b = new ChunkBuilder();
                open[key] = b;
            }
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var e = material.emissionColor;
            var colour = ToRl(material.color);
            var glow = new Vector4(e.r, e.g, e.b, material.specular);
            var flags = new Vector2(material.unlit ? 1f : 0f, 0f);
            bool flip = m.GetDeterminant() < 0;
            Append(b, mesh, m, nm, flip, mergeable, colour, glow, flags);

            // Anything taller than a kerb throws a shadow.
            var height = MathF.Abs(r.transform.lossyScale.Y * (mesh.boundsMax.Y - mesh.boundsMin.Y));
            if (shadows is not null && r.castShadows && !Blended(material) && height > 0.25f)
            {
                var ck = ((int)MathF.Floor(p.X / CasterCell), (int)MathF.Floor(p.Z / CasterCell));
                if (!casters.TryGetValue(ck, out var cb) || cb.v.Count + mesh.vertices.Length > 65000)
                {
                    if (cb is not null) AddCaster(cb);
                    cb = new ChunkBuilder();
                    casters[ck] = cb;
                }
                Append(cb, mesh, m, nm, flip, false, default, default, default);
            }
        }
        foreach (var kv in open) done.Add((kv.Key.Item1, kv.Key.Item2, kv.Value));
        foreach (var (material, surface, b) in done)
        {
            if (b.v.Count == 0) continue;
            var gl = Upload(b.v.ToArray(), b.n.ToArray(), b.uv.ToArray(), b.t.ToArray(), Matrix4x4.Identity, out var mn, out var mx,
                material is null ? b.colour.ToArray() : null, material is null ? b.glow.ToArray() : null, material is null ? b.flags.ToArray() : null);
            chunks.Add(new Chunk { mesh = gl, material = material, surface = surface, center = (mn + mx) * 0.5f, radius = ((mx - mn) * 0.5f).Length() });
        }
        foreach (var cb in casters.Values) AddCaster(cb);
        chunks.Sort(static (a, b) => a.radius.CompareTo(b.radius));
    }

    /// <summary>
    /// A shadow caster chunk, its corners shared wherever faces meet: the map needs positions only,
    /// and the rasteriser's one thread then transforms each corner once instead of once per face.
    /// </summary>
    private void AddCaster(ChunkBuilder b)
    {
        if (b.v.Count == 0) return;
        var index = new Dictionary<Vector3, int>(b.v.Count);
        var positions = new List<Vector3>();
        var remap = new int[b.v.Count];
        for (int i = 0; i < b.v.Count; i++)
        {
            if (!index.TryGetValue(b.v[i], out int k))
            {
                k = positions.Count;
                index[b.v[i]] = k;
                positions.Add(b.v[i]);
            }
            remap[i] = k;
        }
        var tris = new int[b.t.Count];
        for (int i = 0; i < tris.Length; i++) tris[i] = remap[b.t[i]];
        var gl = Upload(positions.ToArray(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), tris, Matrix4x4.Identity, out var mn, out var mx);
        casterChunks.Add(new Chunk { mesh = gl, center = (mn + mx) * 0.5f, radius = ((mx - mn) * 0.5f).Length() });
    }

    private static void Append(ChunkBuilder b, Mesh mesh, Matrix4x4 m, Matrix4x4 nm, bool flip, bool withLooks, Raylib_cs.Color colour, Vector4 glow, Vector2 flags)
    {
        int baseIndex = b.v.Count;
        for (int k = 0; k < mesh.vertices.Length; k++)
        {
            b.v.Add(Vector3.Transform(mesh.vertices[k], m));
            var nn = k < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[k], nm) : Vector3.UnitY;
            b.n.Add(nn);
            b.uv.Add(k < mesh.uv.Length ? mesh.uv[k] : Vector2.Zero);
            if (!withLooks) continue;
            b.colour.Add(colour);
            b.glow.Add(glow);
            b.flags.Add(flags);
        }
        // A mirrored placement (negative scale) turns the winding round too.
        for (int k = 0; k + 2 < mesh.triangles.Length; k += 3)
        {
            b.t.Add(baseIndex + mesh.triangles[k]);
            b.t.Add(baseIndex + mesh.triangles[flip ? k + 2 : k + 1]);
            b.t.Add(baseIndex + mesh.triangles[flip ? k + 1 : k + 2]);
        }
    }

    // ------------------------------------------------------------ conversions

    internal static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c.mesh);
        foreach (var c in casterChunks) Raylib.UnloadMesh(c.mesh);
        foreach (var g in gpuMeshes.Values)
        {
            Raylib.UnloadMesh(g.mesh);
            DropShadowStandIn(g);
        }
        foreach (var b in batches) if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
        chunks.Clear();
        casterChunks.Clear();
        gpuMeshes.Clear();
        textures.Dispose();
        shadows?.Dispose();
        var unloaded = new HashSet<uint>();
        foreach (var p in lit) if (unloaded.Add(p.shader.Id)) Raylib.UnloadShader(p.shader);
        Raylib.UnloadShader(depthPlain.shader);
        Raylib.UnloadShader(depthInstanced.shader);
        Raylib.UnloadShader(flat);
        Raylib.UnloadShader(soft);
    }
}
