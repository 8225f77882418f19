using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>Boxes and discs for the menu's and garage's 3D stage.</summary>
public static class Showroom3D
{
    public static GameObject Block(string name, Vector3 position, Vector3 size, Color color, bool glow = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = new Material(name, color) { emissionColor = glow ? color * 0.8f : Color.black };
        r.isStatic = true;
        return go;
    }

    /// <summary>A round slab: twelve boxes through the centre, 15 degrees apart, make a 24-sided disc.</summary>
    public static void Disc(Transform parent, string name, float radius, float height, float y, Color color, bool glow)
    {
        const int slabs = 12;
        float width = 2f * radius * MathF.Tan(MathF.PI / (2 * slabs)) * 1.02f;
        for (int k = 0; k < slabs; k++)
        {
            var slab = Block($"{name}{k}", new Vector3(0, y, 0), new Vector3(width, height, 2f * radius), color, glow, parent);
            slab.transform.localEulerAngles = new Vector3(0, k * 180f / slabs, 0);
        }
    }
}
