using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>Counts the "Wheel" colliders standing inside its trigger volume.</summary>
public sealed class WheelCountTrigger : MonoBehaviour
{
    public int Count { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Wheel")) Count++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Wheel")) Count--;
    }
}

/// <summary>Ground, ramps, a lifter platform and parking bays.</summary>
public static class TrackProps
{
    /// <summary>A flat static ground slab with its top at y = 0, tagged "Ground".</summary>
    public static GameObject Ground(string name, Vector3 center, Vector2 size, uint color, Transform? parent = null)
    {
        var g = new GameObject(name, parent);
        g.tag = "Ground";
        g.transform.localPosition = center - new Vector3(0, 0.5f, 0);
        g.transform.localScale = new Vector3(size.X, 1f, size.Y);
        g.AddComponent<BoxCollider>();
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = Parts.Mat(color);
        r.isStatic = true;
        return g;
    }

    /// <summary>
    /// A straight static ramp rising along its +z: its top surface starts on the ground at
    /// <paramref name="foot"/> and ends <paramref name="height"/> higher after <paramref name="run"/> metres.
    /// </summary>
    public static GameObject Ramp(string name, Vector3 foot, float yaw, float width, float run, float height, uint color, Transform? parent = null)
    {
        const float thick = 0.3f;
        float pitch = MathF.Atan2(height, run);
        float len = MathF.Sqrt(run * run + height * height);
        var rot = MathUtil.Euler(-pitch * MathUtil.Rad2Deg, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, yaw, 0));
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        var topMid = foot + fwd * (run * 0.5f) + new Vector3(0, height * 0.5f, 0);
        var go = new GameObject(name, parent);
        go.transform.localPosition = topMid - normal * (thick * 0.5f);
        go.transform.localEulerAngles = new Vector3(-pitch * MathUtil.Rad2Deg, yaw, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(width, thick, len);
        Parts.Box(go.transform, "Look", Vector3.Zero, new Vector3(width, thick, len), Parts.Mat(color, 0.4f));
        Parts.Box(go.transform, "StripeL", new Vector3(-width * 0.5f + 0.1f, thick * 0.5f, 0), new Vector3(0.12f, 0.02f, len), Parts.Mat(0xFFC107));
        Parts.Box(go.transform, "StripeR", new Vector3(width * 0.5f - 0.1f, thick * 0.5f, 0), new Vector3(0.12f, 0.02f, len), Parts.Mat(0xFFC107));
        return go;
    }

    /// <summary>
    /// A lifter: a kinematic platform that an animator raises while its "Lift" parameter is true
    /// and lowers when it is false; what stands on it rides along.
    /// </summary>
    public static Animator Lifter(string name, Vector3 at, float yaw, Vector2 size, float liftHeight, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        root.transform.localPosition = at;
        root.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var platform = new GameObject("Platform", root.transform);
        platform.transform.localPosition = new Vector3(0, 0.1f, 0);
        platform.AddComponent<Rigidbody>().isKinematic = true;
        platform.AddComponent<BoxCollider>().size = new Vector3(size.X, 0.2f, size.Y);
        Parts.Box(platform.transform, "Deck", Vector3.Zero, new Vector3(size.X, 0.2f, size.Y), Parts.Mat(0x546E7A, 0.5f));
        Parts.Box(platform.transform, "EdgeF", new Vector3(0, 0.11f, size.Y * 0.5f - 0.1f), new Vector3(size.X, 0.02f, 0.15f), Parts.Mat(0xFFC107));
        Parts.Box(platform.transform, "EdgeB", new Vector3(0, 0.11f, -size.Y * 0.5f + 0.1f), new Vector3(size.X, 0.02f, 0.15f), Parts.Mat(0xFFC107));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Parts.Box(root.transform, "Pillar", new Vector3(x * (size.X * 0.5f + 0.25f), liftHeight * 0.5f + 0.5f, z * (size.Y * 0.5f - 0.3f)), new Vector3(0.3f, liftHeight + 1f, 0.3f), Parts.Mat(0x37474F));
        var anim = root.AddComponent<Animator>();
        anim.AddMotion("Lift", platform.transform, new Vector3(0, 0.1f + liftHeight, 0), Vector3.Zero, duration: 4f);
        return anim;
    }

    /// <summary>
    /// A parking bay: painted lines on the ground and a trigger volume that counts the wheels in it.
    /// The bay opens towards its +z.
    /// </summary>
    public static WheelCountTrigger ParkingBay(string name, Vector3 at, float yaw, Vector2 size, Transform? parent = null)
    {
        var bay = new GameObject(name, parent);
        bay.transform.localPosition = at;
        bay.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var paint = Parts.Mat(0xFAFAFA);
        Parts.Box(bay.transform, "LineL", new Vector3(-size.X * 0.5f, 0.01f, 0), new Vector3(0.12f, 0.02f, size.Y), paint);
        Parts.Box(bay.transform, "LineR", new Vector3(size.X * 0.5f, 0.01f, 0), new Vector3(0.12f, 0.02f, size.Y), paint);
        Parts.Box(bay.transform, "LineBack", new Vector3(0, 0.01f, -size.Y * 0.5f), new Vector3(size.X + 0.12f, 0.02f, 0.12f), paint);
        var glow = Parts.Mat(0x40C4FF, glow: 1f);
        Parts.Box(bay.transform, "Glow", new Vector3(0, 0.005f, 0), new Vector3(size.X - 0.2f, 0.01f, size.Y - 0.2f), glow);
        var volume = new GameObject("WheelVolume", bay.transform);
        volume.transform.localPosition = new Vector3(0, 0.5f, 0);
        var c = volume.AddComponent<BoxCollider>();
        c.size = new Vector3(size.X, 1f, size.Y);
        c.isTrigger = true;
        return volume.AddComponent<WheelCountTrigger>();
    }
}
