using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// One trailer level's layout, in its level frame: where the rig starts, the bay it parks in, the
/// bay's id for the parking check, and the points the autopilot drives through on its way.
/// </summary>
public sealed record TrailerLayout(Vector3 Start, float Yaw, float TrailerLength, Vector3 Bay, float BayYaw, float BayWidth, string Id,
    TrailerStyle Style = TrailerStyle.Flat, bool Driving = false, Vector3[]? Via = null, bool Floodlit = false);

/// <summary>
/// The trailer-parking levels: the rig starts on the pad and is parked in a long bay whose
/// wheel-count volume covers the whole rig and whose point volume sits where the cab stops.
/// </summary>
public static class TrailerLevels
{
    /// <summary>Builds a trailer level to a layout.</summary>
    public static Action<LevelContent, LevelPlan> Builder(TrailerLayout layout) => (c, s) => Build(c, s, layout);

    private static void Build(LevelContent c, LevelPlan s, TrailerLayout l)
    {
        var root = c.Root(s);
        var group = c.TruckGroup(s.Index, root, l.Start, l.Yaw, driving: l.Driving);
        foreach (var truck in ReverseLevels.Children(group)) ContentRoles.TarelarPark(truck, l.Id);
        c.HitchedTrailer(s.Index, root, l.Start, l.Yaw, l.Style == TrailerStyle.Box);
        // The rig is about 14 m from bumper to tail (the long-rig levels get the tight bays); the cab stops in the point volume at the bay's head.
        float bayLength = l.TrailerLength >= 18 ? 15.5f : 16.5f;
        var pointAt = new Vector3(0, 0, bayLength / 2 - 3.9f);
        Pieces.Bay("TrailerBay", root, l.Bay, l.BayYaw, l.BayWidth, bayLength, BayKind.Trailer, pointAt, new Vector3(2.4f, 3f, 5f));
        var head = l.Bay + Vector3.Transform(pointAt, MathUtil.Euler(0, l.BayYaw, 0));
        Pieces.Arrow("ArrowsSpin", root, head + new Vector3(0, 5, 0));
        if (l.Floodlit) NightLights(root, l.Bay, bayLength);

        var legs = new List<RouteLeg>();
        if (l.Via is not null) foreach (var v in l.Via) legs.Add(new RouteLeg("Truck", v));
        legs.Add(new RouteLeg("Truck", head));
        c.Routes[s.Index] = legs.ToArray();
    }

    /// <summary>Floodlights along the bay of the night level.</summary>
    private static void NightLights(Transform root, Vector3 bay, float length)
    {
        var lamp = Pieces.Mat("floodlight", 0xFFE9A8, 2f, unlit: true);
        for (int i = 0; i < 3; i++)
        {
            var at = bay + new Vector3(4, 0, -length / 2 + i * length / 2);
            Pieces.Box("Floodpole", root, at + new Vector3(0, 5, 0), new(0.3f, 10, 0.3f), Pieces.DarkSteel);
            Pieces.Box("Floodlight", root, at + new Vector3(-0.6f, 10, 0), new(1.4f, 0.4f, 0.8f), lamp);
            // Its pool falls on the bay, so the bay reads by its own light.
            var light = new GameObject("FloodlightLight", root);
            light.transform.localPosition = at + new Vector3(-2.5f, 9.7f, 0);
            var l = light.AddComponent<Light>();
            l.color = Color.Hex(0xFFE9C0);
            l.range = 11f;
            l.intensity = 1.3f;
        }
    }
}
