using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>Plain boxes with a colour, for the test track's simple props; vehicles are built with <see cref="Kit"/>.</summary>
public static class Parts
{
    // Shared by every game, one per colour, sheen and glow: whoever asks first, each gets what it asks for.
    private static readonly Dictionary<(uint, float, float), Material> materials = new();

    public static Material Mat(uint rgb, float specular = 0.15f, float glow = 0f)
    {
        lock (materials)
        {
            if (materials.TryGetValue((rgb, specular, glow), out var m)) return m;
            var c = Color.Hex(rgb);
            m = new Material($"#{rgb:X6}", c) { specular = specular };
            if (glow > 0f) m.emissionColor = c * glow;
            materials[(rgb, specular, glow)] = m;
            return m;
        }
    }

    public static GameObject Box(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = material;
        return go;
    }
}
