using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes.Level;

/// <summary>
/// The looks of the levels' transporters: the cargo aircraft, the transporter trailers and their
/// ramps. Drawn only: the colliders they dress stay as the levels build them.
/// </summary>
public static class TransporterLooks
{
    private static Material Hull => Pieces.Mat("aircraft", 0xC5CDD3);
    private static Material HullInside => Pieces.Mat("aircraft-hold", 0x6C757D);
    private static Material Livery => Pieces.Mat("aircraft-stripe", 0x0D47A1);
    private static Material Hazard => Pieces.Mat("hazard", 0xFFC107);

    private const float BodyY = 3.4f, BodyR = 2.8f, Squash = 2.6f / 2.8f;

    /// <summary>
    /// A high-winged cargo aircraft: round fuselage open at its tail over the ramp, nose and cockpit
    /// glass, tapered wings with four engines, an upswept tail with fin and tailplane, landing gear.
    /// Its frame is the level's aircraft: hold floor at 2 m, the ramp's hinge at z = -15.
    /// </summary>
    public static Look Aircraft => Kit.Cached("aircraft", k =>
    {
        var round = Matrix4x4.CreateScale(1, Squash, 1) * Matrix4x4.CreateTranslation(0, BodyY, 0);
        k.Transform = round;
        // Fuselage: outer skin, inner skin seen from the hold, the rim at the open tail.
        k[Hull].Lathe(new(0, 0, -15), Vector3.UnitZ, new[] { new Vector2(0, BodyR), new Vector2(30, BodyR) }, 32);
        k[HullInside].Lathe(new(0, 0, -15), Vector3.UnitZ, new[] { new Vector2(30, BodyR - 0.1f), new Vector2(0, BodyR - 0.1f) }, 24);
        k[Hull].Lathe(new(0, 0, -15), Vector3.UnitZ, new[] { new Vector2(0, BodyR - 0.1f), new Vector2(0, BodyR) }, 32);
        // Nose, and the cheat line along both sides.
        k[Hull].Lathe(new(0, 0, 15), Vector3.UnitZ, new[] { new Vector2(0, BodyR), new Vector2(2, 2.7f), new Vector2(3.8f, 2.2f), new Vector2(5.1f, 1.3f), new Vector2(5.7f, 0.5f), new Vector2(5.85f, 0f) }, 32, 35f);
        foreach (var (from, to) in new[] { (344f, 354f), (186f, 196f) })
            k[Livery].Lathe(new(0, 0, -15), Vector3.UnitZ, new[] { new Vector2(0.3f, BodyR + 0.012f), new Vector2(30f, BodyR + 0.012f) }, 2, 10f, from, to);
        // The tail sweeps up over the ramp: only its upper half is skinned.
        var tailAxis = Vector3.Normalize(new Vector3(0, 0.3f / Squash, -1));
        float tailLen = 10.5f;
        k[Hull].Lathe(new(0, 0, -15), tailAxis, new[] { new Vector2(0, BodyR), new Vector2(tailLen, 0.5f), new Vector2(tailLen, 0f) }, 16, 20f, 180f, 360f);
        k[HullInside].Lathe(new(0, 0, -15), tailAxis, new[] { new Vector2(tailLen, 0.42f), new Vector2(0, BodyR - 0.1f) }, 12, 20f, 180f, 360f);
        k.Transform = Matrix4x4.Identity;
        // Cockpit glass on the nose's upper front.
        static Vector3 OnNose(float z, float r, float a) => new(MathF.Sin(a) * r * 1.01f, BodyY + MathF.Cos(a) * r * Squash * 1.01f, z);
        foreach (float s in VehicleParts.Sides)
            for (int i = 0; i < 2; i++)
            {
                float a0 = s * (0.12f + i * 0.42f), a1 = s * (0.5f + i * 0.42f);
                k[Finish.Glass].Panel(OnNose(17.9f, 2.46f, a0), OnNose(17.9f, 2.46f, a1), OnNose(18.9f, 2.15f, a1), OnNose(18.9f, 2.15f, a0), new(s * 0.5f, 1, 1));
            }
        // Wings on the roof, tapering and swept, and four engines under them.
        foreach (float s in VehicleParts.Sides)
        {
            k[Hull].Loft(Airfoil(s * 1.5f, 5.75f, 5.4f, 5.6f), Airfoil(s * 17.5f, 5.35f, 3.2f, 2.2f));
            foreach (float x in new[] { 6f, 11.5f })
            {
                float chordAt = 5.6f + (2.2f - 5.6f) * (x - 1.5f) / 16f;
                float lead = 5.4f + (3.2f - 5.4f) * (x - 1.5f) / 16f;
                Engine(k, new Vector3(s * x, 4.55f, lead - chordAt * 0.5f));
            }
            k[Livery].Box(new(s * 17.45f, 5.35f, 2.2f), new(0.15f, 0.28f, 2.0f), 0.05f);
        }
        // Fin and T-tail.
        k[Livery].Loft(Fin(6.1f, -16.8f, 6.6f, 0.45f), Fin(11.6f, -21.6f, 3.4f, 0.22f));
        foreach (float s in VehicleParts.Sides)
            k[Hull].Loft(Airfoil(0, 11.4f, -21.3f, 3.6f), Airfoil(s * 6.5f, 11.5f, -23.0f, 1.8f));
        // Main gear in sponsons either side of the belly, and the nose gear.
        foreach (float s in VehicleParts.Sides)
            k[Hull].Box(new(s * 2.45f, 1.2f, -0.5f), new(1.3f, 1.5f, 9f), 0.4f);
        k[Finish.Black].Box(new(0, 0.75f, 16.2f), new(0.5f, 1.0f, 0.9f), 0.1f);
        k[Finish.Steel].Cylinder(new(0, 1.4f, 16.4f), new(0, 0.45f, 16.4f), 0.1f, 8);
        k[Finish.Headlight].Box(new(0, 1.2f, 20.6f), new(0.3f, 0.12f, 0.05f));
    });

    /// <summary>Where the aircraft's wheels go (x, y of the axle, z), and their size.</summary>
    public static readonly (Vector3 at, float radius, float width)[] AircraftWheels =
    {
        (new(-2.45f, 0.55f, -3.4f), 0.55f, 0.45f), (new(2.45f, 0.55f, -3.4f), 0.55f, 0.45f),
        (new(-2.45f, 0.55f, 0f), 0.55f, 0.45f), (new(2.45f, 0.55f, 0f), 0.55f, 0.45f),
        (new(-2.45f, 0.55f, 3.4f), 0.55f, 0.45f), (new(2.45f, 0.55f, 3.4f), 0.55f, 0.45f),
        (new(-0.3f, 0.45f, 16.4f), 0.45f, 0.3f), (new(0.3f, 0.45f, 16.4f), 0.45f, 0.3f),
    };

    /// <summary>An aerofoil outline across the flow at span position <paramref name="x"/>: leading edge at z, chord back from it.</summary>
    private static Vector3[] Airfoil(float x, float y, float lead, float chord)
    {
        float t = chord * 0.12f;
        return new[]
        {
            new Vector3(x, y, lead), new Vector3(x, y + t * 0.8f, lead - chord * 0.12f), new Vector3(x, y + t, lead - chord * 0.35f),
            new Vector3(x, y + t * 0.4f, lead - chord * 0.75f), new Vector3(x, y, lead - chord),
            new Vector3(x, y - t * 0.35f, lead - chord * 0.6f), new Vector3(x, y - t * 0.4f, lead - chord * 0.2f),
        };
    }

    /// <summary>A fin's outline in the horizontal plane at height y: leading edge at z, chord back.</summary>
    private static Vector3[] Fin(float y, float lead, float chord, float thick) => new[]
    {
        new Vector3(0, y, lead), new Vector3(thick, y, lead - chord * 0.3f), new Vector3(thick * 0.5f, y, lead - chord * 0.8f),
        new Vector3(0, y, lead - chord), new Vector3(-thick * 0.5f, y, lead - chord * 0.8f), new Vector3(-thick, y, lead - chord * 0.3f),
    };

    /// <summary>A jet engine hung on a pylon: nacelle, intake with its fan and spinner, exhaust cone.</summary>
    private static void Engine(Kit k, Vector3 centre)
    {
        const float len = 4.2f;
        var back = centre - new Vector3(0, 0, len * 0.5f);
        k[Hull].Lathe(back, Vector3.UnitZ, new[] { new Vector2(0.2f, 0.55f), new Vector2(0.9f, 0.82f), new Vector2(3.6f, 0.86f), new Vector2(len, 0.78f), new Vector2(len - 0.05f, 0.68f) }, 20, 35f);
        k[Livery].Lathe(back, Vector3.UnitZ, new[] { new Vector2(3.2f, 0.875f), new Vector2(3.5f, 0.88f) }, 20, 10f);
        k[Finish.Black].Cylinder(back + new Vector3(0, 0, len - 0.35f), back + new Vector3(0, 0, len - 0.3f), 0.7f, 20);
        k[Finish.Chrome].Cylinder(back + new Vector3(0, 0, len - 0.32f), back + new Vector3(0, 0, len + 0.05f), 0.24f, 12, endRadius: 0.02f);
        k[Finish.Steel].Cylinder(back + new Vector3(0, 0, 0.25f), back + new Vector3(0, 0, -0.5f), 0.5f, 14, endRadius: 0.12f);
        k[Hull].Box(centre + new Vector3(0, 0.95f, 0.2f), new(0.25f, 0.6f, 2.6f), 0.08f);
    }

    /// <summary>
    /// A transporter trailer's chassis: beams and a stripe along its sides, rails beneath, guards over
    /// its wheels, lamps and an under-ride bar at the back, landing legs at the front; a car carrier
    /// also carries the posts of its upper frame. Deck top at 1.33 m, wheels near its tail.
    /// </summary>
    public static Look Trailer(float length, TrailerStyle style) => Kit.Cached($"transporter-{style}-{length:0.#}", k =>
    {
        float h = length / 2;
        var beam = Pieces.Mat("transporter-beam", 0x37474F);
        k[beam].Box(new(0, 1.0f, 0), new(2.52f, 0.22f, length), 0.05f);
        foreach (float x in VehicleParts.Sides)
        {
            k[Hazard].Panel(new(x * 1.265f, 0.95f, -h + 0.1f), new(x * 1.265f, 0.95f, h - 0.1f), new(x * 1.265f, 1.05f, h - 0.1f), new(x * 1.265f, 1.05f, -h + 0.1f), new(x, 0, 0));
            for (int i = 0; i < 4; i++) k[Finish.Amber].Box(new(x * 1.27f, 1.0f, -h + 1.5f + i * (length - 3f) / 3f), new(0.03f, 0.06f, 0.12f));
        }
        VehicleParts.Chassis(k, -h + 0.3f, h - 0.3f, 0.8f, 0.5f);
        foreach (float z in new[] { -h + 2.6f, -h + 1.2f })
            foreach (float x in VehicleParts.Sides) VehicleParts.Mudguard(k, Finish.Black, x, z, 0.5f, 0.55f, flap: z < -h + 2f);
        k[Finish.Steel].Box(new(0, 0.55f, -h + 0.1f), new(2.3f, 0.14f, 0.12f), 0.02f);
        VehicleParts.Lamps(k, Finish.Taillight, 0.95f, 0.95f, -h - 0.02f, 0.3f, 0.12f, front: false);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            k[Finish.Steel].Box(new(x, 0.55f, h - 2.2f), new(0.14f, 0.7f, 0.14f));
            k[Finish.Black].Box(new(x, 0.12f, h - 2.2f), new(0.3f, 0.06f, 0.3f));
        }
        if (style == TrailerStyle.CarCarrier)
        {
            for (float z = -h + 0.4f; z <= h - 0.3f; z += (length - 0.7f) / 4f)
                foreach (float x in VehicleParts.Sides) k[beam].Box(new(x * 1.31f, 2.4f, z), new(0.1f, 2.0f, 0.12f));
            foreach (float x in VehicleParts.Sides) k[beam].Box(new(x * 1.31f, 3.42f, 0), new(0.12f, 0.1f, length - 0.6f), 0.02f);
        }
        if (style == TrailerStyle.Box)
        {
            var panel = Pieces.Mat("trailer-box", 0xE0E0E0);
            foreach (float x in VehicleParts.Sides)
                for (float z = -h + 0.4f; z < h; z += 0.8f) k[panel].Box(new(x * 1.265f, 2.6f, z), new(0.03f, 2.5f, 0.07f));
            foreach (float x in VehicleParts.Sides) k[Finish.Steel].Box(new(x * 1.23f, 2.6f, -h + 0.05f), new(0.12f, 2.7f, 0.12f), 0.02f);
            k[Finish.Steel].Box(new(0, 3.92f, -h + 0.05f), new(2.55f, 0.14f, 0.14f), 0.02f);
            VehicleParts.RoofMarkers(k, -h, 3.92f, 1.0f, 3);
        }
    });

    /// <summary>Grip bars and hazard edges along a ramp plate of the given size, lying in its frame.</summary>
    public static Look RampTop(float width, float length) => Kit.Cached($"ramp-{width:0.##}-{length:0.##}", k =>
    {
        const float top = 0.061f;
        for (float z = -length / 2 + 0.25f; z < length / 2; z += 0.4f)
            k[Finish.Steel].Box(new(0, top + 0.01f, z), new(width - 0.3f, 0.025f, 0.05f));
        foreach (float x in VehicleParts.Sides)
            k[Hazard].Box(new(x * (width / 2 - 0.07f), top + 0.012f, 0), new(0.14f, 0.03f, length), 0.01f);
    });

    /// <summary>
    /// A rigid transporter's running gear and cab: rails under its body, a cab over the front axle
    /// (windscreen, side windows, grille, lamps, bumper, mirrors, steps), guards over its axles, a
    /// fuel tank and the rear lamps. The cab is painted per copy; its collider is the level's box.
    /// </summary>
    public static Look RigidTruck(float cabZ0, float cabZ1, float cabTop, float width, float bodyZ0, float[] axles) =>
        Kit.Cached($"rigid-{cabZ0:0.#}-{cabZ1:0.#}-{cabTop:0.#}-{bodyZ0:0.#}", k =>
    {
        var paint = Kit.PaintSlot;
        float hw = width / 2, front = cabZ1;
        VehicleParts.Chassis(k, bodyZ0 + 0.1f, front - 0.2f, 0.85f, 0.45f);
        VehicleParts.Shell(k, paint, new[] { new Vector2(cabZ0, 1.15f), new Vector2(front - 0.05f, 1.15f), new Vector2(front, 2.0f), new Vector2(front - 0.12f, cabTop), new Vector2(cabZ0, cabTop) }, width, 0.14f, 0.1f);
        VehicleParts.Windscreen(k, new(front, 2.0f), new(front - 0.12f, cabTop), width - 0.3f, 0.06f, 0.88f);
        VehicleParts.SideWindows(k, hw, new(front - 0.85f, 2.05f), new(front - 0.12f, 2.05f), new(front - 0.2f, cabTop - 0.2f), new(front - 0.85f, cabTop - 0.2f));
        VehicleParts.DoorGaps(k, hw, front - 1.25f, front - 0.08f, 1.2f, cabTop - 0.1f);
        k[paint].Box(new(0, 0.92f, front - 0.2f), new(width, 0.56f, 0.4f), 0.08f);
        VehicleParts.Grille(k, front + 0.02f, 1.58f, width * 0.68f, 0.55f, 5, Finish.Chrome);
        VehicleParts.Bumper(k, Finish.Black, front + 0.05f, 0.72f, width + 0.04f, 0.34f);
        VehicleParts.Lamps(k, Finish.Headlight, hw - 0.45f, 1.02f, front, 0.42f, 0.2f);
        VehicleParts.RoofMarkers(k, front - 0.1f, cabTop + 0.04f, hw - 0.35f);
        VehicleParts.Mirrors(k, hw, 2.2f, front - 0.25f);
        VehicleParts.Steps(k, hw, axles[0] - 0.8f, 1.1f);
        VehicleParts.FuelTank(k, -0.9f, axles[0] - 3.6f, axles[0] - 1.6f, 0.72f, 0.3f);
        foreach (float z in axles)
            foreach (float x in VehicleParts.Sides) VehicleParts.Mudguard(k, z == axles[0] ? paint : Finish.Black, x * 1.05f, z, 0.5f, 0.55f, flap: z != axles[0]);
        k[Finish.Steel].Box(new(0, 0.55f, bodyZ0 + 0.1f), new(2.3f, 0.14f, 0.12f), 0.02f);
        VehicleParts.Lamps(k, Finish.Taillight, hw - 0.35f, 0.95f, bodyZ0 - 0.02f, 0.3f, 0.12f, front: false);
    });

    /// <summary>Dresses a rigid transporter: hides its cab box (keeping the collider) and adds the look and its wheels.</summary>
    public static void DressRigid(Transform truck, GameObject cabBox, float width, float bodyZ0, float[] axles, Material cabPaint)
    {
        var r = cabBox.GetComponent<MeshRenderer>();
        if (r is not null) r.enabled = false;
        var p = cabBox.transform.localPosition;
        var size = cabBox.transform.localScale;
        RigidTruck(p.Z - size.Z / 2, p.Z + size.Z / 2, p.Y + size.Y / 2, width, bodyZ0, axles).Attach(truck, "Running gear", cabPaint);
        foreach (float z in axles)
            foreach (float x in VehicleParts.Sides) VehiclePrefabs.WheelLook(truck, "Tyre", new Vector3(x * 1.05f, 0.5f, z), 0.5f, 0.45f, x > 0);
    }
}
