using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>Plain boxes with a colour, for the test track's simple props; vehicles are built with <see cref="Kit"/>.</summary>
public static class Parts
{
    private static readonly Dictionary<uint, Material> materials = new();

    public static Material Mat(uint rgb, float specular = 0.15f)
    {
        if (materials.TryGetValue(rgb, out var m)) return m;
        m = new Material($"#{rgb:X6}", Color.Hex(rgb)) { specular = specular };
        materials[rgb] = m;
        return m;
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
