using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>Where the driven vehicle should go next: the level's marker ("ArrowsSpin") that is showing.</summary>
public static class LevelTarget
{
    /// <summary>The showing marker nearest to a point, on the ground beneath it; null when none shows.</summary>
    public static Vector3? Current(Vector3 from) => GuideArrow.inst?.TargetNear(from);
}

/// <summary>
/// A glowing arrow hovering just over the driven vehicle, turned towards its current target, so the
/// way is clear in every view; it goes once the vehicle is close, and at the end of the level.
/// </summary>
public sealed class GuideArrow : MonoBehaviour
{
    private static readonly EngineSlot<GuideArrow?> current = new();

    /// <summary>This game's arrow, while its level scene is up.</summary>
    public static GuideArrow? inst { get => current.Peek(); set => current.Value = value; }

    public Transform? Look;
    /// <summary>How near the target the arrow is no longer needed, metres.</summary>
    public float HideWithin = 9f;

    private readonly List<Transform> markers = new();

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(inst, this)) inst = null;
    }

    protected override void Start()
    {
        markers.Clear();
        foreach (var s in Engine.Current.FindAll<Spin>(includeInactive: true))
            if (s.gameObject.name == "ArrowsSpin") markers.Add(s.transform);
    }

    public Vector3? TargetNear(Vector3 from)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.IsAlive || !m.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(m.position, from);
            if (d < bestD) { bestD = d; best = m; }
        }
        if (best == null) return null;
        var p = best.position;
        return new Vector3(p.X, from.Y, p.Z);
    }

    protected override void LateUpdate()
    {
        var look = Look;
        if (look == null) return;
        var v = Drivable.Driven;
        var gm = GameManager.inst;
        Vector3? target = v != null && gm != null && !gm.IsGameComplete ? TargetNear(v.transform.position) : null;
        bool show = false;
        if (v != null && target is { } tg)
        {
            var p = v.transform.position;
            var to = new Vector3(tg.X - p.X, 0f, tg.Z - p.Z);
            float dist = to.Length();
            if (dist > HideWithin)
            {
                show = true;
                to /= dist;
                float above = KindOfVehicle.Of(v) == VehicleKind.Truck ? 5.2f : 3f;
                // A slow bob keeps it alive without pulling the eye.
                float bob = 0.12f * MathF.Sin(Time.time * 2.5f);
                look.position = p + new Vector3(0, above + bob, 0) + to * 1.5f;
                look.rotation = MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, 0);
            }
        }
        if (look.gameObject.activeSelf != show) look.gameObject.SetActive(show);
    }

    /// <summary>Builds the arrow's look (pointing +z) under a new object and the component that steers it.</summary>
    public static GuideArrow Build()
    {
        var go = new GameObject("GuideArrow");
        var look = new GameObject("Arrow", go.transform);
        // Nosed a little down towards the ground ahead, so a view from behind sees its face.
        Pieces.ArrowShape("Shape", look.transform, Vector3.Zero, MathUtil.Euler(12, 0, 0));
        look.SetActive(false);
        var arrow = go.AddComponent<GuideArrow>();
        arrow.Look = look.transform;
        return arrow;
    }
}
