/*
 * Checks how wheels inside a parking bay become a flag on the game manager, for three counter
 * components that each drive a flag of their own. One test sends the same sequence through each
 * kind, using small helpers to pick the component and its flag, and the other lets two vehicles
 * share a bay. Objects are built inside host.Scene, then moved, and host.Run must advance some
 * frames before the count or the flag is read.
 */
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

public class WheelCounterTests
{
    public enum Kind { CarBack, Loading, Trailer }

    private static BayWheelCounter Add(GameObject bay, Kind kind) => kind switch
    {
        Kind.CarBack => bay.AddComponent<CarBackCompleteParking>(),
        Kind.Loading => bay.AddComponent<ParkingInComp>(),
        _ => bay.AddComponent<ParkingCompleteTareler>(),
    };

    private static bool Flag(GameManager gm, Kind kind) => kind switch
    {
        Kind.CarBack => gm.IsCarBAckParking,
        Kind.Loading => gm.IsparkingCompletely,
        _ => gm.isParkingWithTarelar,
    };

    /// <summary>
    /// Resets just the flag of the kind under test, so that whatever sets it afterwards can only be
    /// the counter.
    /// </summary>
    private static void Clear(GameManager gm, Kind kind)
    {
        if (kind == Kind.CarBack) gm.IsCarBAckParking = false;
        else if (kind == Kind.Loading) gm.IsparkingCompletely = false;
        else gm.isParkingWithTarelar = false;
    }

    [Theory]
    [InlineData(Kind.CarBack, true)]
    [InlineData(Kind.Loading, false)]
    [InlineData(Kind.Trailer, true)]
    public void Four_wheels_latch_the_bay_flag_and_it_stays_when_wheels_leave(Kind kind, bool logs)
    {
        using var host = TestHost.Create();
        LevelRig rig = null!;
        GameObject bay = null!, car = null!, crate = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            bay = LevelRig.Volume("Untagged", "Bay", size: new System.Numerics.Vector3(3f, 3f, 5f));
            Add(bay, kind);
            car = LevelRig.Vehicle("Car", default);
            crate = new GameObject("Crate");
            crate.AddComponent<Rigidbody>().useGravity = false;
            crate.AddComponent<BoxCollider>();
        });
        var wheels = LevelRig.Wheels(car).ToArray();
        var counter = bay.GetComponent<BayWheelCounter>()!;

        // Three wheels and a crate that is not a wheel: no latch.
        wheels[3].enabled = false;
        LevelRig.Put(car, bay);
        crate.transform.position = bay.transform.position + new System.Numerics.Vector3(0f, 1f, 0f);
        host.Run(10);
        Assert.Equal(3, counter.collison_count);
        Assert.False(Flag(rig.gm, kind));

        // Nothing moves here: switching the fourth collider on has to be enough to take the count
        // from 3 to 4.
        wheels[3].enabled = true;
        host.Run(3);
        Assert.Equal(4, counter.collison_count);
        Assert.True(Flag(rig.gm, kind));
        Assert.Equal(logs, host.Log.Contains("Vehicle parked successfully."));

        // Half the car rolls out: the count drops, the flag stays.
        car.transform.position = bay.transform.position + new System.Numerics.Vector3(1.5f, 0f, 0f);
        // The bay is 3 wide, so a shift of 1.5 puts the car's centre line on the side edge and
        // leaves two wheels inside.
        crate.transform.position = default;
        host.Run(3);
        Assert.Equal(2, counter.collison_count);
        Assert.True(Flag(rig.gm, kind));

        // A consumer clears it while four are inside: the next frame sets it again.
        LevelRig.Put(car, bay);
        host.Run(3);
        Clear(rig.gm, kind);
        // No wheel crosses the edge in this frame, so the flag must come from the standing count
        // and not from an entry.
        host.Run(1);
        Assert.True(Flag(rig.gm, kind));
    }

    [Fact]
    public void Wheels_of_two_vehicles_count_together()
    {
        using var host = TestHost.Create();
        LevelRig rig = null!;
        GameObject bay = null!, a = null!, b = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            (bay, _) = LevelRig.Bay<ParkingInComp>();
            a = LevelRig.Vehicle("A", default);
            b = LevelRig.Vehicle("B", new System.Numerics.Vector3(0f, 0f, 20f));
        });
        // Each car has its front wheels in the bay.
        a.transform.position = bay.transform.position + new System.Numerics.Vector3(0f, 0f, -2.4f);
        // Turned half round, b reaches in from the far end while a reaches in from the near one.
        // Neither has more than two wheels inside, so the 4 below is a sum over both.
        b.transform.position = bay.transform.position + new System.Numerics.Vector3(0f, 0f, 3.7f);
        b.transform.rotation = MathUtil.Euler(0f, 180f, 0f);
        host.Run(3);
        Assert.Equal(4, bay.GetComponent<BayWheelCounter>()!.collison_count);
        Assert.True(rig.gm.IsparkingCompletely);
        Assert.False(rig.gm.IsCarBAckParking);
        Assert.False(rig.gm.isParkingWithTarelar);
    }
}
