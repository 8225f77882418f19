using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// Shared building blocks of the level world: boxes with shared materials, tagged trigger volumes,
/// marked bays and arrows. One mesh and one material per look keep draw calls few.
/// </summary>
public static class Pieces
{
    // Shared by every game: a material is whole when it is kept and nothing changes it after.
    private static readonly Dictionary<string, Material> materials = new();

    public static Material Mat(string name, uint rgb, float emission = 0f, bool unlit = false, string? texture = null, float alpha = 1f, Surface surface = Surface.None)
    {
        lock (materials)
        {
            if (materials.TryGetValue(name, out var m)) return m;
            var c = Color.Hex(rgb, alpha);
            m = new Material(name, c) { unlit = unlit, mainTexture = texture, surface = surface };
            if (emission > 0f) m.emissionColor = c * emission;
            materials[name] = m;
            return m;
        }
    }

    // The surface names what a material is made of, for the renderer's textures and sheen.
    public static Material Asphalt => Mat("asphalt", 0x4A4E55, surface: Surface.Asphalt);
    public static Material Concrete => Mat("concrete", 0x9EA3A8, surface: Surface.Concrete);
    public static Material Grass => Mat("grass", 0x5C8F3A, surface: Surface.Grass);
    public static Material Paint => Mat("paint-white", 0xF2F2F2, 0.25f, surface: Surface.Marking);
    public static Material PaintYellow => Mat("paint-yellow", 0xFFC400, 0.3f, surface: Surface.Marking);
    public static Material Glow => Mat("bay-glow", 0x33FF99, 1.2f, unlit: true, surface: Surface.Marking);
    // Lit, so its bevels and sides read as a solid arrow, and bright enough to glow at night.
    public static Material ArrowGlow => Mat("arrow-glow", 0xFFB300, 0.55f);
    public static Material Steel => Mat("steel", 0x6E7681, surface: Surface.Metal);
    public static Material DarkSteel => Mat("dark-steel", 0x2B2F36);
    public static Material Tyre => Mat("tyre", 0x1A1A1A);
    public static Material Glass => Mat("glass", 0x2E4A5E, 0.05f, surface: Surface.Glass);
    public static Material Water => Mat("water", 0x1E6FA8, 0.05f, texture: "waves", surface: Surface.Water);

    /// <summary>A box shape under a parent, in the parent's frame.</summary>
    public static GameObject Box(string name, Transform parent, Vector3 pos, Vector3 size, Material mat, bool isStatic = false, bool solid = false, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        if (yaw != 0f) go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = mat;
        r.isStatic = isStatic;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A trigger volume with a tag, invisible.</summary>
    public static GameObject Volume(string name, string tag, Transform parent, Vector3 pos, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.localPosition = pos;
        if (yaw != 0f) go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        return go;
    }

    /// <summary>Painted lines of a rectangle lying on the ground (width along x, length along z).</summary>
    public static void Lines(Transform parent, Vector3 centre, float width, float length, Material mat, float thickness = 0.18f, bool isStatic = true)
    {
        float y = centre.Y + 0.02f;
        Box("Line", parent, new(centre.X - width / 2, y, centre.Z), new(thickness, 0.02f, length), mat, isStatic);
        Box("Line", parent, new(centre.X + width / 2, y, centre.Z), new(thickness, 0.02f, length), mat, isStatic);
        Box("Line", parent, new(centre.X, y, centre.Z - length / 2), new(width, 0.02f, thickness), mat, isStatic);
        Box("Line", parent, new(centre.X, y, centre.Z + length / 2), new(width, 0.02f, thickness), mat, isStatic);
    }

    /// <summary>
    /// A parking bay: painted lines, the wheel-count volume covering the bay, and inside it the point
    /// volume drawn as a glowing outline. Returns the bay object (children: "Counter", the point).
    /// </summary>
    public static Bay Bay(string name, Transform parent, Vector3 pos, float yaw, float width, float length, BayKind kind,
        Vector3? pointOffset = null, Vector3? pointSize = null)
    {
        var bay = new GameObject(name, parent);
        bay.transform.localPosition = pos;
        bay.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        var t = bay.transform;
        Lines(t, Vector3.Zero, width, length, Paint, isStatic: false);
        // Hatching at the bay's head says where the nose goes.
        Box("Head", t, new(0, 0.02f, length / 2 - 0.6f), new(width - 0.4f, 0.02f, 0.5f), PaintYellow);
        var counter = Volume("Counter", "Untagged", t, new(0, 0.8f, 0), new(width, 1.6f, length));
        string pointTag = kind switch
        {
            BayKind.Reverse => "CarPoint",
            BayKind.Trailer => "ParkTrelarPoint",
            _ => "ParkingPoint",
        };
        var po = pointOffset ?? Vector3.Zero;
        var ps = pointSize ?? new Vector3(width * 0.6f, 2f, length * 0.45f);
        var point = Volume(pointTag, pointTag, t, po + new Vector3(0, ps.Y / 2, 0), ps);
        Lines(point.transform, new(0, -ps.Y / 2, 0), ps.X, ps.Z, Glow, 0.12f, isStatic: false);
        ContentRoles.Counter(counter, kind);
        return new Bay(bay, counter, point);
    }

    private static readonly Lazy<Mesh> arrowMesh = new(BuildArrow);

    /// <summary>
    /// A solid arrow pointing +z, lying flat (thickness along y): a shaft and a head, bevelled so
    /// the sun catches their edges. Made once and shared.
    /// </summary>
    public static Mesh ArrowMesh() => arrowMesh.Value;

    private static Mesh BuildArrow()
    {
        var b = new MeshBuilder();
        // Outlines are drawn in the builder's y-z plane and laid flat by turning y into x.
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Prism(new Vector2[] { new(-1.9f, -0.32f), new(-0.25f, -0.32f), new(-0.25f, 0.32f), new(-1.9f, 0.32f) }, -0.15f, 0.15f, 0.07f);
        b.Prism(new Vector2[] { new(-0.35f, -0.9f), new(1.0f, 0f), new(-0.35f, 0.9f) }, -0.17f, 0.17f, 0.08f);
        return b.Build("arrow");
    }

    /// <summary>The shared arrow under a parent, glowing and casting no shadow (it is a guide, not a thing).</summary>
    public static GameObject ArrowShape(string name, Transform parent, Vector3 pos, Quaternion rotation, float scale = 1f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localRotation = rotation;
        go.transform.localScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = ArrowMesh();
        r.material = ArrowGlow;
        r.castShadows = false;
        return go;
    }

    /// <summary>A floating arrow over a target, pointing down and spinning on its own.</summary>
    public static GameObject Arrow(string name, Transform parent, Vector3 pos, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        // Two crossed arrows: a downward point that reads from every side as it turns.
        var down = MathUtil.Euler(90, 0, 0);
        ArrowShape("Arrow", go.transform, new(0, 1.2f, 0), down, 0.8f);
        ArrowShape("Arrow Across", go.transform, new(0, 1.2f, 0), MathUtil.Euler(0, 90, 0) * down, 0.8f);
        go.AddComponent<Spin>();
        go.SetActive(active);
        return go;
    }
}

public enum BayKind { Reverse, Trailer, Loading }

/// <summary>A bay as built: the bay object, its wheel-count volume and its point volume.</summary>
public sealed record Bay(GameObject Root, GameObject Counter, GameObject Point);

/// <summary>Turns an indicator about its vertical axis and bobs it, so it catches the eye.</summary>
public sealed class Spin : MonoBehaviour
{
    public float degreesPerSecond = 90f;
    private float t;
    private Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Update()
    {
        t += Time.deltaTime;
        transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime);
        transform.localPosition = rest + new Vector3(0, 0.3f * MathF.Sin(t * 3f), 0);
    }
}
