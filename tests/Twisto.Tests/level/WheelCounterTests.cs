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
    public void Four_wheels_latch_the_bay_flag_and_it_stays_when_a_wheel_leaves(Kind kind, bool logs)
    {
        using var host = TestHost.Create();
        var contacts = Contacts.Install();
        LevelRig rig = null!;
        GameObject bay = null!, car = null!, junk = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            bay = LevelRig.Volume("Untagged", "Bay");
            Add(bay, kind);
            car = LevelRig.Vehicle("Car", default);
            junk = LevelRig.Volume("Untagged", "Crate");
        });
        var wheels = LevelRig.Wheels(car).ToArray();
        var bayCol = bay.GetComponent<Collider>()!;
        var counter = bay.GetComponent<BayWheelCounter>()!;

        // A collider that is not a wheel does not count.
        contacts.Overlap(bayCol, junk.GetComponent<Collider>()!);
        for (int i = 0; i < 3; i++) contacts.Overlap(bayCol, wheels[i]);
        host.Run(10);
        Assert.Equal(3, counter.collison_count);
        Assert.False(Flag(rig.gm, kind));

        contacts.Overlap(bayCol, wheels[3]);
        host.Run(3);
        Assert.True(Flag(rig.gm, kind));
        Assert.Equal(logs, host.Log.Contains("Vehicle parked successfully."));

        contacts.Separate(bayCol, wheels[0]);
        contacts.Separate(bayCol, junk.GetComponent<Collider>()!);
        host.Run(3);
        Assert.Equal(3, counter.collison_count);
        Assert.True(Flag(rig.gm, kind));

        // A consumer clears it while four are inside: the next frame sets it again.
        contacts.Overlap(bayCol, wheels[0]);
        host.Run(3);
        Clear(rig.gm, kind);
        host.Run(1);
        Assert.True(Flag(rig.gm, kind));
    }

    [Fact]
    public void Wheels_of_two_vehicles_count_together()
    {
        using var host = TestHost.Create();
        var contacts = Contacts.Install();
        LevelRig rig = null!;
        GameObject bay = null!, a = null!, b = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build();
            (bay, _) = LevelRig.Bay<ParkingInComp>();
            a = LevelRig.Vehicle("A", default);
            b = LevelRig.Vehicle("B", default);
        });
        var col = bay.GetComponent<Collider>()!;
        foreach (var w in LevelRig.Wheels(a).Take(2)) contacts.Overlap(col, w);
        foreach (var w in LevelRig.Wheels(b).Take(2)) contacts.Overlap(col, w);
        host.Run(3);
        Assert.True(rig.gm.IsparkingCompletely);
        Assert.False(rig.gm.IsCarBAckParking);
        Assert.False(rig.gm.isParkingWithTarelar);
    }
}
