/*
 * Drives CheckParkingPoints through small level scenes and asserts what it leaves behind: camera
 * state, control panels, door flags, log lines and the outcome flags on the GameManager. Each test
 * builds a Fixture, which makes a fresh host and scene and lets one frame pass, and then moves the
 * car onto a volume with Park or Touch. No test calls a method of the checkpoint; host.Run and
 * host.RunSeconds advance the frames in which triggers and delayed steps take effect. State that
 * an earlier outcome would have set, such as IsGameComplete, has to be written before the car is
 * moved.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

public class CheckParkingPointsTests
{
    /// <summary>A loading bay with its counter and final point, a vehicle with its checkpoint, and a next vehicle.</summary>
    private sealed class Fixture : IDisposable
    {
        public TestHost host = null!;
        public LevelRig rig = null!;
        public GameObject car = null!, next = null!, bay = null!, point = null!, colider = null!, arrows = null!;
        public CheckParkingPoints cp = null!, nextCp = null!;
        public Animator lifter = null!, lift2 = null!, plane = null!, tail = null!;

        public Fixture(string vehicleName, int id, bool nextIsBike = false)
        {
            host = TestHost.Create();
            host.Scene(() =>
            {
                rig = LevelRig.Build();
                // Just these two names get a bike. "QuadBike2" and "CarWithAiro" get the car kind,
                // which is why their tests can read VehicleController on the first vehicle.
                car = LevelRig.Vehicle("Car", Vector3.Zero, bike: vehicleName is "Bike" or "BikeLevel");
                cp = car.AddComponent<CheckParkingPoints>();
                cp.VehicleName = vehicleName;
                cp.Id = id;
                next = LevelRig.Vehicle("Next", new Vector3(10, 0, 0), bike: nextIsBike, driving: false);
                // Starts frozen and not driving, so a hand-over shows up as constraints going to
                // None and the controller turning on.
                next.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
                nextCp = next.AddComponent<CheckParkingPoints>();
                // Kept off until a hand-over enables it. Its start waits as well, so the control
                // panel it shows comes back at the end of the hand-over and not in the first
                // frame.
                nextCp.enabled = false;
                cp._otherVehicle = next;
                colider = new GameObject("Colider0");
                // Begins inactive, like the arrows below, so finding it active later proves that
                // the hand-over switched it on.
                colider.SetActive(false);
                cp.Colider = new GameObject?[] { colider };
                arrows = new GameObject("Arrows");
                arrows.SetActive(false);
                cp.ArrowsSpin = arrows;
                (bay, _) = LevelRig.Bay<ParkingInComp>();
                point = LevelRig.PointIn(bay, "ParkingPoint");
                // Door hands back the Animator, so a test can preset or read the DoorAnim flag
                // without looking the object up again.
                lifter = LevelRig.Door("LIfterObj");
                lift2 = LevelRig.Door("Lift2");
                plane = LevelRig.Door("PlaneDoor");
                tail = LevelRig.Door("TruckDoorLifter");
            });
            // Gives the enabled checkpoint its start before a test acts. The start test depends on
            // this frame, as it asserts without running the host itself.
            host.Run(1);
        }

        /// <summary>Parks the car on its point: all four wheels in the bay, or one held out of it.</summary>
        public void Park(bool allWheels = true)
        {
            // The wheel is set before the car moves, so with allWheels false the bay is not
            // offered a fourth wheel on arrival.
            LevelRig.Wheels(car).Last().enabled = allWheels;
            LevelRig.Put(car, point);
        }

        /// <summary>
        /// Moves the car only. Unlike Park it leaves the wheels as they are.
        /// </summary>
        public void Touch(GameObject volume) => LevelRig.Put(car, volume);

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void The_start_locks_the_camera_shows_the_controls_and_clears_the_fill()
    {
        using var f = new Fixture("Bike", 1);
        Assert.True(f.rig.chase.lockX && f.rig.chase.lockY);
        Assert.True(f.rig.panel.activeSelf);
        Assert.True(f.rig.bikeCam.activeSelf);
        Assert.True(f.rig.bikeControls.activeSelf);
        Assert.Equal(0f, f.rig.fill.GetComponent<Image>()!.fillAmount);
    }

    /// <summary>
    /// Works in two phases. With one wheel off, a full second on the point brings no outcome;
    /// switching that wheel on, without moving the car, is then enough to finish the level.
    /// </summary>
    [Fact]
    public void The_last_vehicle_on_its_point_completes_the_level_only_once_the_bay_has_latched()
    {
        using var f = new Fixture("Car", 1);
        // Three wheels in: nothing, and the point stays.
        f.Park(allWheels: false);
        f.host.RunSeconds(1f);
        Assert.True(f.point.IsAlive);
        Assert.False(f.rig.gm.IsGameComplete);

        LevelRig.Wheels(f.car).Last().enabled = true;
        // Physics runs fifty steps to sixty frames, so three frames hold at least two steps: room
        // for the bay to latch in one and the point to act in a later one.
        f.host.Run(3);
        Assert.False(f.point.IsAlive);
        Assert.Single(f.host.Log, "Run6");
        Assert.True(f.rig.gm.IsGameComplete);
        Assert.Equal(1, f.rig.confetti.GetComponent<ParticleSystem>()!.PlayCount);
        Assert.Equal(1, f.rig.confetti.GetComponent<AudioSource>()!.PlayCount);
        Assert.False(f.car.GetComponent<VehicleController>()!.enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.car.GetComponent<Rigidbody>()!.constraints);
        Assert.True(f.rig.rotatingCam.activeSelf);
        // Completion is split in time: the flag, confetti and frozen car come at once, the panel
        // and the muted sound about three seconds later.
        Assert.False(f.rig.complete.activeSelf);

        f.host.RunSeconds(3.1f);
        Assert.True(f.rig.complete.activeSelf);
        Assert.True(f.rig.scoring.activeSelf);
        Assert.True(f.rig.gm.IsGameComp);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(f.rig.failed.activeSelf);
    }

    /// <summary>
    /// The flag is set before parking, so the point meets a level that is already decided. Four
    /// seconds outlast the three-second wait for the completion panel, so a late panel would be
    /// caught too.
    /// </summary>
    [Fact]
    public void A_final_point_after_an_outcome_does_nothing_in_the_id_step()
    {
        using var f = new Fixture("Car", 1);
        f.rig.gm.IsGameComplete = true;
        f.Park();
        f.host.RunSeconds(4f);
        Assert.True(f.point.IsAlive);
        Assert.DoesNotContain("Run6", f.host.Log);
        Assert.False(f.rig.complete.activeSelf);
        Assert.True(f.car.GetComponent<VehicleController>()!.enabled);
    }

    /// <summary>
    /// The first block checks what changes at once: driving, constraints, the point and the helper
    /// objects. The second checks what waits about two seconds: the swap of checkpoints and the
    /// cleared parking latch.
    /// </summary>
    [Fact]
    public void A_hand_over_passes_driving_and_the_checkpoint_to_the_next_vehicle()
    {
        using var f = new Fixture("Level10Car", 0);
        f.Park();
        f.host.Run(3);
        Assert.Contains("Run5", f.host.Log);
        Assert.Contains("Run 2", f.host.Log);
        Assert.False(f.point.IsAlive);
        Assert.True(f.next.GetComponent<VehicleController>()!.enabled);
        Assert.Equal(RigidbodyConstraints.None, f.next.GetComponent<Rigidbody>()!.constraints);
        Assert.False(f.car.GetComponent<BoxCollider>()!.enabled);
        Assert.True(f.colider.activeSelf);
        Assert.True(f.arrows.activeSelf);
        // The panel stays hidden while neither checkpoint is in charge of it; it is asserted
        // visible again once the next one has started.
        Assert.False(f.rig.panel.activeSelf);
        Assert.False(f.nextCp.enabled);

        // The first car is taken away, so the latch the hand-over clears stays cleared.
        f.car.transform.position = new Vector3(0f, 0f, -50f);
        f.host.RunSeconds(2.1f);
        Assert.False(f.cp.enabled);
        Assert.True(f.nextCp.enabled);
        Assert.False(f.rig.gm.IsparkingCompletely);
        // The next checkpoint's start shows the controls again.
        Assert.True(f.rig.panel.activeSelf);
        Assert.False(f.rig.gm.IsGameComplete);
    }

    [Fact]
    public void A_bike_hand_over_gives_the_bike_camera_to_the_next_vehicle()
    {
        using var f = new Fixture("CarWithAiro", 5, nextIsBike: true);
        f.Park();
        f.host.Run(3);
        Assert.Contains("Run this0", f.host.Log);
        Assert.True(f.next.GetComponent<BikeController>()!.enabled);
        Assert.True(f.rig.bikeCam.activeSelf);
        // Compares by reference, so the camera has to follow the next bike's own transform and not
        // merely one at the same place.
        Assert.Same(f.next.transform, f.rig.bikeCam.GetComponent<BikeCamera>()!.target);
        Assert.True(f.rig.bikeControls.activeSelf);
        Assert.False(f.car.GetComponent<VehicleController>()!.enabled);
        f.host.RunSeconds(2.1f);
        Assert.True(f.nextCp.enabled);
        Assert.False(f.cp.enabled);
    }

    /// <summary>
    /// Id 0 is also used with "Level10Car", where the next checkpoint is on after about two
    /// seconds. With "Level13" the next vehicle can drive at once, but the swap of checkpoints and
    /// the lead vehicle are checked after five.
    /// </summary>
    [Fact]
    public void Id_zero_hands_over_after_five_seconds_through_the_level_vehicle()
    {
        using var g = new Fixture("Level13", 0);
        // Not driving at first, so its controller being on at the end shows that the hand-over
        // went through the Vehicles array.
        var lead = LevelRig.Vehicle("Lead", Vector3.Zero, driving: false);
        g.rig.gm.Vehicles = new GameObject?[] { lead };
        g.Park();
        g.host.Run(3);
        Assert.False(g.point.IsAlive);
        Assert.True(g.rig.rotatingCam.activeSelf);
        Assert.True(g.next.GetComponent<VehicleController>()!.enabled);
        Assert.True(g.colider.activeSelf);
        g.host.RunSeconds(5.1f);
        Assert.True(lead.GetComponent<VehicleController>()!.enabled);
        Assert.False(g.rig.rotatingCam.activeSelf);
        Assert.False(g.cp.enabled);
        Assert.True(g.nextCp.enabled);
        Assert.False(g.car.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void The_sea_fails_the_level_three_seconds_later()
    {
        using var f = new Fixture("Car", 1);
        f.Touch(LevelRig.Volume("Sea"));
        // The two waits bracket the delay: nothing at 2.9 seconds, the failure panel by 3.1.
        f.host.RunSeconds(2.9f);
        Assert.False(f.rig.failed.activeSelf);
        f.host.RunSeconds(0.2f);
        Assert.True(f.rig.failed.activeSelf);
        Assert.True(f.rig.scoring.activeSelf);
        Assert.True(f.rig.timer.LevelFailed);
        Assert.True(f.rig.gm.IsGameComplete);
    }

    [Fact]
    public void The_sea_after_an_outcome_shows_no_failure()
    {
        using var f = new Fixture("Car", 1);
        f.rig.gm.IsGameComplete = true;
        f.Touch(LevelRig.Volume("Sea"));
        f.host.RunSeconds(4f);
        Assert.False(f.rig.failed.activeSelf);
        Assert.False(f.rig.timer.LevelFailed);
    }

    /// <summary>
    /// The sea is touched at 0 seconds and the car parks at 1. The check at 3.5 falls after the
    /// failure is due at 3 but before a completion panel could come at 4, so the failure has to
    /// show although the level already counts as complete.
    /// </summary>
    [Fact]
    public void A_failure_already_waiting_is_not_cancelled_by_a_completion()
    {
        using var f = new Fixture("Car", 1);
        f.Touch(LevelRig.Volume("Sea"));
        f.host.RunSeconds(1f);
        f.Park();
        f.host.RunSeconds(2.5f);
        Assert.True(f.rig.gm.IsGameComplete);
        Assert.True(f.rig.failed.activeSelf);
        Assert.True(f.rig.timer.LevelFailed);
    }

    [Fact]
    public void The_go_volume_fills_the_progress_for_five_seconds_then_completes()
    {
        using var f = new Fixture("Car", 7);
        var truck = LevelRig.Vehicle("Transporter", new Vector3(0, 0, 30), driving: false);
        f.rig.gm.RccTruck_Controller = truck;
        var box = new GameObject("BoxColider");
        f.rig.gm.BoxColider = box;
        // Preset to true so that reading false afterwards proves the go volume closed it.
        f.lifter.SetBool("DoorAnim", true);
        var go = LevelRig.Volume("PARk1");
        f.Touch(go);
        f.host.Run(3);
        Assert.False(go.activeSelf);
        Assert.False(box.activeSelf);
        Assert.Same(truck.GetComponent<VehicleController>(), f.rig.chase.target);
        Assert.Equal((30f, 4f), (f.rig.chase.followDistance, f.rig.chase.followHeight));
        Assert.False(f.lifter.GetBool("DoorAnim"));
        Assert.True(f.cp.coolingDown);

        f.host.RunSeconds(2.5f);
        // The fill runs at one thirtieth a second.
        Assert.InRange(f.rig.cooldown.fillAmount, 2.4f / 30f, 2.7f / 30f);
        Assert.False(f.rig.gm.IsGameComplete);
        f.host.RunSeconds(2.6f);
        Assert.True(f.rig.gm.IsGameComplete);
        Assert.Contains("Run Once", f.host.Log);
        f.host.RunSeconds(3.1f);
        Assert.True(f.rig.complete.activeSelf);
        Assert.True(f.rig.gm.IsGameComp);
    }

    /// <summary>
    /// Nine seconds exceed the five of the fill plus the three before the completion panel, so
    /// neither could still be pending when the assertions run.
    /// </summary>
    [Fact]
    public void The_go_volume_after_an_outcome_never_starts_the_fill()
    {
        using var f = new Fixture("Car", 7);
        f.rig.gm.IsGameComplete = true;
        f.Touch(LevelRig.Volume("PARk1"));
        f.host.RunSeconds(9f);
        Assert.False(f.cp.coolingDown);
        Assert.Equal(0f, f.rig.cooldown.fillAmount);
        Assert.False(f.rig.complete.activeSelf);
    }

    /// <summary>
    /// The spot is destroyed on first contact, which is what keeps it from acting again while the
    /// car stands there frozen.
    /// </summary>
    [Fact]
    public void A_loading_spot_acts_once_and_frees_the_car_seven_seconds_later()
    {
        using var f = new Fixture("Car", 1);
        var spot = LevelRig.Volume("Park");
        f.Touch(spot);
        f.host.Run(3);
        Assert.False(spot.IsAlive);
        Assert.True(f.rig.gm.IsOnTarler);
        Assert.True(f.lifter.GetBool("DoorAnim"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.car.GetComponent<Rigidbody>()!.constraints);
        Assert.False(f.rig.panel.activeSelf);
        f.host.RunSeconds(7.1f);
        Assert.Equal(RigidbodyConstraints.None, f.car.GetComponent<Rigidbody>()!.constraints);
        Assert.True(f.rig.panel.activeSelf);
    }

    /// <summary>
    /// Boarding and leaving are checked as a pair on one car, so the second half also proves that
    /// the values set by the first are undone.
    /// </summary>
    [Fact]
    public void Getting_on_and_off_a_transporter_changes_drag_detection_and_the_side_lock()
    {
        using var f = new Fixture("Car", 1);
        var on = LevelRig.Volume("EnterVehicle");
        var rb = f.car.GetComponent<Rigidbody>()!;
        f.Touch(on);
        f.host.Run(3);
        Assert.Equal(0.5f, rb.drag);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, rb.collisionDetectionMode);
        Assert.False(f.rig.chase.lockX);
        Assert.True(f.rig.gm.IsOnTarler);
        f.Touch(LevelRig.Volume("SwtichIn"));
        f.host.Run(3);
        Assert.Equal(0.01f, rb.drag);
        Assert.Equal(CollisionDetectionMode.Discrete, rb.collisionDetectionMode);
        Assert.True(f.rig.chase.lockX);
        Assert.False(f.rig.gm.IsOnTarler);
    }

    [Fact]
    public void A_completing_row_that_keeps_its_point_repeats_on_every_physics_step_but_completes_once()
    {
        using var f = new Fixture("QuadBike2", 7);
        f.Park();
        f.host.Run(3);
        // Baseline taken after the first contacts, so the range below measures just the repeats
        // within the next second.
        int before = f.host.Log.Count(l => l == "Run 3");
        f.host.RunSeconds(1f);
        // Fifty physics steps in sixty frames.
        Assert.InRange(f.host.Log.Count(l => l == "Run 3") - before, 49, 51);
        Assert.True(f.point.IsAlive);
        Assert.False(f.lift2.GetBool("DoorAnim"));
        f.host.RunSeconds(3f);
        // The row had repeated some fifty times by then, yet the confetti played once, so
        // completing is guarded apart from the row itself.
        Assert.Equal(1, f.rig.confetti.GetComponent<ParticleSystem>()!.PlayCount);
        Assert.True(f.rig.complete.activeSelf);
    }

    /// <summary>
    /// Off the transporter the car moves back 5 and loses its pitch and roll; on it the car moves
    /// back 10 and keeps its tilt.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, true)]
    [InlineData(true, 10f, false)]
    public void Reset_backs_the_vehicle_off_and_levels_it_only_on_the_ground(bool onTransporter, float back, bool levelled)
    {
        using var f = new Fixture("Car", 1);
        f.car.transform.rotation = MathUtil.Euler(10f, 90f, 5f);
        f.car.transform.position = new Vector3(0, 2, 0);
        // Saved before the reset, because the transporter case has to end with exactly this
        // rotation.
        var tilted = f.car.transform.rotation;
        f.rig.gm.IsOnTarler = onTransporter;
        f.rig.gm.Reset_Rcc();
        f.host.Run(1);
        Assert.False(f.rig.gm.IsReset);
        var expectedRot = levelled ? MathUtil.Euler(0f, 90f, 0f) : tilted;
        Assert.True(Quaternion.Dot(expectedRot, f.car.transform.rotation) > 0.9999f);
        // Forward is taken from the rotation after the reset. In the levelled case yaw 90 points
        // along +X, so the car goes from (0, 2, 0) to (-5, 2, 0); in the tilted case the move
        // follows the slope and changes the height too.
        var forward = Vector3.Transform(Vector3.UnitZ, expectedRot);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0) - back * forward, f.car.transform.position) < 1e-3f);
        Assert.Equal(onTransporter, f.host.Log.Contains("Is On Trelar"));
    }
}
