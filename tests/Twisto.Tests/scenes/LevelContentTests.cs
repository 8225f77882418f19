/*
 * Builds the whole level scene without playing it and inspects the resulting objects, so that a
 * missing part shows up here and not in the middle of a drive. Each test gets its GameManager from
 * BuildScene and walks the level roots in gm.Levels, using In to collect components even from
 * inactive objects, since levels are built switched off. Bounds turns box colliders into
 * world-aligned extents for the containment and clearance checks. Much of the content is tied
 * together by strings, such as vehicle names, ids, tags and door names, so renaming one in the
 * scene means updating the tables here as well.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Timer = Twisto.Level.Timer;

namespace Twisto.Tests.Scenes;

/// <summary>
/// The level scene's content against what the level components rely on: every bay, chain, name and
/// tag they look for, and every array of the level controller.
/// </summary>
public class LevelContentTests
{
    /// <summary>
    /// Only builds the scene; no level is started, so everything is seen in its initial state. The
    /// search has to include inactive objects in case the controller is switched off, and the host
    /// remains the caller's to dispose.
    /// </summary>
    private static GameManager BuildScene(TestHost host)
    {
        host.Scene(LevelScene.Build, "Level");
        return GameObject.FindObjectOfType<GameManager>(includeInactive: true)!;
    }

    /// <summary>
    /// Inactive objects are included because the level roots are switched off after the build;
    /// without that flag the loops over the result could run empty and pass without checking
    /// anything.
    /// </summary>
    private static List<T> In<T>(GameObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// World-aligned extents of a box, found by turning its eight corners and taking the smallest
    /// and largest coordinates. A turned box gets extents larger than itself: 2 by 2 turned by 45
    /// degrees measures about 2.83 by 2.83, so overlap checks lean towards reporting a contact.
    /// </summary>
    private static (Vector3 min, Vector3 max) Bounds(BoxCollider box)
    {
        // Abs keeps the half extents positive even if a scale is negative.
        var half = Vector3.Abs(box.size * box.transform.lossyScale) / 2f;
        var c = box.transform.TransformPoint(box.center / box.transform.lossyScale);
        // Bays and points are turned about the vertical only, so a turned box's corners bound it.
        var min = new Vector3(float.MaxValue);
        // Starting from the opposite extremes makes the first corner replace both values.
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on each axis, so 0 to 7 covers every corner:
            // i = 5, binary 101, gives +X, -Y, +Z.
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = c + Vector3.Transform(corner, box.transform.rotation);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    [Fact]
    public void Every_bay_has_its_counter_and_its_point_inside_it()
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        for (int level = 0; level < LevelCatalog.Count; level++)
        {
            var root = gm.Levels[level]!;
            var counters = In<BayWheelCounter>(root);
            // A level may have a tagged park zone in place of wheel counters; the loop below then
            // has nothing to check for it.
            bool parkZone = In<Transform>(root).Exists(t => t.gameObject.tag == "PARk1");
            Assert.True(counters.Count > 0 || parkZone, $"level {level} has no bay");
            foreach (var counter in counters)
            {
                // The kind of counter decides which tag its point must carry; a counter of neither
                // listed type falls to the plain parking tag.
                string pointTag = counter switch
                {
                    CarBackCompleteParking => "CarPoint",
                    ParkingCompleteTareler => "ParkTrelarPoint",
                    _ => "ParkingPoint",
                };
                var box = counter.GetComponent<BoxCollider>();
                Assert.True(box is { isTrigger: true }, $"level {level}: the counter of {counter.transform.parent!.name} is no trigger volume");
                var bay = counter.transform.parent!;
                BoxCollider? point = null;
                // Only direct children of the bay are searched. A tagged child without a
                // BoxCollider leaves the point null and fails the check below, and if several
                // children carry the tag, the last one is used.
                for (int i = 0; i < bay.childCount; i++)
                    if (bay.GetChild(i).gameObject.tag == pointTag) point = bay.GetChild(i).gameObject.GetComponent<BoxCollider>();
                Assert.True(point is { isTrigger: true }, $"level {level}: bay {bay.name} has no {pointTag} volume");
                var (cmin, cmax) = Bounds(box!);
                var (pmin, pmax) = Bounds(point!);
                const float slack = 0.01f;
                // Compares the ground plane only, so the heights of point and counter may differ.
                // The slack of 0.01 absorbs rounding from the corner rotation.
                Assert.True(pmin.X >= cmin.X - slack && pmin.Z >= cmin.Z - slack && pmax.X <= cmax.X + slack && pmax.Z <= cmax.Z + slack,
                    $"level {level}: the point of bay {bay.name} pokes out of its counter");
            }
        }
    }

    /// <summary>Rows of the loading checkpoint that pass driving on, and what the next vehicle must be driven by.</summary>
    public static TheoryData<string, bool> HandOverRows => new()
    {
        { "QuadBike", false }, { "Level10Car", false }, { "Level13", false }, { "BikeLevel", false },
        { "Bike", false }, { "QuadBikeWithBike", true }, { "CarWithAiro", true },
    };

    [Theory]
    [MemberData(nameof(HandOverRows))]
    public void A_loading_hand_over_leads_to_a_waiting_vehicle_of_the_right_kind(string vehicleName, bool nextIsBike)
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        // Counts the matches, so that a row whose vehicle name no longer occurs fails at the end
        // instead of passing unchecked.
        int found = 0;
        foreach (var root in gm.Levels)
            foreach (var cp in In<CheckParkingPoints>(root!))
            {
                if (cp.VehicleName != vehicleName) continue;
                found++;
                var next = cp._otherVehicle;
                Assert.NotNull(next);
                // The next vehicle must sit under the same level root, because a vehicle in
                // another level would be switched on and off with that level.
                Assert.True(next!.transform.IsChildOf(root!.transform), $"{vehicleName}'s next vehicle is outside its level");
                var nextCp = next.GetComponent<CheckParkingPoints>();
                // The pattern fails for a missing checkpoint as well as for an enabled one. If it
                // were enabled from the start, two vehicles would be tracking their parking at
                // once.
                Assert.True(nextCp is { enabled: false }, $"{vehicleName}'s next vehicle needs a disabled checkpoint");
                Assert.NotNull(next.GetComponent<Rigidbody>());
                // A row marked true insists on a bike; a row marked false accepts either kind of
                // controller.
                if (nextIsBike) Assert.NotNull(next.GetComponent<BikeController>());
                else Assert.True(next.GetComponent<VehicleController>() != null || next.GetComponent<BikeController>() != null);
                // The four names listed are exempt from needing an entry in Colider; every other
                // row must have at least one.
                Assert.True(cp.Colider.Length > 0 || vehicleName is "Bike" or "BikeLevel" or "Level10Car" or "CarWithAiro",
                    $"{vehicleName} activates Colider[0] on hand-over");
            }
        Assert.True(found > 0, $"no level uses {vehicleName}");
    }

    [Fact]
    public void Reverse_parking_chains_hand_over_to_waiting_vehicles_and_every_level_can_end()
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        // These ids pass driving on to another vehicle, so each must have _OtherCar set. An id
        // that hands over but is absent from this list gets no such check.
        string[] handOver = { "Level6", "Level9", "Level18", "BikeLevel18" };
        for (int level = 0; level < LevelCatalog.Count; level++)
        {
            var root = gm.Levels[level]!;
            // Collects evidence from four sources below; a single one is enough for the level to
            // count as completable.
            bool ends = false;
            foreach (var cb in In<CarBack>(root))
            {
                if (Array.IndexOf(handOver, cb.CarId) >= 0)
                {
                    Assert.NotNull(cb._OtherCar);
                    bool bikeNext = cb.CarId == "Level18";
                    var next = cb._OtherCar!;
                    Assert.NotNull(next.GetComponent<Rigidbody>());
                    if (bikeNext) Assert.NotNull(next.GetComponent<BikeController>());
                    // After BikeLevel18 the next vehicle needs only its Rigidbody, while the other
                    // three ids also need a waiting CarBack.
                    if (cb.CarId != "BikeLevel18") Assert.True(next.GetComponent<CarBack>() is { enabled: false }, $"{cb.CarId}'s next car needs a disabled CarBack");
                }
                if (cb.CarId == "Level11") Assert.NotNull(cb.GetComponent<ChainToCurrentTruck>());
                // Only ids that finish a level count here. The ids in handOver are not among them,
                // so a chain whose last vehicle is missing does not pass on the strength of its
                // first.
                ends |= cb.CarId is "Level1" or "Level3" or "Level6(2)" or "Level9(2)";
            }
            foreach (var cp in In<CheckParkingPoints>(root))
                ends |= cp.Id == 1 || cp.VehicleName is "CarLevel7" or "QuadBike2" or "Level13(2)";
            // The presence of a TarelarPark is enough, whatever its settings.
            foreach (var tp in In<TarelarPark>(root)) ends = true;
            foreach (var t in In<Transform>(root)) ends |= t.gameObject.tag == "PARk1";
            Assert.True(ends, $"level {level} has nothing that completes it");
        }
    }

    /// <summary>Scene objects found by name from a vehicle's steps, by the name that needs them.</summary>
    public static TheoryData<string, string> NamedDoors => new()
    {
        { "Car", "LIfterObj" }, { "CarLevel7", "Lift2" }, { "QuadBike", "Lift2" }, { "QuadBike2", "Lift2" },
        { "QuadBikeWithBike", "Lift2" }, { "Bike", "Lift2" }, { "Bike", "PlaneDoor" }, { "CarWithAiro", "PlaneDoor" },
        { "Level13", "TruckDoorLifter" }, { "Level13(2)", "TruckDoorLifter" }, { "Car19", "LIfterObj" },
    };

    [Theory]
    [MemberData(nameof(NamedDoors))]
    public void Doors_named_by_a_vehicles_steps_stand_in_its_level_with_an_animator(string vehicleName, string door)
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        int found = 0;
        foreach (var root in gm.Levels)
        {
            bool uses = false;
            // Only levels in which the vehicle appears must have the door; the others are skipped,
            // and found makes sure that at least one was checked.
            foreach (var cp in In<CheckParkingPoints>(root!)) uses |= cp.VehicleName == vehicleName;
            if (!uses) continue;
            found++;
            var named = In<Transform>(root!).FindAll(t => t.gameObject.name == door);
            // Exactly one, because a lookup by name cannot tell two doors apart, and none would
            // leave the step without its target.
            Assert.True(named.Count == 1, $"{root!.name} needs exactly one {door}");
            Assert.NotNull(named[0].gameObject.GetComponent<Animator>());
        }
        Assert.True(found > 0);
    }

    [Fact]
    public void The_controllers_arrays_point_at_what_the_per_level_setup_and_hand_overs_expect()
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        // The fixed 20 is the number of shipped levels. Shipping another one means raising it here
        // and in the loops below that also run to 20.
        Assert.Equal(20, gm.Levels.Length);
        Assert.Equal(20, gm.ObjectivePanel.Length);
        Assert.All(gm.Levels, l => Assert.False(l!.activeSelf));
        Assert.All(gm.ObjectivePanel, p => Assert.False(p!.activeSelf));
        Assert.Equal(20, gm.Trukcs.Length);
        for (int l = 0; l < 20; l++)
        {
            var group = gm.Trukcs[l]!;
            Assert.True(group.transform.IsChildOf(gm.Levels[l]!.transform));
            // Five truck variants per level, all switched off: the level start turns on the chosen
            // one, so the child order must match the truck numbers.
            Assert.Equal(5, group.transform.childCount);
            for (int t = 0; t < 5; t++)
            {
                var truck = group.transform.GetChild(t).gameObject;
                Assert.False(truck.activeSelf);
                Assert.NotNull(truck.GetComponent<Rigidbody>());
                Assert.NotNull(truck.GetComponent<VehicleController>());
            }
            var trailer = gm.tarelar[l]!;
            Assert.False(trailer.activeSelf);
            Assert.NotNull(trailer.GetComponent<ConfigurableJoint>());
            var timer = gm.Levels[l]!.GetComponentInChildren<Timer>(includeInactive: true);
            // The pattern also fails when the level has no Timer, so a missing countdown and one
            // that is too short give the same message.
            Assert.True(timer is { timeRemaining: >= 90f }, $"level {l} needs a countdown of at least 90 s");
        }
        Assert.All(gm.TruckSelect, t => Assert.NotNull(t!.GetComponent<Rigidbody>()));
        Assert.Equal(5, gm.TruckSelect.Length);
        // From here on single slots are checked because code addresses them by fixed position;
        // reordering one of these arrays in the scene breaks its users without any compile error.
        Assert.NotNull(gm.Trucks[4]!.GetComponent<VehicleController>());
        Assert.NotNull(gm.CarsForCamera[0]!.GetComponent<VehicleController>());
        Assert.NotNull(gm.Vehicles[0]!.GetComponent<VehicleController>());
        Assert.NotNull(gm.ColidersInTruck[1]);
        Assert.True(gm.LifterObj.Length >= 9);
        // The highest index listed is 8, hence the length of at least 9 above. The positions left
        // out are not required to have an Animator.
        foreach (int i in new[] { 0, 2, 4, 5, 7, 8 }) Assert.NotNull(gm.LifterObj[i]!.GetComponent<Animator>());
        Assert.NotNull(gm.Cars!.transform.GetChild(0).GetChild(0));
        // More than 6 children means that GetChild(6) exists.
        Assert.True(gm.RccTruck_Controller!.transform.childCount > 6);
        Assert.NotNull(gm.Cars.GetComponent<WaypointsManger>());
        Assert.NotNull(GameObject.FindIncludingInactive("Park colliders")!.GetComponent<BoxCollider>());
        Assert.NotNull(gm.Rcc_CAm!.GetComponent<ChaseCamera>());
        Assert.NotNull(gm.BikeCam!.GetComponent<BikeCamera>());
        Assert.NotNull(gm.ContifiPart!.GetComponent<ParticleSystem>());
        Assert.NotNull(gm.ContifiPart.GetComponent<AudioSource>());
        Assert.True(gm.CarBackSrites.Length >= 3);
        Assert.All(gm.CarBackSrites, b => Assert.NotNull(b!.GetComponent<Button>()));
        Assert.NotNull(gm.RefreshBtn!.GetComponent<Button>());
        Assert.False(gm.ScoreManger!.activeSelf);
        Assert.NotNull(gm.ScoreManger.GetComponent<ScoreManger>());
        Assert.True(gm.AudioSoruceMusic!.loop);
    }

    [Fact]
    public void Every_vehicle_and_route_point_stands_clear_of_the_worlds_buildings()
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        // The ground is left out because vehicles stand on it, and triggers because they block
        // nothing.
        var solids = In<BoxCollider>(GameObject.Find("World")!).FindAll(b => !b.isTrigger && b.gameObject.name != "Ground");
        for (int level = 0; level < 20; level++)
        {
            var root = gm.Levels[level]!;
            var boxes = new List<(Vector3 min, Vector3 max, string what)>();
            foreach (var body in In<Rigidbody>(root))
            {
                var box = body.GetComponent<BoxCollider>();
                // Only a box on the body's own object is measured; bodies without one are skipped.
                if (box != null) { var (mn, mx) = Bounds(box); boxes.Add((mn, mx, body.gameObject.name)); }
            }
            foreach (var leg in LevelSceneRoutes(level))
            {
                // Route targets are local to the level root, while the buildings are measured in
                // world space.
                var p = root.transform.TransformPoint(leg.Target);
                // Gives the point the room of a vehicle: 5 by 5 across, and from 0.2 to 2 above
                // it, since subtracting -0.2 raises the lower edge. A low kerb under 0.2 therefore
                // does not count as an obstacle.
                boxes.Add((p - new Vector3(2.5f, -0.2f, 2.5f), p + new Vector3(2.5f, 2f, 2.5f), $"route point {leg.Target}"));
            }
            foreach (var solid in solids)
            {
                var (smin, smax) = Bounds(solid);
                foreach (var (mn, mx, what) in boxes)
                    Assert.False(mn.X < smax.X && mx.X > smin.X && mn.Y < smax.Y && mx.Y > smin.Y && mn.Z < smax.Z && mx.Z > smin.Z,
                        $"level {level}: {what} runs into {solid.transform.parent!.name}/{solid.gameObject.name}");
            }
        }
    }

    /// <summary>
    /// Reads a static member of LevelScene, so the scene must be built before this is called, as
    /// the test above does first.
    /// </summary>
    private static RouteLeg[] LevelSceneRoutes(int level) => LevelScene.LastRoutes[level];

    [Fact]
    public void Each_level_starts_with_one_vehicle_to_drive_and_wheels_the_bays_can_count()
    {
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        for (int level = 0; level < 20; level++)
        {
            var root = gm.Levels[level]!;
            int drivers = 0;
            // activeSelf looks at the object alone, which matters because the level root above it
            // is still off. The level's truck variants are left out, being counted as none until
            // the level start picks one.
            foreach (var v in In<VehicleController>(root))
                if (v.enabled && v.gameObject.activeSelf && !v.transform.IsChildOf(gm.Trukcs[level]!.transform)) drivers++;
            foreach (var b in In<BikeController>(root)) if (b.enabled) drivers++;
            // The trailer levels drive the level's truck variant, switched on by the level start.
            bool truckDriven = level is 1 or 4 or 7 or 10 or 13 or 19;
            // Trailer levels must start with no driver of their own, or it would compete with the
            // truck switched on later; the other levels need exactly one.
            Assert.True(truckDriven ? drivers == 0 : drivers == 1, $"level {level} starts with {drivers} vehicles to drive");
            foreach (var body in In<Rigidbody>(root))
            {
                // Trailers and other bodies with neither controller are not driven, so their
                // wheels are not counted.
                if (body.GetComponent<VehicleController>() is null && body.GetComponent<BikeController>() is null) continue;
                int wheels = 0;
                // Both conditions must hold: the tag alone, on a collider that also meets solids,
                // does not make a countable wheel. Bikes too must reach four.
                foreach (var c in In<Collider>(body.gameObject)) if (c.gameObject.tag == "Wheel" && c.touchesTriggersOnly) wheels++;
                Assert.True(wheels >= 4, $"{body.gameObject.name} in level {level} has {wheels} countable wheels");
            }
        }
    }

    [Fact]
    public void Moving_parts_that_carry_or_block_ride_on_kinematic_bodies_of_their_own()
    {
        // Moved inside a transporter's body, a solid part would rebuild that body every step and push nothing.
        using var host = TestHost.Create();
        var gm = BuildScene(host);
        for (int level = 0; level < 20; level++)
            foreach (var animator in In<Animator>(gm.Levels[level]!))
                foreach (var motion in animator.Motions)
                {
                    var part = motion.target.gameObject;
                    bool solid = false;
                    // One solid box anywhere below the moving part is enough to make the whole
                    // part count as solid.
                    foreach (var c in In<BoxCollider>(part)) solid |= !c.isTrigger;
                    // The search begins at the parent, so the part's own body is not mistaken for
                    // the one that carries it.
                    var holder = motion.target.parent?.gameObject.GetComponentInParent<Rigidbody>();
                    // Parts that block nothing, or that have no body above them, may move without
                    // a body of their own.
                    if (!solid || holder is null) continue;
                    var own = part.GetComponent<Rigidbody>();
                    Assert.True(own is not null && own.isKinematic, $"level {level}: {part.name} moves inside {holder.gameObject.name}'s body");
                }
    }
}

internal static class TransformTree
{
    /// <summary>
    /// Walks up the parent chain and compares by identity. A transform counts as a child of itself,
    /// because the walk begins at t and not at its parent.
    /// </summary>
    public static bool IsChildOf(this Transform t, Transform parent)
    {
        for (var p = t; p != null; p = p.parent) if (ReferenceEquals(p, parent)) return true;
        return false;
    }
}
