using System.Globalization;
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Prefabs;
using Xunit.Abstractions;

namespace Twisto.Tests.Physics;

/// <summary>
/// How the trucks feel, measured on the test track as a player drives them with the keyboard:
/// from rest to 30 km/h, back to a stop with the throttle released, and the slowest pace a tapped key holds.
/// </summary>
public class HandlingTests(ITestOutputHelper output)
{
    private const float ThirtyKmh = 30f / 3.6f;

    public sealed record Measures(float To30, float StopFrom30, float StopDistance, float CreepMean, float CreepLow, float CreepHigh);

    /// <summary>Drives truck <paramref name="model"/> (with a trailer when asked) on an open stretch of the test track.</summary>
    internal static Measures Measure(int model, bool trailer)
    {
        using var host = TestHost.Create(new[] { new SceneDefinition(DriveScene.Name, DriveScene.Build) });
        host.Start(0);
        var track = GameObject.FindObjectOfType<DriveTrack>()!;
        var truck = VehiclePrefabs.Truck(model, "Measured", new Vector3(-120, 0, -140), 0);
        if (trailer)
            VehiclePrefabs.Trailer("MeasuredTrailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>());
        track.vehicles.Add(truck);
        host.Run(1);
        track.Select(track.vehicles.Count - 1);
        host.RunSeconds(1.5f);

        const float dt = 1f / 60f;
        host.Keys.Hold(Key.W);
        float t = 0f;
        while (truck.speed < ThirtyKmh && t < 40f) { host.Run(1); t += dt; }
        float to30 = t;
        host.Keys.ReleaseAll();
        var from = truck.transform.position;
        t = 0f;
        while (MathF.Abs(truck.speed) > 0.1f && t < 60f) { host.Run(1); t += dt; }
        float stop = t, distance = Vector3.Distance(from, truck.transform.position);
        host.RunSeconds(1f);

        // A tapped key: held for a quarter of a second in every 0.6 s, the rhythm a player taps at to inch along.
        float sum = 0f, lo = float.MaxValue, hi = 0f;
        int n = 0;
        for (int tap = 0; tap < 40; tap++)
        {
            host.Keys.Hold(Key.W);
            for (int f = 0; f < 36; f++)
            {
                if (f == 15) host.Keys.Release(Key.W);
                host.Run(1);
                if (tap < 20) continue;
                sum += truck.speed; n++;
                lo = MathF.Min(lo, truck.speed);
                hi = MathF.Max(hi, truck.speed);
            }
        }
        host.Keys.ReleaseAll();
        return new Measures(to30, stop, distance, sum / n, lo, hi);
    }

    public enum Pedal { KeyboardHeld, OnScreenHeld, GamepadLight, GamepadHalf }

    /// <summary>A steady pedal holds a steady pace: a light trigger creeps, a held key or on-screen pedal runs up to speed.</summary>
    [Theory]
    [InlineData(Pedal.GamepadLight, 0.8f, 2.2f)]
    [InlineData(Pedal.GamepadHalf, 3f, 6f)]
    [InlineData(Pedal.KeyboardHeld, 9f, 20f)]
    [InlineData(Pedal.OnScreenHeld, 9f, 20f)]
    public void A_steady_pedal_holds_a_steady_pace(Pedal how, float slowest, float fastest)
    {
        using var host = TestHost.Create();
        VehicleController truck = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(600, 600), 0x777777);
            truck = VehiclePrefabs.Truck(0, "Truck", new Vector3(0, 0, -250), 0, enabled: true);
        });
        host.RunSeconds(1f);
        host.Keys.GamepadAvailable = true;
        switch (how)
        {
            case Pedal.KeyboardHeld: host.Keys.Hold(Key.W); break;
            case Pedal.OnScreenHeld: DrivingInput.Hold(DriveButton.Throttle, true); break;
            case Pedal.GamepadLight: host.Keys.SetAxis(GamepadAxis.RightTrigger, 0.2f); break;
            case Pedal.GamepadHalf: host.Keys.SetAxis(GamepadAxis.RightTrigger, 0.5f); break;
        }
        host.RunSeconds(14f);
        float a = truck.speed;
        host.RunSeconds(2f);
        float b = truck.speed;
        Assert.InRange(b, slowest, fastest);
        // Steady: it has settled, neither running away nor dying out.
        Assert.InRange(b - a, -0.4f, 0.4f);
    }

    public static TheoryData<int> Trucks()
    {
        var d = new TheoryData<int>();
        for (int t = 0; t < Twisto.Scenes.Prefabs.TruckCatalog.Count; t++) d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void A_truck_pulls_away_heavily_stops_when_released_and_creeps_at_walking_pace(int model)
    {
        var empty = Measure(model, trailer: false);
        var loaded = Measure(model, trailer: true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"truck {model}: 0-30 {empty.To30:0.0} s (trailer {loaded.To30:0.0} s), stop from 30 {empty.StopFrom30:0.0} s / {empty.StopDistance:0} m (trailer {loaded.StopFrom30:0.0} s / {loaded.StopDistance:0} m), tapped key {empty.CreepMean * 3.6f:0.0} km/h ({empty.CreepLow * 3.6f:0.0}-{empty.CreepHigh * 3.6f:0.0})"));

        // Heavy, not sluggish: a few seconds to 30 km/h, slower again with a trailer behind.
        Assert.InRange(empty.To30, 4f, 9f);
        Assert.True(loaded.To30 > empty.To30 * 1.15f, $"loaded {loaded.To30} s against empty {empty.To30} s");
        // No long coast: released at 30 km/h it is standing within a few seconds, trailer or not.
        Assert.InRange(empty.StopFrom30, 1.5f, 6.5f);
        Assert.InRange(loaded.StopFrom30, 1.5f, 7.5f);
        // Tapping the key holds walking pace without stalling or running away.
        Assert.InRange(empty.CreepMean, 0.3f, 1.5f);
        Assert.True(empty.CreepLow > 0.1f, $"the tapped truck stalls ({empty.CreepLow} m/s)");
        Assert.True(empty.CreepHigh < 2f, $"the tapped truck runs away ({empty.CreepHigh} m/s)");
    }
}
