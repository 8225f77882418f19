/*
 * Tests the two parking behaviours, CarBack on single vehicles and TarelarPark on a truck with a
 * trailer, by moving vehicles straight into trigger volumes and letting time run. Each fixture
 * builds a LevelRig with vehicles, a bay and a point in the scene callback, then runs one frame so
 * the start code is done before a test acts. A parking needs two things: a bay latched by wheels,
 * and the vehicle's body in its point. The point is then destroyed, and timed waits lead on to
 * completion or to the next vehicle. The waits in the tests run slightly past, or stop just short
 * of, the moment they check.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

/// <summary>
/// Covers CarBack, whose CarId selects what follows a parking: completion, a handover to the
/// vehicle in _OtherCar, or nothing more than the spent point.
/// </summary>
public class CarBackTests
{
    /// <summary>
    /// One driving car and one waiting car, with a bay and a point for each. LevelRig hands out
    /// spots 200 apart, so the bays stand at x = 200 and 400 and the ground at 600, and a vehicle
    /// in one volume touches no other.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public TestHost host = null!;
        public LevelRig rig = null!;
        public GameObject car = null!, next = null!, bay = null!, point = null!, nextBay = null!, nextPoint = null!, ground = null!;
        public CarBack back = null!, nextBack = null!;

        public Fixture(string carId, string? nextId = null)
        {
            host = TestHost.Create();
            host.Scene(() =>
            {
                rig = LevelRig.Build();
                car = LevelRig.Vehicle("Car", Vector3.Zero);
                back = car.AddComponent<CarBack>();
                back.CarId = carId;
                // The second car waits with its controller off, its body frozen and its CarBack
                // off, so a test can see which of the three a handover changes and when.
                next = LevelRig.Vehicle("Next", new Vector3(10, 0, 0), driving: false);
                next.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
                nextBack = next.AddComponent<CarBack>();
                nextBack.CarId = nextId ?? "";
                nextBack.enabled = false;
                // This link decides who drives next. The bike test rewires it to make a chain of
                // three vehicles.
                back._OtherCar = next;
                (bay, _) = LevelRig.Bay<CarBackCompleteParking>();
                // The point shares the bay's centre, so one move fills both. It reaches 0.5 to
                // each side while the wheels begin at 0.75, so the body meets the point and the
                // wheels meet only the bay.
                point = LevelRig.PointIn(bay, "CarPoint");
                (nextBay, _) = LevelRig.Bay<CarBackCompleteParking>();
                // It has its own name but the same tag as the first point.
                nextPoint = LevelRig.PointIn(nextBay, "CarPoint", "CarPoint2");
                ground = LevelRig.Volume("Ground");
            });
            // One frame lets the start code run, such as the part that makes the buttons wait for
            // the ground.
            host.Run(1);
        }

        /// <summary>
        /// Sets the position and leaves rotation and constraints as they are, so it can also move a
        /// frozen vehicle.
        /// </summary>
        public static void Park(GameObject vehicle, GameObject atPoint) => LevelRig.Put(vehicle, atPoint);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Touching the ground has two effects at different times: the buttons and the door change
    /// within two frames, while the camera locks about a second later.
    /// </summary>
    [Fact]
    public void The_buttons_wait_for_the_ground_and_the_lifter_door_closes_there()
    {
        using var f = new Fixture("Level1");
        new Steps(f.host)
            .AddAssert("refresh and driving buttons wait", () =>
            {
                Assert.False(f.rig.refresh.GetComponent<Button>()!.interactable);
                foreach (var b in f.rig.driveButtons) Assert.False(b.GetComponent<Button>()!.interactable);
            })
            .AddStep("the car touches the ground, camera unlocked", () =>
            {
                // Both locks are cleared first, so the lock seen at the end must come from the
                // ground contact.
                f.rig.chase.lockX = f.rig.chase.lockY = false;
                LevelRig.Put(f.car, f.ground);
            })
            .AddFrames("two frames", 2)
            .AddAssert("the buttons work, the lifter door closes, the camera stays free", () =>
            {
                Assert.True(f.rig.refresh.GetComponent<Button>()!.interactable);
                foreach (var b in f.rig.driveButtons) Assert.True(b.GetComponent<Button>()!.interactable);
                // LevelRig opens this door at build time, so false here means that the contact
                // closed it.
                Assert.False(f.rig.gm.LifterObj[0]!.GetComponent<Animator>()!.GetBool("DoorAnim"));
                Assert.False(f.rig.chase.lockX);
            })
            .AddWait("a second on", 1.05f)
            .AddAssert("the camera locks", () => f.rig.chase.lockX && f.rig.chase.lockY)
            .Run();
    }

    // Ground presets: distance and height (0 = unchanged), locks ("on" or "" unchanged), the log line.
    [Theory]
    [InlineData("Level6", 7.97f, 1.41f, "on", null)]
    [InlineData("Level6(2)", 7.97f, 1.41f, "", null)]
    [InlineData("Level9", 7.97f, 1.41f, "", "Run9999")]
    [InlineData("Level9(2)", 0f, 0f, "on", "Run9999")]
    [InlineData("Level11", 7.97f, 1.41f, "on", "Run9999")]
    [InlineData("Level18", 0f, 0f, "on", null)]
    [InlineData("Unknown", 0f, 0f, "", null)]
    public void Touching_the_ground_applies_the_vehicle_camera_preset(string carId, float d, float h, string locks, string? log)
    {
        using var f = new Fixture(carId);
        // No preset uses 50, so it marks a value that was left alone. For "Level9(2)" both numbers
        // must still be 50, while "Level9" must bring them to 7.97 and 1.41.
        f.rig.chase.followDistance = 50f;
        f.rig.chase.followHeight = 50f;
        f.rig.chase.lockX = f.rig.chase.lockY = false;
        LevelRig.Put(f.car, f.ground);
        // Two frames end well before the one-second lock seen in the test above, so a lock found
        // here belongs to the preset.
        f.host.Run(2);
        Assert.Equal(d == 0f ? 50f : d, f.rig.chase.followDistance);
        Assert.Equal(h == 0f ? 50f : h, f.rig.chase.followHeight);
        // The locks are judged together: a row without "on" asks that they are not both set.
        Assert.Equal(locks == "on", f.rig.chase.lockX && f.rig.chase.lockY);
        Assert.Equal(log != null, f.host.Log.Contains("Run9999"));
    }

    [Fact]
    public void A_car_in_its_point_does_nothing_until_a_bay_has_latched()
    {
        using var f = new Fixture("Level1");
        // Turning off one of the four wheel colliders keeps the bay from latching, while the body
        // still reaches the point. The point must then survive a full second of contact.
        LevelRig.Wheels(f.car).Last().enabled = false;
        LevelRig.Put(f.car, f.point);
        f.host.RunSeconds(1f);
        Assert.True(f.point.IsAlive);
        Assert.False(f.rig.rotatingCam.activeSelf);
    }

    /// <summary>
    /// Three ids that end the level follow one timeline: the win view within three frames,
    /// completion after three seconds, and the panel after three more.
    /// </summary>
    [Theory]
    [InlineData("Level1", null)]
    [InlineData("Level3", "Testtttttttttttt")]
    [InlineData("Level9(2)", null)]
    public void Parking_the_last_car_completes_the_level(string carId, string? log)
    {
        using var f = new Fixture(carId);
        new Steps(f.host)
            .AddStep("park the car in its point", () => Fixture.Park(f.car, f.point))
            .AddFrames("three frames", 3)
            .AddAssert("the point is spent, the car frozen, the win view and fill on", () =>
            {
                Assert.False(f.point.IsAlive);
                // The freeze holds the car in the bay during the waits that follow.
                Assert.Equal(RigidbodyConstraints.FreezeAll, f.car.GetComponent<Rigidbody>()!.constraints);
                Assert.True(f.rig.rotatingCam.activeSelf);
                Assert.True(f.rig.fill.activeSelf);
                if (log != null) Assert.Contains(log, f.host.Log);
            })
            .AddWait("three seconds", 3.05f)
            .AddAssert("the level is complete: confetti once, fill and driving panel gone, no panel yet", () =>
            {
                Assert.True(f.rig.gm.IsGameComplete);
                // The car stays in its bay throughout the wait, so a count of 1 also shows that
                // the completion did not repeat.
                Assert.Equal(1, f.rig.confetti.GetComponent<ParticleSystem>()!.PlayCount);
                Assert.False(f.rig.fill.activeSelf);
                Assert.False(f.rig.panel.activeSelf);
                // Completion and its panel are separate stages. IsGameComplete is already true
                // here, but the panel needs another three seconds.
                Assert.False(f.rig.complete.activeSelf);
            })
            .AddWait("three seconds more", 3.05f)
            .AddAssert("the completion panel and scoring show, in silence", () =>
            {
                Assert.True(f.rig.complete.activeSelf);
                Assert.True(f.rig.scoring.activeSelf);
                Assert.Equal(0f, AudioListener.volume);
            })
            .Run();
    }

    /// <summary>
    /// Follows a two-car level to its end. Driving passes on within three frames, but the
    /// objective, meaning which CarBack is enabled, passes on only after the three-second wait.
    /// </summary>
    [Fact]
    public void The_first_car_hands_over_to_the_second_whose_parking_ends_the_level()
    {
        using var f = new Fixture("Level6", "Level6(2)");
        var arrows = new GameObject("arrows");
        // Starts off so that the handover can be seen to switch it on.
        arrows.SetActive(false);
        f.back.rotateArrows = arrows;
        new Steps(f.host)
            .AddStep("park the first car", () => Fixture.Park(f.car, f.point))
            .AddFrames("three frames", 3)
            .AddAssert("the second car drives, followed by the chase camera", () =>
            {
                Assert.Contains("Run 6", f.host.Log);
                Assert.True(arrows.activeSelf);
                // A car can drive only when its controller is on and its constraints are gone, so
                // both are checked.
                Assert.True(f.next.GetComponent<VehicleController>()!.enabled);
                Assert.Equal(RigidbodyConstraints.None, f.next.GetComponent<Rigidbody>()!.constraints);
                Assert.Same(f.next.GetComponent<VehicleController>(), f.rig.chase.target);
                // The handover applies its own camera values and frees both locks.
                Assert.Equal((11f, 1.77f, false, false), (f.rig.chase.followDistance, f.rig.chase.followHeight, f.rig.chase.lockX, f.rig.chase.lockY));
            })
            .AddAssert("the view stands at the first bay", () =>
            {
                // The view's place goes with the vehicle id, not with the bay in the scene, which
                // stands at (200, 0, 0) here.
                Assert.Equal(new Vector3(293.0386f, 4.860872f, 499.9138f), f.rig.rotatingCam.transform.position);
                Assert.Equal(new Vector3(13.096f, 0f, 0f), f.rig.rotatingCam.transform.localEulerAngles);
            })
            .AddWait("three seconds", 3.05f)
            .AddAssert("the objective is the second car's", () =>
            {
                // The first CarBack must be off by now; otherwise two objectives would be live at
                // once.
                Assert.False(f.back.enabled);
                Assert.True(f.nextBack.enabled);
                Assert.False(f.rig.rotatingCam.activeSelf);
                // The next car's start makes its buttons wait for the ground again.
                Assert.False(f.rig.refresh.GetComponent<Button>()!.interactable);
            })
            // The first car stays frozen in its bay, so the flag is set again: the second parks at once in its point.
            // Only its body reaches the point: the wheels stay out of the second bay.
            .AddStep("put the second car in its point, its bay off", () =>
            {
                // Switching the bay off leaves its point active, because the point is a separate
                // object and not a child. The latch can then come only from the first car's bay.
                f.nextBay.SetActive(false);
                LevelRig.Put(f.next, f.nextPoint);
            })
            .AddFrames("three frames", 3)
            .AddAssert("it parks: the point is spent and the view stands at the second bay", () =>
            {
                Assert.False(f.nextPoint.IsAlive);
                Assert.Equal(new Vector3(-293.1f, 1.1f, 366.5f), f.rig.rotatingCam.transform.position);
                // The yaw is compared as it was set, -359.108, and not wrapped to the equal angle
                // 0.892.
                Assert.Equal(new Vector3(9.146f, -359.108f, 0f), f.rig.rotatingCam.transform.localEulerAngles);
            })
            .AddWait("six seconds", 6.1f)
            .AddAssert("the level is complete", () =>
            {
                // The 6.1 seconds cover both three-second stages, completion and then the panel.
                Assert.True(f.rig.complete.activeSelf);
                Assert.True(f.rig.gm.IsGameComplete);
            })
            .Run();
    }

    /// <summary>
    /// Chains three vehicles, car to bike to car, and checks that the camera and the controls
    /// change with the kind of vehicle.
    /// </summary>
    [Fact]
    public void A_car_hands_over_to_a_bike_which_passes_driving_to_the_last_car()
    {
        using var f = new Fixture("Level18");
        // Stands at x = 20, clear of the waiting car at 10, and cannot drive yet.
        var bike = LevelRig.Vehicle("Bike", new Vector3(20, 0, 0), bike: true, driving: false);
        var bikeBack = bike.AddComponent<CarBack>();
        bikeBack.CarId = "BikeLevel18";
        bikeBack.enabled = false;
        bikeBack._OtherCar = f.next;
        // Replaces the fixture's link to the second car, so the order becomes car, bike, second
        // car.
        f.back._OtherCar = bike;
        new Steps(f.host)
            .AddStep("park the car", () => Fixture.Park(f.car, f.point))
            .AddFrames("three frames", 3)
            .AddAssert("its parking is logged", () => Assert.Contains("Run this", f.host.Log))
            .AddWait("three seconds", 3.05f)
            .AddAssert("the bike drives with its own camera, and the car's objective is over", () =>
            {
                Assert.True(bike.GetComponent<BikeController>()!.enabled);
                Assert.True(f.rig.bikeCam.activeSelf);
                // The bike camera follows a transform, whereas the chase camera follows a
                // VehicleController.
                Assert.Same(bike.transform, f.rig.bikeCam.GetComponent<BikeCamera>()!.target);
                // The driving panel is hidden while the bike is ridden and must come back with the
                // last car.
                Assert.False(f.rig.panel.activeSelf);
                Assert.True(bikeBack.enabled);
                Assert.False(f.back.enabled);
            })
            // The flag was never cleared: the bike parks as soon as it is in its point.
            .AddStep("put the bike in its point, its bay off", () =>
            {
                // With this bay off, the bike can park only on the latch left by the first car.
                f.nextBay.SetActive(false);
                LevelRig.Put(bike, f.nextPoint);
            })
            .AddFrames("three frames", 3)
            .AddAssert("the bike stops and the last car drives", () =>
            {
                // The controllers swap within three frames. The chase target, the released body
                // and the panel are checked after the wait.
                Assert.False(bike.GetComponent<BikeController>()!.enabled);
                Assert.False(f.rig.bikeCam.activeSelf);
                Assert.True(f.next.GetComponent<VehicleController>()!.enabled);
            })
            .AddWait("three seconds", 3.05f)
            .AddAssert("the chase camera and the driving panel are the last car's, the level goes on", () =>
            {
                Assert.Same(f.next.GetComponent<VehicleController>(), f.rig.chase.target);
                Assert.Equal(RigidbodyConstraints.None, f.next.GetComponent<Rigidbody>()!.constraints);
                Assert.True(f.rig.panel.activeSelf);
                // The bike's parking is a handover and not an ending, so the level must still be
                // open.
                Assert.False(f.rig.gm.IsGameComplete);
            })
            .Run();
    }

    /// <summary>
    /// Covers a handover with two sets of arrows: the old ones go off at once, and the new ones
    /// come on later together with the next objective.
    /// </summary>
    [Fact]
    public void The_small_truck_hands_over_to_a_car_and_marks_the_truck_sound()
    {
        using var f = new Fixture("Level9", "Level9(2)");
        var arrows = new GameObject("arrows");
        arrows.SetActive(false);
        // A new object is active, so this one starts on and the other off, the reverse of what
        // each should become.
        var oldArrows = new GameObject("old arrows");
        f.back.rotateArrows = arrows;
        f.back.RoateArrows1 = oldArrows;
        // Both locks are set so that the handover has to clear them.
        f.rig.chase.lockX = f.rig.chase.lockY = true;
        new Steps(f.host)
            .AddStep("park the small truck", () => Fixture.Park(f.car, f.point))
            .AddFrames("three frames", 3)
            .AddAssert("the truck sound is marked and the car drives, the camera free, no arrows yet", () =>
            {
                Assert.True(f.rig.gm.IsTruck);
                Assert.False(oldArrows.activeSelf);
                Assert.True(f.next.GetComponent<VehicleController>()!.enabled);
                Assert.False(f.rig.chase.lockX || f.rig.chase.lockY);
                // Together with the check after 3.6 seconds, this shows that the arrows wait and
                // do not come on with the controller.
                Assert.False(arrows.activeSelf);
            })
            .AddWait("3.6 seconds", 3.6f)
            .AddAssert("the car's arrows and objective are on", () =>
            {
                Assert.True(arrows.activeSelf);
                Assert.True(f.nextBack.enabled);
            })
            .Run();
    }

    /// <summary>
    /// Here the parked car releases a waiting truck but leaves the objective where it is.
    /// </summary>
    [Fact]
    public void The_trailer_car_frees_the_waiting_truck_and_points_the_camera_at_it()
    {
        using var f = new Fixture("Level11");
        // The truck's controller is already on and only its constraints hold it, so freeing the
        // body is what lets it drive.
        f.next.GetComponent<VehicleController>()!.enabled = true;
        new Steps(f.host)
            .AddStep("park the trailer car", () => Fixture.Park(f.car, f.point))
            .AddFrames("three frames", 3)
            .AddAssert("the car is frozen, the truck free and followed", () =>
            {
                Assert.Contains("Run this", f.host.Log);
                Assert.Equal(RigidbodyConstraints.FreezeAll, f.car.GetComponent<Rigidbody>()!.constraints);
                Assert.Equal(RigidbodyConstraints.None, f.next.GetComponent<Rigidbody>()!.constraints);
                Assert.Same(f.next.GetComponent<VehicleController>(), f.rig.chase.target);
            })
            .AddWait("seven seconds", 7f)
            // Its parking does not end the level; the truck's own does.
            .AddAssert("the level goes on", () =>
            {
                // A parking that ends the level shows its panel after about six seconds, so an
                // open level after seven means that no completion is on its way.
                Assert.False(f.rig.gm.IsGameComplete);
                // Unlike the "Level6" handover, the parked car's own CarBack stays enabled.
                Assert.True(f.back.enabled);
            })
            .Run();
    }

    /// <summary>
    /// The spent point proves that the parking was recognised. What is absent after it, the win
    /// view and the completion, is therefore due to the id.
    /// </summary>
    [Fact]
    public void An_unknown_car_id_only_spends_the_point()
    {
        using var f = new Fixture("Nothing");
        Fixture.Park(f.car, f.point);
        // Seven seconds outlast both three-second stages, so a late completion would be seen.
        f.host.RunSeconds(7f);
        Assert.False(f.point.IsAlive);
        Assert.False(f.rig.rotatingCam.activeSelf);
        Assert.False(f.rig.gm.IsGameComplete);
    }

    /// <summary>
    /// Two outcomes overlap here: the parking starts its wait, and the sea starts another before
    /// the first has ended. Neither cancels the other, so both panels end up showing.
    /// </summary>
    [Fact]
    public void Sea_and_parking_both_finish_their_waits()
    {
        using var f = new Fixture("Level1");
        new Steps(f.host)
            .AddStep("park the car", () => Fixture.Park(f.car, f.point))
            .AddFrames("three frames", 3)
            .AddStep("drop it in the sea", () => LevelRig.Put(f.car, LevelRig.Volume("Sea")))
            .AddWait("four seconds", 4f)
            // The completion set the latch first, but the failure was already waiting.
            .AddAssert("the failure shows", () =>
            {
                // The four seconds run past the first completion stage too, so the failure shows
                // although the level already counts as complete.
                Assert.True(f.rig.failed.activeSelf);
                Assert.True(f.rig.timer.LevelFailed);
            })
            .AddWait("three seconds more", 3f)
            .AddAssert("the completion shows too", () => f.rig.complete.activeSelf)
            .Run();
    }

    [Fact]
    public void The_sea_after_an_outcome_fails_nothing()
    {
        using var f = new Fixture("Level1");
        // Setting the outcome before the contact is the difference from the test above: the sea
        // now starts no failure wait at all.
        f.rig.gm.IsGameComplete = true;
        LevelRig.Put(f.car, LevelRig.Volume("Sea"));
        // Longer than the failure's wait, so a delayed failure panel would have appeared.
        f.host.RunSeconds(4f);
        Assert.False(f.rig.failed.activeSelf);
        Assert.False(f.rig.timer.LevelFailed);
    }

    /// <summary>
    /// Two vehicles listen for one reset request. The car must take it and clear it, so the truck
    /// does not move as well.
    /// </summary>
    [Fact]
    public void Reset_moves_a_frozen_parked_car_and_only_one_component_consumes_it()
    {
        using var f = new Fixture("Nothing");
        var truck = LevelRig.Vehicle("Truck", new Vector3(50, 0, 0));
        truck.AddComponent<TarelarPark>();
        // Five units back along Z from the start at the origin. The roll set below turns about Z,
        // so it does not change that direction.
        var moved = new Vector3(0, 0, -5);
        new Steps(f.host)
            .AddStep("a car frozen on its side", () =>
            {
                // The freeze imitates a parked car; the reset has to move it all the same.
                f.car.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
                f.car.transform.rotation = MathUtil.Euler(0f, 0f, 30f);
            })
            .AddFrames("one frame", 1)
            .AddStep("press reset", () => f.rig.gm.Reset_Rcc())
            .AddFrames("one frame", 1)
            .AddAssert("the request is consumed by the car alone, which stands upright behind", () =>
            {
                Assert.False(f.rig.gm.IsReset);
                bool carMoved = Vector3.Distance(f.car.transform.position, moved) < 1e-3f;
                // This is where the truck would stand, five units behind x = 50, had it also acted
                // on the request.
                bool truckMoved = Vector3.Distance(truck.transform.position, new Vector3(50, 0, -5)) < 1e-3f;
                // Exactly one may have moved; the next check says which one.
                Assert.True(carMoved ^ truckMoved);
                Assert.True(carMoved);
                // The dot product is 1 for an upright car. The 30 degree roll would give cos(15) =
                // 0.966 and fail.
                Assert.True(Quaternion.Dot(Quaternion.Identity, f.car.transform.rotation) > 0.9999f);
            })
            .AddFrames("ten frames", 10)
            // The physics body follows the move; it does not put the frozen car back.
            .AddAssert("the car stays where it was put", () => Vector3.Distance(f.car.transform.position, moved) < 1e-3f)
            .Run();
    }
}

/// <summary>
/// Covers TarelarPark, where the truck's place and the trailer's bay are apart: the trailer's
/// wheels latch the bay while the truck's body stands in the point.
/// </summary>
public class TarelarParkTests
{
    /// <summary>
    /// A truck and a trailer with no joint between them, so a test can place each alone and satisfy
    /// one condition at a time.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public TestHost host = null!;
        public LevelRig rig = null!;
        public GameObject truck = null!, trailer = null!, bay = null!, point = null!;
        public TarelarPark park = null!;

        public Fixture(string id)
        {
            host = TestHost.Create();
            host.Scene(() =>
            {
                rig = LevelRig.Build();
                truck = LevelRig.Vehicle("Truck", Vector3.Zero);
                park = truck.AddComponent<TarelarPark>();
                park.Id = id;
                // The trailer is built as a vehicle because the bay needs its four wheels. It
                // stands eight units behind the truck and cannot drive.
                trailer = LevelRig.Vehicle("Trailer", new Vector3(0, 0, -8), driving: false);
                (bay, _) = LevelRig.Bay<ParkingCompleteTareler>();
                // Ten units ahead of a bay that reaches 2.5 from its centre. The truck, whose
                // wheels reach 1.7 back, stays outside the bay when it is in the point.
                point = LevelRig.Volume("ParkTrelarPoint", at: bay.transform.position + new Vector3(0f, 0f, 10f));
                // A recognisable place, so an id with no placement of its own can be seen to leave
                // the view here.
                rig.rotatingCam.transform.position = new Vector3(1, 2, 3);
            });
            host.Run(1);
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The two waits bracket the lock: it is still open after 2.9 seconds and set by 3.1.
    /// </summary>
    [Fact]
    public void The_truck_marks_itself_as_a_truck_after_the_level_start_and_locks_the_camera_later()
    {
        using var f = new Fixture("x");
        new Steps(f.host)
            .AddAssert("the truck is marked", () => f.rig.gm.IsTruck)
            .AddStep("unlock the camera", () => f.rig.chase.lockX = f.rig.chase.lockY = false)
            .AddWait("2.9 seconds", 2.9f)
            .AddAssert("still unlocked", () => !f.rig.chase.lockX)
            .AddWait("0.2 seconds more", 0.2f)
            .AddAssert("locked", () => f.rig.chase.lockX && f.rig.chase.lockY)
            .Run();
    }

    /// <summary>
    /// The first two ids place the win view themselves. "Level1" has no placement here, so it
    /// expects the fixture's (1, 2, 3) and no rotation.
    /// </summary>
    [Theory]
    [InlineData("Level5", 378.1815f, 15.60214f, 232.4047f, 25.728f, 242.63f)]
    [InlineData("Level8", -47.79f, 6.61f, 217.8f, 1.047f, 0f)]
    [InlineData("Level1", 1f, 2f, 3f, 0f, 0f)]
    public void The_rig_wins_in_its_point_once_the_trailer_bay_latched(string id, float x, float y, float z, float pitch, float yaw)
    {
        using var f = new Fixture(id);
        new Steps(f.host)
            .AddStep("drive the truck into its point", () => LevelRig.Put(f.truck, f.point))
            .AddWait("one second", 1f)
            .AddAssert("nothing yet: the trailer is out of its bay", () =>
            {
                // A truck in its point is not enough by itself. It then stays there while the
                // trailer moves, so the win must come from lasting contact and not only from the
                // moment of entry.
                Assert.True(f.point.IsAlive);
                Assert.False(f.rig.rotatingCam.activeSelf);
            })
            .AddStep("put the trailer in its bay", () => LevelRig.Put(f.trailer, f.bay))
            .AddFrames("three frames", 3)
            .AddAssert("the point is spent, the rig frozen, the win view on at its placement", () =>
            {
                Assert.False(f.point.IsAlive);
                // Checks the truck's body; the trailer's constraints are not looked at.
                Assert.Equal(RigidbodyConstraints.FreezeAll, f.truck.GetComponent<Rigidbody>()!.constraints);
                Assert.True(f.rig.rotatingCam.activeSelf);
                Assert.True(f.rig.fill.activeSelf);
                // Position and angles are compared exactly, so a placement must be set in one go
                // and not eased towards.
                Assert.Equal(new Vector3(x, y, z), f.rig.rotatingCam.transform.position);
                Assert.Equal(new Vector3(pitch, yaw, 0f), f.rig.rotatingCam.transform.localEulerAngles);
            })
            .AddWait("4.9 seconds", 4.9f)
            .AddAssert("not complete yet", () => !f.rig.gm.IsGameComplete)
            .AddWait("0.2 seconds more", 0.2f)
            .AddAssert("complete, the driving panel gone", () =>
            {
                // Completion falls between 4.9 and 5.1 seconds after the parking, a longer wait
                // than the three seconds of CarBack.
                Assert.True(f.rig.gm.IsGameComplete);
                Assert.Contains("Run Once", f.host.Log);
                Assert.False(f.rig.panel.activeSelf);
            })
            .AddWait("three seconds", 3.05f)
            .AddAssert("the completion panel and scoring show, in silence", () =>
            {
                Assert.True(f.rig.complete.activeSelf);
                Assert.True(f.rig.scoring.activeSelf);
                // A flag apart from IsGameComplete, checked once the panel is up.
                Assert.True(f.rig.gm.IsGameComp);
                Assert.Equal(0f, AudioListener.volume);
            })
            .Run();
    }

    [Fact]
    public void The_win_restores_normal_speed_before_its_wait()
    {
        using var f = new Fixture("x");
        // Sets the latch by hand in place of a trailer in the bay, so the truck alone can trigger
        // the win.
        f.rig.gm.isParkingWithTarelar = true;
        // Half speed is set before the truck reaches its point. A scale of 1 three frames later
        // must then come from the win, ahead of its five-second wait.
        Time.timeScale = 0.5f;
        LevelRig.Put(f.truck, f.point);
        f.host.Run(3);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_sea_fails_an_open_level_and_nothing_after_an_outcome()
    {
        // Each half has its own block, so the first host is disposed before the second fixture
        // builds its scene.
        using (var f = new Fixture("x"))
        {
            LevelRig.Put(f.truck, LevelRig.Volume("Sea"));
            f.host.RunSeconds(3.1f);
            Assert.True(f.rig.failed.activeSelf);
            Assert.True(f.rig.timer.LevelFailed);
            // A failure sets the same flag as a completion, so it marks that an outcome exists and
            // not that the level was won. The second half sets it by hand to close the level.
            Assert.True(f.rig.gm.IsGameComplete);
        }
        using (var f = new Fixture("x"))
        {
            f.rig.gm.IsGameComplete = true;
            LevelRig.Put(f.truck, LevelRig.Volume("Sea"));
            // The failure above shows within 3.1 seconds, so four are enough to rule out a late
            // one.
            f.host.RunSeconds(4f);
            Assert.False(f.rig.failed.activeSelf);
        }
    }
}
