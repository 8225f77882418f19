using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>
/// Collects the shapes of one model by material, so a detailed model costs one mesh (and one draw)
/// per material rather than one per piece. Two slots stand for the colours a model is painted in
/// when it is placed, so one set of meshes serves every colour.
/// </summary>
public sealed class Kit
{
    public static readonly Material PaintSlot = new("paint-slot", Color.white);
    public static readonly Material TrimSlot = new("trim-slot", Color.white);

    private readonly List<(Material material, MeshBuilder builder)> parts = new();
    private readonly MeshBuilder? sink;

    public Kit() { }

    private Kit(bool discard) => sink = discard ? new MeshBuilder { Discarding = true } : null;

    /// <summary>A kit that keeps nothing: for passes whose model is already built and cached.</summary>
    public static Kit Discard() => new(true);

    /// <summary>Stores a model built by hand under a key, for <see cref="Cached"/> to give back; the first one kept stays.</summary>
    public static Look Keep(string key, Look look)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var first)) return first;
            cache[key] = look;
            return look;
        }
    }

    /// <summary>The model cached under a key, if built.</summary>
    public static Look? Find(string key)
    {
        lock (cache) return cache.TryGetValue(key, out var l) ? l : null;
    }

    /// <summary>The builder for shapes of one material.</summary>
    public MeshBuilder this[Material material]
    {
        get
        {
            if (sink is not null) return sink;
            foreach (var (m, b) in parts)
                if (ReferenceEquals(m, material))
                {
                    if (b.Transform != current) b.Transform = current;
                    return b;
                }
            var nb = new MeshBuilder { Transform = current };
            parts.Add((material, nb));
            return nb;
        }
    }

    /// <summary>Places every builder's shapes through the same transform from now on.</summary>
    public Matrix4x4 Transform
    {
        get => current;
        set => current = value;
    }

    private Matrix4x4 current = Matrix4x4.Identity;

    public Look Build(string name)
    {
        var list = new List<(Material, Mesh)>();
        foreach (var (m, b) in parts)
            if (b.VertexCount > 0) list.Add((m, b.Build($"{name}-{m.name}")));
        return new Look(list.ToArray());
    }

    // Shared by every game in the process: a model depends on its key alone and is never changed once built.
    private static readonly Dictionary<string, Look> cache = new();

    /// <summary>A model built once and shared by every copy: the garage's, the levels' and the test track's, in every game.</summary>
    public static Look Cached(string key, Action<Kit> build)
    {
        if (Find(key) is { } look) return look;
        // Built outside the lock (a model may be made of cached ones); two games building it at once keep the first.
        var kit = new Kit();
        build(kit);
        return Keep(key, kit.Build(key));
    }
}

/// <summary>A built model: one mesh per material.</summary>
public sealed class Look
{
    public readonly (Material material, Mesh mesh)[] Parts;

    public Look((Material, Mesh)[] parts) => Parts = parts;

    /// <summary>
    /// Puts the model under a parent as one holder with a drawn child per material; the slots take
    /// the given colours. Drawn only: nothing here collides.
    /// </summary>
    public GameObject Attach(Transform parent, string name, Material? paint = null, Material? trim = null, bool isStatic = false)
    {
        var holder = new GameObject(name, parent);
        foreach (var (m, mesh) in Parts)
        {
            var mat = ReferenceEquals(m, Kit.PaintSlot) ? paint ?? m : ReferenceEquals(m, Kit.TrimSlot) ? trim ?? m : m;
            var go = new GameObject(mat.name, holder.transform);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = mat;
            r.isStatic = isStatic;
        }
        return holder;
    }
}
