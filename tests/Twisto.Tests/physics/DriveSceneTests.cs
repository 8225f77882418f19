/*
 * Drives the assembled test track and a car lifter from the outside, with keys and animator flags,
 * and checks which vehicle is in charge and where the vehicles stand. The first test is one
 * continuous session in which later steps build on the vehicle chosen before.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Physics;

public class DriveSceneTests
{
    [Fact]
    public void The_test_track_stands_every_vehicle_on_its_wheels_and_tab_hands_the_wheel_on()
    {
        using var host = TestHost.Create(new[] { new SceneDefinition(DriveScene.Name, DriveScene.Build) });
        host.Start(0);
        host.RunSeconds(2);
        var track = GameObject.FindObjectOfType<DriveTrack>()!;
        foreach (var v in track.vehicles)
        {
            // A dot of 0.98 allows a tilt of about 11 degrees.
            Assert.True(Vector3.Dot(v.transform.up, Vector3.UnitY) > 0.98f, $"{v.name} should stand upright");
            Assert.Equal(v.WheelCount, v.GroundedWheels);
        }
        Assert.Same(track.vehicles[0], track.Current);
        Assert.True(track.vehicles[0].enabled);

        host.Keys.Press(Key.Tab);
        host.Run(2);
        Assert.Same(track.vehicles[1], track.Current);
        // Counting the enabled vehicles shows that the previous driver was switched off, which the
        // check on Current alone would miss.
        int enabled = 0;
        foreach (var v in track.vehicles) if (v.enabled) enabled++;
        Assert.Equal(1, enabled);
        var chase = GameObject.FindObjectOfType<ChaseCamera>()!;
        host.Run(2);
        Assert.Same(track.vehicles[1], chase.Following);

        // The motorbike drives with its own camera.
        host.Keys.Press(Key.Alpha4);
        host.Run(2);
        // The selected bike must also swap the cameras: the chase camera goes off as the bike
        // camera comes on.
        Assert.IsType<BikeController>(track.Current);
        Assert.False(chase.enabled);
        Assert.True(GameObject.FindObjectOfType<BikeCamera>()!.enabled);
    }

    [Fact]
    public void The_lifter_carries_a_car_up_and_down()
    {
        using var host = TestHost.Create();
        Animator lifter = null!;
        VehicleController car = null!;
        host.Scene(() =>
        {
            Twisto.Scenes.Prefabs.TrackProps.Ground("Ground", Vector3.Zero, new Vector2(100, 100), 0x777777);
            lifter = Twisto.Scenes.Prefabs.TrackProps.Lifter("Lifter", Vector3.Zero, 0, new Vector2(3.2f, 6.5f), 3.5f);
            car = Twisto.Scenes.Prefabs.VehiclePrefabs.Car("Car", new Vector3(0, 0.2f, 0), 0, 0xD32F2F);
        });
        host.RunSeconds(1);
        // Taken after the car has settled from its start 0.2 above the ground, so the rise of
        // about 3.5 m is measured from rest.
        float low = car.transform.position.Y;
        lifter.SetBool("Lift", true);
        host.RunSeconds(5);
        Assert.InRange(car.transform.position.Y - low, 3.3f, 3.7f);
        // The car must ride straight up, and all four wheels must still be touching at the top.
        Assert.InRange(car.transform.position.X, -0.1f, 0.1f);
        Assert.Equal(4, car.GroundedWheels);
        lifter.SetBool("Lift", false);
        host.RunSeconds(5);
        Assert.InRange(car.transform.position.Y - low, -0.1f, 0.1f);
    }
}
