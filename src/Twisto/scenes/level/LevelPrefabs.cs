using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes.Level;

/// <summary>
/// The level's vehicles (from the shared vehicle prefabs, set waiting or driving) and the level's
/// transporters: car carriers and box trailers with ramps and doors, lifters and their mechanisms.
/// </summary>
public static class LevelPrefabs
{
    private static readonly uint[] CarColours = { 0xE53935, 0x1E88E5, 0xFDD835, 0x43A047, 0xFB8C00, 0x8E24AA, 0xECEFF1 };

    /// <summary>A vehicle waits frozen with its controller off, or is the one driven from the start.</summary>
    private static GameObject Ready(Behaviour controller, bool driving)
    {
        var go = controller.gameObject;
        go.tag = "Player";
        go.GetComponent<Rigidbody>()!.constraints = driving ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll;
        return go;
    }

    /// <summary>A vehicle that waits for a hand-over, freed when driving reaches it.</summary>
    private static GameObject Waiting(GameObject go, bool driving)
    {
        if (!driving) go.AddComponent<ReleaseWhenDriven>();
        return go;
    }

    public static GameObject Truck(int variant, Transform parent, Vector3 pos, float yaw, bool enabled)
    {
        var go = Ready(VehiclePrefabs.Truck(variant, $"Truck{variant}", pos, yaw, enabled, parent), false);
        go.SetActive(false);
        return go;
    }

    public static GameObject Car(string name, Transform parent, Vector3 pos, float yaw, int colour, bool driving) =>
        Waiting(Ready(VehiclePrefabs.Car(name, pos, yaw, CarColours[colour % CarColours.Length], driving, parent), driving), driving);

    public static GameObject SmallTruck(string name, Transform parent, Vector3 pos, float yaw, bool driving) =>
        Waiting(Ready(VehiclePrefabs.SmallTruck(name, pos, yaw, 0x00897B, driving, parent), driving), driving);

    public static GameObject QuadBike(string name, Transform parent, Vector3 pos, float yaw, bool driving) =>
        Waiting(Ready(VehiclePrefabs.QuadBike(name, pos, yaw, 0xD84315, driving, parent), driving), driving);

    public static GameObject Motorbike(string name, Transform parent, Vector3 pos, float yaw, bool driving)
    {
        var go = Waiting(Ready(VehiclePrefabs.Motorbike(name, pos, yaw, 0xFF3D00, driving, parent), driving), driving);
        // Bays count four wheels: each tyre carries a second sensor, so a bike standing in a bay is
        // counted like any other vehicle. Under a wheel, the sensor is not a wheel of its own.
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var wheel = t.GetChild(i).gameObject;
            if (!wheel.CompareTag("Wheel")) continue;
            var sensor = new GameObject("WheelSensor", wheel.transform) { tag = "Wheel" };
            var c = sensor.AddComponent<BoxCollider>();
            c.size = wheel.GetComponent<BoxCollider>()!.size;
            c.touchesTriggersOnly = true;
        }
        return go;
    }

    /// <summary>
    /// A transporter trailer: it stands still (kinematic) while vehicles drive on and off, and carries
    /// the joint the level start connects to the truck. Deck top at 1.33 m.
    /// </summary>
    public static GameObject Trailer(string name, Transform parent, Vector3 pos, float yaw, float length, TrailerStyle style)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 4000f + length * 150f;
        rb.isKinematic = true;
        var col = go.AddComponent<BoxCollider>();
        col.center = new(0, 1.2f, 0);
        col.size = new(2.5f, 0.4f, length);
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.anchor = new(0, 1.2f, length / 2 + 0.6f);
        var t = go.transform;
        var deckMat = style == TrailerStyle.Box ? Pieces.Mat("trailer-box", 0xE0E0E0) : Pieces.Steel;
        Pieces.Box("Deck", t, new(0, 1.2f, 0), new(2.5f, 0.25f, length), Pieces.Steel);
        Pieces.Box("Stripe", t, new(0, 1.0f, 0), new(2.52f, 0.2f, length), Pieces.PaintYellow);
        if (style == TrailerStyle.Box)
        {
            Pieces.Box("WallL", t, new(-1.22f, 2.6f, 0), new(0.06f, 2.6f, length), deckMat, solid: true);
            Pieces.Box("WallR", t, new(1.22f, 2.6f, 0), new(0.06f, 2.6f, length), deckMat, solid: true);
            Pieces.Box("Roof", t, new(0, 3.92f, 0), new(2.5f, 0.06f, length), deckMat, solid: true);
            Pieces.Box("Front", t, new(0, 2.6f, length / 2), new(2.5f, 2.6f, 0.06f), deckMat, solid: true);
        }
        else
        {
            Pieces.Box("RailL", t, new(-1.2f, 1.5f, 0), new(0.1f, 0.3f, length), Pieces.Steel, solid: true);
            Pieces.Box("RailR", t, new(1.2f, 1.5f, 0), new(0.1f, 0.3f, length), Pieces.Steel, solid: true);
        }
        foreach (float z in new[] { -length / 2 + 2.6f, -length / 2 + 1.2f })
            foreach (float x in new[] { -1.0f, 1.0f }) VehiclePrefabs.WheelLook(t, "Tyre", new Vector3(x, 0.5f, z), 0.5f, 0.45f, x > 0);
        TransporterLooks.Trailer(length, style).Attach(t, "Chassis");
        go.SetActive(false);
        return go;
    }

    /// <summary>A ramp from the ground up to a deck height, rising towards +z of its frame.</summary>
    public static GameObject Ramp(string name, Transform parent, Vector3 foot, float yaw, float height, float length, float width = 2.4f)
    {
        float angle = MathF.Atan2(height, length) * MathUtil.Rad2Deg;
        float slope = MathF.Sqrt(height * height + length * length);
        var go = new GameObject(name, parent);
        go.transform.localPosition = foot + Vector3.Transform(new Vector3(0, height / 2, length / 2), MathUtil.Euler(0, yaw, 0));
        go.transform.localRotation = MathUtil.Euler(-angle, yaw, 0);
        var plate = Pieces.Box("Plate", go.transform, Vector3.Zero, new(width, 0.12f, slope), Pieces.Steel);
        plate.AddComponent<BoxCollider>();
        TransporterLooks.RampTop(width, slope).Attach(go.transform, "Grip");
        return go;
    }

    /// <summary>
    /// A part built in its working pose that folds to <paramref name="closedPosition"/> while its
    /// parameter is false; it starts open when <paramref name="startOpen"/>, else folded.
    /// </summary>
    public static Animator Folding(GameObject owner, Transform part, string parameter, Vector3 closedPosition, Vector3 closedEuler, bool startOpen, float seconds = 2.5f)
    {
        var open = part.localPosition;
        var openEuler = part.localEulerAngles;
        part.localPosition = closedPosition;
        part.localRotation = MathUtil.Euler(closedEuler);
        var a = Mechanism(owner, part, parameter, open, openEuler, seconds);
        if (startOpen)
        {
            a.SetBool(parameter, true);
            a.Motions[^1].t = 1f;
            part.localPosition = open;
            part.localRotation = MathUtil.Euler(openEuler);
        }
        return a;
    }

    /// <summary>A part that moves on its "DoorAnim" (or other) parameter: a door, a lifter platform, a ramp.</summary>
    public static Animator Mechanism(GameObject owner, Transform part, string parameter, Vector3 openPosition, Vector3 openEuler, float seconds = 2f)
    {
        var a = owner.GetComponent<Animator>() ?? owner.AddComponent<Animator>();
        a.AddMotion(parameter, part, openPosition, openEuler, seconds);
        MechanismAudio.Attach(a, Clips.Mechanism);
        // A moving part of a standing transporter rides as a kinematic body of its own: moved inside
        // the transporter's body it would rebuild that body's shape every step and carry nothing.
        var holder = part.parent?.gameObject.GetComponentInParent<Rigidbody>();
        if (holder is not null && holder.isKinematic && part.gameObject.GetComponent<Rigidbody>() is null
            && part.gameObject.GetComponentInChildren<BoxCollider>(includeInactive: true) is not null)
            part.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        return a;
    }
}

public enum TrailerStyle { Flat, CarCarrier, Box }
