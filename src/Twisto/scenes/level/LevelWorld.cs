using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes.Level;

/// <summary>
/// The one world holding all twenty levels: ground, roads, the sea along the eastern quays and the
/// western shore, and a themed place around every level's site. All of it is static.
/// </summary>
public static class LevelWorld
{
    public const float QuayX = 400f;
    public const float WestShoreX = -1150f;
    private const float South = -760f, North = 860f;

    // What a build of the world works with, per game (engine): two games may build theirs at once.
    private sealed class Building
    {
        public List<(Vector3 min, Vector3 max)> allKeepOut = new();
        public readonly List<(Vector3 min, Vector3 max)> keepOut = new();
        public readonly List<(Vector3 min, Vector3 max)> occupied = new();
        public readonly List<(GameObject detail, int[] levels)> details = new();
        public bool night;
    }

    private static readonly EngineLocal<Building> building = new(static () => new Building());

    /// <summary>World-space boxes that props must stay out of (the levels' vehicles, bays and routes).</summary>
    private static List<(Vector3 min, Vector3 max)> allKeepOut { get => building.Value.allKeepOut; set => building.Value.allKeepOut = value; }
    /// <summary>The keep-out boxes near the place being built.</summary>
    private static List<(Vector3 min, Vector3 max)> keepOut => building.Value.keepOut;
    /// <summary>World-space boxes of the props already standing in the place being built.</summary>
    private static List<(Vector3 min, Vector3 max)> occupied => building.Value.occupied;
    /// <summary>Each place's drawn detail and the levels played there.</summary>
    private static List<(GameObject detail, int[] levels)> details => building.Value.details;

    /// <summary>The world being built is for a night level: its lit windows are built lit.</summary>
    internal static bool BuildingNight => building.Value.night;

    /// <param name="levels">The level roots, so each place shows its detail while one of its levels is on.</param>
    /// <param name="playing">
    /// The level this load of the scene plays (every other level loads the scene again): only its
    /// place's detail is made. Below 0, every place's is.
    /// </param>
    public static GameObject Build(List<(Vector3 min, Vector3 max)>? clear = null, GameObject[]? levels = null, int playing = -1)
    {
        allKeepOut = clear ?? new List<(Vector3 min, Vector3 max)>();
        keepOut.Clear();
        details.Clear();
        building.Value.night = LevelCatalog.At(playing) is { Night: true };
        var world = new GameObject("World");
        var t = world.transform;
        RenderSettings.fogStart = 180f;
        RenderSettings.fogEnd = 650f;

        // Ground: one collider tagged "Ground" under one grass slab.
        var ground = Pieces.Box("Ground", t, new((QuayX + WestShoreX) / 2, -0.5f, (South + North) / 2),
            new(QuayX - WestShoreX, 1f, North - South), Pieces.Grass, isStatic: true, solid: true);
        ground.tag = "Ground";

        BuildSea(t);
        BuildRoads(t);
        // Where two levels share a site, the place with the stronger theme is built once.
        var built = new List<Vector2>();
        for (int theme = (int)Theme.Airfield; theme >= 0; theme--)
            foreach (var plan in LevelCatalog.All)
            {
                if ((int)ThemeOf(plan.Index) != theme) continue;
                bool near = false;
                foreach (var b in built) near |= Vector2.Distance(b, plan.Site) < 45f;
                if (near) continue;
                built.Add(plan.Site);
                var sharing = new List<int>();
                foreach (var other in LevelCatalog.All)
                    if (Vector2.Distance(other.Site, plan.Site) < 45f) sharing.Add(other.Index);
                BuildPlace(t, plan, sharing, playing < 0 || sharing.Contains(playing));
            }
        var shower = world.AddComponent<PlaceDetails>();
        shower.Details = new GameObject[details.Count];
        shower.Levels = new GameObject?[details.Count][];
        for (int i = 0; i < details.Count; i++)
        {
            shower.Details[i] = details[i].detail;
            var ls = details[i].levels;
            shower.Levels[i] = new GameObject?[ls.Length];
            for (int j = 0; j < ls.Length; j++) shower.Levels[i][j] = levels is not null && ls[j] < levels.Length ? levels[ls[j]] : null;
            // Without the level roots (a world built alone), every place shows its detail.
            if (levels is null) details[i].detail.SetActive(true);
        }
        shower.enabled = levels is not null;
        return world;
    }

    private static void BuildSea(Transform t)
    {
        var sea = new GameObject("Sea", t);
        var st = sea.transform;
        float len = North - South, mid = (South + North) / 2;
        Pieces.Box("Water", st, new(QuayX + 500, -1.6f, mid), new(1000, 0.2f, len + 400), Pieces.Water, isStatic: true);
        Pieces.Box("Water", st, new(WestShoreX - 500, -1.6f, mid), new(1000, 0.2f, len + 400), Pieces.Water, isStatic: true);
        // Quay walls and the bollard line along the water.
        Pieces.Box("QuayWall", st, new(QuayX + 0.5f, -1f, mid), new(1f, 2f, len), Pieces.Concrete, isStatic: true);
        Pieces.Box("QuayEdge", st, new(QuayX - 0.4f, 0.03f, mid), new(0.8f, 0.06f, len), Pieces.PaintYellow, isStatic: true);
        Pieces.Box("ShoreWall", st, new(WestShoreX - 0.5f, -1f, mid), new(1f, 2f, len), Pieces.Concrete, isStatic: true);
        // Harbour basins cut into the quays beside the harbour bays.
        Basin(st, 330, QuayX, 245, 320);
        Basin(st, 318, QuayX, 458, 520);
        // Whatever goes over the edge drops into these.
        Pieces.Volume("SeaVolume", "Sea", st, new(QuayX + 500, -3f, mid), new(999, 4f, len + 400));
        Pieces.Volume("SeaVolume", "Sea", st, new(WestShoreX - 500, -3f, mid), new(999, 4f, len + 400));
    }

    /// <summary>A basin of sea water over the ground, with its edge painted and its "Sea" volume.</summary>
    private static void Basin(Transform t, float x0, float x1, float z0, float z1)
    {
        var c = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        var size = new Vector3(x1 - x0, 0, z1 - z0);
        Pieces.Box("BasinWater", t, c + new Vector3(0, 0.05f, 0), size + new Vector3(0, 0.04f, 0), Pieces.Water, isStatic: true);
        Pieces.Box("BasinEdge", t, new(c.X, 0.06f, z0 - 0.4f), new(size.X, 0.08f, 0.8f), Pieces.PaintYellow, isStatic: true);
        Pieces.Box("BasinEdge", t, new(x0 - 0.4f, 0.06f, c.Z), new(0.8f, 0.08f, size.Z), Pieces.PaintYellow, isStatic: true);
        for (float x = x0 + 4; x < x1; x += 8)
            Pieces.Box("Bollard", t, new(x, 0.45f, z0 - 1.2f), new(0.45f, 0.9f, 0.45f), Pieces.DarkSteel, isStatic: true, solid: true);
        Pieces.Volume("SeaVolume", "Sea", t, c + new Vector3(0, -0.5f, 0), size + new Vector3(0, 3f, 0));
    }

    private static void BuildRoads(Transform t)
    {
        var roads = new GameObject("Roads", t);
        var rt = roads.transform;
        // A grid of main roads linking the sites.
        foreach (float x in RoadsNorthSouth) Road(rt, new(x, 0, (South + North) / 2), 12, North - South - 40, vertical: true);
        foreach (float z in RoadsEastWest) Road(rt, new((QuayX + WestShoreX) / 2, 0, z), 12, QuayX - WestShoreX - 40, vertical: false);
    }

    private static readonly float[] RoadsNorthSouth = { -1040, -520, -290, -60, 160, 330 };
    private static readonly float[] RoadsEastWest = { -650, -330, -100, 240, 420, 560, 760 };

    private static void Road(Transform t, Vector3 centre, float width, float length, bool vertical)
    {
        var size = vertical ? new Vector3(width, 0.04f, length) : new Vector3(length, 0.04f, width);
        // Roads lie a centimetre under the level pads they cross, so the two never share a plane and flicker.
        Pieces.Box("Road", t, centre + new Vector3(0, -0.005f, 0), size, Pieces.Asphalt, isStatic: true);
        // Dashed centre line: one stretched box per dash would be many objects, so the line texture does it.
        var dash = Pieces.Mat("road-dash", 0xF5F5F5, 0.2f, texture: "dashes");
        var line = vertical ? new Vector3(0.25f, 0.02f, length) : new Vector3(length, 0.02f, 0.25f);
        Pieces.Box("CentreLine", t, centre + new Vector3(0, 0.01f, 0), line, dash, isStatic: true);
        var edge = vertical ? new Vector3(0.15f, 0.02f, length) : new Vector3(length, 0.02f, 0.15f);
        var off = vertical ? new Vector3(width / 2 - 0.4f, 0.01f, 0) : new Vector3(0, 0.01f, width / 2 - 0.4f);
        Pieces.Box("EdgeLine", t, centre + off, edge, Pieces.Paint, isStatic: true);
        Pieces.Box("EdgeLine", t, centre - off, edge, Pieces.Paint, isStatic: true);
    }

    /// <summary>
    /// The pad and the surroundings of one level's place, chosen by its theme. What stops a vehicle
    /// (buildings, containers, crane legs) is a box with its collider; the detail round it is drawn
    /// only, merged per place, and shown while one of the place's levels is played.
    /// </summary>
    private static void BuildPlace(Transform t, LevelPlan plan, List<int> levels, bool detailed)
    {
        var place = new GameObject($"Place{plan.Index + 1}", t);
        var c = new Vector3(plan.Site.X, 0, plan.Site.Y);
        place.transform.localPosition = c;
        place.transform.localRotation = MathUtil.Euler(0, plan.Yaw, 0);
        var pt = place.transform;
        occupied.Clear();
        // Only the keep-out boxes near the place can stop its props.
        keepOut.Clear();
        var near = new HashCode();
        foreach (var box in allKeepOut)
            if (MathF.Abs((box.min.X + box.max.X) / 2 - c.X) < 400f && MathF.Abs((box.min.Z + box.max.Z) / 2 - c.Z) < 400f)
            {
                keepOut.Add(box);
                near.Add(box);
            }
        // The detail is the same on every build with the same boxes near it and the same time of day:
        // made once, kept for the later loads of the scene (and for every game of the process).
        string key = $"place{plan.Index + 1}-{keepOut.Count}-{near.ToHashCode():X8}{(BuildingNight ? "-night" : "")}";
        var kept = Kit.Find(key);
        var k = kept is null && detailed ? new Kit() : Kit.Discard();
        var theme = ThemeOf(plan.Index);
        var pad = theme is Theme.Airfield ? Pieces.Asphalt : Pieces.Concrete;
        Pieces.Box("Pad", pt, new(0, 0.015f, 10), new(70, 0.03f, 90), pad, isStatic: true);
        Pieces.Lines(pt, new(0, 0.015f, 10), 70, 90, Pieces.PaintYellow, 0.3f);
        var rng = new Lcg((uint)(plan.Index * 7919 + 17));
        switch (theme)
        {
            case Theme.Harbour:
                for (int i = 0; i < 10; i++)
                {
                    var col = Pieces.Mat($"container-{i % 5}", ContainerColours[i % 5], surface: Surface.Corrugated);
                    int stack = 1 + (int)(rng.Next() % 3);
                    for (int s = 0; s < stack; s++)
                    {
                        var at = new Vector3(-28, 1.3f + s * 2.6f, -25 + i * 6.2f);
                        if (Prop("Container", pt, at, new(2.5f, 2.6f, 6f), col, isStatic: true, solid: true) is not null)
                            WorldProps.ContainerDetail(k, at, new(2.5f, 2.6f, 6f), col);
                    }
                }
                Crane(pt, k, new(26, 0, 30));
                break;
            case Theme.Warehouse:
                var shed = Pieces.Mat("warehouse", 0xB0BEC5);
                if (Prop("Warehouse", pt, new(0, 6, 62), new(60, 12, 24), shed, isStatic: true, solid: true) is not null)
                {
                    WorldProps.BuildingDetail(k, new(0, 0, 62), new(60, 12, 24), shed, plan.Index, floorHeight: 4f, spacing: 5f, firstFloor: 6.5f);
                    // Cladding ribs, a canopy over the docks and bumpers at each door.
                    for (float x = -29; x <= 29; x += 2f) k[shed].Box(new(x, 6, 49.95f), new(0.12f, 11.8f, 0.08f));
                    k[WorldProps.Roof].Box(new(0, 5.2f, 48.5f), new(56, 0.25f, 3f), 0.05f);
                }
                for (int i = 0; i < 5; i++)
                    if (Prop("DockDoor", pt, new(-20 + i * 10, 2.5f, 49.9f), new(4, 4, 0.2f), Pieces.Mat("dock-door", 0x455A64), isStatic: true) is not null)
                    {
                        for (int r = 0; r < 6; r++) k[WorldProps.Fence].Box(new(-20 + i * 10, 0.9f + r * 0.65f, 49.78f), new(3.9f, 0.04f, 0.04f));
                        foreach (float x in new[] { -2.3f, 2.3f }) k[Finish.Black].Box(new(-20 + i * 10 + x, 0.6f, 49.6f), new(0.35f, 0.5f, 0.3f), 0.05f);
                        k[WorldProps.Bollard].Box(new(-20 + i * 10, 4.7f, 49.85f), new(4.4f, 0.25f, 0.1f));
                    }
                break;
            case Theme.Airfield:
                Pieces.Box("Runway", pt, new(-60, 0.02f, 10), new(40, 0.04f, 400), Pieces.Asphalt, isStatic: true);
                for (int i = 0; i < 12; i++)
                    Pieces.Box("RunwayMark", pt, new(-60, 0.05f, -170 + i * 32), new(1.2f, 0.02f, 14), Pieces.Paint, isStatic: true);
                for (int i = 0; i < 20; i++)
                    foreach (float x in new[] { -79.5f, -40.5f }) k[WorldProps.Lamp].Box(new(x, 0.15f, -180 + i * 20), new(0.3f, 0.3f, 0.3f));
                var hangarMat = Pieces.Mat("hangar", 0x78909C);
                if (Prop("Hangar", pt, new(30, 7, 70), new(40, 14, 30), hangarMat, isStatic: true, solid: true) is not null)
                    WorldProps.HangarDetail(k, new(30, 0, 70), new(40, 14, 30), hangarMat);
                if (Prop("Tower", pt, new(45, 10, -30), new(5, 20, 5), Pieces.Concrete, isStatic: true, solid: true) is not null)
                {
                    Prop("TowerCab", pt, new(45, 21, -30), new(8, 3, 8), Pieces.Glass, isStatic: true);
                    WorldProps.ControlTowerDetail(k, new(45, 0, -30), 20);
                }
                if (Free(pt, new(-36, 3, -20), new(6, 6, 6))) WorldProps.Windsock(k, new(-36, 0, -20));
                break;
            case Theme.Depot:
                for (int i = 0; i < 8; i++)
                    PlaceholderCarsRow(pt, k, new(-30, 0, -30 + i * 7f), i);
                var office = Pieces.Mat("office", 0xD7CCC8);
                if (Prop("Office", pt, new(30, 4, 55), new(20, 8, 14), office, isStatic: true, solid: true) is not null)
                    WorldProps.BuildingDetail(k, new(30, 0, 55), new(20, 8, 14), office, plan.Index);
                break;
            default:
                for (int i = 0; i < 4; i++)
                {
                    float h = 6 + rng.Next() % 14;
                    if (Prop("Building", pt, new(-48, h / 2, -30 + i * 22), new(16, h, 18), BuildingMat(i), isStatic: true, solid: true) is not null)
                        WorldProps.BuildingDetail(k, new(-48, 0, -30 + i * 22), new(16, h, 18), BuildingMat(i), plan.Index * 31 + i);
                    if (Prop("Building", pt, new(48, h / 2 + 2, -20 + i * 22), new(14, h + 4, 16), BuildingMat(i + 2), isStatic: true, solid: true) is not null)
                        WorldProps.BuildingDetail(k, new(48, 0, -20 + i * 22), new(14, h + 4, 16), BuildingMat(i + 2), plan.Index * 37 + i);
                }
                break;
        }
        // Building sites and yards have a tower crane over them.
        if (theme is Theme.Yard or Theme.Depot && Free(pt, new(-45, 20, 80), new(5, 40, 5)))
            WorldProps.TowerCrane(k, new(-45, 0, 80), 32f, 120f + plan.Index * 17f);
        Surroundings(pt, k, plan, ref rng);
        if (!detailed) return;
        var detail = (kept ?? Kit.Keep(key, k.Build(key))).Attach(pt, "Detail", isStatic: true);
        detail.SetActive(false);
        details.Add((detail, levels.ToArray()));
    }

    /// <summary>Kerbs, lamps, fences, barriers, cones, a sign, trees and the town beyond, round a place's pad.</summary>
    private static void Surroundings(Transform pt, Kit k, LevelPlan plan, ref Lcg rng)
    {
        // Kerbs along the pad's edges, broken where the level's vehicles and routes pass.
        const float x0 = -35.3f, x1 = 35.3f, z0 = -35.3f, z1 = 55.3f;
        KerbRun(pt, k, new(x0, 0, z0), new(x1, 0, z0));
        KerbRun(pt, k, new(x0, 0, z1), new(x1, 0, z1));
        KerbRun(pt, k, new(x0, 0, z0), new(x0, 0, z1));
        KerbRun(pt, k, new(x1, 0, z0), new(x1, 0, z1));
        // Lamps round the pad, their heads towards it.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -37 : 37, z = i < 2 ? -37 : 57;
            if (!Free(pt, new(x, 4, z), new(1, 8, 1))) continue;
            float yaw = MathF.Atan2(-x, 10 - z) * MathUtil.Rad2Deg;
            WorldProps.LampPost(k, new(x, 0, z), yaw);
            Take(pt, new(x, 4, z), new(1, 8, 1));
            // The lamp's light hangs under its head, over the pad.
            float r = yaw * MathUtil.Deg2Rad;
            var glow = new GameObject("LampLight", pt);
            glow.transform.localPosition = new Vector3(x + MathF.Sin(r) * 1.8f, 7.9f, z + MathF.Cos(r) * 1.8f);
            var light = glow.AddComponent<Light>();
            light.color = Color.Hex(0xFFD9A0);
            light.range = 15f;
            light.intensity = 1.4f;
        }
        // A fence behind the pad's south edge, and barriers and cones by the corners.
        for (float x = -33; x < 33; x += 6)
            if (Free(pt, new(x + 3, 1, -40), new(6, 2, 0.4f))) WorldProps.FenceLine(k, new(x, 0, -40), new(x + 6, 0, -40));
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-37.5f, 0, 20 + i * 3f);
            if (Free(pt, at + new Vector3(0, 0.4f, 0), new(0.8f, 0.8f, 3f))) { WorldProps.JerseyBarrier(k, at, 90); Take(pt, at, new(0.8f, 0.8f, 3f)); }
        }
        foreach (var corner in new[] { new Vector3(-31, 0, -31), new Vector3(31, 0, 51) })
            for (int i = 0; i < 4; i++)
            {
                var at = corner + new Vector3(corner.X < 0 ? i * 1.4f : -i * 1.4f, 0, 0);
                if (Free(pt, at + new Vector3(0, 0.4f, 0), new(0.6f, 0.8f, 0.6f))) WorldProps.Cone(k, at);
            }
        if (Free(pt, new(30, 1.5f, -38), new(1.6f, 3f, 0.4f))) WorldProps.ParkingSign(k, new(30, 0, -38), 180);
        // Bollards keep the north edge's walkway.
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector3(-14 + i * 4f, 0, 57.5f);
            if (Free(pt, at + new Vector3(0, 0.5f, 0), new(0.4f, 1f, 0.4f))) WorldProps.BollardPost(k, at);
        }
        // Trees on the grass round the place.
        for (int i = 0; i < 16; i++)
        {
            float a = (i + (rng.Next() % 100) / 200f) * MathF.Tau / 16, r = 60 + rng.Next() % 25;
            var at = new Vector3(MathF.Sin(a) * r, 0, 10 + MathF.Cos(a) * r);
            if (!Free(pt, at + new Vector3(0, 3, 0), new(4, 6, 4)) || !OnLand(pt, at, 4)) continue;
            float size = 0.8f + (rng.Next() % 50) / 100f;
            if (i % 3 == 0) WorldProps.Fir(k, at, size);
            else WorldProps.Tree(k, at, size, i % 2 == 0);
        }
        // The town beyond: blocks with lit bands of windows, off the roads and the other sites.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12 + (rng.Next() % 100) / 300f, r = 120 + rng.Next() % 90;
            var at = new Vector3(MathF.Sin(a) * r, 0, 10 + MathF.Cos(a) * r);
            var size = new Vector3(14 + rng.Next() % 16, 12 + rng.Next() % 36, 14 + rng.Next() % 16);
            if (!OnLand(pt, at, size.X) || OnRoad(pt, at, MathF.Max(size.X, size.Z) / 2 + 8) || NearOtherSite(pt, at, plan.Site)) continue;
            if (!Free(pt, at + new Vector3(0, size.Y / 2, 0), size)) continue;
            var wall = BuildingMat((int)(rng.Next() % 4));
            k[wall].Box(at + new Vector3(0, size.Y / 2, 0), size);
            Bands(k, at, size, (int)rng.Next());
        }
    }

    /// <summary>Window bands, a floor at a time, on the four faces of a distant block.</summary>
    private static void Bands(Kit k, Vector3 at, Vector3 size, int seed)
    {
        var h = size / 2;
        for (float y = 2.5f; y < size.Y - 1.5f; y += 3.5f)
        {
            seed = seed * 1103515245 + 12345;
            var mat = ((seed >> 16) & 3) == 0 ? WorldProps.WindowLit : WorldProps.Window;
            float y1 = y + 1.5f;
            foreach (float s in new[] { -1f, 1f })
            {
                k[mat].Panel(at + new Vector3(-h.X + 1, y, s * (h.Z + 0.03f)), at + new Vector3(h.X - 1, y, s * (h.Z + 0.03f)),
                    at + new Vector3(h.X - 1, y1, s * (h.Z + 0.03f)), at + new Vector3(-h.X + 1, y1, s * (h.Z + 0.03f)), new(0, 0, s));
                k[mat].Panel(at + new Vector3(s * (h.X + 0.03f), y, -h.Z + 1), at + new Vector3(s * (h.X + 0.03f), y, h.Z - 1),
                    at + new Vector3(s * (h.X + 0.03f), y1, h.Z - 1), at + new Vector3(s * (h.X + 0.03f), y1, -h.Z + 1), new(s, 0, 0));
            }
        }
    }

    /// <summary>Kerb stones from a to b, left out in 5 m lengths wherever a level needs the way.</summary>
    private static void KerbRun(Transform pt, Kit k, Vector3 a, Vector3 b)
    {
        var d = b - a;
        int n = Math.Max(1, (int)(d.Length() / 5f));
        int runStart = -1;
        for (int i = 0; i <= n; i++)
        {
            bool free = i < n && Free(pt, a + d * ((i + 0.5f) / n) + new Vector3(0, 0.1f, 0), new(5f, 0.3f, 5f));
            if (free && runStart < 0) runStart = i;
            if (!free && runStart >= 0)
            {
                WorldProps.KerbLine(k, a + d * (runStart / (float)n), a + d * (i / (float)n));
                runStart = -1;
            }
        }
    }

    private static void Crane(Transform t, Kit k, Vector3 at)
    {
        var yellow = WorldProps.CraneYellow;
        if (!Free(t, at + new Vector3(10, 15, 7), new(52, 30, 16))) return;
        Prop("CraneLeg", t, at + new Vector3(-4, 11, 0), new(1, 22, 1), yellow, isStatic: true, solid: true);
        Prop("CraneLeg", t, at + new Vector3(4, 11, 0), new(1, 22, 1), yellow, isStatic: true, solid: true);
        WorldProps.GantryCrane(k, at);
    }

    /// <summary>A row of two parked cars: boxes that stop a vehicle, drawn as cars.</summary>
    private static void PlaceholderCarsRow(Transform t, Kit k, Vector3 at, int i)
    {
        var col = Pieces.Mat($"parked-car-{i % 4}", ParkedColours[i % 4]);
        foreach (float dx in new[] { 0f, 6f })
        {
            var car = Prop("ParkedCar", t, at + new Vector3(dx, 0.7f, 0), new(4.2f, 1.2f, 1.9f), col, isStatic: true, solid: true);
            if (car is null) continue;
            car.GetComponent<MeshRenderer>()!.enabled = false;
            WorldProps.ParkedCar(k, at + new Vector3(dx, 0, 0), col);
        }
    }

    /// <summary>A static prop, left out where it would stand in a level's way.</summary>
    private static GameObject? Prop(string name, Transform parent, Vector3 pos, Vector3 size, Material mat, bool isStatic = true, bool solid = false)
    {
        if (!Free(parent, pos, size)) return null;
        Take(parent, pos, size);
        return Pieces.Box(name, parent, pos, size, mat, isStatic, solid);
    }

    /// <summary>World box of a prop of a size at a place in a parent's frame (turned any way: the box covers it).</summary>
    private static (Vector3 min, Vector3 max) Extent(Transform parent, Vector3 pos, Vector3 size)
    {
        var centre = parent.TransformPoint(pos);
        float reach = MathF.Max(size.X, size.Z) / 2;
        return (new(centre.X - reach, centre.Y - size.Y / 2, centre.Z - reach), new(centre.X + reach, centre.Y + size.Y / 2, centre.Z + reach));
    }

    /// <summary>Is the room free of the levels' vehicles, bays and routes, and of the place's own props?</summary>
    private static bool Free(Transform parent, Vector3 pos, Vector3 size)
    {
        var (min, max) = Extent(parent, pos, size);
        foreach (var (kmin, kmax) in keepOut)
            if (min.X < kmax.X && max.X > kmin.X && min.Y < kmax.Y && max.Y > kmin.Y && min.Z < kmax.Z && max.Z > kmin.Z) return false;
        foreach (var (kmin, kmax) in occupied)
            if (min.X < kmax.X && max.X > kmin.X && min.Y < kmax.Y && max.Y > kmin.Y && min.Z < kmax.Z && max.Z > kmin.Z) return false;
        return true;
    }

    private static void Take(Transform parent, Vector3 pos, Vector3 size) => occupied.Add(Extent(parent, pos, size));

    private static bool OnLand(Transform parent, Vector3 pos, float margin)
    {
        var w = parent.TransformPoint(pos);
        return w.X < QuayX - margin && w.X > WestShoreX + margin && w.Z > South + margin && w.Z < North - margin;
    }

    private static bool OnRoad(Transform parent, Vector3 pos, float margin)
    {
        var w = parent.TransformPoint(pos);
        foreach (float x in RoadsNorthSouth) if (MathF.Abs(w.X - x) < margin) return true;
        foreach (float z in RoadsEastWest) if (MathF.Abs(w.Z - z) < margin) return true;
        return false;
    }

    private static bool NearOtherSite(Transform parent, Vector3 pos, Vector2 own)
    {
        var w = parent.TransformPoint(pos);
        foreach (var p in LevelCatalog.All)
            if (Vector2.Distance(p.Site, own) > 1f && Vector2.Distance(p.Site, new Vector2(w.X, w.Z)) < 110f) return true;
        return false;
    }

    private static Material BuildingMat(int i) => Pieces.Mat($"building-{i % 4}", BuildingColours[i % 4]);

    private static readonly uint[] ContainerColours = { 0xC62828, 0x1565C0, 0x2E7D32, 0xF9A825, 0x6D4C41 };
    private static readonly uint[] ParkedColours = { 0x90A4AE, 0xB71C1C, 0x0D47A1, 0xFFFFFF };
    private static readonly uint[] BuildingColours = { 0xBCAAA4, 0x90A4AE, 0xA1887F, 0xCFD8DC };

    public enum Theme { Yard, Depot, Warehouse, Harbour, Airfield }

    public static Theme ThemeOf(int level) => LevelCatalog.At(level)?.Theme ?? Theme.Yard;

    /// <summary>
    /// Shows a place's drawn detail while one of its levels is on and hides it otherwise, so only
    /// the place being played pays for its props.
    /// </summary>
    public sealed class PlaceDetails : MonoBehaviour
    {
        public GameObject[] Details = Array.Empty<GameObject>();
        public GameObject?[][] Levels = Array.Empty<GameObject?[]>();

        protected override void Update()
        {
            for (int i = 0; i < Details.Length; i++)
            {
                bool on = false;
                var ls = Levels[i];
                for (int j = 0; j < ls.Length; j++) on |= ls[j] is not null && ls[j]!.activeSelf;
                if (Details[i].activeSelf != on) Details[i].SetActive(on);
            }
        }
    }

    /// <summary>A small fixed random source, so the world is the same on every build.</summary>
    private struct Lcg
    {
        private uint s;
        public Lcg(uint seed) => s = seed;
        public uint Next() { s = s * 1664525u + 1013904223u; return s >> 8; }
    }
}
