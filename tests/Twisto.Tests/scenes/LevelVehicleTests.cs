/*
 * Puts each kind of vehicle first half inside and then wholly inside a loading bay on a small
 * yard, and checks the bay's wheel count and the parked flag on the rig's game manager. The yard
 * is built by hand in a host without the game's scenes, and one vehicle and one counter serve both
 * halves of the test.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes.Level;
using Twisto.Tests.Level;

namespace Twisto.Tests.Scenes;

/// <summary>The level's own vehicles against the bays that count their wheels.</summary>
public class LevelVehicleTests
{
    public static TheoryData<string> Kinds() => new() { "car", "small truck", "quad bike", "motorbike" };

    /// <summary>
    /// The names must match those in Kinds; any other string falls to the last arm and builds a
    /// motorbike.
    /// </summary>
    private static GameObject Make(string kind, Transform root, Vector3 at) => kind switch
    {
        "car" => LevelPrefabs.Car("Car", root, at, 0, 0, driving: true),
        "small truck" => LevelPrefabs.SmallTruck("SmallTruck", root, at, 0, driving: true),
        "quad bike" => LevelPrefabs.QuadBike("QuadBike", root, at, 0, driving: true),
        _ => LevelPrefabs.Motorbike("Motorbike", root, at, 0, driving: true),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_vehicle_counts_in_a_loading_bay_only_with_both_axles_inside(string kind)
    {
        using var host = TestHost.Create();
        LevelRig rig = null!;
        GameObject vehicle = null!;
        Bay bay = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            var root = new GameObject("Yard").transform;
            // The box is 1 high and centred at -0.5, so its top lies at height 0, where bay and
            // vehicle are placed.
            Pieces.Box("Ground", root, new Vector3(0, -0.5f, 0), new Vector3(40f, 1f, 40f), Pieces.Concrete, solid: true).tag = "Ground";
            // Centred on the origin and 6 long, the bay reaches from z = -3 to z = 3.
            bay = Pieces.Bay("Bay", root, Vector3.Zero, 0, 3.2f, 6f, BayKind.Loading);
            // Standing on the bay's head line: the rear axle is in, the front one out.
            vehicle = Make(kind, root, new Vector3(0, 0, 3f));
        });
        var counter = bay.Counter.GetComponent<BayWheelCounter>()!;

        host.Run(30);
        // Zero is ruled out too, which proves that the counter sees the vehicle at all.
        Assert.True(counter.collison_count is > 0 and < 4, $"{kind} half in the bay counts {counter.collison_count} wheels");
        Assert.False(rig.gm.IsparkingCompletely, $"{kind} half in the bay parked");

        // Moved to the bay's centre, the vehicle needs the run that follows before the counter can
        // take in the new position.
        vehicle.transform.position = Vector3.Zero;
        host.Run(30);
        // Four is the mark for every kind, the motorbike included.
        Assert.True(counter.collison_count >= 4, $"{kind} inside the bay counts {counter.collison_count} wheels");
        Assert.True(rig.gm.IsparkingCompletely, $"{kind} inside the bay did not park");
    }
}
