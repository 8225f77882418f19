/*
 * Drives cars, trucks, bikes and trailers through key presses or the autopilot and checks travel,
 * steering, tilt, hitching, sound and repeatability. A typical test builds its scene, lets the
 * vehicles settle for a second or more, records a starting value, holds keys for a fixed time and
 * compares the result with a range. Held keys stay down until Release or ReleaseAll, so a later
 * Hold adds to the earlier ones. Hooks on VehicleHooks and DrivingInput stand in for choices the
 * game would make. A separate class at the end measures memory allocated during steady driving.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Tests.Physics;

public class VehicleTests
{
    private static void Ground() => TrackProps.Ground("Ground", Vector3.Zero, new Vector2(300, 300), 0x777777);

    /// <summary>
    /// Gives the heading in degrees, 0 along +Z and 90 along +X, in the range -180 to 180. A
    /// difference between two headings has to be wrapped: turning right from 170 to -170 is 20
    /// degrees, not -340.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Disabled holds the throttle key just as Throttle does, so its near-zero travel shows that a
    /// disabled controller ignores the keys.
    /// </summary>
    public enum Drive { Throttle, BrakeFromRest, Disabled }

    [Theory]
    [InlineData(Drive.Throttle, 3f, 12f)]
    [InlineData(Drive.BrakeFromRest, -6f, -1.5f)]
    [InlineData(Drive.Disabled, -0.05f, 0.05f)]
    public void The_car_answers_its_pedals(Drive how, float minTravel, float maxTravel)
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        host.Scene(() =>
        {
            Ground();
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: how != Drive.Disabled);
        });
        host.RunSeconds(1);
        // Read after a second of settling, so movement on the suspension at the start does not
        // count as travel.
        float z0 = car.transform.position.Z;
        host.Keys.Hold(how == Drive.BrakeFromRest ? Key.S : Key.W);
        host.RunSeconds(2);
        float travel = car.transform.position.Z - z0;
        Assert.InRange(travel, minTravel, maxTravel);
        Assert.Equal(4, car.GroundedWheels);
        // From rest the brake key works as reverse, which is why the travel expected for this case
        // is negative.
        if (how == Drive.BrakeFromRest) Assert.True(car.IsReversing);
    }

    [Theory]
    [InlineData("quad")]
    [InlineData("van")]
    [InlineData("bike")]
    [InlineData("truck0")]
    [InlineData("truck1")]
    [InlineData("truck2")]
    [InlineData("truck3")]
    [InlineData("truck4")]
    public void Every_vehicle_drives_turns_and_reverses_without_tipping_over(string which)
    {
        using var host = TestHost.Create();
        Drivable v = null!;
        host.Scene(() =>
        {
            Ground();
            // The names that are not listed are trucks, with the model taken from the last
            // character: "truck3" gives '3' - '0' = 3. This works for single digits only.
            v = which switch
            {
                "quad" => VehiclePrefabs.QuadBike("V", Vector3.Zero, 0, 0xFB8C00, enabled: true),
                "van" => VehiclePrefabs.SmallTruck("V", Vector3.Zero, 0, 0x00897B, enabled: true),
                "bike" => VehiclePrefabs.Motorbike("V", Vector3.Zero, 0, 0x212121, enabled: true),
                _ => VehiclePrefabs.Truck(which[^1] - '0', "V", Vector3.Zero, 0, enabled: true),
            };
        });
        host.RunSeconds(1);
        Assert.Equal(v.WheelCount, v.GroundedWheels);
        host.Keys.Hold(Key.W);
        // Trucks are heavy: a few seconds to get going.
        host.RunSeconds(4);
        Assert.True(v.speed > 5f, $"{which} reaches {v.speed} m/s");
        float yaw0 = Yaw(v.transform);
        // The throttle is still held, so the vehicle turns under power and not while coasting.
        host.Keys.Hold(Key.D);
        host.RunSeconds(2);
        // Yaw grows towards +X, so a right turn from a heading of 0 is positive. The wrap keeps
        // the result right when the heading passes 180.
        Assert.True(MathUtil.WrapAngle(Yaw(v.transform) - yaw0) > 20f, $"turns right ({MathUtil.WrapAngle(Yaw(v.transform) - yaw0)} degrees at {v.speed} m/s)");
        host.Keys.ReleaseAll();
        host.Keys.Hold(Key.S);
        // Within these five seconds the vehicle has to stop from more than 5 m/s and then pick up
        // speed backwards.
        host.RunSeconds(5);
        Assert.True(v.speed < -1f, $"{which} reverses, {v.speed}");
        host.Keys.ReleaseAll();
        host.RunSeconds(2);
        // A dot of 0.97 allows a tilt of about 14 degrees.
        Assert.True(Vector3.Dot(v.transform.up, Vector3.UnitY) > 0.97f, "still on its wheels");
        Assert.Equal(v.WheelCount, v.GroundedWheels);
    }

    [Fact]
    public void Braking_while_rolling_stops_before_it_reverses_and_steering_turns_less_at_speed()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        host.Scene(() =>
        {
            Ground();
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
        });
        host.Keys.Hold(Key.W);
        host.Keys.Hold(Key.D);
        // The car has hardly gathered speed after half a second, so this reading serves as the
        // steering angle of a slow car.
        host.RunSeconds(0.5f);
        float slowLock = car.steerAngle;
        // Steering is let go while the car speeds up, so the second reading starts from a new
        // press of the key at high speed.
        host.Keys.Release(Key.D);
        host.RunSeconds(3.5f);
        host.Keys.Hold(Key.D);
        // Slightly longer than the first press, so a smaller angle cannot be put down to less time
        // for the wheels to turn.
        host.RunSeconds(0.6f);
        float fastLock = car.steerAngle;
        Assert.True(fastLock < slowLock * 0.6f, $"lock at speed {fastLock} should be well under {slowLock}");
        host.Keys.ReleaseAll();
        Assert.True(car.speed > 8f);
        host.Keys.Hold(Key.S);
        // Twenty frames are a third of a second, too short to stop from over 8 m/s. The held key
        // must still mean braking here.
        host.Run(20);
        Assert.True(car.speed > 0f && car.IsBraking && !car.IsReversing, "still rolling forward, braking");
        // The same key is held all along: once the car has stopped, its meaning changes from brake
        // to reverse without a new press.
        host.RunSeconds(3);
        Assert.True(car.IsReversing && car.speed < -0.5f, $"speed {car.speed}");
    }

    [Theory]
    [InlineData(0f, 4)]    // parked in the middle of the bay
    [InlineData(2.7f, 2)]  // only the rear wheels inside
    [InlineData(9f, 0)]    // in front of the bay
    public void A_parked_car_puts_exactly_its_wheels_inside_a_bay(float offset, int expected)
    {
        using var host = TestHost.Create();
        WheelCountTrigger bay = null!;
        host.Scene(() =>
        {
            Ground();
            // The bay is 5.4 long around the origin, so it ends at z = 2.7. A car centred on that
            // edge has its rear wheels inside and its front wheels outside, which gives the count
            // of 2.
            bay = TrackProps.ParkingBay("Bay", Vector3.Zero, 0, new Vector2(3f, 5.4f));
            VehiclePrefabs.Car("Car", new Vector3(0, 0, offset), 0, 0x1976D2);
        });
        host.RunSeconds(2);
        Assert.Equal(expected, bay.Count);
    }

    [Fact]
    public void The_autopilot_reverses_a_car_into_a_bay()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        WheelCountTrigger bay = null!;
        Autopilot pilot = null!;
        host.Scene(() =>
        {
            Ground();
            bay = TrackProps.ParkingBay("Bay", Vector3.Zero, 0, new Vector2(3f, 5.4f));
            // The car faces away from the bay, so the whole route can be driven in reverse.
            car = VehiclePrefabs.Car("Car", new Vector3(4, 0, 16), 0, 0x1976D2, enabled: true);
            pilot = new GameObject("Pilot").AddComponent<Autopilot>();
            pilot.vehicle = car;
            // The first point brings the car in line with the bay 6 m in front of it, and the
            // second takes it to the centre.
            pilot.Reverse(new Vector3(0, 0, 6)).Reverse(Vector3.Zero);
        });
        // The limit is 1800 frames, thirty seconds. RunUntil has to report that the condition was
        // met, so a pilot that never finishes fails here.
        Assert.True(host.RunUntil(() => pilot.done, 60 * 30), "the autopilot should finish its path");
        host.RunSeconds(1);
        Assert.Equal(4, bay.Count);
        // The bay lies at yaw 0, so a range of 8 degrees either way asks for a straight car with
        // its nose pointing out.
        Assert.InRange(MathUtil.WrapAngle(Yaw(car.transform)), -8f, 8f);
        Assert.True(car.speed > -0.1f && car.speed < 0.1f);
    }

    [Fact]
    public void The_autopilot_rounds_a_corner_too_tight_to_hit_and_goes_on_instead_of_circling_it()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        Autopilot pilot = null!;
        host.Scene(() =>
        {
            Ground();
            // A yaw of -90 points the car along -X, towards the first waypoint. The second lies
            // back the other way and only 2 m to the side, which makes the hairpin.
            car = VehiclePrefabs.Car("Car", Vector3.Zero, -90, 0x1976D2, enabled: true);
            pilot = new GameObject("Pilot").AddComponent<Autopilot>();
            pilot.vehicle = car;
            // Down a lane, round a hairpin tighter than the car turns, then back into a bay.
            pilot.Forward(new Vector3(-16, 0, 3)).Forward(new Vector3(-10, 0, 5)).Reverse(new Vector3(-10, 0, -8.5f));
        });
        // A pilot circling a point it cannot hit would use up the 2400 frames, and the message
        // then names the leg it was on.
        Assert.True(host.RunUntil(() => pilot.done, 60 * 40), $"stuck on leg {pilot.legIndex} at {car.transform.position}");
        // A pilot may pass a corner it cannot reach, but it must still end near the last point, so
        // being done is not proof enough.
        Assert.True(Vector3.Distance(car.transform.position, new Vector3(-10, 0, -8.5f)) < 1.6f, $"ends at {car.transform.position}");
    }

    [Fact]
    public void A_vehicle_frozen_in_place_mid_route_ends_the_autopilot_drive()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        Autopilot pilot = null!;
        host.Scene(() =>
        {
            Ground();
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0x1976D2, enabled: true);
            pilot = new GameObject("Pilot").AddComponent<Autopilot>();
            pilot.vehicle = car;
            pilot.Forward(new Vector3(0, 0, 40));
        });
        host.RunSeconds(2);
        // The leg is 40 m long and cannot be finished in two seconds. This makes sure that the
        // later result comes from the freeze.
        Assert.False(pilot.done);
        car.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        // Two frames are enough: the pilot must give up at once on a body that cannot move,
        // without waiting for a time limit.
        host.Run(2);
        Assert.True(pilot.done);
    }

    [Fact]
    public void A_car_climbs_the_ramp_onto_the_trailer_bed_and_stays_on_it()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        ConfigurableJoint trailer = null!;
        Autopilot pilot = null!;
        host.Scene(() =>
        {
            Ground();
            // The truck is not enabled, so the hitched trailer stays in place as a target for the
            // car.
            var truck = VehiclePrefabs.Truck(0, "Truck", new Vector3(0, 0, 20), 0);
            trailer = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>());
            // The ramp and the car are placed from the trailer's rear, 5.5 m behind its origin, so
            // they stay in line if the hitch position changes.
            var rear = trailer.transform.position + new Vector3(0, 0, -5.5f);
            TrackProps.Ramp("Ramp", rear + new Vector3(0, 0, -6f), 0, 2.4f, 6f, 1.6f, 0x9E9E9E);
            car = VehiclePrefabs.Car("Car", rear + new Vector3(0, 0, -12f), 0, 0xD32F2F, enabled: true);
            pilot = new GameObject("Pilot").AddComponent<Autopilot>();
            pilot.vehicle = car;
            // The goal is a metre behind the trailer's origin, so the car has to climb the ramp
            // and roll well onto the bed. The pace is held to 3 to suit the climb.
            pilot.Forward(trailer.transform.position + new Vector3(0, 0, -1f), speed: 3f);
        });
        Assert.True(host.RunUntil(() => pilot.done, 60 * 20));
        host.RunSeconds(3);
        // The bed is 1.55 above the trailer's origin. A car's origin is level with its wheels'
        // contact, as cars are placed on the ground at height 0, so the two heights compare
        // directly.
        var bedTop = trailer.transform.position.Y + 1.55f;
        var p = car.transform.position;
        Assert.InRange(p.Y - bedTop, -0.1f, 0.15f);
        Assert.InRange(p.Z - trailer.transform.position.Z, -4.5f, 3.5f);
        Assert.Equal(4, car.GroundedWheels);
        // The car is watched for three more seconds, since one on a bed can slide slowly and still
        // pass a single check.
        var before = p;
        host.RunSeconds(3);
        Assert.True(Vector3.Distance(before, car.transform.position) < 0.05f, "the car should stay put on the bed");
    }

    [Fact]
    public void The_trailer_follows_the_truck_through_a_turn_and_stops_at_its_yaw_limit_when_jackknifed()
    {
        using var host = TestHost.Create();
        VehicleController truck = null!;
        ConfigurableJoint trailer = null!;
        host.Scene(() =>
        {
            Ground();
            truck = VehiclePrefabs.Truck(0, "Truck", Vector3.Zero, 0, enabled: true);
            trailer = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>());
        });
        host.RunSeconds(1);
        // Hitch and kingpin are local points on two different bodies. Turned into world space they
        // should coincide, so their distance tells how far the joint has been pulled apart.
        var hitchGap = Vector3.Distance(truck.transform.TransformPoint(TruckModels.Hitch), trailer.transform.TransformPoint(VehiclePrefabs.TrailerKingpin));
        Assert.True(hitchGap < 0.05f, $"kingpin on the fifth wheel, gap {hitchGap}");

        host.Keys.Hold(Key.W);
        host.RunSeconds(3);
        host.Keys.Hold(Key.D);
        host.RunSeconds(3);
        // Mid-turn the trailer trails inside the truck's heading, and it is still on its hitch.
        Assert.InRange(trailer.CurrentYaw, -60f, -5f);
        // The turn goes on with both keys still held, so the hitch is measured again under load,
        // with a wider allowance than at rest.
        host.RunSeconds(3);
        hitchGap = Vector3.Distance(truck.transform.TransformPoint(TruckModels.Hitch), trailer.transform.TransformPoint(VehiclePrefabs.TrailerKingpin));
        Assert.True(hitchGap < 0.15f, $"gap {hitchGap}");
        float truckYaw = Yaw(truck.transform);
        // The absolute value is taken because a right turn beyond 180 degrees wraps to a negative
        // heading.
        Assert.True(MathF.Abs(MathUtil.WrapAngle(truckYaw)) > 90f, "the rig should have turned");

        // Backing up with the wheel held over folds the rig until the hitch's limit holds it.
        host.Keys.ReleaseAll();
        host.Keys.Hold(Key.S);
        host.Keys.Hold(Key.D);
        host.RunSeconds(12);
        // The rig may fold to either side, so the sign is dropped. The joint may give a little: a
        // limit of 90 would accept 87 to 92.
        Assert.InRange(MathF.Abs(trailer.CurrentYaw), trailer.angularYLimit - 3f, trailer.angularYLimit + 2f);
        Assert.True(MathF.Abs(Vector3.Dot(trailer.transform.up, Vector3.UnitY)) > 0.95f, "the trailer stays on its wheels");
    }

    [Fact]
    public void A_trailer_hitched_at_run_time_is_pulled_along_and_unhitched_it_rests_on_its_legs()
    {
        using var host = TestHost.Create();
        VehicleController truck = null!;
        ConfigurableJoint trailer = null!;
        host.Scene(() =>
        {
            Ground();
            truck = VehiclePrefabs.Truck(4, "Truck", Vector3.Zero, 0, enabled: true);
            // No truck body is passed, so the trailer starts free, though placed exactly where it
            // would be hitched.
            trailer = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63);
        });
        host.RunSeconds(2);
        // Free, it stands on its legs and rear wheels.
        Assert.True(Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.95f);
        float z0 = trailer.transform.position.Z;
        // Assigning the body makes the hitch. Both vehicles still stand at their starting places,
        // so the two hitch points are already close together.
        trailer.connectedBody = truck.GetComponent<Rigidbody>();
        host.Keys.Hold(Key.W);
        host.RunSeconds(3);
        Assert.True(trailer.transform.position.Z - z0 > 6f, "pulled along");
        host.Keys.ReleaseAll();
        // The rig is slowed with the brake key and then left for a second, so the trailer is not
        // let go at full pace.
        host.Keys.Hold(Key.S);
        host.RunSeconds(2);
        host.Keys.ReleaseAll();
        host.RunSeconds(1);
        // Clearing the body frees the trailer, which must then stand on its own legs as the truck
        // leaves.
        trailer.connectedBody = null;
        host.Keys.Hold(Key.W);
        host.RunSeconds(3);
        // The same distance that is near zero for a hitched trailer now shows how far the truck
        // has driven away.
        var gap = Vector3.Distance(truck.transform.TransformPoint(TruckModels.Hitch), trailer.transform.TransformPoint(VehiclePrefabs.TrailerKingpin));
        Assert.True(gap > 5f, $"the truck drives off alone, gap {gap}");
        Assert.True(Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.95f, "the trailer rests level enough on its legs");
    }

    [Fact]
    public void The_same_inputs_give_bit_identical_positions_in_two_runs()
    {
        // A static local function cannot capture anything from the test, so the two runs share no
        // locals, and each builds and disposes its own host.
        static (Vector3, Quaternion, Vector3, float) Run()
        {
            using var host = TestHost.Create();
            VehicleController truck = null!;
            ConfigurableJoint trailer = null!;
            VehicleController car = null!;
            host.Scene(() =>
            {
                Ground();
                truck = VehiclePrefabs.Truck(2, "Truck", Vector3.Zero, 0, enabled: true);
                trailer = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>());
                car = VehiclePrefabs.Car("Car", new Vector3(6, 0, 10), 0, 0xD32F2F, enabled: true);
                // Five crates start at heights 0.5 to 4.5, side by side, so they land at different
                // times. Their contacts add to the work whose order must be the same in both runs.
                for (int i = 0; i < 5; i++) BodyAndTriggerTests.Box($"Crate{i}", new Vector3(-2 + i * 1.1f, 0.5f + i, 14), 50f);
            });
            host.Keys.Hold(Key.W);
            host.Keys.Hold(Key.D);
            host.RunSeconds(4);
            host.Keys.ReleaseAll();
            host.Keys.Hold(Key.S);
            host.Keys.Hold(Key.A);
            host.RunSeconds(3);
            return (trailer.transform.position, trailer.transform.rotation, car.transform.position, truck.speed);
        }
        var a = Run();
        var b = Run();
        // No tolerance is given, since a tiny difference in one step can grow into a visible one
        // later.
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal(a.Item2, b.Item2);
        Assert.Equal(a.Item3, b.Item3);
        Assert.Equal(a.Item4, b.Item4);
    }

    [Fact]
    public void The_motorbike_leans_into_a_turn_within_its_limit_and_stands_up_again()
    {
        using var host = TestHost.Create();
        BikeController bike = null!;
        host.Scene(() =>
        {
            Ground();
            bike = VehiclePrefabs.Motorbike("Bike", Vector3.Zero, 0, 0x212121, enabled: true);
        });
        host.RunSeconds(2);
        // A dot of 0.99 allows about 8 degrees of tilt.
        Assert.True(Vector3.Dot(bike.transform.up, Vector3.UnitY) > 0.99f, "upright at rest");
        host.Keys.Hold(Key.W);
        host.RunSeconds(3);
        host.Keys.Hold(Key.D);
        float most = 0f;
        // The lean is checked on each of 180 frames, because an overshoot in the middle of the
        // turn would not show at the end. Positive is to the right, and up to 5 degrees past the
        // limit are accepted.
        for (int i = 0; i < 180; i++)
        {
            host.Run(1);
            most = MathF.Max(most, bike.lean);
            Assert.InRange(bike.lean, -2f, bike.maxLean + 5f);
        }
        Assert.True(most > 8f, $"leans right into a right turn, at most {most}");
        host.Keys.ReleaseAll();
        // The keys are released first, so the bike has to come upright without steering help.
        host.RunSeconds(4);
        Assert.True(Vector3.Dot(bike.transform.up, Vector3.UnitY) > 0.99f, "stands up again");
        Assert.Equal(2, bike.GroundedWheels);
    }

    [Fact]
    public void An_overturned_car_is_put_back_on_its_wheels_only_while_recovery_is_asked_for()
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        bool asked = false;
        // The lambda reads the local variable whenever it is called, so changing it later changes
        // the answer without setting the hook again.
        VehicleHooks.RecoveryRequested = () => asked;
        host.Scene(() =>
        {
            Ground();
            car = VehiclePrefabs.Car("Car", new Vector3(0, 1.2f, 0), 0, 0xD32F2F, enabled: true);
            // The car is upside down and turned 30 degrees, so the test can tell whether recovery
            // keeps the heading.
            car.transform.localEulerAngles = new Vector3(0, 30, 180);
        });
        host.RunSeconds(3);
        // Three seconds pass without a request, and the car must still lie on its roof.
        Assert.True(car.IsOverturned);
        asked = true;
        // The request lasts a single frame, so that much has to be enough to start the recovery.
        host.Run(1);
        asked = false;
        host.RunSeconds(2);
        Assert.False(car.IsOverturned);
        Assert.Equal(4, car.GroundedWheels);
        // Recovery may right the car but not turn it: the original 30 degrees must survive within
        // 5.
        Assert.InRange(MathUtil.WrapAngle(Yaw(car.transform)), 25f, 35f);
    }

    [Theory]
    [InlineData(EngineSoundMode.None, 0)]
    [InlineData(EngineSoundMode.SingleSource, 1)]
    [InlineData(EngineSoundMode.ThreeSources, 3)]
    public void The_engine_sound_follows_the_mode_asked_for_each_frame(EngineSoundMode mode, int voices)
    {
        using var host = TestHost.Create();
        VehicleController car = null!;
        BikeController bike = null!;
        // The scene starts with three sources, so the other modes are reached by a switch during
        // play and not by the way the car was built.
        var asked = EngineSoundMode.ThreeSources;
        VehicleHooks.SoundMode = () => asked;
        host.Scene(() =>
        {
            Ground();
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            bike = VehiclePrefabs.Motorbike("Bike", new Vector3(5, 0, 0), 0, 0x212121, enabled: true);
        });
        host.Run(5);
        asked = mode;
        host.Keys.Hold(Key.W);
        host.RunSeconds(1);
        int playing = 0;
        // A source may be null, and then it counts as silent.
        foreach (var s in new[] { car.LowSource, car.MidSource, car.HighSource })
            if (s is not null && s.isPlaying) playing++;
        Assert.Equal(voices, playing);
        Assert.Equal(mode, car.CurrentSoundMode);
        // The bike is judged by its sound object being active, so both modes with sound look the
        // same here.
        Assert.Equal(mode != EngineSoundMode.None, bike.soundObject!.activeSelf);
        if (voices > 0) Assert.True(car.LowSource!.pitch > 0.6f, "pitch rises with speed");
    }
}

/// <summary>
/// Compares the memory allocated by a busy driving scene with that of an almost empty one, so that
/// the engine's own cost drops out. Both are measured by the same helper over the same number of
/// frames.
/// </summary>
public class SteadyPlayTests
{
    private static long AllocatedOver(int frames, Action build)
    {
        using var host = TestHost.Create();
        host.Scene(build);
        // Fixed values replace the player's input, and the static lambda captures nothing, so
        // feeding the vehicles does not itself allocate.
        DrivingInput.Override = static () => (0.6f, 0f, 0.45f, false);
        // Four seconds run before measuring, so start-up work and first contacts do not count as
        // steady play.
        host.Run(240);
        return Allocations.Least(() => host.Run(frames));
    }

    [Fact]
    public void Driving_a_rig_with_cameras_and_a_bay_allocates_nothing_beyond_the_engine_baseline()
    {
        // One idle object is enough for a scene that still runs the whole frame loop.
        long baseline = AllocatedOver(300, static () => new GameObject("Nothing"));
        long driving = AllocatedOver(300, static () =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(300, 300), 0x777777);
            var truck = VehiclePrefabs.Truck(1, "Truck", Vector3.Zero, 0, enabled: true);
            VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>());
            VehiclePrefabs.Car("Car", new Vector3(8, 0, 0), 0, 0xD32F2F, enabled: true);
            VehiclePrefabs.Motorbike("Bike", new Vector3(-8, 0, 0), 0, 0x212121, enabled: true);
            TrackProps.ParkingBay("Bay", new Vector3(0, 0, 25), 0, new Vector2(3, 6));
            var cam = new GameObject("Cam");
            cam.AddComponent<Camera>();
            cam.AddComponent<ChaseCamera>();
        });
        // A few bytes per step are the solver's own bookkeeping; a closure or a boxed enumerator per wheel would be tens of kilobytes.
        Assert.True(driving - baseline < 6000, $"driving allocated {driving - baseline} bytes more than an empty scene over 300 frames");
    }
}
