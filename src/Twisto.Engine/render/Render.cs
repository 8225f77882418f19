using System.Numerics;

namespace Twisto.Platform;

/// <summary>Triangle geometry made in code. Positions in the game's frame (y up, +z forward).</summary>
public sealed class Mesh
{
    public string name { get; set; } = "mesh";
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    public int[] triangles { get; set; } = Array.Empty<int>();
    /// <summary>Local bounds, for culling.</summary>
    public Vector3 boundsMin { get; set; }
    public Vector3 boundsMax { get; set; }
    /// <summary>Bumped when the geometry changes, so the renderer re-uploads it.</summary>
    public int version { get; set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = vertices[0];
        var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn;
        boundsMax = mx;
        version++;
    }
}

/// <summary>
/// What a surface is made of: the renderer gives it a texture made at start (tiled by metres over
/// the object, whatever its mesh coordinates), a sheen and a reflection of the sky. Markings are
/// thin painted lines kept at least a pixel wide at any distance.
/// </summary>
public enum Surface { None, Asphalt, Concrete, Grass, Gravel, Water, Corrugated, Metal, Glass, Paint, Marking }

/// <summary>How a surface looks: main colour, glow, and an optional scrolling pattern texture.</summary>
public sealed class Material
{
    /// <summary>The surface's kind; a kind with a texture takes the place of <see cref="mainTexture"/>.</summary>
    public Surface surface { get; set; }
    public string name { get; set; } = "material";
    public Color color { get; set; } = Color.white;
    public Color emissionColor { get; set; } = Color.black;
    /// <summary>Name of a texture made in code ("stripes", "arrows", "checker"...), or null.</summary>
    public string? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public float specular { get; set; } = 0.15f;
    /// <summary>Unlit surfaces (sky, glowing outlines) ignore the sun.</summary>
    public bool unlit { get; set; }
    public bool transparent => color.a < 0.999f;

    public Material() { }
    public Material(string name, Color color) { this.name = name; this.color = color; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh { get; set; }
    public Material? material { get; set; }
    /// <summary>Static geometry never moves, so the renderer may merge it with its neighbours.</summary>
    public bool isStatic
    {
        get => staticFlag;
        set
        {
            if (staticFlag == value) return;
            staticFlag = value;
            if (registered) RenderRegistry.StaticVersion++;
        }
    }
    public bool castShadows { get; set; } = true;

    private bool staticFlag;
    private bool registered;

    protected internal override void OnEnable()
    {
        registered = true;
        RenderRegistry.Renderers.Add(this);
        if (staticFlag) RenderRegistry.StaticVersion++;
    }

    protected internal override void OnDisable()
    {
        registered = false;
        RenderRegistry.Renderers.Remove(this);
        if (staticFlag) RenderRegistry.StaticVersion++;
    }
}

/// <summary>A view into the world. The enabled camera with the highest depth draws.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1200f;
    public float depth { get; set; }
    public Color backgroundColor { get; set; } = Color.Hex(0x8FC7F0);

    /// <summary>The camera that draws now: the enabled one on an active object with the highest depth.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var all = RenderRegistry.Cameras.Items;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.isActiveAndEnabled && (best is null || c.depth >= best.depth)) best = c;
            }
            return best;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Cameras.Remove(this);
}

/// <summary>
/// The enabled drawables of the loaded scenes, kept as they enable and disable, so the renderer
/// and <see cref="Camera.main"/> never search the hierarchy or allocate.
/// </summary>
public static class RenderRegistry
{
    private sealed class State
    {
        public readonly ActiveList<MeshRenderer> renderers = new();
        public readonly ActiveList<Camera> cameras = new();
        public readonly ActiveList<ParticleSystem> particles = new();
        public readonly ActiveList<Light> lights = new();
        public int staticVersion;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    public static ActiveList<MeshRenderer> Renderers => state.Value.renderers;
    public static ActiveList<Camera> Cameras => state.Value.cameras;
    public static ActiveList<ParticleSystem> Particles => state.Value.particles;
    public static ActiveList<Light> Lights => state.Value.lights;
    /// <summary>Grows when the set of static renderers changes, so merged geometry is rebuilt.</summary>
    public static int StaticVersion
    {
        get => state.Value.staticVersion;
        internal set => state.Value.staticVersion = value;
    }
}

/// <summary>A list of live components in enable order; membership is by reference.</summary>
public sealed class ActiveList<T> where T : class
{
    private readonly List<T> items = new();
    public List<T> Items => items;
    public int Count => items.Count;

    public void Add(T item)
    {
        if (IndexOf(item) < 0) items.Add(item);
    }

    public void Remove(T item)
    {
        int i = IndexOf(item);
        if (i >= 0) items.RemoveAt(i);
    }

    public void Clear() => items.Clear();

    private int IndexOf(T item)
    {
        for (int i = 0; i < items.Count; i++) if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }
}

/// <summary>How much drawing work the renderer spends: shadows, texture size, draw distance, effects, smoothing.</summary>
public enum RenderQuality { Low, Medium, High }

/// <summary>The world's light and air: sun direction, sky and ground ambient, fog.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public RenderQuality quality = RenderQuality.Medium;
        public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
        public Color sunColor = new(0.82f, 0.79f, 0.72f);
        public Color skyAmbient = new(0.42f, 0.47f, 0.56f);
        public Color groundAmbient = new(0.28f, 0.25f, 0.22f);
        public Color fogColor = Color.Hex(0xB8D4EA);
        public float fogStart = 150f;
        public float fogEnd = 700f;
        public int qualityLevel = 2;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    /// <summary>Chosen before the window opens (anti-aliasing is a window setting).</summary>
    public static RenderQuality quality { get => S.quality; set => S.quality = value; }
    public static Vector3 sunDirection { get => S.sunDirection; set => S.sunDirection = value; }
    public static Color sunColor { get => S.sunColor; set => S.sunColor = value; }
    public static Color skyAmbient { get => S.skyAmbient; set => S.skyAmbient = value; }
    public static Color groundAmbient { get => S.groundAmbient; set => S.groundAmbient = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStart { get => S.fogStart; set => S.fogStart = value; }
    public static float fogEnd { get => S.fogEnd; set => S.fogEnd = value; }
    /// <summary>0 low, 1 medium, 2 high.</summary>
    public static int qualityLevel { get => S.qualityLevel; set => S.qualityLevel = value; }

    /// <summary>Daylight: what every scene starts with.</summary>
    public static void DefaultLight()
    {
        sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
        sunColor = new(0.82f, 0.79f, 0.72f);
        skyAmbient = new(0.42f, 0.47f, 0.56f);
        groundAmbient = new(0.28f, 0.25f, 0.22f);
        fogColor = Color.Hex(0xB8D4EA);
        fogStart = 150f;
        fogEnd = 700f;
    }

    /// <summary>Night: a low cold moon, a dark sky and near blue fog; glowing things stand out.</summary>
    public static void Night()
    {
        sunDirection = Vector3.Normalize(new Vector3(0.5f, -0.6f, -0.4f));
        // Dim enough that lamps and headlights are what the ground is seen by.
        sunColor = new(0.17f, 0.2f, 0.3f);
        skyAmbient = new(0.13f, 0.15f, 0.23f);
        groundAmbient = new(0.06f, 0.06f, 0.08f);
        fogColor = Color.Hex(0x1A2436);
        fogStart = 90f;
        fogEnd = 420f;
    }
}
