/*
 * Builds the scene objects of the loading levels, one BuildN method per level. Each method takes
 * its root from LevelContent, sets out a truck and trailer, adds the transporter with its ramp,
 * trigger volumes, bays and arrows, and then places the vehicles. Vehicles must exist before
 * ContentRoles.Checkpoint chains them, because each link names the next vehicle, the arrows and an
 * object to switch on. The class keeps no changing state: moving parts and other shared objects
 * are left in LevelContent, and the path to drive goes into Routes under the level's number. Bays
 * are placed in the transporter's frame but route points in the root's, so moving a transporter
 * can mean changing both.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The loading levels: vehicles are driven onto transporters (a car carrier, a tail lift, a lifter,
/// an aircraft) and parked on points inside loading bays; each hand-over passes driving on.
/// </summary>
public static class LoadingLevels
{
    /// <summary>
    /// Height of the loading deck, used for ramp tops, bays, volumes and route points alike.
    /// c.Trailer is not given this value, so the trailer it makes has to agree with it. The upper
    /// deck in Build3 and the aircraft hold have literal heights of their own and do not follow a
    /// change here.
    /// </summary>
    private const float DeckY = 1.33f;
    /// <summary>
    /// Where Build3, Build6, Build9 and Build14 put truck and trailer: on x 0, in line with the
    /// vehicle that drives first. The other levels pass their own positions.
    /// </summary>
    private static readonly Vector3 TruckAt = new(0, 0, 18);

    /// <summary>On a trailer, at a distance along it, in the level frame.</summary>
    private static Vector3 On(GameObject trailer, float along, float height = DeckY) =>
        trailer.transform.localPosition + Vector3.Transform(new Vector3(0, height, along), trailer.transform.localRotation);

    /// <summary>A loading bay on a deck, entered forwards: its point lies towards the head, so a vehicle touching it is in.</summary>
    private static Bay DeckBay(string name, Transform parent, Vector3 local, float width = 2.8f, float length = 5.2f, bool deepPoint = false) =>
        Pieces.Bay(name, parent, local, 0, width, length, BayKind.Loading, new Vector3(0, 0, length * (deepPoint ? 0.36f : 0.22f)),
            new Vector3(width * 0.6f, 2f, length * (deepPoint ? 0.2f : 0.4f)));

    /// <summary>
    /// A bay whose point appears only when driving reaches its vehicle (the hand-over activates it),
    /// so the vehicle before, driving through it, cannot park there.
    /// </summary>
    /// <param name="deepPoint">
    /// The point only at the head of the bay. The parked flag is shared by all bays, so while an earlier
    /// vehicle stands in its own bay the level counts a car as parked the moment it touches its point:
    /// at the head, the car is all the way in by then.
    /// </param>
    private static GameObject LaterBay(string name, Transform parent, Vector3 local, float width, float length, bool deepPoint = false)
    {
        // The point scales with the bay. At length 5 it is centred 1.1 ahead of the bay's middle
        // and is 2 deep; with deepPoint it is 1.8 ahead and 1 deep, so its near edge moves from
        // 0.1 to 1.3.
        var point = DeckBay(name, parent, local, width, length, deepPoint).Point;
        // Only the point is switched off, not the bay. The caller has to pass the returned object
        // to the Checkpoint of the vehicle before, since nothing else in this class turns it on.
        point.SetActive(false);
        return point;
    }

    /// <summary>A stop volume on the ground, outlined where it lies; the outline goes with it.</summary>
    private static GameObject StopMark(GameObject volume)
    {
        // The volume must carry a BoxCollider, or this line throws. Half the height down is the
        // box's underside: a volume 2 high placed at y 1 gets its outline at y 0, so the mark
        // touches the ground only if the volume stands on it.
        var size = volume.GetComponent<BoxCollider>()!.size;
        Pieces.Lines(volume.transform, new Vector3(0, -size.Y / 2, 0), size.X, size.Z, Pieces.Glow, 0.12f, isStatic: false);
        return volume;
    }

    /// <summary>The volumes of getting on and off a transporter.</summary>
    private static void OnOffVolumes(Transform parent, Vector3 enterAt, Vector3 size)
    {
        // The second string is the tag, here the same as the name. Both are plain strings that
        // nothing checks, so a changed spelling would break a lookup without any error at this
        // call.
        Pieces.Volume("EnterVehicle", "EnterVehicle", parent, enterAt, size);
        // Placed behind the entry volume, on the side vehicles come from, so one driving on meets
        // this first and one reversing off meets it last. With size.Z 3 the two centres are 1.5 +
        // 4 = 5.5 apart.
        Pieces.Volume("SwtichIn", "SwtichIn", parent, enterAt - new Vector3(0, 0, size.Z / 2 + 4f), new Vector3(size.X + 2, 2f, 1.5f));
    }

    /// <summary>
    /// One car goes to the upper deck in two stages: up the fixed ramp to the Park volume at the
    /// rear of the lower deck, then up the tilted rear panel into the bay.
    /// </summary>
    public static void Build3(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        const float len = 16f;
        c.TruckGroup(3, root, TruckAt, 0);
        var trailer = c.Trailer(3, root, TruckAt, 0, len, TrailerStyle.CarCarrier);
        var t = trailer.transform;
        // A ramp is placed by its foot. With len 16 the foot is at -14 and the 6 long ramp ends at
        // -8, the trailer's rear edge; length and offset must change together.
        LevelPrefabs.Ramp("Ramp", t, new Vector3(0, 0, -len / 2 - 6f), 0, DeckY, 6f);
        // The upper deck: a fixed front part and a rear part that tilts down to make a ramp.
        Pieces.Box("UpperDeck", t, new(0, 3.4f, 4.5f), new(2.5f, 0.2f, 7f), Pieces.Steel).AddComponent<BoxCollider>();
        var lifter = new GameObject("LIfterObj", t);
        // The pivot sits at z 1, where the fixed deck (centre 4.5, length 7) ends, so the two
        // parts stay joined while the rear one tilts.
        lifter.transform.localPosition = new Vector3(0, 3.4f, 1f);
        var panel = new GameObject("Hinge", lifter.transform);
        // Centred 3 behind the hinge, so the panel's front edge lies on the pivot. Tilted by 18.5
        // degrees, its rear edge drops 6 * sin 18.5 = 1.9, from 3.4 to about 1.5, just above the
        // lower deck at 1.33.
        Pieces.Box("Deck", panel.transform, new(0, 0, -3f), new(2.5f, 0.2f, 6f), Pieces.Steel).AddComponent<BoxCollider>();
        LevelPrefabs.Mechanism(lifter, panel.transform, "DoorAnim", Vector3.Zero, new Vector3(-18.5f, 0, 0), 3f);
        TransporterLooks.RampTop(2.5f, 7f).Attach(t, "Grip").transform.localPosition = new Vector3(0, 3.44f, 4.5f);
        // Attached to the hinge and not to the trailer, so that the surface tilts with the panel.
        TransporterLooks.RampTop(2.5f, 6f).Attach(panel.transform, "Grip").transform.localPosition = new Vector3(0, 0.04f, -3f);
        // Each lifter has a fixed slot that is not the level number: 1 here, 3 in Build6, 6 in
        // Build12 and 7 in Build14.
        c.LifterObj[1] = lifter;
        OnOffVolumes(t, new Vector3(0, DeckY + 1, -len / 2 + 1.5f), new Vector3(2.5f, 2f, 3f));
        Pieces.Volume("Park", "Park", t, new Vector3(0, DeckY + 1, -len / 2 + 2f), new Vector3(2f, 2f, 0.8f));
        // 3.5 is the top of the fixed deck: centre 3.4 plus half its 0.2 thickness. The bay runs
        // from 1.7 to 7.3, inside the deck's 1 to 8, so no part of it lies on the moving panel.
        DeckBay("UpperBay", t, new Vector3(0, 3.5f, 4.5f), 2.5f, 5.6f);
        var arrow = Pieces.Arrow("ArrowsSpin", root, On(trailer, 4.5f, 6.5f));
        var car = LevelPrefabs.Car("Car", root, new Vector3(0, 0, -24), 0, 2, driving: true);
        // The fourth argument is the next vehicle, then come the next arrow, this vehicle's own
        // arrow and the object to switch on at the hand-over. A last vehicle has no successor and
        // passes its own arrow twice.
        ContentRoles.Checkpoint(car, "Car", 1, null, arrow, arrow, null, enabled: true);
        c.Routes[3] = new[]
        {
            new RouteLeg("Car", On(trailer, -len / 2 + 2.5f, 0)),
            new RouteLeg("Car", On(trailer, 4.5f, 3.5f), Wait: 0.5f),
        };
    }

    /// <summary>
    /// One car, one bay. The ramp is open from the start, so there is no Park volume to wait in on
    /// the way up.
    /// </summary>
    public static void Build6(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        const float len = 13f;
        c.TruckGroup(6, root, TruckAt, 0);
        var trailer = c.Trailer(6, root, TruckAt, 0, len, TrailerStyle.CarCarrier);
        var t = trailer.transform;
        var lift = new GameObject("Lift2", t);
        // This lift's origin is at the ramp's foot, 6 behind the trailer, whereas LiftRamp puts it
        // at the rear edge. The fold offset is measured from it: -12.5 + 5.8 = -6.7 along the
        // trailer, the same place as LiftRamp's -6.5 - 0.2.
        lift.transform.localPosition = new Vector3(0, 0, -len / 2 - 6f);
        var ramp = LevelPrefabs.Ramp("Ramp", lift.transform, Vector3.Zero, 0, DeckY, 6f);
        // Closing folds the ramp up behind the loaded car.
        LevelPrefabs.Folding(lift, ramp.transform, "DoorAnim", new Vector3(0, DeckY + 3f, 5.8f), new Vector3(-85, 0, 0), startOpen: true);
        c.LifterObj[3] = lift;
        OnOffVolumes(t, new Vector3(0, DeckY + 1, -len / 2 + 1.5f), new Vector3(2.5f, 2f, 3f));
        DeckBay("DeckBay", t, new Vector3(0, DeckY + 0.05f, 1.5f));
        var arrow = Pieces.Arrow("ArrowsSpin", root, On(trailer, 1.5f, 5f));
        var car = LevelPrefabs.Car("Car", root, new Vector3(0, 0, -24), 0, 3, driving: true);
        ContentRoles.Checkpoint(car, "CarLevel7", 2, null, arrow, arrow, null, enabled: true);
        // The first leg ends at -13.5 along the trailer, 1 short of the ramp's foot, which lines
        // the car up before it climbs. In the root's frame that is z 18 - 13.5 = 4.5.
        c.Routes[6] = new[] { new RouteLeg("Car", On(trailer, -len / 2 - 7f, 0)), new RouteLeg("Car", On(trailer, 1.5f, DeckY)) };
    }

    /// <summary>
    /// Two cars with separate goals: the first is loaded on the trailer, the second is parked in a
    /// bay on the ground.
    /// </summary>
    public static void Build9(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        const float len = 13f;
        c.TruckGroup(9, root, TruckAt, 0);
        var trailer = c.Trailer(9, root, TruckAt, 0, len, TrailerStyle.CarCarrier);
        var t = trailer.transform;
        LevelPrefabs.Ramp("Ramp", t, new Vector3(0, 0, -len / 2 - 6f), 0, DeckY, 6f);
        OnOffVolumes(t, new Vector3(0, DeckY + 1, -len / 2 + 1.5f), new Vector3(2.5f, 2f, 3f));
        DeckBay("DeckBay", t, new Vector3(0, DeckY + 0.05f, 1.5f));
        var groundBay = new Vector3(14, 0, -14);
        // This point can be live from the start, unlike those of LaterBay: the bay covers x 12.4
        // to 15.6, while the first car's route stays on x 0.
        Pieces.Bay("GroundBay", root, groundBay, 0, 3.2f, 6f, BayKind.Loading);
        var arrow1 = Pieces.Arrow("ArrowSpin1", root, On(trailer, 1.5f, 5f));
        var arrow2 = Pieces.Arrow("ArrowsSpin", root, groundBay + new Vector3(0, 3, 0), active: false);
        var barrier = Pieces.Box("Barrier", root, new(0, 1, -16), new(6, 2, 0.4f), Pieces.PaintYellow, solid: true);
        // Starts switched off because it crosses the first car's own lane at z -16. The hand-over
        // to the second car raises it, and it spans x -3 to 3, clear of the second car's lane at x
        // 14.
        barrier.SetActive(false);
        var second = LevelPrefabs.Car("Car2", root, new Vector3(14, 0, -34), 0, 4, driving: false);
        var first = LevelPrefabs.Car("Car1", root, new Vector3(0, 0, -26), 0, 5, driving: true);
        ContentRoles.Checkpoint(first, "Level10Car", 2, second, arrow2, arrow1, barrier, enabled: true);
        ContentRoles.Checkpoint(second, "Car10", 1, null, arrow2, arrow2, null, enabled: false);
        c.Routes[9] = new[]
        {
            new RouteLeg("Car1", On(trailer, -len / 2 - 7f, 0)), new RouteLeg("Car1", On(trailer, 1.5f, DeckY)),
            new RouteLeg("Car2", groundBay, Wait: 2.5f),
        };
    }

    /// <summary>
    /// Two cars go into one box truck, front bay first. The first must wait on the ground for the
    /// tail lift, while the second finds it already down.
    /// </summary>
    public static void Build12(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        // A box truck with a tail lift; the trailer group still stands for the setup's joint.
        c.TruckGroup(12, root, new Vector3(-14, 0, 30), 0);
        c.Trailer(12, root, new Vector3(-14, 0, 30), 0, 12, TrailerStyle.Flat);
        var box = new GameObject("BoxTruck", root);
        box.transform.localPosition = new Vector3(0, 0, 8);
        var bt = box.transform;
        var white = Pieces.Mat("box-truck", 0xF5F5F5);
        var boxCab = Pieces.Box("Cab", bt, new(0, 1.9f, 8.3f), new(2.6f, 2.6f, 2.4f), Pieces.Mat("box-truck-cab", 0x1565C0), solid: true);
        Pieces.Box("Floor", bt, new(0, DeckY - 0.1f, 0), new(2.7f, 0.2f, 14f), Pieces.Steel, solid: true);
        Pieces.Box("WallL", bt, new(-1.35f, 2.9f, 0), new(0.08f, 3f, 14f), white, solid: true);
        Pieces.Box("WallR", bt, new(1.35f, 2.9f, 0), new(0.08f, 3f, 14f), white, solid: true);
        Pieces.Box("Roof", bt, new(0, 4.4f, 0), new(2.7f, 0.08f, 14f), white);
        // The tail lift folds down into a ramp while the first car waits on its spot.
        var lifter = new GameObject("TruckDoorLifter", bt);
        lifter.transform.localPosition = new Vector3(0, 0, -7f);
        // The plate's foot comes down at -7 - 5 = -12 in the truck's frame. The Park volume ends
        // at -13.1, so its marked spot stays clear of the plate.
        var plate = LevelPrefabs.Ramp("Plate", lifter.transform, new Vector3(0, 0, -5f), 0, DeckY, 5f, 2.6f);
        LevelPrefabs.Folding(lifter, plate.transform, "DoorAnim", new Vector3(0, DeckY + 2.4f, -0.1f), new Vector3(-90, 0, 0), startOpen: false, seconds: 3f);
        c.LifterObj[6] = lifter;
        OnOffVolumes(bt, new Vector3(0, DeckY + 1, -5.5f), new Vector3(2.5f, 2f, 3f));
        StopMark(Pieces.Volume("Park", "Park", bt, new Vector3(0, 1, -13.5f), new Vector3(1.6f, 2f, 0.8f)));
        DeckBay("FrontBay", bt, new Vector3(0, DeckY, 4.5f), 2.5f, 5f);
        // The first car drives through this bay to reach the front one, so the point stays off
        // until its hand-over.
        var rearPoint = LaterBay("RearBay", bt, new Vector3(0, DeckY, -3f), 2.5f, 5f);
        // The chock in front of the first car, and the stop behind it once it is in.
        var chock = Pieces.Box("Chock", bt, new(0, DeckY + 0.2f, 6.8f), new(2.4f, 0.4f, 0.3f), Pieces.PaintYellow, solid: true);
        // The chock lies at 6.65 to 6.95, just inside the front bay's head at 7. This method only
        // stores it, switched off, in slot 1; the bumper in slot 0 starts switched on.
        chock.SetActive(false);
        c.ColidersInTruck[1] = chock;
        c.ColidersInTruck[0] = Pieces.Box("Bumper", bt, new(0, 0.5f, -7.2f), new(2.6f, 0.3f, 0.3f), Pieces.DarkSteel);
        TransporterLooks.DressRigid(bt, boxCab, 2.6f, -7f, new[] { 8.2f, -4.3f, -5.6f }, Pieces.Mat("box-truck-cab", 0x1565C0));
        foreach (float x in new[] { -1f, 1f })
            for (float z = -6.6f; z < 7f; z += 0.8f) Pieces.Box("Rib", bt, new(x * 1.4f, 2.9f, z), new(0.03f, 2.9f, 0.07f), white);
        var arrow1 = Pieces.Arrow("ArrowSpin1", bt, new Vector3(0, 6, 5.6f));
        // Stands over the rear bay's point, not its middle: -3 + 0.22 * 5 = -1.9. The front arrow
        // follows the same rule, 4.5 + 1.1 = 5.6.
        var arrow2 = Pieces.Arrow("ArrowsSpin", bt, new Vector3(0, 6, -1.9f), active: false);
        var second = LevelPrefabs.Car("Car2", root, new Vector3(7, 0, -22), 0, 6, driving: false);
        var first = LevelPrefabs.Car("Car1", root, new Vector3(0, 0, -16), 0, 0, driving: true);
        ContentRoles.Checkpoint(first, "Level13", 0, second, arrow2, arrow1, rearPoint, enabled: true);
        ContentRoles.Checkpoint(second, "Level13(2)", 2, null, arrow2, arrow2, null, enabled: false);
        c.Vehicles0 = second;
        // These points are in the root's frame, so the truck's z 8 is added by hand: the rear
        // point at -1.9 becomes 6.1. Moving the truck means changing them too.
        c.Routes[12] = new[]
        {
            new RouteLeg("Car1", new Vector3(0, 0, -5.8f)), new RouteLeg("Car1", new Vector3(0, DeckY, 12f), Wait: 0.5f),
            new RouteLeg("Car2", new Vector3(0, 0, -12f), Wait: 5.5f), new RouteLeg("Car2", new Vector3(0, DeckY, 6.1f)),
        };
    }

    /// <summary>
    /// Two quad bikes share one trailer, the front bay first. The Park volume is up on the deck at
    /// -5.3, so the first bike climbs the ramp before it stops.
    /// </summary>
    public static void Build14(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        const float len = 13f;
        c.TruckGroup(14, root, TruckAt, 0);
        var trailer = c.Trailer(14, root, TruckAt, 0, len, TrailerStyle.Flat);
        var t = trailer.transform;
        var lift = LiftRamp(t, len);
        c.LifterObj[7] = lift;
        OnOffVolumes(t, new Vector3(0, DeckY + 1, -len / 2 + 1.5f), new Vector3(2.5f, 2f, 3f));
        Pieces.Volume("Park", "Park", t, new Vector3(0, DeckY + 1, -len / 2 + 1.2f), new Vector3(1.6f, 2f, 0.6f));
        DeckBay("FrontBay", t, new Vector3(0, DeckY + 0.05f, 3.5f), 2.2f, 3f);
        // The bay runs from -2 to 1 and the front one from 2 to 5, which leaves a gap of 1 between
        // the parked bikes. The first bike crosses this one, so its point starts off.
        var rearPoint = LaterBay("RearBay", t, new Vector3(0, DeckY + 0.05f, -0.5f), 2.2f, 3f);
        var arrow1 = Pieces.Arrow("ArrowSpin1", root, On(trailer, 3.5f, 4.5f));
        var arrow2 = Pieces.Arrow("ArrowsSpin", root, On(trailer, -0.5f, 4.5f), active: false);
        var second = LevelPrefabs.QuadBike("QuadBike2", root, new Vector3(5, 0, -22), 0, driving: false);
        var first = LevelPrefabs.QuadBike("QuadBike1", root, new Vector3(0, 0, -18), 0, driving: true);
        ContentRoles.Checkpoint(first, "QuadBike", 2, second, arrow2, arrow1, rearPoint, enabled: true);
        ContentRoles.Checkpoint(second, "QuadBike2", 2, null, arrow2, arrow2, null, enabled: false);
        ContentRoles.QuadMarker(first, second: false);
        ContentRoles.QuadMarker(second, second: true);
        c.Routes[14] = new[]
        {
            new RouteLeg("QuadBike1", On(trailer, -len / 2 + 1.5f, 0)), new RouteLeg("QuadBike1", On(trailer, 3.5f, DeckY), Wait: 0.5f),
            new RouteLeg("QuadBike2", On(trailer, -len / 2 - 7f, 0), Wait: 2.5f), new RouteLeg("QuadBike2", On(trailer, -0.5f, DeckY), Wait: 0.5f),
        };
    }

    /// <summary>
    /// A car, a motorbike and a second car fill the aircraft from the front backwards, since the
    /// ramp at the rear is the only way in. The truck and trailer stand aside and carry no bay.
    /// </summary>
    public static void Build15(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        c.TruckGroup(15, root, new Vector3(-22, 0, -10), 0);
        c.Trailer(15, root, new Vector3(-22, 0, -10), 0, 12, TrailerStyle.Flat);
        var plane = Aircraft(root, new Vector3(0, 0, 22), "PlaneDoor");
        var pt = plane.transform;
        // The aircraft's ramp foot lands 22 behind its origin, here at z 22 - 22 = 0, and this
        // spot marks that place. Moving the aircraft means moving the spot with it.
        StopMark(Pieces.Volume("Park", "Park", root, new Vector3(0, 1, 0), new Vector3(2f, 2f, 0.8f)));
        OnOffVolumes(pt, new Vector3(0, 2.2f, -14f), new Vector3(3f, 2f, 4f));
        DeckBay("CarBay", pt, new Vector3(0, 2.05f, 6f), 3f, 5f);
        var bikePoint = LaterBay("BikeBay", pt, new Vector3(-0.8f, 2.05f, 1f), 1.6f, 3f);
        // With the deep point the trigger begins at -3.2 in the aircraft's frame, not at -4.4, so
        // the last car must go 1.2 further in before it counts as parked.
        var lastPoint = LaterBay("LastBay", pt, new Vector3(0, 2.05f, -4.5f), 3f, 5f, deepPoint: true);
        var a1 = Pieces.Arrow("ArrowSpin1", pt, new Vector3(0, 6.5f, 6f));
        var a2 = Pieces.Arrow("ArrowsSpin", pt, new Vector3(-0.8f, 6.5f, 1f), active: false);
        var a3 = Pieces.Arrow("ArrowsSpin", pt, new Vector3(0, 6.5f, -4.5f), active: false);
        var last = LevelPrefabs.Car("LastCar", root, new Vector3(8, 0, -20), 0, 1, driving: false);
        var bike = LevelPrefabs.Motorbike("Motorbike", root, new Vector3(-6, 0, -16), 0, driving: false);
        var car = LevelPrefabs.Car("Car", root, new Vector3(0, 0, -14), 0, 2, driving: true);
        ContentRoles.Checkpoint(car, "CarWithAiro", 2, bike, a2, a1, bikePoint, enabled: true);
        // The middle link of the chain: it starts disabled, and its own hand-over shows the third
        // arrow and switches on the last bay's point.
        ContentRoles.Checkpoint(bike, "BikeLevel", 2, last, a3, a2, lastPoint, enabled: false);
        ContentRoles.Checkpoint(last, "Car16", 1, null, a3, a3, null, enabled: false);
        c.Routes[15] = new[]
        {
            new RouteLeg("Car", new Vector3(0, 0, -0.5f)), new RouteLeg("Car", new Vector3(0, 2.05f, 28f), Wait: 0.5f),
            new RouteLeg("Motorbike", new Vector3(-0.8f, 0, -6f), Wait: 2.5f), new RouteLeg("Motorbike", new Vector3(-0.8f, 2.05f, 23f)),
            new RouteLeg("LastCar", new Vector3(0, 0, -6f), Wait: 2.5f), new RouteLeg("LastCar", new Vector3(0, 2.05f, 17.5f)),
        };
    }

    /// <summary>
    /// The quad bike goes on the trailer at x -18, then the motorbike and the car go into the
    /// aircraft at x 14. Each transporter has its own folded ramp and its own Park volume.
    /// </summary>
    public static void Build16(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        const float len = 13f;
        c.TruckGroup(16, root, new Vector3(-18, 0, 8), 0);
        var trailer = c.Trailer(16, root, new Vector3(-18, 0, 8), 0, len, TrailerStyle.Flat);
        var t = trailer.transform;
        LiftRamp(t, len);
        OnOffVolumes(t, new Vector3(0, DeckY + 1, -len / 2 + 1.5f), new Vector3(2.5f, 2f, 3f));
        // The lifter's ramp is folded until the quad bike stops short of where it comes down.
        var rampFoot = -len / 2 - 6f;
        StopMark(Pieces.Volume("Park", "Park", t, new Vector3(0, 1, rampFoot - 1.2f), new Vector3(1.6f, 2f, 0.8f)));
        DeckBay("QuadBay", t, new Vector3(0, DeckY + 0.05f, 2.5f), 2.2f, 3f);
        var plane = Aircraft(root, new Vector3(14, 0, 30), "PlaneDoor");
        var pt = plane.transform;
        var bikePark = StopMark(Pieces.Volume("Park", "Park", root, new Vector3(14, 1, 7.5f), new Vector3(1.6f, 2f, 0.8f)));
        // The second Park volume stays off while the quad bike is driven, which leaves one live at
        // a time. The quad bike's Checkpoint gets it as the object to switch on.
        bikePark.SetActive(false);
        // An ordinary bay is enough for the motorbike, because the quad bike ahead of it never
        // enters the aircraft. The last bay does need a delayed point, as the motorbike passes
        // through it.
        DeckBay("BikeBay", pt, new Vector3(-0.8f, 2.05f, 4f), 1.6f, 3f);
        var lastPoint = LaterBay("LastBay", pt, new Vector3(0, 2.05f, -3.5f), 3f, 5f, deepPoint: true);
        var a1 = Pieces.Arrow("ArrowSpin1", root, On(trailer, 2.5f, 4.5f));
        var a2 = Pieces.Arrow("ArrowsSpin", pt, new Vector3(-0.8f, 6.5f, 4f), active: false);
        var a3 = Pieces.Arrow("ArrowsSpin", pt, new Vector3(0, 6.5f, -3.5f), active: false);
        var last = LevelPrefabs.Car("LastCar", root, new Vector3(20, 0, -14), 0, 4, driving: false);
        var bike = LevelPrefabs.Motorbike("Motorbike", root, new Vector3(8, 0, -12), 0, driving: false);
        var quad = LevelPrefabs.QuadBike("QuadBike", root, new Vector3(-18, 0, -26), 0, driving: true);
        ContentRoles.Checkpoint(quad, "QuadBikeWithBike", 2, bike, a2, a1, bikePark, enabled: true);
        ContentRoles.Checkpoint(bike, "Bike", 2, last, a3, a2, lastPoint, enabled: false);
        ContentRoles.Checkpoint(last, "Car17", 1, null, a3, a3, null, enabled: false);
        ContentRoles.QuadMarker(quad, second: false);
        c.Routes[16] = new[]
        {
            new RouteLeg("QuadBike", On(trailer, rampFoot, 0)), new RouteLeg("QuadBike", On(trailer, 2.5f, DeckY), Wait: 0.5f),
            new RouteLeg("Motorbike", new Vector3(14, 0, 7f), Wait: 2.5f), new RouteLeg("Motorbike", new Vector3(13.2f, 2.05f, 34f), Wait: 3f),
            new RouteLeg("LastCar", new Vector3(14, 0, 2f), Wait: 2.5f), new RouteLeg("LastCar", new Vector3(14, 2.05f, 26.5f)),
        };
    }

    /// <summary>
    /// The player's car does not board anything here. It drives through a gate, which sends a
    /// separate lead car up onto the transporter by waypoints, and then parks in a zone on the
    /// ground.
    /// </summary>
    public static void Build18(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        c.TruckGroup(18, root, new Vector3(-20, 0, 30), 0);
        c.Trailer(18, root, new Vector3(-20, 0, 30), 0, 12, TrailerStyle.Box);
        // The transporter the lead car drives onto; child 6 is the slot the car body moves into.
        var rcc = new GameObject("RccTruck_Controller", root);
        rcc.transform.localPosition = new Vector3(0, 0, 34);
        var rt = rcc.transform;
        var rigCab = Pieces.Box("Cab", rt, new(0, 1.9f, 9f), new(2.6f, 2.8f, 2.6f), Pieces.Mat("transporter", 0xD32F2F), solid: true);   // 0
        Pieces.Box("Deck", rt, new(0, DeckY - 0.1f, 0), new(2.7f, 0.2f, 15f), Pieces.Steel, solid: true);                     // 1
        Pieces.Box("RailL", rt, new(-1.3f, 1.8f, 0), new(0.1f, 0.6f, 15f), Pieces.DarkSteel);                                // 2
        Pieces.Box("RailR", rt, new(1.3f, 1.8f, 0), new(0.1f, 0.6f, 15f), Pieces.DarkSteel);                                 // 3
        var lifter = new GameObject("LIfterObj", rt);                                                                       // 4
        lifter.transform.localPosition = new Vector3(0, 0, -7.5f);
        var ramp = LevelPrefabs.Ramp("Ramp", lifter.transform, new Vector3(0, 0, -6f), 0, DeckY, 6f);
        LevelPrefabs.Folding(lifter, ramp.transform, "DoorAnim", new Vector3(0, DeckY + 3f, -0.2f), new Vector3(-85, 0, 0), startOpen: true);
        // Empty, but it holds index 5. Without it the car slot would move from child 6 to child 5,
        // so new direct children belong after the slot.
        new GameObject("Wheels", rt);                                                                                        // 5
        var slot = new GameObject("CarSlot", rt);                                                                            // 6
        slot.transform.localPosition = new Vector3(0, DeckY, 0);
        c.RccTruck_Controller = rcc;
        // Has to come after the slot is made: whatever this hangs directly on the transporter then
        // gets index 7 or higher.
        TransporterLooks.DressRigid(rt, rigCab, 2.6f, -7.5f, new[] { 9.0f, -4.6f, -5.9f }, Pieces.Mat("transporter", 0xD32F2F));

        // The lead car: child 0 is its model holder, whose child 0 is the body moved onto the transporter.
        var lead = new GameObject("Cars", root);
        lead.transform.localPosition = new Vector3(0, 0, 4);
        var holder = new GameObject("Model", lead.transform);
        var body = new GameObject("Body", holder.transform);
        Pieces.Box("Shell", body.transform, new(0, 0.7f, 0), new(1.9f, 0.7f, 4.3f), Pieces.Mat("lead-car", 0xFFEB3B));
        Pieces.Box("Cabin", body.transform, new(0, 1.25f, -0.2f), new(1.7f, 0.55f, 2.2f), Pieces.Glass);
        // A kinematic body is moved by script and not by forces, which lets the waypoint mover
        // carry the car up the ramp.
        lead.AddComponent<Rigidbody>().isKinematic = true;
        lead.AddComponent<BoxCollider>().size = new Vector3(1.9f, 1.5f, 4.3f);
        ContentRoles.Checkpoint(lead, "LeadCar", 2, null, null, null, null, enabled: true);
        c.Cars = lead;
        var route = new GameObject("Waypoints", root);
        // Two points on the ground, the second 3.5 short of the ramp's foot at z 20.5, then deck
        // height from z 27, just past the deck's rear edge at 26.5. The last point equals the
        // slot's place, 34 + 0, so the body is already there when it changes parent.
        Vector3[] wps = { new(0, 0, 10), new(0, 0, 17), new(0, DeckY, 27), new(0, DeckY, 31), new(0, DeckY, 34) };
        foreach (var p in wps)
        {
            var wp = new GameObject("Waypoint", route.transform);
            wp.transform.localPosition = p;
            c.Waypoints.Add(wp);
        }
        var mover = lead.AddComponent<WaypointsManger>();
        // The mover gets the whole of c.Waypoints, in order. Entries in that list from before this
        // method would be driven as well.
        foreach (var wp in c.Waypoints) mover.waypoints.Add(wp);
        mover.speed = 5f;

        // Driving through the gate sends the lead car; the loading zone at the ramp ends the level.
        var gate = Pieces.Volume("GoGate", "Untagged", root, new Vector3(8, 1, -8), new Vector3(5, 2, 1.5f));
        ContentRoles.GoSignal(gate, lead);
        Pieces.Box("GateArch", root, new(5.3f, 2.5f, -8), new(0.4f, 5, 0.4f), Pieces.PaintYellow);
        Pieces.Box("GateArch", root, new(10.7f, 2.5f, -8), new(0.4f, 5, 0.4f), Pieces.PaintYellow);
        Pieces.Box("GateArch", root, new(8, 5, -8), new(5.8f, 0.4f, 0.4f), Pieces.PaintYellow);
        var zone = new Vector3(8, 0, 16);
        Pieces.Volume("PARk1", "PARk1", root, zone + new Vector3(0, 1, 0), new Vector3(3, 2, 4));
        Pieces.Lines(root, zone, 3.4f, 5f, Pieces.Glow, 0.12f, isStatic: false);
        Pieces.Arrow("ArrowsSpin", root, zone + new Vector3(0, 3, 0));
        // The barrier across the ramp lane until the lead car is aboard.
        var park = Pieces.Box("Park colliders", root, new(0, 1, 20), new(3, 2, 0.3f), Pieces.PaintYellow);
        park.AddComponent<BoxCollider>();
        c.ParkColliders = park;
        c.BoxColider = Pieces.Box("LaneBarrier", root, new(8, 0.6f, 19), new(3.4f, 1.2f, 0.3f), Pieces.Mat("barrier-red", 0xE53935), solid: true);
        var car = LevelPrefabs.Car("Car", root, new Vector3(8, 0, -22), 0, 3, driving: true);
        ContentRoles.Checkpoint(car, "Car19", 2, null, null, null, null, enabled: true);
        // Lists the player's car alone, since the lead car follows its waypoints.
        c.Routes[18] = new[] { new RouteLeg("Car", new Vector3(8, 0, -8)), new RouteLeg("Car", zone) };
    }

    /// <summary>A folding ramp "Lift2" at a trailer's rear; the level start lowers it.</summary>
    private static GameObject LiftRamp(Transform t, float len)
    {
        var lift = new GameObject("Lift2", t);
        // The lift's origin is the trailer's rear edge, and the ramp reaches 6 back from it. It
        // starts folded, so a caller needs something that opens it before a vehicle can climb.
        lift.transform.localPosition = new Vector3(0, 0, -len / 2);
        var ramp = LevelPrefabs.Ramp("Ramp", lift.transform, new Vector3(0, 0, -6f), 0, DeckY, 6f);
        LevelPrefabs.Folding(lift, ramp.transform, "DoorAnim", new Vector3(0, DeckY + 3f, -0.2f), new Vector3(-85, 0, 0), startOpen: false);
        return lift;
    }

    /// <summary>A collider whose box is not drawn: a look drawn round it stands for it.</summary>
    private static GameObject Hide(GameObject go)
    {
        var r = go.GetComponent<MeshRenderer>();
        // Only the drawing is switched off; the collider goes on blocking. An object without a
        // renderer is returned as it is.
        if (r is not null) r.enabled = false;
        return go;
    }

    /// <summary>A cargo aircraft with a rear ramp on the named mechanism; hold floor at 2 m.</summary>
    private static GameObject Aircraft(Transform root, Vector3 at, string doorName)
    {
        var plane = new GameObject("Aircraft", root);
        plane.transform.localPosition = at;
        var t = plane.transform;
        var grey = Pieces.Mat("aircraft", 0xC5CDD3);
        // The top is at 1.95 + 0.1 = 2.05, the height the callers use for bays and routes. It runs
        // from z -15, where the ramp's door hangs, to 14, where the bulkhead closes it.
        Pieces.Box("Floor", t, new(0, 1.95f, -0.5f), new(4.6f, 0.2f, 29f), Pieces.Steel, solid: true);
        // The floor runs on to the ramp's top; the belly and the hold's walls keep vehicles from driving
        // under the floor or out through the sides. The skin drawn round them is the look's.
        Hide(Pieces.Box("Belly", t, new(0, 0.8f, -0.5f), new(4.8f, 1.6f, 29f), grey, solid: true));
        // The wall stands on the floor's top, 2.05 to 4.55, and its inner face at 2.3 meets the
        // floor's edge, so there is no gap for a wheel.
        Pieces.Box("HoldWallL", t, new(-2.35f, 3.3f, -0.5f), new(0.1f, 2.5f, 29f), grey, solid: true);
        Pieces.Box("HoldWallR", t, new(2.35f, 3.3f, -0.5f), new(0.1f, 2.5f, 29f), grey, solid: true);
        Pieces.Box("Bulkhead", t, new(0, 3.3f, 14f), new(4.6f, 2.5f, 0.1f), grey, solid: true);
        TransporterLooks.Aircraft.Attach(t, "Airframe");
        foreach (var (spot, radius, width) in TransporterLooks.AircraftWheels)
            Prefabs.VehiclePrefabs.WheelLook(t, "GearWheel", spot, radius, width, spot.X > 0);
        var door = new GameObject(doorName, t);
        door.transform.localPosition = new Vector3(0, 0, -15f);
        // The foot lies at -15 - 7 = -22 from the aircraft's origin. Build15 and Build16 place
        // their Park volumes by that distance, so a longer ramp would come down on them.
        var ramp = LevelPrefabs.Ramp("Ramp", door.transform, new Vector3(0, 0, -7f), 0, 2f, 7f, 4.2f);
        LevelPrefabs.Folding(door, ramp.transform, "DoorAnim", new Vector3(0, 4.5f, -0.3f), new Vector3(-80, 0, 0), startOpen: false, seconds: 3f);
        return plane;
    }
}
