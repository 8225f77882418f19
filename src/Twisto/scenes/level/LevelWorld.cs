using System.Numerics;
using Twisto.Platform;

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

    /// <summary>World-space boxes that props must stay out of (the levels' vehicles, bays and routes).</summary>
    private static List<(Vector3 min, Vector3 max)> keepOut = new();

    public static GameObject Build(List<(Vector3 min, Vector3 max)>? clear = null)
    {
        keepOut = clear ?? new List<(Vector3 min, Vector3 max)>();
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
                BuildPlace(t, plan);
            }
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
        float[] northSouth = { -1040, -520, -290, -60, 160, 330 };
        float[] eastWest = { -650, -330, -100, 240, 420, 560, 760 };
        foreach (float x in northSouth) Road(rt, new(x, 0, (South + North) / 2), 12, North - South - 40, vertical: true);
        foreach (float z in eastWest) Road(rt, new((QuayX + WestShoreX) / 2, 0, z), 12, QuayX - WestShoreX - 40, vertical: false);
    }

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

    /// <summary>The pad and the surroundings of one level's place, chosen by its theme.</summary>
    private static void BuildPlace(Transform t, LevelPlan plan)
    {
        var place = new GameObject($"Place{plan.Index + 1}", t);
        var c = new Vector3(plan.Site.X, 0, plan.Site.Y);
        place.transform.localPosition = c;
        place.transform.localRotation = MathUtil.Euler(0, plan.Yaw, 0);
        var pt = place.transform;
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
                    var col = Pieces.Mat($"container-{i % 5}", ContainerColours[i % 5]).On(Surface.Corrugated);
                    int stack = 1 + (int)(rng.Next() % 3);
                    for (int s = 0; s < stack; s++)
                        Prop("Container", pt, new(-28, 1.3f + s * 2.6f, -25 + i * 6.2f), new(2.5f, 2.6f, 6f), col, isStatic: true, solid: true);
                }
                Crane(pt, new(26, 0, 30));
                break;
            case Theme.Warehouse:
                Prop("Warehouse", pt, new(0, 6, 62), new(60, 12, 24), Pieces.Mat("warehouse", 0xB0BEC5), isStatic: true, solid: true);
                for (int i = 0; i < 5; i++)
                    Prop("DockDoor", pt, new(-20 + i * 10, 2.5f, 49.9f), new(4, 4, 0.2f), Pieces.Mat("dock-door", 0x455A64), isStatic: true);
                break;
            case Theme.Airfield:
                Pieces.Box("Runway", pt, new(-60, 0.02f, 10), new(40, 0.04f, 400), Pieces.Asphalt, isStatic: true);
                for (int i = 0; i < 12; i++)
                    Pieces.Box("RunwayMark", pt, new(-60, 0.05f, -170 + i * 32), new(1.2f, 0.02f, 14), Pieces.Paint, isStatic: true);
                Prop("Hangar", pt, new(30, 7, 70), new(40, 14, 30), Pieces.Mat("hangar", 0x78909C), isStatic: true, solid: true);
                Prop("Tower", pt, new(45, 10, -30), new(5, 20, 5), Pieces.Concrete, isStatic: true, solid: true);
                Prop("TowerCab", pt, new(45, 21, -30), new(8, 3, 8), Pieces.Glass, isStatic: true);
                break;
            case Theme.Depot:
                for (int i = 0; i < 8; i++)
                    PlaceholderCarsRow(pt, new(-30, 0, -30 + i * 7f), i);
                Prop("Office", pt, new(30, 4, 55), new(20, 8, 14), Pieces.Mat("office", 0xD7CCC8), isStatic: true, solid: true);
                break;
            default:
                for (int i = 0; i < 4; i++)
                {
                    float h = 6 + rng.Next() % 14;
                    Prop("Building", pt, new(-48, h / 2, -30 + i * 22), new(16, h, 18), BuildingMat(i), isStatic: true, solid: true);
                    Prop("Building", pt, new(48, h / 2 + 2, -20 + i * 22), new(14, h + 4, 16), BuildingMat(i + 2), isStatic: true, solid: true);
                }
                break;
        }
        // Lamps around the pad.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -36 : 36, z = i < 2 ? -36 : 56;
            Prop("LampPost", pt, new(x, 4, z), new(0.25f, 8, 0.25f), Pieces.DarkSteel, isStatic: true);
            var lamp = Prop("Lamp", pt, new(x, 8.1f, z), new(1.2f, 0.3f, 0.6f), Pieces.Mat("lamp", 0xFFF3C4, 1.5f, unlit: true), isStatic: true);
            if (lamp is null) continue;
            var light = lamp.AddComponent<Light>();
            light.color = Color.Hex(0xFFD9A0);
            light.range = 15f;
            light.intensity = 1.4f;
        }
    }

    private static void Crane(Transform t, Vector3 at)
    {
        var yellow = Pieces.Mat("crane", 0xFBC02D);
        Prop("CraneLeg", t, at + new Vector3(-4, 11, 0), new(1, 22, 1), yellow, isStatic: true, solid: true);
        Prop("CraneLeg", t, at + new Vector3(4, 11, 0), new(1, 22, 1), yellow, isStatic: true, solid: true);
        Prop("CraneBoom", t, at + new Vector3(10, 22.5f, 0), new(34, 1.2f, 1.5f), yellow, isStatic: true);
    }

    private static void PlaceholderCarsRow(Transform t, Vector3 at, int i)
    {
        var col = Pieces.Mat($"parked-car-{i % 4}", ParkedColours[i % 4]);
        Prop("ParkedCar", t, at + new Vector3(0, 0.7f, 0), new(4.2f, 1.2f, 1.9f), col, isStatic: true, solid: true);
        Prop("ParkedCar", t, at + new Vector3(6, 0.7f, 0), new(4.2f, 1.2f, 1.9f), col, isStatic: true, solid: true);
    }

    /// <summary>A static prop, left out where it would stand in a level's way.</summary>
    private static GameObject? Prop(string name, Transform parent, Vector3 pos, Vector3 size, Material mat, bool isStatic = true, bool solid = false)
    {
        var centre = parent.TransformPoint(pos);
        float reach = MathF.Max(size.X, size.Z) / 2;
        var min = new Vector3(centre.X - reach, centre.Y - size.Y / 2, centre.Z - reach);
        var max = new Vector3(centre.X + reach, centre.Y + size.Y / 2, centre.Z + reach);
        foreach (var (kmin, kmax) in keepOut)
            if (min.X < kmax.X && max.X > kmin.X && min.Y < kmax.Y && max.Y > kmin.Y && min.Z < kmax.Z && max.Z > kmin.Z) return null;
        return Pieces.Box(name, parent, pos, size, mat, isStatic, solid);
    }

    private static Material BuildingMat(int i) => Pieces.Mat($"building-{i % 4}", BuildingColours[i % 4]);

    private static readonly uint[] ContainerColours = { 0xC62828, 0x1565C0, 0x2E7D32, 0xF9A825, 0x6D4C41 };
    private static readonly uint[] ParkedColours = { 0x90A4AE, 0xB71C1C, 0x0D47A1, 0xFFFFFF };
    private static readonly uint[] BuildingColours = { 0xBCAAA4, 0x90A4AE, 0xA1887F, 0xCFD8DC };

    public enum Theme { Yard, Depot, Warehouse, Harbour, Airfield }

    public static Theme ThemeOf(int level) => level switch
    {
        4 or 13 or 11 => Theme.Harbour,
        7 or 8 or 12 => Theme.Warehouse,
        15 or 16 or 19 => Theme.Airfield,
        0 or 3 or 5 or 6 or 9 or 14 or 18 => Theme.Depot,
        _ => Theme.Yard,
    };

    /// <summary>A small fixed random source, so the world is the same on every build.</summary>
    private struct Lcg
    {
        private uint s;
        public Lcg(uint seed) => s = seed;
        public uint Next() { s = s * 1664525u + 1013904223u; return s >> 8; }
    }
}
