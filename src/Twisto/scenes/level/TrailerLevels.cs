using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The trailer-parking levels: the rig starts on the pad and is parked in a long bay whose
/// wheel-count volume covers the whole rig and whose point volume sits where the cab stops.
/// </summary>
public static class TrailerLevels
{
    /// <summary>One trailer level's layout, in its level frame.</summary>
    private sealed record Layout(Vector3 Start, float Yaw, float TrailerLength, Vector3 Bay, float BayYaw, float BayWidth, string Id,
        TrailerStyle Style = TrailerStyle.Flat, bool Driving = false, Vector3[]? Via = null);

    private static readonly Dictionary<int, Layout> Layouts = new()
    {
        [1] = new(new(-10, 0, -20), 0, 12, new(8, 0, 30), 0, 4.4f, "Level2", TrailerStyle.Box, Via: new[] { new Vector3(-10, 0, 5), new Vector3(8, 0, 14) }),
        [4] = new(new(-21, 0, -55), 0, 12, new(-21, 0, -5), 0, 4.4f, "Level5", TrailerStyle.Box),
        [7] = new(new(-16, 0, -25), 0, 12, new(0, 0, 30), 0, 4.2f, "Level8", TrailerStyle.Box, Via: new[] { new Vector3(-16, 0, 0), new Vector3(0, 0, 12) }),
        [10] = new(new(-12, 0, -40), 0, 18, new(10, 0, 30), 0, 3.8f, "Level11", Via: new[] { new Vector3(-12, 0, -5), new Vector3(10, 0, 8) }),
        [13] = new(new(-14, 0, -30), 0, 12, new(12, 0, 28), 0, 4.0f, "Level14", TrailerStyle.Box, Via: new[] { new Vector3(-14, 0, 0), new Vector3(12, 0, 12) }),
        [19] = new(new(-10, 0, -45), 0, 18, new(12, 0, 30), 0, 3.6f, "Level20", Driving: true, Via: new[] { new Vector3(-10, 0, -8), new Vector3(12, 0, 6) }),
    };

    public static bool Has(int level) => Layouts.ContainsKey(level);

    public static void Build(LevelContent c, LevelPlan s)
    {
        var l = Layouts[s.Index];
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
        if (s.Index == 13) NightLights(root, l.Bay, bayLength);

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
        }
    }
}
