using System.Numerics;
using Twisto.Platform;
using Color = Twisto.Platform.Color;

namespace Twisto.Scenes.Level;

/// <summary>
/// A translucent copy of the vehicles of the level's best run, moved along that run's pose track by
/// the level's own clock, so the player races the best time. G or the pause panel switches it.
/// </summary>
public sealed class GhostRun : MonoBehaviour
{
    private readonly List<GhostPose> track = new();
    private readonly Dictionary<string, GameObject> ghosts = new(StringComparer.Ordinal);
    private GameObject? shown;

    /// <summary>Adds the ghost to the level when there is a best replay of it this version can read.</summary>
    public static GhostRun? Build(int level)
    {
        var path = PersonalBests.ReplayPath(level);
        if (path is null) return null;
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path, ReplaySession.Version);
        }
        catch (ReplayVersionException)
        {
            return null;
        }
        catch (ReplayDamagedException)
        {
            return null;
        }
        var go = new GameObject("GhostRun");
        var g = go.AddComponent<GhostRun>();
        try
        {
            ReplayWriter.Decode(file.Stream, g.track);
        }
        catch (ReplayDamagedException)
        {
            g.track.Clear();
        }
        return g;
    }

    public int Poses => track.Count;
    public bool Showing => shown != null && shown.activeSelf;

    protected override void Start()
    {
        // Every vehicle of the track gets its ghost now, so nothing is made while racing.
        var material = new Material("Ghost", new Color(0.35f, 0.9f, 1f, 0.5f)) { emissionColor = new Color(0.1f, 0.35f, 0.45f) };
        var all = Engine.Current.FindAll<Drivable>(includeInactive: true);
        foreach (var p in track)
        {
            if (p.vehicle is null || ghosts.ContainsKey(p.vehicle)) continue;
            Drivable? source = null;
            foreach (var d in all) if (d.gameObject.name == p.vehicle) { source = d; break; }
            // Another truck than the best run's: the ghost takes the current truck's shape.
            source ??= Twisto.Level.GameManager.inst?.CurrnetTruck?.GetComponent<Drivable>();
            if (source == null) continue;
            ghosts[p.vehicle] = Copy(source.transform, material);
        }
    }

    private static GameObject Copy(Transform root, Material material)
    {
        var ghost = new GameObject("Ghost " + root.gameObject.name);
        var inverse = Quaternion.Inverse(root.rotation);
        var renderers = new List<MeshRenderer>();
        root.gameObject.GetComponentsInChildren(renderers, includeInactive: false);
        foreach (var r in renderers)
        {
            if (r.mesh is null) continue;
            var part = new GameObject("Part", ghost.transform);
            part.transform.localPosition = Vector3.Transform(r.transform.position - root.position, inverse);
            part.transform.localRotation = inverse * r.transform.rotation;
            part.transform.localScale = r.transform.lossyScale / root.lossyScale;
            var mr = part.AddComponent<MeshRenderer>();
            mr.mesh = r.mesh;
            mr.material = material;
            mr.castShadows = false;
        }
        ghost.SetActive(false);
        return ghost;
    }

    protected override void LateUpdate()
    {
        bool on = ParkingAids.Settings.Ghost && track.Count > 0;
        float t = ReplayAgent.LevelSeconds() / ReplayWriter.PoseEvery;
        // After the best run's end its ghost waits where that run finished.
        int i = Math.Min((int)MathF.Floor(t), track.Count - 1);
        GameObject? want = null;
        if (on && i >= 0 && i < track.Count && track[i].vehicle is { } name && ghosts.TryGetValue(name, out var g)) want = g;
        if (!ReferenceEquals(want, shown))
        {
            shown?.SetActive(false);
            shown = want;
            shown?.SetActive(true);
        }
        if (want == null) return;
        var a = track[i];
        var b = i + 1 < track.Count && track[i + 1].vehicle == a.vehicle ? track[i + 1] : a;
        float k = t - i;
        want.transform.position = Vector3.Lerp(a.position, b.position, k);
        float yaw = a.yaw + MathUtil.WrapAngle(b.yaw - a.yaw) * k;
        want.transform.rotation = MathUtil.Euler(0, yaw, 0);
    }
}
