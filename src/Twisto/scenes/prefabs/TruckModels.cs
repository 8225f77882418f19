using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>The five garage trucks as models (no physics), for the garage turntable.</summary>
public static class TruckModels
{
    public const int Count = 5;

    /// <summary>Builds the look of truck i under a parent.</summary>
    public static GameObject BuildVisual(int index, Transform parent)
    {
        var root = new GameObject($"TruckModel{index}", parent);
        var body = new GameObject("Body", root.transform);
        body.transform.localPosition = new Vector3(0, 1.5f, 0);
        body.transform.localScale = new Vector3(2.4f, 2.2f, 6f);
        var r = body.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = new Material("truck", Color.Hex(0xC62828));
        return root;
    }
}
