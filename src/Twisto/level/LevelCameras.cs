using System.Numerics;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>A placement of a level camera: position and local Euler angles, with the line logged before it.</summary>
public readonly record struct CameraPlacement(Vector3 Position, Vector3 Euler, string? Log = null)
{
    public void Apply(Transform t)
    {
        if (Log != null) Debug.Log(Log);
        t.position = Position;
        t.localEulerAngles = Euler;
    }

    public static CameraPlacement? For(CameraPlacement?[] table, int level) =>
        level >= 0 && level < table.Length ? table[level] : null;

    /// <summary>One placement per level of the catalog, read from each level's definition.</summary>
    internal static CameraPlacement?[] Table(Func<Scenes.Level.LevelPlan, CameraPlacement?> view)
    {
        var all = Scenes.Level.LevelCatalog.All;
        var table = new CameraPlacement?[all.Count];
        for (int i = 0; i < table.Length; i++) table[i] = view(all[i]);
        return table;
    }
}

/// <summary>Stands at the level's viewpoint and keeps turning about its vertical axis.</summary>
public sealed class CameraRot : MonoBehaviour
{
    public float speed;

    internal static CameraPlacement?[] Placements => CameraPlacement.Table(l => l.Tour);

    protected override void Start()
    {
        int level = LevelNumber.Current;
        Debug.Log(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Scenes.Level.LevelCatalog.At(level)?.Tour?.Apply(transform);
    }

    protected override void Update()
    {
        Debug.Log("Run");
        transform.Rotate(Vector3.UnitY, speed * Time.deltaTime);
    }
}

/// <summary>Stands at the level's fixed viewpoint.</summary>
public sealed class CameraRotation : MonoBehaviour
{
    internal static CameraPlacement?[] Placements => CameraPlacement.Table(l => l.BayView);

    protected override void Start()
    {
        Scenes.Level.LevelCatalog.At(LevelNumber.Current)?.BayView?.Apply(transform);
    }
}

/// <summary>Turns its object about its vertical axis at a constant rate.</summary>
public sealed class cameraRot : MonoBehaviour
{
    public int speed;

    protected override void Update()
    {
        transform.Rotate(Vector3.UnitY, (float)speed * Time.deltaTime);
    }
}
