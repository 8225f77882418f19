/*
 * Checks where the chase camera and the bike camera settle while vehicles stand, drive, turn or
 * have walls and roofs near them. A test builds ground, vehicles and a camera inside host.Scene,
 * feeds keys or mouse through host.Keys, runs frames, and then judges the camera's position
 * against the vehicle. Directions are compared with dot products: with a unit forward vector they
 * give metres along the heading, and between two unit vectors the cosine of the angle. Follow
 * distance, locks and targets are set directly on the camera's fields.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Tests.Physics;

public class CameraTests
{
    /// <summary>
    /// The Camera component goes on first, so it is already on the object when ChaseCamera is
    /// added.
    /// </summary>
    private static ChaseCamera MakeCamera()
    {
        var cam = new GameObject("Rcc_CAm");
        cam.AddComponent<Camera>();
        return cam.AddComponent<ChaseCamera>();
    }

    /// <summary>
    /// The test enables B and then C, and never enables A. A can therefore be expected only through
    /// the target, C as the latest driver, and B once C has been switched off again.
    /// </summary>
    public enum Setup { TargetActive, TargetInactive, NoTarget, LatestDisabledAgain }

    [Theory]
    [InlineData(Setup.TargetActive, "A")]
    [InlineData(Setup.TargetInactive, "C")]
    [InlineData(Setup.NoTarget, "C")]
    [InlineData(Setup.LatestDisabledAgain, "B")]
    public void The_chase_camera_follows_its_active_target_or_else_the_latest_enabled_driver(Setup setup, string expected)
    {
        using var host = TestHost.Create();
        ChaseCamera cam = null!;
        VehicleController a = null!, b = null!;
        BikeController c = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(200, 200), 0x777777);
            a = VehiclePrefabs.Car("A", new Vector3(-10, 0, 0), 0, 0xD32F2F);
            b = VehiclePrefabs.Car("B", new Vector3(0, 0, 0), 0, 0x1976D2);
            c = VehiclePrefabs.Motorbike("C", new Vector3(10, 0, 0), 0, 0x212121);
            cam = MakeCamera();
        });
        host.Run(2);
        b.enabled = true;
        // Frames pass between the two enables, so B and C become active at clearly different times
        // and "latest" has one answer.
        host.Run(2);
        c.enabled = true;
        if (setup is Setup.TargetActive or Setup.TargetInactive) cam.target = a;
        // The target stays assigned while its object is inactive, so the camera must pass over it
        // and choose C.
        if (setup == Setup.TargetInactive) a.gameObject.SetActive(false);
        if (setup == Setup.LatestDisabledAgain) c.enabled = false;
        host.Run(2);
        Assert.Equal(expected, cam.Following?.name);
        // It sits behind what it follows.
        var f = cam.Following!.transform;
        var rel = cam.transform.position - f.position;
        // Less than -2 means more than two metres behind the vehicle along its own heading,
        // wherever it stands in the world.
        Assert.True(Vector3.Dot(rel, f.forward) < -2f, $"camera at {cam.transform.position} should be behind {f.position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_camera_swings_behind_the_turning_vehicle_and_an_unlocked_one_stays_where_put(bool locked)
    {
        using var host = TestHost.Create();
        ChaseCamera cam = null!;
        VehicleController car = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(300, 300), 0x777777);
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            cam = MakeCamera();
            cam.lockX = cam.lockY = locked;
        });
        host.Run(5);
        if (!locked)
        {
            // The player drags the view round to the car's left side.
            host.Keys.HoldMouse(MouseButton.Right, true);
            for (int i = 0; i < 30; i++)
            {
                // The pointer travels from x = 600 to 890 over thirty frames with the button held,
                // a gradual drag instead of one jump.
                host.Keys.MoveMouse(new Vector2(600 + i * 10, 300));
                host.Run(1);
            }
            host.Keys.HoldMouse(MouseButton.Right, false);
            host.RunSeconds(2);
        }
        // Measured after the drag has been released and left alone for two seconds, so later
        // changes come from the drive and not from the mouse.
        var offsetBefore = Flat(cam.transform.position - car.transform.position);
        // Four seconds of turning under power change the car's heading. Braking and three idle
        // seconds follow, so the camera is judged after it has had time to settle.
        host.Keys.Hold(Key.W);
        host.Keys.Hold(Key.D);
        host.RunSeconds(4);
        host.Keys.ReleaseAll();
        host.Keys.Hold(Key.S);
        host.RunSeconds(2);
        host.Keys.ReleaseAll();
        host.RunSeconds(3);
        var offsetAfter = Flat(cam.transform.position - car.transform.position);
        var behind = -Flat(car.transform.forward);
        // Both dots are cosines, since the vectors are normalised: 0.95 is about 18 degrees and
        // 0.9 about 26.
        float facing = Vector3.Dot(Vector3.Normalize(offsetAfter), Vector3.Normalize(behind));
        float keptDirection = Vector3.Dot(Vector3.Normalize(offsetAfter), Vector3.Normalize(offsetBefore));
        if (locked)
        {
            Assert.True(facing > 0.95f, $"locked camera should be behind the car, {facing}");
        }
        else
        {
            Assert.True(keptDirection > 0.95f, $"unlocked camera keeps its world direction, {keptDirection}");
            // Needed beside the check above: had the car ended on its old heading, keeping the
            // world direction and swinging behind would look alike.
            Assert.True(facing < 0.9f, "and does not swing behind by itself");
        }
    }

    [Fact]
    public void The_camera_never_goes_into_a_wall_or_under_the_ground()
    {
        using var host = TestHost.Create();
        ChaseCamera cam = null!;
        VehicleController car = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(200, 200), 0x777777);
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0, 3, -5f);
            // The wall is 0.5 thick around z = -5, so its near face is at -4.75. A follow distance
            // of 12 would put the camera well beyond it, which forces the camera to come in
            // closer.
            wall.AddComponent<BoxCollider>().size = new Vector3(20, 6, 0.5f);
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            cam = MakeCamera();
            cam.followDistance = 12f;
            cam.followHeight = 0.5f;
        });
        host.RunSeconds(2);
        Assert.True(cam.transform.position.Z > -4.75f, $"camera at {cam.transform.position} must stay in front of the wall");
        Assert.True(cam.transform.position.Y > 0.3f);

        // Below the ground it may not go either, even when told to look from underneath.
        cam.lockX = false;
        host.Keys.Hold(Key.Z);
        host.RunSeconds(2);
        Assert.True(cam.transform.position.Y > 0.3f, $"camera at {cam.transform.position}");
    }

    [Fact]
    public void Under_a_roof_the_camera_stays_beneath_it_where_it_sees_the_vehicle()
    {
        using var host = TestHost.Create();
        ChaseCamera cam = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(200, 200), 0x777777);
            // A box trailer's roof over the car and the space behind it.
            var roof = new GameObject("Roof");
            roof.transform.position = new Vector3(0, 3.9f, -3f);
            // The roof is 0.06 thick around height 3.9, so its underside is at 3.87, the limit
            // checked below. It runs from z = -10 to 4 and covers the car as well as a camera 8 m
            // behind it.
            roof.AddComponent<BoxCollider>().size = new Vector3(2.5f, 0.06f, 14f);
            VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            cam = MakeCamera();
            cam.followDistance = 8f;
            cam.followHeight = 2f;
        });
        host.RunSeconds(2);
        var p = cam.transform.position;
        Assert.True(p.Y < 3.87f, $"camera at {p} climbed onto the roof, which hides the car");
        // Staying below the roof is not enough: the camera must also be above the ground and on
        // the rear side of the car.
        Assert.True(p.Y > 0.3f && p.Z < 0f, $"camera at {p}");
    }

    [Fact]
    public void The_bike_camera_follows_its_target_transform()
    {
        using var host = TestHost.Create();
        BikeCamera cam = null!;
        BikeController bike = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(300, 300), 0x777777);
            bike = VehiclePrefabs.Motorbike("Bike", Vector3.Zero, 0, 0x212121, enabled: true);
            var go = new GameObject("BikeCam");
            go.AddComponent<Camera>();
            cam = go.AddComponent<BikeCamera>();
            // This camera is handed a transform to follow, where the chase camera can also pick a
            // driver itself.
            cam.target = bike.transform;
        });
        host.Keys.Hold(Key.W);
        host.RunSeconds(4);
        host.Keys.ReleaseAll();
        // The bike coasts after the throttle is released, which gives the camera time to close up
        // before its offset is measured.
        host.RunSeconds(3);
        var rel = cam.transform.position - bike.transform.position;
        Assert.InRange(rel.Y, 1.5f, 3f);
        Assert.True(Vector3.Dot(rel, bike.transform.forward) < -4f);
        // A positive dot only says that the bike lies in the half-space in front of the camera,
        // not that it is centred in the view.
        Assert.True(Vector3.Dot(cam.transform.forward, bike.transform.position - cam.transform.position) > 0f, "looks at the bike");
    }

    /// <summary>
    /// Dropping the height leaves a direction on the ground plane. The length is kept, so callers
    /// normalise it, which needs a camera that is not straight above the car.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
