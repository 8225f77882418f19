/*
 * Builds the level's drivable vehicles, trailers, ramps and moving parts out of plain boxes.
 * Truck, Car, SmallTruck and QuadBike take their body, collider and controller from Vehicle, then
 * hang boxes from Pieces and four wheels on it; Motorbike and Trailer set up their own. Dimensions
 * are in metres of the object's own frame, with +z forward and y = 0 at the ground under the
 * wheels. Folding and Mechanism serve parts that move, and gather the motions of one owner on one
 * Animator. Nothing is kept between calls except the materials that Pieces shares by name.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

public enum VehicleShape { Truck, Car, SmallTruck, QuadBike, Motorbike }

/// <summary>
/// Stand-ins for the vehicle, trailer and transporter prefabs, with the parts the level components
/// rely on: a rigid body, a box collider, a vehicle or motorbike controller, and "Wheel"-tagged
/// wheel colliders. The levels are built on these calls alone, so the real prefabs slot in here.
/// </summary>
public static class PlaceholderPrefabs
{
    /// <summary>
    /// Indexed by the same variant as TruckSizes, so the two arrays must stay equally long.
    /// </summary>
    private static readonly uint[] TruckColours = { 0xC62828, 0x1565C0, 0x2E7D32, 0xEF6C00, 0x6A1B9A };
    private static readonly uint[] CarColours = { 0xE53935, 0x1E88E5, 0xFDD835, 0x43A047, 0xFB8C00, 0x8E24AA, 0xECEFF1 };

    /// <summary>Length, width and height of each truck variant; each handles like its size.</summary>
    private static readonly Vector3[] TruckSizes =
    {
        new(2.5f, 3.1f, 6.4f), new(2.5f, 3.4f, 7.0f), new(2.6f, 3.2f, 6.8f), new(2.5f, 3.6f, 7.4f), new(2.6f, 3.3f, 6.6f),
    };

    /// <summary>
    /// Takes variants 0 to 4; any other throws IndexOutOfRangeException, as it does in Truck.
    /// </summary>
    public static float TruckLength(int variant) => TruckSizes[variant].Z;

    /// <summary>
    /// The two flags are independent: released frees the body and enables the controller, while
    /// active decides whether the object is switched on at all. A truck can therefore be active and
    /// still stand frozen.
    /// </summary>
    public static GameObject Truck(int variant, Transform parent, Vector3 pos, float yaw, bool released, bool active = false)
    {
        var s = TruckSizes[variant];
        var go = Vehicle($"Truck{variant}", parent, pos, yaw, s, VehicleKind.Truck, 9000f + 500f * variant, released);
        var paint = Pieces.Mat($"truck-{variant}", TruckColours[variant]);
        var t = go.transform;
        Pieces.Box("Cab", t, new(0, 1.9f, s.Z / 2 - 1.3f), new(s.X, 2.4f, 2.4f), paint);
        // Set just proud of the cab so the glass shows. With variant 0 (6.4 long) the cab's face
        // is at z = 3.1 and the pane spans 3.07 to 3.17.
        Pieces.Box("Windscreen", t, new(0, 2.5f, s.Z / 2 - 0.08f), new(s.X - 0.3f, 0.9f, 0.1f), Pieces.Glass);
        Pieces.Box("Chassis", t, new(0, 0.9f, -0.6f), new(s.X - 0.4f, 0.5f, s.Z - 2.4f), Pieces.DarkSteel);
        Pieces.Box("Stack", t, new(s.X / 2 - 0.2f, 3.3f, s.Z / 2 - 2.7f), new(0.22f, 1.4f, 0.22f), Pieces.Steel);
        Wheels(t, s.X / 2, 0.55f, s.Z / 2 - 1.2f, -s.Z / 2 + 1.3f, 1.1f);
        go.SetActive(active);
        return go;
    }

    public static GameObject Car(string name, Transform parent, Vector3 pos, float yaw, int colour, bool driving)
    {
        var s = new Vector3(1.9f, 1.5f, 4.3f);
        var go = Vehicle(name, parent, pos, yaw, s, VehicleKind.Car, 1200f, driving);
        // Colours wrap round: colour 9 takes entry 2 of the seven, under its own material name
        // "car-9". A negative colour would give a negative index and throw.
        var paint = Pieces.Mat($"car-{colour}", CarColours[colour % CarColours.Length]);
        var t = go.transform;
        Pieces.Box("Body", t, new(0, 0.7f, 0), new(s.X, 0.7f, s.Z), paint);
        Pieces.Box("Cabin", t, new(0, 1.25f, -0.2f), new(s.X - 0.2f, 0.55f, 2.2f), Pieces.Glass);
        Wheels(t, s.X / 2, 0.36f, 1.35f, -1.35f, 0.72f);
        return go;
    }

    public static GameObject SmallTruck(string name, Transform parent, Vector3 pos, float yaw, bool driving)
    {
        var s = new Vector3(2.1f, 2.4f, 5.4f);
        var go = Vehicle(name, parent, pos, yaw, s, VehicleKind.SmallTruck, 3000f, driving);
        var t = go.transform;
        // Pieces.Mat returns the first material made under a name, so a different colour passed
        // later under "small-truck" would have no effect.
        Pieces.Box("Cab", t, new(0, 1.3f, 1.8f), new(s.X, 1.7f, 1.6f), Pieces.Mat("small-truck", 0x00897B));
        Pieces.Box("Box", t, new(0, 1.5f, -0.8f), new(s.X, 2.0f, 3.4f), Pieces.Mat("small-truck-box", 0xECEFF1));
        Wheels(t, s.X / 2, 0.45f, 1.8f, -1.7f, 0.9f);
        return go;
    }

    public static GameObject QuadBike(string name, Transform parent, Vector3 pos, float yaw, bool driving)
    {
        var s = new Vector3(1.2f, 1.1f, 2.0f);
        var go = Vehicle(name, parent, pos, yaw, s, VehicleKind.QuadBike, 350f, driving);
        var t = go.transform;
        // Child 0 (built first) carries its own box collider: the seat and racks.
        var seat = Pieces.Box("Seat", t, new(0, 0.85f, 0), new(0.7f, 0.35f, 1.2f), Pieces.Mat("quad", 0xD84315));
        seat.AddComponent<BoxCollider>();
        Wheels(t, 0.55f, 0.3f, 0.7f, -0.7f, 0.6f);
        return go;
    }

    /// <summary>
    /// Does not go through Vehicle, because it needs a BikeController, a narrower collider and two
    /// wheels in line instead of four.
    /// </summary>
    public static GameObject Motorbike(string name, Transform parent, Vector3 pos, float yaw, bool driving)
    {
        var go = new GameObject(name, parent) { tag = "Player" };
        go.transform.localPosition = pos;
        go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 220f;
        rb.constraints = driving ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll;
        var col = go.AddComponent<BoxCollider>();
        col.center = new(0, 0.7f, 0);
        col.size = new(0.6f, 1.2f, 2.0f);
        var bike = go.AddComponent<BikeController>();
        bike.enabled = driving;
        var t = go.transform;
        Pieces.Box("Frame", t, new(0, 0.8f, 0), new(0.35f, 0.5f, 1.4f), Pieces.Mat("bike", 0x263238));
        Pieces.Box("Tank", t, new(0, 1.05f, 0.25f), new(0.45f, 0.3f, 0.6f), Pieces.Mat("bike-tank", 0xFF3D00));
        Wheel(t, new(0, 0.35f, 0.75f), 0.7f, 0.18f);
        Wheel(t, new(0, 0.35f, -0.75f), 0.7f, 0.18f);
        var sound = new GameObject("EngineSound", t);
        sound.AddComponent<AudioSource>().clip = Clips.Engine;
        bike.soundObject = sound;
        return go;
    }

    private static GameObject Vehicle(string name, Transform parent, Vector3 pos, float yaw, Vector3 size, VehicleKind kind, float mass, bool driving)
    {
        var go = new GameObject(name, parent) { tag = "Player" };
        go.transform.localPosition = pos;
        go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        // Body and controller are held or freed together here. Enabling the controller later does
        // not free the body; something must also clear the constraints, as ReleaseWhenDriven does.
        rb.constraints = driving ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll;
        var col = go.AddComponent<BoxCollider>();
        // Keeps the collider's underside 0.45 above the ground whatever the size, and its top 0.15
        // above size.Y. A car 1.5 high gets a centre at 1.05 and a height of 1.2, so it spans 0.45
        // to 1.65.
        col.center = new(0, size.Y / 2 + 0.3f, 0);
        col.size = new(size.X, size.Y - 0.3f, size.Z);
        var vc = go.AddComponent<VehicleController>();
        vc.kind = kind;
        vc.enabled = driving;
        return go;
    }

    /// <summary>
    /// The radius is used as the height of the wheel centres and the diameter as their size, so the
    /// diameter must be twice the radius for the wheels to rest at y = 0.
    /// </summary>
    private static void Wheels(Transform t, float halfTrack, float radius, float front, float rear, float diameter)
    {
        Wheel(t, new(-halfTrack, radius, front), diameter, 0.35f);
        Wheel(t, new(halfTrack, radius, front), diameter, 0.35f);
        Wheel(t, new(-halfTrack, radius, rear), diameter, 0.35f);
        Wheel(t, new(halfTrack, radius, rear), diameter, 0.35f);
    }

    private static void Wheel(Transform t, Vector3 pos, float diameter, float width)
    {
        var w = Pieces.Box("Wheel", t, pos, new(width, diameter, diameter), Pieces.Tyre);
        w.tag = "Wheel";
        w.AddComponent<BoxCollider>().touchesTriggersOnly = true;
    }

    /// <summary>A trailer hitched by a joint at its front; its deck height and look by style.</summary>
    public static GameObject Trailer(string name, Transform parent, Vector3 pos, float yaw, float length, TrailerStyle style)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        var rb = go.AddComponent<Rigidbody>();
        // The mass grows with length: a trailer 12 long weighs 5800.
        rb.mass = 4000f + length * 150f;
        var col = go.AddComponent<BoxCollider>();
        col.center = new(0, 1.2f, 0);
        col.size = new(2.5f, 0.4f, length);
        var joint = go.AddComponent<ConfigurableJoint>();
        // The hitch point lies 0.6 ahead of the deck's front edge, at deck height.
        joint.anchor = new(0, 1.2f, length / 2 + 0.6f);
        var t = go.transform;
        var deckMat = style == TrailerStyle.Box ? Pieces.Mat("trailer-box", 0xE0E0E0) : Pieces.Steel;
        Pieces.Box("Deck", t, new(0, 1.2f, 0), new(2.5f, 0.25f, length), Pieces.Steel);
        Pieces.Box("Stripe", t, new(0, 1.0f, 0), new(2.52f, 0.2f, length), Pieces.PaintYellow);
        if (style == TrailerStyle.Box)
        {
            // The walls span y 1.3 to 3.9, between deck and roof, and the back stays open. They
            // are visual only: the trailer's own collider covers just the deck, 1.0 to 1.4.
            Pieces.Box("WallL", t, new(-1.22f, 2.6f, 0), new(0.06f, 2.6f, length), deckMat);
            Pieces.Box("WallR", t, new(1.22f, 2.6f, 0), new(0.06f, 2.6f, length), deckMat);
            Pieces.Box("Roof", t, new(0, 3.92f, 0), new(2.5f, 0.06f, length), deckMat);
            Pieces.Box("Front", t, new(0, 2.6f, length / 2), new(2.5f, 2.6f, 0.06f), deckMat);
        }
        // Both axles sit near the tail. At length 12 they are at z = -3.4 and -4.8, which leaves
        // 0.3 between wheels 1.1 across.
        Wheels(t, 1.1f, 0.55f, -length / 2 + 2.6f, -length / 2 + 1.2f, 1.1f);
        // Returned switched off, so the caller must activate it.
        go.SetActive(false);
        return go;
    }

    /// <summary>A ramp from the ground up to a deck height, rising towards +z of its frame.</summary>
    public static GameObject Ramp(string name, Transform parent, Vector3 foot, float yaw, float height, float length, float width = 2.4f)
    {
        // Length is the run along the ground, not the plate's own length: height 3 over length 4
        // gives a plate 5 long, tilted about 36.9 degrees.
        float angle = MathF.Atan2(height, length) * MathUtil.Rad2Deg;
        float slope = MathF.Sqrt(height * height + length * length);
        var go = new GameObject(name, parent);
        // A box is centred on its position, so the foot is moved by half the rise and half the
        // run, turned by the yaw. The tilt below is negative because a negative pitch lifts the +z
        // end.
        go.transform.localPosition = foot + Vector3.Transform(new Vector3(0, height / 2, length / 2), MathUtil.Euler(0, yaw, 0));
        go.transform.localRotation = MathUtil.Euler(-angle, yaw, 0);
        var plate = Pieces.Box("Plate", go.transform, Vector3.Zero, new(width, 0.12f, slope), Pieces.Steel);
        plate.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// A part built in its working pose that folds to <paramref name="closedPosition"/> while its
    /// parameter is false; it starts open when <paramref name="startOpen"/>, else folded.
    /// </summary>
    public static Animator Folding(GameObject owner, Transform part, string parameter, Vector3 closedPosition, Vector3 closedEuler, bool startOpen, float seconds = 2.5f)
    {
        // Read the working pose before the next lines overwrite it. Mechanism is handed only this
        // open pose, so the part must already be folded when it is called.
        var open = part.localPosition;
        var openEuler = part.localEulerAngles;
        part.localPosition = closedPosition;
        part.localRotation = MathUtil.Euler(closedEuler);
        var a = Mechanism(owner, part, parameter, open, openEuler, seconds);
        if (startOpen)
        {
            a.SetBool(parameter, true);
            // Marks the motion just added, the last in the list, as finished; with the pose set
            // below, the part starts open instead of playing its opening.
            a.Motions[^1].t = 1f;
            part.localPosition = open;
            part.localRotation = MathUtil.Euler(openEuler);
        }
        return a;
    }

    /// <summary>A part that moves on its "DoorAnim" (or other) parameter: a door, a lifter platform, a ramp.</summary>
    public static Animator Mechanism(GameObject owner, Transform part, string parameter, Vector3 openPosition, Vector3 openEuler, float seconds = 2f)
    {
        // Reuses the owner's Animator, so several parts can move under one owner, each with its
        // own motion.
        var a = owner.GetComponent<Animator>() ?? owner.AddComponent<Animator>();
        a.AddMotion(parameter, part, openPosition, openEuler, seconds);
        return a;
    }
}

/// <summary>
/// Only Box changes what Trailer builds; Flat and CarCarrier both give the bare deck.
/// </summary>
public enum TrailerStyle { Flat, CarCarrier, Box }
