using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>
/// Drivable vehicles. Each root carries a rigid body, a box collider and its controller; its
/// wheels are children tagged "Wheel" with a small sensor collider (counted by bays, never
/// pushing) and a spinning tyre as child 0. The root's origin is on the ground between the wheels.
/// Controllers are built disabled unless asked; the scene enables the one the player drives.
/// </summary>
public static class VehiclePrefabs
{
    private static GameObject Root(string name, Vector3 at, float yaw, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    /// <summary>A wheel's look alone: tyre, and a rim with its hub and spokes, so the turning shows. Drawn only.</summary>
    public static GameObject WheelLook(Transform parent, string name, Vector3 at, float radius, float width, bool right)
    {
        var tire = new GameObject(name, parent);
        tire.transform.localPosition = at;
        var size = new Vector3(width, radius * 2f, radius * 2f);
        Piece(tire.transform, "Rubber", WheelMeshes.Tyre, Finish.Rubber, size);
        Piece(tire.transform, "Rim", WheelMeshes.Rim, Finish.Rim, size);
        return tire;
    }

    private static void Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    /// <summary>A physics wheel: tagged "Wheel", a sensor collider, the tyre as child 0. Placed at its spring's natural length.</summary>
    public static GameObject Wheel(Transform vehicle, string name, float x, float z, VehicleTuning t, float width)
    {
        float restY = t.wheelRadius - t.suspensionSag * t.suspensionLength;
        var w = new GameObject(name, vehicle);
        w.tag = "Wheel";
        w.transform.localPosition = new Vector3(x, restY, z);
        var c = w.AddComponent<BoxCollider>();
        c.size = new Vector3(width, t.wheelRadius * 2f, t.wheelRadius * 2f);
        c.touchesTriggersOnly = true;
        WheelLook(w.transform, "Tire", Vector3.Zero, t.wheelRadius, width, x > 0);
        return w;
    }

    private static Rigidbody Body(GameObject root, float mass, Vector3 com, Vector3 colliderCenter, Vector3 colliderSize)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.centerOfMass = com;
        rb.angularDrag = 0.5f;
        var c = root.AddComponent<BoxCollider>();
        c.center = colliderCenter;
        c.size = colliderSize;
        return rb;
    }

    private static T Controller<T>(GameObject root, bool enabled) where T : Behaviour, new()
    {
        // Added last, so it finds its wheels when it wakes.
        var c = root.AddComponent<T>();
        c.enabled = enabled;
        return c;
    }

    /// <summary>Gives a vehicle the handling and voice of its kind, and marks it as one.</summary>
    private static void Kind(VehicleController v, VehicleKind kind)
    {
        v.gameObject.AddComponent<KindOfVehicle>().kind = kind;
        v.tuning = VehicleKinds.Tuning(kind);
        v.voice = VehicleKinds.Voice(kind);
        v.sounds = Clips.Vehicle;
    }

    public static VehicleController Car(string name, Vector3 at, float yaw, uint paint, bool enabled = false, Transform? parent = null)
    {
        var go = Root(name, at, yaw, parent);
        var t = VehicleKinds.Tuning(VehicleKind.Car);
        Body(go, 1200f, new Vector3(0, 0.45f, 0.1f), new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.8f, 4.2f));
        VehicleLooks.Car.Attach(go.transform, "Body", Parts.Mat(paint, 0.5f));
        Wheel(go.transform, "WheelFL", -0.8f, 1.35f, t, 0.26f);
        Wheel(go.transform, "WheelFR", 0.8f, 1.35f, t, 0.26f);
        Wheel(go.transform, "WheelRL", -0.8f, -1.35f, t, 0.26f);
        Wheel(go.transform, "WheelRR", 0.8f, -1.35f, t, 0.26f);
        var v = Controller<VehicleController>(go, enabled);
        Kind(v, VehicleKind.Car);
        return v;
    }

    public static VehicleController SmallTruck(string name, Vector3 at, float yaw, uint paint, bool enabled = false, Transform? parent = null)
    {
        var go = Root(name, at, yaw, parent);
        var t = VehicleKinds.Tuning(VehicleKind.SmallTruck);
        Body(go, 2500f, new Vector3(0, 0.6f, 0.3f), new Vector3(0, 0.95f, 0), new Vector3(2.0f, 0.9f, 5.0f));
        VehicleLooks.SmallTruck.Attach(go.transform, "Body", Parts.Mat(paint, 0.45f));
        Wheel(go.transform, "WheelFL", -0.85f, 1.7f, t, 0.32f);
        Wheel(go.transform, "WheelFR", 0.85f, 1.7f, t, 0.32f);
        Wheel(go.transform, "WheelRL", -0.85f, -1.5f, t, 0.32f);
        Wheel(go.transform, "WheelRR", 0.85f, -1.5f, t, 0.32f);
        var v = Controller<VehicleController>(go, enabled);
        Kind(v, VehicleKind.SmallTruck);
        return v;
    }

    public static VehicleController QuadBike(string name, Vector3 at, float yaw, uint paint, bool enabled = false, Transform? parent = null)
    {
        var go = Root(name, at, yaw, parent);
        var t = VehicleKinds.Tuning(VehicleKind.QuadBike);
        // Child 0 is the seat with its own collider.
        var seat = new GameObject("Seat", go.transform);
        seat.transform.localPosition = new Vector3(0, 0.95f, -0.2f);
        seat.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.2f, 0.8f);
        Body(go, 350f, new Vector3(0, 0.45f, 0), new Vector3(0, 0.6f, 0), new Vector3(1.0f, 0.45f, 1.8f));
        VehicleLooks.QuadBike.Attach(go.transform, "Body", Parts.Mat(paint, 0.5f));
        Wheel(go.transform, "WheelFL", -0.55f, 0.65f, t, 0.28f);
        Wheel(go.transform, "WheelFR", 0.55f, 0.65f, t, 0.28f);
        Wheel(go.transform, "WheelRL", -0.55f, -0.65f, t, 0.3f);
        Wheel(go.transform, "WheelRR", 0.55f, -0.65f, t, 0.3f);
        var v = Controller<VehicleController>(go, enabled);
        Kind(v, VehicleKind.QuadBike);
        return v;
    }

    public static BikeController Motorbike(string name, Vector3 at, float yaw, uint paint, bool enabled = false, Transform? parent = null)
    {
        var go = Root(name, at, yaw, parent);
        var t = VehicleTuning.Motorbike();
        Body(go, 220f, new Vector3(0, 0.45f, 0), new Vector3(0, 0.7f, 0), new Vector3(0.4f, 0.5f, 1.6f));
        VehicleLooks.Motorbike.Attach(go.transform, "Body", Parts.Mat(paint, 0.6f));
        Wheel(go.transform, "WheelF", 0f, 0.72f, t, 0.14f);
        Wheel(go.transform, "WheelR", 0f, -0.72f, t, 0.18f);
        var sound = new GameObject("EngineSound", go.transform);
        var src = sound.AddComponent<AudioSource>();
        src.clip = Clips.Engine;
        src.loop = true;
        src.playOnAwake = true;
        var b = Controller<BikeController>(go, enabled);
        b.sounds = Clips.Vehicle;
        b.soundObject = sound;
        return b;
    }

    /// <summary>A garage truck, drivable: its own look, wheels and handling.</summary>
    public static VehicleController Truck(int model, string name, Vector3 at, float yaw, bool enabled = false, Transform? parent = null)
    {
        var design = TruckModels.Design(model);
        var go = Root(name, at, yaw, parent);
        var t = design.Tuning with { wheelRadius = design.WheelRadius };
        Body(go, design.Mass, new Vector3(0, 0.8f, 0.6f), new Vector3(0, 0.95f, 0.25f), new Vector3(2.3f, 0.5f, 6.3f));
        var cab = new GameObject("CabCollider", go.transform);
        cab.transform.localPosition = new Vector3(0, 2.1f, 2.55f);
        cab.AddComponent<BoxCollider>().size = new Vector3(2.4f, 1.9f, 1.8f);
        TruckModels.BuildBody(model, go.transform);
        int i = 0;
        foreach (var (x, z) in TruckModels.WheelSpots(design)) Wheel(go.transform, $"Wheel{i++}", x, z, t, 0.5f);
        var v = Controller<VehicleController>(go, enabled);
        v.gameObject.AddComponent<KindOfVehicle>().kind = VehicleKind.Truck;
        v.tuning = t;
        v.sounds = Clips.Vehicle;
        // Its sound is made here, before the scene wakes, so its noise comes in the same turn among the level's voices.
        v.Sound.voice = design.Voice;
        return v;
    }

    /// <summary>Where a trailer's root goes so that its kingpin sits on the truck's fifth wheel.</summary>
    public static Vector3 TrailerPositionBehind(Transform truck) =>
        truck.TransformPoint(TruckModels.Hitch - TrailerKingpin);

    /// <summary>The kingpin in the trailer's frame.</summary>
    public static readonly Vector3 TrailerKingpin = new(0, 1.2f, 3.6f);

    /// <summary>
    /// A flatbed semi-trailer with side rails, landing legs and a hitch joint at its kingpin;
    /// connect it by setting the joint's connected body to a truck's rigid body.
    /// </summary>
    public static ConfigurableJoint Trailer(string name, Vector3 at, float yaw, uint paint, Rigidbody? tow = null, Transform? parent = null, bool box = false)
    {
        var go = Root(name, at, yaw, parent);
        var t = VehicleTuning.Trailer();
        var rb = Body(go, 2500f, new Vector3(0, 1.0f, -1.0f), new Vector3(0, 1.4f, -0.5f), new Vector3(2.5f, 0.3f, 10f));
        rb.angularDrag = 0.3f;
        if (box)
        {
            var shell = new GameObject("BoxShell", go.transform);
            shell.transform.localPosition = new Vector3(0, 2.9f, -0.5f);
            shell.AddComponent<BoxCollider>().size = new Vector3(2.5f, 2.6f, 10f);
        }
        else
        {
            // Low rails keep a loaded car on the bed.
            foreach (var side in new[] { -1f, 1f })
            {
                var rail = new GameObject(side < 0 ? "RailL" : "RailR", go.transform);
                rail.transform.localPosition = new Vector3(side * 1.2f, 1.7f, -0.5f);
                rail.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.25f, 10f);
            }
        }
        var legs = new GameObject("LandingLegs", go.transform);
        legs.transform.localPosition = new Vector3(0, 0.55f, 2.2f);
        legs.AddComponent<BoxCollider>().size = new Vector3(2.0f, 0.2f, 0.3f);
        VehicleLooks.SemiTrailer(box).Attach(go.transform, "Body", Parts.Mat(paint, 0.4f));
        Wheel(go.transform, "Wheel0", -1.0f, -3.2f, t, 0.45f);
        Wheel(go.transform, "Wheel1", 1.0f, -3.2f, t, 0.45f);
        Wheel(go.transform, "Wheel2", -1.0f, -4.5f, t, 0.45f);
        Wheel(go.transform, "Wheel3", 1.0f, -4.5f, t, 0.45f);
        go.AddComponent<TrailerAxles>().sounds = Clips.Vehicle;
        var j = go.AddComponent<ConfigurableJoint>();
        j.anchor = TrailerKingpin;
        j.angularYLimit = 75f;
        j.angularZLimit = 12f;
        j.connectedBody = tow;
        return j;
    }
}
