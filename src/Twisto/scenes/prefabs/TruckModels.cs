using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>
/// One garage truck, whole: its name (also its store key for "bought", so unique), price, look,
/// size and wheels, handling, engine voice, hitch and its rules in particular levels.
/// </summary>
public sealed record TruckDesign
{
    public string Name { get; init; } = "";
    /// <summary>In coins; the first truck is free.</summary>
    public int Price { get; init; }
    public uint Paint { get; init; }
    public uint Trim { get; init; }
    public float WheelRadius { get; init; } = 0.55f;
    public float FrontAxleZ { get; init; } = 2.3f;
    public float RearAxleZ { get; init; } = -1.4f;
    /// <summary>A second rear axle this far behind the first (0: none).</summary>
    public float TandemGap { get; init; }
    public float Track { get; init; } = 1.05f;
    public float Mass { get; init; } = 6000f;
    public VehicleTuning Tuning { get; init; } = VehicleKinds.Tuning(VehicleKind.Truck);
    public EngineVoice Voice { get; init; } = new();
    /// <summary>Where the fifth wheel takes a trailer's kingpin, in the truck's frame.</summary>
    public Vector3 Hitch { get; init; } = TruckModels.Hitch;
    /// <summary>Draws the cab and whatever else is this truck's own on the shared chassis.</summary>
    public Action<TruckDesign, Kit, Material, Material> Body { get; init; } = (_, _, _, _) => { };
    /// <summary>Levels whose camera tour starts on this truck.</summary>
    public int[] CameraTargetLevels { get; init; } = Array.Empty<int>();
}

/// <summary>
/// What the trucks of the catalog are built from: the shared chassis and each cab. The garage shows
/// the look alone; the levels and the test track drive the same look on raycast wheels.
/// </summary>
public static class TruckModels
{
    public static int Count => TruckCatalog.Count;

    /// <summary>Where every truck's fifth wheel takes a trailer's kingpin, in the truck's frame.</summary>
    public static readonly Vector3 Hitch = new(0, 1.2f, -1.6f);

    public static TruckDesign Design(int index) => TruckCatalog.At(index);

    /// <summary>Builds the look of truck i under a parent: body and wheels standing on the ground.</summary>
    public static GameObject BuildVisual(int index, Transform parent)
    {
        var root = new GameObject($"TruckModel{index}", parent);
        BuildBody(index, root.transform);
        var design = Design(index);
        foreach (var (x, z) in WheelSpots(design))
            VehiclePrefabs.WheelLook(root.transform, "WheelLook", new Vector3(x, design.WheelRadius, z), design.WheelRadius, 0.5f, x > 0);
        return root;
    }

    /// <summary>Axle positions (x, z) of a truck, front pair first.</summary>
    public static List<(float x, float z)> WheelSpots(TruckDesign s)
    {
        var list = new List<(float, float)>
        {
            (-s.Track, s.FrontAxleZ), (s.Track, s.FrontAxleZ),
            (-s.Track, s.RearAxleZ), (s.Track, s.RearAxleZ),
        };
        if (s.TandemGap > 0f)
        {
            list.Add((-s.Track, s.RearAxleZ - s.TandemGap));
            list.Add((s.Track, s.RearAxleZ - s.TandemGap));
        }
        return list;
    }

    /// <summary>The body of truck i (no wheels), in a frame with the ground at y = 0 and the front at +z. Drawn only.</summary>
    public static void BuildBody(int index, Transform root)
    {
        var s = Design(index);
        var look = Kit.Cached($"truck{index}:{s.Name}", k => Body(s, k));
        look.Attach(root, "Body", Parts.Mat(s.Paint, 0.45f), Parts.Mat(s.Trim, 0.55f));
    }

    private static Vector2 V(float z, float y) => new(z, y);

    private static void Body(TruckDesign s, Kit k)
    {
        var paint = Kit.PaintSlot;
        var trim = Kit.TrimSlot;
        float r = s.WheelRadius;
        float rearZ = s.RearAxleZ - s.TandemGap;
        // Common to all: rails, fifth wheel, rear light bar, mudguards over the drive axles.
        VehicleParts.Chassis(k, rearZ - 1.15f, s.FrontAxleZ + 0.9f, 0.88f);
        VehicleParts.FifthWheel(k, s.Hitch.Z, 1.16f);
        k[Finish.Black].Box(new(0, 0.82f, rearZ - 1.2f), new(2.3f, 0.14f, 0.12f), 0.02f);
        VehicleParts.Lamps(k, Finish.Taillight, 0.85f, 0.82f, rearZ - 1.27f, 0.3f, 0.12f, front: false);
        VehicleParts.Mudguard(k, Finish.Black, -s.Track, s.RearAxleZ, r, 0.62f, flap: s.TandemGap == 0f);
        VehicleParts.Mudguard(k, Finish.Black, s.Track, s.RearAxleZ, r, 0.62f, flap: s.TandemGap == 0f);
        if (s.TandemGap > 0f)
        {
            VehicleParts.Mudguard(k, Finish.Black, -s.Track, rearZ, r, 0.62f);
            VehicleParts.Mudguard(k, Finish.Black, s.Track, rearZ, r, 0.62f);
        }
        s.Body(s, k, paint, trim);
    }

    /// <summary>Red Runner: the classic flat-fronted cab over the engine, one stack, a sun visor.</summary>
    internal static void CabOver(TruckDesign s, Kit k, Material paint, Material trim)
    {
        float r = s.WheelRadius, fz = s.FrontAxleZ;
        VehicleParts.Shell(k, paint, new[] { V(1.6f, 1.2f), V(3.45f, 1.2f), V(3.5f, 2.05f), V(3.4f, 3.0f), V(1.6f, 3.05f) }, 2.4f, 0.12f, 0.1f);
        VehicleParts.Windscreen(k, V(3.5f, 2.05f), V(3.4f, 3.0f), 2.1f, 0.06f, 0.88f);
        VehicleParts.SideWindows(k, 1.2f, V(2.65f, 2.12f), V(3.36f, 2.12f), V(3.3f, 2.86f), V(2.65f, 2.86f));
        VehicleParts.DoorGaps(k, 1.2f, 2.2f, 3.38f, 1.25f, 2.95f);
        // The lower front in front of the wheels, with the grille and the lamps.
        k[paint].Box(new(0, 0.95f, fz + 0.95f), new(2.4f, 0.6f, 0.4f), 0.08f);
        VehicleParts.Grille(k, 3.52f, 1.62f, 1.7f, 0.6f, 5, trim);
        VehicleParts.Bumper(k, Finish.Black, fz + 1.22f, 0.78f, 2.46f, 0.36f);
        VehicleParts.Lamps(k, Finish.Headlight, 0.82f, 1.08f, fz + 1.17f, 0.42f, 0.2f);
        VehicleParts.Lamps(k, Finish.Amber, 1.12f, 1.08f, fz + 1.17f, 0.1f, 0.16f);
        k[trim].Box(new(0, 3.08f, 3.42f), new(2.3f, 0.08f, 0.4f), 0.03f);
        VehicleParts.RoofMarkers(k, 3.5f, 3.14f, 0.9f);
        VehicleParts.Mirrors(k, 1.2f, 2.3f, 3.25f);
        VehicleParts.Steps(k, 1.2f, fz - r - 0.3f, 1.1f);
        VehicleParts.Mudguard(k, paint, -s.Track, fz, r, 0.6f, flap: false);
        VehicleParts.Mudguard(k, paint, s.Track, fz, r, 0.6f, flap: false);
        VehicleParts.FuelTank(k, -0.92f, -0.55f, 1.05f, 0.72f, 0.3f);
        k[Finish.Black].Box(new(0.92f, 0.75f, 0.3f), new(0.5f, 0.45f, 0.7f), 0.05f);
        VehicleParts.Stack(k, 1.05f, 1.45f, 1.1f, 3.7f);
    }

    /// <summary>Blue Bonnet: a long bonnet over the engine, a tall chrome grille, sleeper, twin stacks.</summary>
    internal static void LongNose(TruckDesign s, Kit k, Material paint, Material trim)
    {
        float r = s.WheelRadius, fz = s.FrontAxleZ;
        // Bonnet and its wings over the front wheels.
        VehicleParts.Shell(k, paint, new[] { V(2.3f, 1.1f), V(4.2f, 1.1f), V(4.25f, 2.0f), V(4.05f, 2.25f), V(2.3f, 2.4f) }, 1.8f, 0.18f, 0.15f);
        foreach (float x in VehicleParts.Sides)
            VehicleParts.Shell(k, paint, new[] { V(2.35f, 0.95f), V(fz + 0.75f, 0.95f), V(fz + 0.55f, 1.3f), V(fz - 0.35f, 1.32f), V(2.4f, 1.2f) }, 0.62f, 0.12f, 0.06f, x * s.Track);
        VehicleParts.Grille(k, 4.27f, 1.62f, 1.25f, 0.95f, 7, Finish.Chrome);
        k[Finish.Chrome].Box(new(0, 2.12f, 4.15f), new(0.5f, 0.1f, 0.2f), 0.03f);
        VehicleParts.RoundLamps(k, Finish.Headlight, 0.8f, 1.42f, 4.22f, 0.13f);
        VehicleParts.Bumper(k, Finish.Chrome, 4.38f, 0.8f, 2.5f, 0.36f, 0.22f);
        // Cab and sleeper behind the bonnet.
        VehicleParts.Shell(k, paint, new[] { V(1.0f, 1.15f), V(2.35f, 1.15f), V(2.35f, 2.35f), V(2.18f, 3.1f), V(1.0f, 3.15f) }, 2.3f, 0.12f, 0.1f);
        VehicleParts.Windscreen(k, V(2.35f, 2.35f), V(2.18f, 3.1f), 2.0f, 0.08f, 0.88f);
        VehicleParts.SideWindows(k, 1.15f, V(1.6f, 2.35f), V(2.25f, 2.35f), V(2.12f, 2.95f), V(1.6f, 2.95f));
        VehicleParts.DoorGaps(k, 1.15f, 1.25f, 2.3f, 1.2f, 3.0f);
        VehicleParts.Shell(k, paint, new[] { V(-0.15f, 1.15f), V(1.05f, 1.15f), V(1.05f, 3.3f), V(-0.15f, 3.25f) }, 2.3f, 0.25f, 0.1f);
        k[trim].Box(new(0, 1.75f, 0.45f), new(2.32f, 0.12f, 1.1f));
        VehicleParts.RoofMarkers(k, 2.2f, 3.17f, 0.8f);
        VehicleParts.Mirrors(k, 1.15f, 2.45f, 2.05f, 1.1f);
        VehicleParts.Steps(k, 1.15f, 1.8f, 1.1f);
        VehicleParts.Stack(k, -1.22f, 0.95f, 1.1f, 4.25f, 0.1f);
        VehicleParts.Stack(k, 1.22f, 0.95f, 1.1f, 4.25f, 0.1f);
        VehicleParts.FuelTank(k, -0.95f, -0.75f, 1.35f, 0.72f, 0.32f);
        VehicleParts.FuelTank(k, 0.95f, -0.75f, 1.35f, 0.72f, 0.32f);
    }

    /// <summary>Yellow Sleeper: a deep cab over the engine with a tall roof fairing and side skirts.</summary>
    internal static void HighRoof(TruckDesign s, Kit k, Material paint, Material trim)
    {
        float r = s.WheelRadius, fz = s.FrontAxleZ;
        VehicleParts.Shell(k, paint, new[] { V(1.0f, 1.2f), V(3.45f, 1.2f), V(3.5f, 2.1f), V(3.38f, 3.05f), V(1.0f, 3.1f) }, 2.45f, 0.12f, 0.1f);
        VehicleParts.Shell(k, trim, new[] { V(1.0f, 3.0f), V(3.25f, 3.0f), V(2.6f, 3.45f), V(1.0f, 3.95f) }, 2.4f, 0.15f, 0.12f);
        VehicleParts.Windscreen(k, V(3.5f, 2.1f), V(3.38f, 3.05f), 2.2f, 0.05f, 0.9f);
        VehicleParts.SideWindows(k, 1.225f, V(2.7f, 2.15f), V(3.34f, 2.15f), V(3.28f, 2.9f), V(2.7f, 2.9f));
        VehicleParts.SideWindows(k, 1.225f, V(1.25f, 2.5f), V(1.75f, 2.5f), V(1.75f, 2.75f), V(1.25f, 2.75f));
        VehicleParts.DoorGaps(k, 1.225f, 2.25f, 3.38f, 1.25f, 3.0f);
        k[paint].Box(new(0, 0.95f, fz + 0.95f), new(2.45f, 0.6f, 0.4f), 0.08f);
        VehicleParts.Grille(k, 3.52f, 1.65f, 1.8f, 0.7f, 6, trim);
        VehicleParts.Bumper(k, trim, fz + 1.22f, 0.78f, 2.5f, 0.36f);
        VehicleParts.Lamps(k, Finish.Headlight, 0.85f, 1.1f, fz + 1.17f, 0.46f, 0.18f);
        foreach (float x in VehicleParts.Sides)
            k[trim].Panel(new(x * 1.24f, 1.55f, 1.0f), new(x * 1.24f, 1.55f, 3.45f), new(x * 1.24f, 1.72f, 3.45f), new(x * 1.24f, 1.72f, 1.0f), new(x, 0, 0));
        VehicleParts.Mirrors(k, 1.225f, 2.35f, 3.2f);
        VehicleParts.Steps(k, 1.22f, fz - r - 0.3f, 1.1f);
        VehicleParts.Mudguard(k, paint, -s.Track, fz, r, 0.6f, flap: false);
        VehicleParts.Mudguard(k, paint, s.Track, fz, r, 0.6f, flap: false);
        // Side skirts between the axles hide the tanks but for their caps.
        foreach (float x in VehicleParts.Sides)
            k[trim].Box(new(x * 1.18f, 0.72f, 0.25f), new(0.06f, 0.55f, 1.9f), 0.02f);
        VehicleParts.FuelTank(k, -0.9f, -0.6f, 1.1f, 0.74f, 0.28f);
        VehicleParts.Stack(k, -1.05f, 0.85f, 1.1f, 4.1f, 0.08f);
    }

    /// <summary>Green Hauler: a square heavy cab, a bull bar, twin stacks, a light bar, six wheels.</summary>
    internal static void Hauler(TruckDesign s, Kit k, Material paint, Material trim)
    {
        float r = s.WheelRadius, fz = s.FrontAxleZ;
        VehicleParts.Shell(k, paint, new[] { V(1.6f, 1.25f), V(3.5f, 1.25f), V(3.5f, 3.3f), V(1.6f, 3.3f) }, 2.5f, 0.07f, 0.06f);
        VehicleParts.Windscreen(k, V(3.5f, 2.15f), V(3.5f, 3.15f), 2.2f, 0.02f, 0.98f);
        k[Finish.Black].Box(new(0, 2.65f, 3.52f), new(0.08f, 1.0f, 0.03f));
        VehicleParts.SideWindows(k, 1.25f, V(2.7f, 2.15f), V(3.4f, 2.15f), V(3.4f, 3.1f), V(2.7f, 3.1f));
        VehicleParts.DoorGaps(k, 1.25f, 2.3f, 3.45f, 1.3f, 3.2f);
        k[paint].Box(new(0, 0.95f, fz + 0.97f), new(2.5f, 0.62f, 0.45f), 0.06f);
        VehicleParts.Grille(k, 3.53f, 1.68f, 2.0f, 0.8f, 4, Finish.Chrome);
        VehicleParts.Lamps(k, Finish.Headlight, 0.95f, 1.05f, fz + 1.22f, 0.3f, 0.22f);
        VehicleParts.Bumper(k, Finish.Steel, fz + 1.28f, 0.72f, 2.55f, 0.34f, 0.24f);
        // Bull bar: tubes round the front.
        var bar = k[Finish.Chrome];
        foreach (float x in new[] { -1.15f, -0.4f, 0.4f, 1.15f })
            bar.Cylinder(new(x, 0.7f, 3.85f), new(x, 1.65f, 3.82f), 0.05f, 10);
        bar.Cylinder(new(-1.2f, 1.62f, 3.83f), new(1.2f, 1.62f, 3.83f), 0.055f, 10);
        bar.Cylinder(new(-1.2f, 1.15f, 3.85f), new(1.2f, 1.15f, 3.85f), 0.05f, 10);
        // Sun visor and the light bar over it.
        k[trim].Box(new(0, 3.28f, 3.62f), new(2.4f, 0.06f, 0.4f), 0.02f);
        k[Finish.Black].Box(new(0, 3.42f, 3.2f), new(1.9f, 0.12f, 0.18f), 0.03f);
        for (int i = 0; i < 4; i++) k[Finish.Headlight].Box(new(-0.72f + i * 0.48f, 3.42f, 3.3f), new(0.28f, 0.09f, 0.04f));
        k[trim].Box(new(0, 3.33f, 2.5f), new(2.2f, 0.1f, 1.5f), 0.04f);
        VehicleParts.Mirrors(k, 1.25f, 2.35f, 3.3f, 1.15f);
        VehicleParts.Steps(k, 1.25f, fz - r - 0.3f, 1.15f, 3);
        VehicleParts.Mudguard(k, paint, -s.Track, fz, r, 0.62f, flap: false);
        VehicleParts.Mudguard(k, paint, s.Track, fz, r, 0.62f, flap: false);
        VehicleParts.FuelTank(k, -0.95f, -0.35f, 1.15f, 0.75f, 0.34f, Finish.Steel);
        VehicleParts.FuelTank(k, 0.95f, -0.35f, 1.15f, 0.75f, 0.34f, Finish.Steel);
        VehicleParts.Stack(k, -1.05f, 1.45f, 1.15f, 4.5f, 0.12f);
        VehicleParts.Stack(k, 1.05f, 1.45f, 1.15f, 4.5f, 0.12f);
    }

    /// <summary>Silver Arrow: a raked aerodynamic cab, slim lamps, a roof spoiler and skirts.</summary>
    internal static void Aero(TruckDesign s, Kit k, Material paint, Material trim)
    {
        float r = s.WheelRadius, fz = s.FrontAxleZ;
        VehicleParts.Shell(k, paint, new[] { V(1.4f, 1.15f), V(3.7f, 1.15f), V(3.92f, 1.6f), V(3.7f, 2.2f), V(3.0f, 3.05f), V(1.4f, 3.15f) }, 2.4f, 0.2f, 0.14f);
        VehicleParts.Windscreen(k, V(3.7f, 2.2f), V(3.0f, 3.05f), 2.1f, 0.06f, 0.9f);
        VehicleParts.SideWindows(k, 1.2f, V(2.55f, 2.2f), V(3.55f, 2.2f), V(2.98f, 2.9f), V(2.55f, 2.9f));
        VehicleParts.DoorGaps(k, 1.2f, 2.15f, 3.5f, 1.2f, 2.95f);
        VehicleParts.Shell(k, trim, new[] { V(1.4f, 3.05f), V(2.9f, 3.05f), V(1.4f, 3.85f) }, 2.3f, 0.15f, 0.1f);
        k[Finish.Black].Box(new(0, 1.45f, 3.86f), new(1.5f, 0.22f, 0.1f), 0.04f);
        foreach (float x in VehicleParts.Sides)
            k[Finish.Headlight].Box(new(x * 0.9f, 1.78f, 3.8f), new(0.45f, 0.09f, 0.12f), 0.03f);
        VehicleParts.Bumper(k, trim, 3.85f, 0.85f, 2.42f, 0.4f, 0.3f);
        k[Finish.Amber].Box(new(0, 0.68f, 3.98f), new(1.6f, 0.04f, 0.04f));
        VehicleParts.Mirrors(k, 1.2f, 2.3f, 3.05f, 0.9f);
        VehicleParts.Steps(k, 1.2f, fz - r - 0.3f, 1.05f);
        VehicleParts.Mudguard(k, paint, -s.Track, fz, r, 0.6f, flap: false);
        VehicleParts.Mudguard(k, paint, s.Track, fz, r, 0.6f, flap: false);
        foreach (float x in VehicleParts.Sides)
            k[trim].Box(new(x * 1.2f, 0.78f, 0.3f), new(0.07f, 0.55f, 2.4f), 0.025f);
        VehicleParts.FuelTank(k, -0.9f, -0.5f, 1.1f, 0.72f, 0.28f);
        VehicleParts.Stack(k, 1.02f, 1.3f, 1.1f, 3.4f, 0.08f);
    }
}
