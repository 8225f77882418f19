using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>
/// Every garage truck, in garage order. The garage, the levels' truck groups, the setup at level
/// start, the save's ranges and the command line all count from here.
/// </summary>
public static class TruckCatalog
{
    /// <summary>The handling every truck starts from; each design changes what makes it its own.</summary>
    private static readonly VehicleTuning Base = VehicleKinds.Tuning(VehicleKind.Truck);

    private static readonly List<TruckDesign> shipped = new()
    {
        // The all-rounder.
        new TruckDesign
        {
            Name = "Red Runner", Price = 0, Paint = 0xC62828, Trim = 0xEEEEEE, Tuning = Base, Body = TruckModels.CabOver,
            Voice = TruckVoices.For(0), CameraTargetLevels = new[] { 1 },
        },
        // Long nose: strong pull low down, slow to turn in, the widest turning circle.
        new TruckDesign
        {
            Name = "Blue Bonnet", Price = 1500, Paint = 0x1E5AA8, Trim = 0xD8D8D8, FrontAxleZ = 3.0f, Mass = 6500f,
            Tuning = Base with { engineAccel = 2.4f, powerSpeed = 5.5f, maxSpeed = 14f, steerRate = 80f, maxSteer = 32f, engineBrake = 2.0f },
            Body = TruckModels.LongNose, Voice = TruckVoices.For(1), CameraTargetLevels = new[] { 1 },
        },
        // Light and quick on the open road, a little loose on its tyres, slow to open up.
        new TruckDesign
        {
            Name = "Yellow Sleeper", Price = 3000, Paint = 0xF2B705, Trim = 0x333333, Mass = 5800f,
            Tuning = Base with { engineAccel = 2.0f, powerSpeed = 7.5f, maxSpeed = 17f, grip = 1.05f, throttleRise = 0.6f, engineBrake = 1.5f },
            Body = TruckModels.HighRoof, Voice = TruckVoices.For(2), CameraTargetLevels = new[] { 1 },
        },
        // The heavy hauler: three axles, the most grip, slow everywhere, strong engine brake.
        new TruckDesign
        {
            Name = "Green Hauler", Price = 5000, Paint = 0x2E7D32, Trim = 0xC0C0C0, WheelRadius = 0.58f, RearAxleZ = -1.0f, TandemGap = 1.35f, Mass = 8000f,
            Tuning = Base with { engineAccel = 1.9f, powerSpeed = 5f, maxSpeed = 12f, maxSteer = 30f, steerRate = 75f, grip = 1.25f, throttleRise = 0.55f, engineBrake = 2.3f },
            Body = TruckModels.Hauler, Voice = TruckVoices.For(3),
        },
        // Aero: the lightest and sharpest, quick steering and throttle.
        new TruckDesign
        {
            Name = "Silver Arrow", Price = 8000, Paint = 0xE8E8EC, Trim = 0x202024, WheelRadius = 0.52f, Mass = 5600f,
            Tuning = Base with { engineAccel = 2.4f, powerSpeed = 7f, maxSpeed = 16f, maxSteer = 38f, steerRate = 115f, throttleRise = 0.85f },
            Body = TruckModels.Aero, Voice = TruckVoices.For(4),
        },
    };

    // A game (engine) that adds trucks has a list of its own; every other game, and code running
    // outside any game (the command line), sees the shipped trucks.
    private sealed class Extended
    {
        public readonly List<TruckDesign> all = new(shipped);
    }

    private static readonly EngineLocal<Extended> extended = new(static () => new Extended());

    private static IReadOnlyList<TruckDesign> all => extended.Peek()?.all ?? (IReadOnlyList<TruckDesign>)shipped;

    public static int Count => all.Count;

    public static IReadOnlyList<TruckDesign> All => all;

    /// <summary>Truck <paramref name="index"/>; outside the catalog, the first truck.</summary>
    public static TruckDesign At(int index) => index >= 0 && index < all.Count ? all[index] : all[0];

    /// <summary>True when <paramref name="index"/> names a truck of the catalog.</summary>
    public static bool Has(int index) => index >= 0 && index < all.Count;

    /// <summary>Adds a truck at the end of this game's (engine's) garage until the returned handle is disposed (tests, mods).</summary>
    public static IDisposable Register(TruckDesign design)
    {
        var mine = extended.Value.all;
        mine.Add(design);
        return new Removal(mine, design);
    }

    private sealed class Removal(List<TruckDesign> list, TruckDesign design) : IDisposable
    {
        public void Dispose() => list.RemoveAll(d => ReferenceEquals(d, design));
    }
}
