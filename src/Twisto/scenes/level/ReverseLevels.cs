/*
 * Builds six reverse-parking levels, one Build method each, from the shared pieces, prefabs and
 * roles. A Build method takes the level's root, sets down the truck group, trailer, ramp or door,
 * bays and arrows, then the vehicles, and gives each vehicle to be parked a role that links it to
 * its arrows and, where there is one, the next vehicle. What the rest of the level needs is handed
 * back through slots of the LevelContent, with the drive route last; nothing is kept here between
 * calls. Positions are relative to the root, and the helpers at the end derive deck positions,
 * ramps, doors and routes from the same few constants.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The reverse-parking levels: vehicles come off a transporter and are reversed into bays beside it.
/// Layout in the level's frame: the rig faces +z with its cab at z = 14; vehicles leave down the rear
/// towards -z, pull up past the bays beside the ramp and reverse into them.
/// </summary>
public static class ReverseLevels
{
    /// <summary>
    /// Deck height shared by the ramps, door hinges and most vehicle starting points. The rear
    /// door's opening angle is fitted to this height, so change the two together.
    /// </summary>
    private const float DeckY = 1.33f;
    private const float TrailerLength = 13f;
    private static readonly Vector3 TruckAt = new(0, 0, 14);

    /// <summary>The bays beside the ramp, side by side, entered backwards towards +z.</summary>
    private static Vector3 BayAt(int i) => new(6.5f + 4.4f * i, 0, -13);

    /// <summary>
    /// The number in a Build method's name is the level index it passes to TruckGroup and uses for
    /// its Routes slot; the two must stay equal.
    /// </summary>
    public static void Build0(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        var trucks = c.TruckGroup(0, root, TruckAt, 0);
        var trailer = c.Trailer(0, root, TruckAt, 0, TrailerLength, TrailerStyle.CarCarrier);
        RearRamp(trailer);
        // The ramp stays where it is; the animator is what the reverse-parking car closes on landing.
        trailer.AddComponent<Animator>();
        // LifterObj slots do not follow the level index: level 5 uses slot 8, level 8 slot 4 and
        // level 11 slot 5. Check the slot before copying this line to another level.
        c.LifterObj[0] = trailer;
        var bay = Pieces.Bay("Bay", root, BayAt(0), 0, 3.4f, 6.2f, BayKind.Reverse);
        var arrow = Pieces.Arrow("ArrowsSpin", root, BayAt(0) + new Vector3(0, 3, 0));
        // A yaw of 180 faces the car towards -z, the open rear, so it drives off forwards and
        // reverses only into the bay.
        var car = LevelPrefabs.Car("Car", root, OnDeck(trailer, -2f), 180, 0, driving: true);
        ContentRoles.CarBack(car, "Level1", null, arrow, arrow, enabled: true);
        c.FirstTarget = car.GetComponent<VehicleController>();
        _ = trucks;
        _ = bay;
        // No wait on the first leg, since this ramp is down from the start; levels whose door or
        // ramp must open first pass one.
        c.Routes[0] = DownAndBackIn("Car", 0);
    }

    public static void Build2(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        c.TruckGroup(2, root, TruckAt, 0);
        var trailer = c.Trailer(2, root, TruckAt, 0, TrailerLength, TrailerStyle.Box);
        RearDoor(trailer, "DoorAnim");
        c.LifterObj[2] = trailer;
        ContentRoles.DoorOpener(trailer, trailer);
        Pieces.Bay("Bay", root, BayAt(0), 0, 3.4f, 6.2f, BayKind.Reverse);
        var arrow = Pieces.Arrow("ArrowsSpin", root, BayAt(0) + new Vector3(0, 3, 0));
        var car = LevelPrefabs.Car("Car", root, OnDeck(trailer, -2f), 180, 1, driving: true);
        ContentRoles.CarBack(car, "Level3", null, arrow, arrow, enabled: true);
        c.CarsForCamera0 = car;
        c.Routes[2] = DownAndBackIn("Car", 0, wait: 2.5f);
    }

    public static void Build5(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        c.TruckGroup(5, root, TruckAt, 0);
        var trailer = c.Trailer(5, root, TruckAt, 0, TrailerLength, TrailerStyle.CarCarrier);
        // The ramp is folded up until the level start lowers it ("Door").
        var ramp = RearRamp(trailer);
        // RearRamp has built the ramp in its lowered place; the pose given here is the folded one,
        // at y = 4.33 and z = -6.7, just behind the trailer's end at -6.5.
        LevelPrefabs.Folding(trailer, ramp.transform, "Door", new Vector3(0, DeckY + 3f, -TrailerLength / 2 - 0.2f), new Vector3(-80, 0, 0), startOpen: false);
        c.LifterObj[8] = trailer;
        Pieces.Bay("Bay1", root, BayAt(0), 0, 3.4f, 6.2f, BayKind.Reverse);
        Pieces.Bay("Bay2", root, BayAt(1), 0, 3.4f, 6.2f, BayKind.Reverse);
        var arrow1 = Pieces.Arrow("RoateArrows1", root, BayAt(0) + new Vector3(0, 3, 0));
        var arrow2 = Pieces.Arrow("rotateArrows", root, BayAt(1) + new Vector3(0, 3, 0), active: false);
        var second = LevelPrefabs.Car("Car2", root, OnDeck(trailer, 3.2f), 180, 2, driving: false);
        // Car1 stands nearer the rear (-2.6 against 3.2) and so must leave first: it blocks Car2's
        // way out.
        var first = LevelPrefabs.Car("Car1", root, OnDeck(trailer, -2.6f), 180, 3, driving: true);
        // The first car's role names the second as its successor, and only the first starts driven
        // and enabled. Deck order, this chain and the order of the routes below must agree.
        ContentRoles.CarBack(first, "Level6", second, arrow2, arrow1, enabled: true);
        ContentRoles.CarBack(second, "Level6(2)", null, arrow2, arrow1, enabled: false);
        c.Routes[5] = Concat(DownAndBackIn("Car1", 0, wait: 3f), DownAndBackIn("Car2", 1, wait: 3.5f));
    }

    public static void Build8(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        c.TruckGroup(8, root, TruckAt, 0);
        var trailer = c.Trailer(8, root, TruckAt, 0, TrailerLength, TrailerStyle.Box);
        RearDoor(trailer, "DoorAnim");
        c.LifterObj[4] = trailer;
        Pieces.Bay("Bay1", root, BayAt(0), 0, 3.8f, 7.4f, BayKind.Reverse);
        // Centred at z = -14, but DownAndBackIn works from the unshifted BayAt(1): its last leg
        // aims at z = -13.5, which is 0.5 past this centre instead of 0.5 short of it.
        Pieces.Bay("Bay2", root, BayAt(1) - new Vector3(0, 0, 1), 0, 3.4f, 6.2f, BayKind.Reverse);
        var arrow1 = Pieces.Arrow("RoateArrows1", root, BayAt(0) + new Vector3(0, 3, 0));
        var arrow2 = Pieces.Arrow("rotateArrows", root, BayAt(1) + new Vector3(0, 3, 0), active: false);
        var car = LevelPrefabs.Car("Car", root, OnDeck(trailer, 3.6f), 180, 4, driving: false);
        var small = LevelPrefabs.SmallTruck("SmallTruck", root, OnDeck(trailer, -2.8f), 180, driving: true);
        ContentRoles.CarBack(small, "Level9", car, arrow2, arrow1, enabled: true);
        ContentRoles.CarBack(car, "Level9(2)", null, arrow2, arrow1, enabled: false);
        c.Routes[8] = Concat(DownAndBackIn("SmallTruck", 0, wait: 2.5f), DownAndBackIn("Car", 1, wait: 3.5f));
    }

    public static void Build11(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        // The truck waits, enabled but frozen, beside its unhitched trailer.
        var truckAt = new Vector3(-9, 0, 16);
        var group = c.TruckGroup(11, root, truckAt, 0, frozenButEnabled: true);
        var trailer = LevelPrefabs.Trailer("Tarelar12", root, new Vector3(0, 0, 4), 0, TrailerLength, TrailerStyle.Box);
        // This trailer comes from LevelPrefabs instead of c.Trailer, as it stands apart from the
        // truck, and is put in the level's slot by hand.
        c.tarelar[11] = trailer;
        RearDoor(trailer, "DoorAnim");
        Pieces.Box("Landing legs", trailer.transform, new(0, 0.6f, TrailerLength / 2 - 1.5f), new(2f, 1.2f, 0.3f), Pieces.DarkSteel);
        c.LifterObj[5] = trailer;
        Pieces.Bay("CarBay", root, BayAt(0), 0, 3.4f, 6.2f, BayKind.Reverse);
        var truckBay = new Vector3(-9, 0, 52);
        Pieces.Bay("TruckBay", root, truckBay, 0, 3.8f, 9f, BayKind.Trailer, new Vector3(0, 0, 0.5f), new Vector3(2.6f, 2.5f, 4f));
        var arrow1 = Pieces.Arrow("RoateArrows1", root, BayAt(0) + new Vector3(0, 3, 0));
        var arrow2 = Pieces.Arrow("rotateArrows", root, truckBay + new Vector3(0, 4, 0), active: false);
        // Deck height, 2 behind the trailer's centre at z = 4. Move the trailer and this point
        // must move too, as it is not taken from OnDeck.
        var car = LevelPrefabs.Car("Car", root, new Vector3(0, DeckY, 2), 180, 5, driving: true);
        ContentRoles.CarBack(car, "Level11", null, arrow2, arrow1, enabled: true);
        car.AddComponent<ChainToCurrentTruck>();
        car.AddComponent<EnableOnStart>();
        foreach (var truck in Children(group)) ContentRoles.TarelarPark(truck, "Level12");
        // The truck faces +z at x = -9, so both legs run straight ahead, from z = 16 through 30 to
        // the bay at 52.
        var truckRoute = new[] { new RouteLeg("Truck", new Vector3(-9, 0, 30)), new RouteLeg("Truck", truckBay) };
        c.Routes[11] = Concat(DownAndBackIn("Car", 0, wait: 2.5f), truckRoute);
    }

    public static void Build17(LevelContent c, LevelPlan s)
    {
        var root = c.Root(s);
        c.TruckGroup(17, root, TruckAt, 0);
        var trailer = c.Trailer(17, root, TruckAt, 0, TrailerLength + 2, TrailerStyle.CarCarrier);
        // The trailer is 2 longer here, so the ramp needs the same length: its origin falls at z =
        // -13.5 instead of -12.5 from the trailer's centre.
        RearRamp(trailer, TrailerLength + 2);
        Pieces.Bay("CarBay", root, BayAt(0), 0, 3.4f, 6.2f, BayKind.Reverse);
        Pieces.Bay("BikeBay", root, BayAt(1), 0, 2.2f, 3.6f, BayKind.Reverse, null, new Vector3(1.2f, 2f, 1.6f));
        var lastBay = BayAt(2);
        Pieces.Bay("LastBay", root, lastBay, 0, 3.4f, 6.2f, BayKind.Loading);
        var arrow1 = Pieces.Arrow("RoateArrows1", root, BayAt(0) + new Vector3(0, 3, 0));
        var arrow2 = Pieces.Arrow("rotateArrows", root, BayAt(1) + new Vector3(0, 3, 0), active: false);
        var arrow3 = Pieces.Arrow("ArrowsSpin", root, lastBay + new Vector3(0, 3, 0), active: false);
        var last = LevelPrefabs.Car("LastCar", root, OnDeck(trailer, 4.5f), 180, 6, driving: false);
        var bike = LevelPrefabs.Motorbike("Motorbike", root, OnDeck(trailer, 0.8f), 180, driving: false);
        var car = LevelPrefabs.Car("Car", root, OnDeck(trailer, -3.6f), 180, 0, driving: true);
        // The chain runs car, bike, last car, from the rear of the deck forwards, each role
        // handing on the next vehicle and its arrow.
        ContentRoles.CarBack(car, "Level18", bike, arrow2, arrow1, enabled: true);
        ContentRoles.CarBack(bike, "BikeLevel18", last, arrow3, arrow2, enabled: false);
        // The last car finishes on a loading point; its checkpoint is on from the start and waits.
        ContentRoles.Checkpoint(last, "Car18", 1, null, arrow3, arrow3, null, enabled: true);
        c.Routes[17] = Concat(DownAndBackIn("Car", 0), DownAndBackIn("Motorbike", 1, wait: 3.5f), DownAndBackIn("LastCar", 2, wait: 3.5f));
    }

    /// <summary>
    /// Turns a distance along the deck (positive towards the cab) into a point in the trailer's
    /// parent frame, so the vehicle must share the trailer's parent. With an unturned trailer at
    /// (0, 0, 4), -2 gives (0, 1.33, 2).
    /// </summary>
    private static Vector3 OnDeck(GameObject trailer, float along) =>
        trailer.transform.localPosition + Vector3.Transform(new Vector3(0, DeckY, along), trailer.transform.localRotation);

    private static GameObject RearRamp(GameObject trailer, float length = TrailerLength) =>
        LevelPrefabs.Ramp("Ramp", trailer.transform, new Vector3(0, 0, -length / 2 - 6f), 0, DeckY, 6f);

    /// <summary>A rear door hinged at the deck; opened it lies as a ramp to the ground.</summary>
    private static void RearDoor(GameObject trailer, string parameter)
    {
        var hinge = new GameObject("DoorHinge", trailer.transform);
        // Uses the standard TrailerLength, so the door fits only trailers of that length.
        hinge.transform.localPosition = new Vector3(0, DeckY, -TrailerLength / 2);
        // The panel is 2.6 high and centred 1.3 above the hinge, which puts its lower edge on the
        // hinge line.
        var door = Pieces.Box("Door", hinge.transform, new(0, 1.3f, 0), new(2.4f, 2.6f, 0.08f), Pieces.Mat("trailer-door", 0xCFD8DC));
        door.AddComponent<BoxCollider>();
        // Turned 121 degrees from upright, the far edge lies 2.6 × cos 121° ≈ -1.34 from the
        // hinge, which meets the ground from a deck at 1.33.
        LevelPrefabs.Mechanism(trailer, hinge.transform, parameter, hinge.transform.localPosition, new Vector3(-121, 0, 0), 2f);
    }

    /// <summary>Down the ramp, on past the bay lined up with it, then back in.</summary>
    private static RouteLeg[] DownAndBackIn(string vehicle, int bay, float wait = 0f)
    {
        // For bay 1, x is 10.9: the legs go to (0, -14), (9.9, -27) and (10.9, -38) in x and z,
        // then reverse to (10.9, -13.5). The third point shares the bay's x so that the vehicle
        // can back in straight.
        var b = BayAt(bay);
        return new[]
        {
            new RouteLeg(vehicle, new Vector3(0, 0, -14), Wait: wait),
            new RouteLeg(vehicle, new Vector3(b.X - 1f, 0, -27)),
            new RouteLeg(vehicle, new Vector3(b.X, 0, -38)),
            new RouteLeg(vehicle, new Vector3(b.X, 0, b.Z - 0.5f), Reverse: true),
        };
    }

    /// <summary>
    /// Joins routes in argument order, which is the order the vehicles are driven.
    /// </summary>
    internal static RouteLeg[] Concat(params RouteLeg[][] parts)
    {
        var all = new List<RouteLeg>();
        foreach (var p in parts) all.AddRange(p);
        return all.ToArray();
    }

    internal static IEnumerable<GameObject> Children(GameObject group)
    {
        // Runs lazily and reads childCount again at each step, so a caller must not remove
        // children from the group while looping, or one would be skipped.
        for (int i = 0; i < group.transform.childCount; i++) yield return group.transform.GetChild(i).gameObject;
    }
}
