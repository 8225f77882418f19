using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>The size, wheels and handling of one garage truck.</summary>
public sealed class TruckDesign
{
    public string Name = "";
    public uint Paint, Trim;
    public float WheelRadius = 0.55f;
    public float FrontAxleZ = 2.3f;
    public float RearAxleZ = -1.4f;
    /// <summary>A second rear axle this far behind the first (0: none).</summary>
    public float TandemGap;
    public float Track = 1.05f;
    public float Mass = 6000f;
    public VehicleTuning Tuning = VehicleTuning.For(VehicleKind.Truck);
}

/// <summary>
/// The five garage trucks: each its own look and its own handling. The garage shows the look
/// alone; the levels and the test track drive the same look on raycast wheels.
/// </summary>
public static class TruckModels
{
    public const int Count = 5;

    /// <summary>Where every truck's fifth wheel takes a trailer's kingpin, in the truck's frame.</summary>
    public static readonly Vector3 Hitch = new(0, 1.2f, -1.6f);

    /// <summary>The handling every truck starts from; each design changes what makes it its own.</summary>
    private static readonly VehicleTuning Base = VehicleTuning.For(VehicleKind.Truck);

    public static TruckDesign Design(int index) => index switch
    {
        // Long nose: strong pull low down, slow to turn in, the widest turning circle.
        1 => new TruckDesign
        {
            Name = "Blue Bonnet", Paint = 0x1E5AA8, Trim = 0xD8D8D8, FrontAxleZ = 3.0f, Mass = 6500f,
            Tuning = Base with { engineAccel = 2.4f, powerSpeed = 5.5f, maxSpeed = 14f, steerRate = 80f, maxSteer = 32f, engineBrake = 2.0f },
        },
        // Light and quick on the open road, a little loose on its tyres, slow to open up.
        2 => new TruckDesign
        {
            Name = "Yellow Sleeper", Paint = 0xF2B705, Trim = 0x333333, Mass = 5800f,
            Tuning = Base with { engineAccel = 2.0f, powerSpeed = 7.5f, maxSpeed = 17f, grip = 1.05f, throttleRise = 0.6f, engineBrake = 1.5f },
        },
        // The heavy hauler: three axles, the most grip, slow everywhere, strong engine brake.
        3 => new TruckDesign
        {
            Name = "Green Hauler", Paint = 0x2E7D32, Trim = 0xC0C0C0, WheelRadius = 0.58f, RearAxleZ = -1.0f, TandemGap = 1.35f, Mass = 8000f,
            Tuning = Base with { engineAccel = 1.9f, powerSpeed = 5f, maxSpeed = 12f, maxSteer = 30f, steerRate = 75f, grip = 1.25f, throttleRise = 0.55f, engineBrake = 2.3f },
        },
        // Aero: the lightest and sharpest, quick steering and throttle.
        4 => new TruckDesign
        {
            Name = "Silver Arrow", Paint = 0xE8E8EC, Trim = 0x202024, WheelRadius = 0.52f, Mass = 5600f,
            Tuning = Base with { engineAccel = 2.4f, powerSpeed = 7f, maxSpeed = 16f, maxSteer = 38f, steerRate = 115f, throttleRise = 0.85f },
        },
        // The all-rounder.
        _ => new TruckDesign { Name = "Red Runner", Paint = 0xC62828, Trim = 0xEEEEEE, Tuning = Base },
    };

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

    /// <summary>The body of truck i (no wheels), in a frame with the ground at y = 0 and the front at +z.</summary>
    public static void BuildBody(int index, Transform root)
    {
        var s = Design(index);
        var paint = Parts.Mat(s.Paint, 0.35f);
        var trim = Parts.Mat(s.Trim, 0.5f);
        var dark = Parts.Mat(0x1A1D22);
        var glass = Parts.Mat(0x253A4E, 0.8f);
        var steel = Parts.Mat(0x8A8F96, 0.6f);
        var lamp = Parts.Mat(0xFFF3C4);
        var red = Parts.Mat(0xB71C1C);

        // Chassis rails, fifth wheel and rear lamps are common to all.
        Parts.Box(root, "Chassis", new Vector3(0, 0.85f, 0.2f), new Vector3(1.1f, 0.3f, 6.2f), dark);
        Parts.Cylinder(root, "FifthWheel", new Vector3(0, 1.05f, Hitch.Z), 0.55f, 0.12f, steel).transform.localEulerAngles = new Vector3(0, 0, 90);
        Parts.Box(root, "LampL", new Vector3(-0.9f, 0.9f, -2.85f), new Vector3(0.25f, 0.12f, 0.06f), red);
        Parts.Box(root, "LampR", new Vector3(0.9f, 0.9f, -2.85f), new Vector3(0.25f, 0.12f, 0.06f), red);
        float front = 3.3f;

        switch (index)
        {
            case 1: // long-nose conventional with sleeper
                Parts.Box(root, "Hood", new Vector3(0, 1.35f, 3.0f), new Vector3(2.0f, 0.9f, 1.8f), paint);
                Parts.Wedge(root, "HoodSlope", new Vector3(0, 1.9f, 3.1f), new Vector3(2.0f, 0.2f, 1.6f), paint);
                Parts.Box(root, "Grille", new Vector3(0, 1.35f, 3.92f), new Vector3(1.5f, 0.8f, 0.06f), trim);
                Parts.Box(root, "Cab", new Vector3(0, 1.95f, 1.5f), new Vector3(2.3f, 1.9f, 1.4f), paint);
                Parts.Box(root, "Windshield", new Vector3(0, 2.4f, 2.21f), new Vector3(2.0f, 0.7f, 0.04f), glass);
                Parts.Box(root, "Sleeper", new Vector3(0, 2.1f, 0.4f), new Vector3(2.3f, 2.2f, 0.9f), paint);
                Parts.Post(root, "StackL", new Vector3(-1.25f, 2.6f, 0.9f), 0.1f, 2.4f, steel);
                Parts.Post(root, "StackR", new Vector3(1.25f, 2.6f, 0.9f), 0.1f, 2.4f, steel);
                front = 3.95f;
                break;
            case 2: // cab-over with sleeper and a tall roof fairing
                Parts.Box(root, "Cab", new Vector3(0, 2.0f, 2.6f), new Vector3(2.45f, 2.2f, 1.7f), paint);
                Parts.Box(root, "Windshield", new Vector3(0, 2.45f, 3.46f), new Vector3(2.2f, 0.9f, 0.04f), glass);
                Parts.Box(root, "Sleeper", new Vector3(0, 2.2f, 1.4f), new Vector3(2.45f, 2.6f, 0.8f), paint);
                Parts.Wedge(root, "Fairing", new Vector3(0, 3.55f, 2.0f), new Vector3(2.4f, 0.9f, 2.2f), trim);
                Parts.Box(root, "Stripe", new Vector3(0, 1.5f, 3.47f), new Vector3(2.46f, 0.18f, 0.04f), trim);
                break;
            case 3: // heavy hauler: square cab, bull bar, twin stacks, tanks
                Parts.Box(root, "Cab", new Vector3(0, 2.05f, 2.55f), new Vector3(2.5f, 2.3f, 1.8f), paint);
                Parts.Box(root, "Windshield", new Vector3(0, 2.55f, 3.46f), new Vector3(2.2f, 0.8f, 0.04f), glass);
                Parts.Box(root, "BullBar", new Vector3(0, 1.0f, 3.65f), new Vector3(2.5f, 0.5f, 0.15f), steel);
                Parts.Post(root, "StackL", new Vector3(-1.0f, 3.2f, 1.5f), 0.13f, 2.6f, steel);
                Parts.Post(root, "StackR", new Vector3(1.0f, 3.2f, 1.5f), 0.13f, 2.6f, steel);
                Parts.Box(root, "Roof", new Vector3(0, 3.25f, 2.6f), new Vector3(2.2f, 0.12f, 1.5f), trim);
                break;
            case 4: // aero: wedge nose, skirts, dark glass band
                Parts.Box(root, "Cab", new Vector3(0, 1.95f, 2.3f), new Vector3(2.4f, 2.0f, 1.8f), paint);
                Parts.Wedge(root, "Nose", new Vector3(0, 1.95f, 3.55f), new Vector3(2.4f, 2.0f, 0.7f), paint);
                Parts.Box(root, "GlassBand", new Vector3(0, 2.5f, 2.3f), new Vector3(2.42f, 0.55f, 1.6f), glass);
                Parts.Box(root, "SkirtL", new Vector3(-1.2f, 0.75f, 0.4f), new Vector3(0.08f, 0.5f, 2.6f), trim);
                Parts.Box(root, "SkirtR", new Vector3(1.2f, 0.75f, 0.4f), new Vector3(0.08f, 0.5f, 2.6f), trim);
                Parts.Wedge(root, "Spoiler", new Vector3(0, 3.15f, 1.7f), new Vector3(2.3f, 0.4f, 1.4f), trim);
                front = 3.9f;
                break;
            default: // classic cab-over
                Parts.Box(root, "Cab", new Vector3(0, 1.95f, 2.55f), new Vector3(2.4f, 2.1f, 1.8f), paint);
                Parts.Box(root, "Windshield", new Vector3(0, 2.4f, 3.46f), new Vector3(2.1f, 0.85f, 0.04f), glass);
                Parts.Box(root, "Grille", new Vector3(0, 1.4f, 3.46f), new Vector3(1.6f, 0.6f, 0.04f), trim);
                Parts.Box(root, "Visor", new Vector3(0, 2.95f, 3.5f), new Vector3(2.3f, 0.12f, 0.3f), trim);
                Parts.Post(root, "Stack", new Vector3(1.3f, 2.5f, 1.5f), 0.1f, 2.2f, steel);
                break;
        }
        Parts.Box(root, "Bumper", new Vector3(0, 0.75f, front), new Vector3(2.45f, 0.35f, 0.2f), trim);
        Parts.Box(root, "HeadlightL", new Vector3(-0.85f, 1.0f, front + 0.02f), new Vector3(0.35f, 0.2f, 0.2f), lamp);
        Parts.Box(root, "HeadlightR", new Vector3(0.85f, 1.0f, front + 0.02f), new Vector3(0.35f, 0.2f, 0.2f), lamp);
        Parts.Cylinder(root, "TankL", new Vector3(-1.0f, 0.8f, 0.6f), 0.32f, 0.9f, steel).transform.localEulerAngles = new Vector3(0, 90, 0);
        Parts.Cylinder(root, "TankR", new Vector3(1.0f, 0.8f, 0.6f), 0.32f, 0.9f, steel).transform.localEulerAngles = new Vector3(0, 90, 0);
        Parts.Box(root, "FenderRear", new Vector3(0, 1.3f, s.RearAxleZ - s.TandemGap * 0.5f), new Vector3(2.5f, 0.08f, 1.3f + s.TandemGap), dark);
    }
}
