using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Scenes;

/// <summary>The reset button never leaves a vehicle stuck: what the reset move cannot mend goes back to where it last stood.</summary>
public class RecoveryTests
{
    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rig_left_on_its_side_goes_back_on_its_wheels_where_it_last_stood(bool tipped)
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        GameStartup.WireGame();
        PlayerPrefs.SetInt("LevelNum", 1);
        PlayerPrefs.SetInt("LevelUnloedd", 1);
        PlayerPrefs.SetInt("CurrnetTruck", 0);
        host.Start(SceneCatalog.Level);
        host.RunSeconds(0.5f);
        GameManager.inst!.ObjPanelBtn();
        host.RunSeconds(1f);
        var truck = Drivable.Driven!;
        Assert.NotNull(truck.Towed);
        host.Keys.Hold(Key.W);
        host.RunSeconds(4f);
        host.Keys.ReleaseAll();
        host.RunSeconds(3f);
        var stood = truck.transform.position;
        float heading = Yaw(truck.transform);

        if (tipped)
        {
            // The rig rolled on to its side a few metres on.
            var on = truck.transform.forward * 4f + new Vector3(0, 1.5f, 0);
            var trailer = truck.Towed!.transform;
            trailer.position += on;
            trailer.rotation = MathUtil.Euler(0, Yaw(trailer), 90f);
            truck.transform.position = stood + on;
            truck.transform.rotation = MathUtil.Euler(0, heading, 90f);
            host.RunSeconds(2f);
            Assert.True(truck.IsStuck, "lying on its side");
        }
        var before = truck.transform.position;
        host.Keys.Press(Key.R);
        host.RunSeconds(3f);

        Assert.True(truck.IsOnItsWheels, "the truck stands on its wheels");
        Assert.True(truck.Towed!.IsOnItsWheels, "and so does its trailer");
        if (tipped)
        {
            Assert.True(Vector3.Distance(Flat(truck.transform.position), Flat(stood)) < 3f, $"back at {truck.transform.position}, stood at {stood}");
            Assert.InRange(MathUtil.WrapAngle(Yaw(truck.transform) - heading), -5f, 5f);
        }
        else
        {
            // A reset that leaves it standing is the reset move alone: backed off (into the slack of its trailer).
            Assert.InRange(Vector3.Distance(Flat(truck.transform.position), Flat(before)), 2.5f, 6f);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
