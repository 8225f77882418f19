/*
 * Models each vehicle as boxes, tubes and extruded side profiles in a frame with y up, +z to the
 * front, x across and the ground at y = 0. Each look hands Kit.Cached a key and a builder, which
 * picks a material with k[...] or passes it to a VehicleParts helper, then adds shapes. The paint
 * slot stands for the colour chosen when a look is attached. Wheels are not drawn here: arches,
 * guards and forks sit at literal axle positions, so wheels added elsewhere have to match those
 * numbers.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>
/// The looks of the drivable vehicles other than the garage trucks, and of the semi-trailers,
/// each built once from the shared parts and painted per copy.
/// </summary>
public static class VehicleLooks
{
    /// <summary>
    /// Profile points are side-view pairs with z first and height second, so X holds z. Swapping
    /// them still compiles but turns the shape on its end. Shells stretch such a profile across x,
    /// which puts their side faces at half the width.
    /// </summary>
    private static Vector2 V(float z, float y) => new(z, y);

    /// <summary>
    /// Cargo and Wood are fixed colours, unlike the paint slot, so they stay the same on every copy
    /// whatever its paint.
    /// </summary>
    private static Material Cargo => Parts.Mat(0xECEFF1, 0.3f);
    private static Material Wood => Parts.Mat(0x7A5A34, 0.1f);

    /// <summary>A saloon car: body with wheel arches, glass house, lamps, bumpers, mirrors.</summary>
    public static Look Car => Kit.Cached("car", k =>
    {
        // The key "car" names the finished shape, so the builder must depend on nothing that
        // varies between callers; colour stays out of it by going through the slot.
        var paint = Kit.PaintSlot;
        // The body above the wheels, and the sills and ends below it, leaving the arches open.
        VehicleParts.Shell(k, paint, new[] { V(-2.08f, 0.62f), V(2.08f, 0.62f), V(2.12f, 0.86f), V(1.9f, 1.0f), V(0.95f, 1.1f), V(-1.7f, 1.12f), V(-2.1f, 1.0f) }, 1.8f, 0.08f, 0.1f);
        // The sill covers z -0.8 to 0.8 and the end pieces start at 1.78 either way. That leaves
        // openings from 0.8 to 1.78 for the arches, whose guards centre on 1.35 with radius 0.36.
        // The tops reach 0.63, just inside the shell's underside at 0.62, so no slit shows.
        k[paint].Box(new(0, 0.47f, 0), new(1.78f, 0.32f, 1.6f), 0.06f);
        k[paint].Box(new(0, 0.5f, 1.95f), new(1.78f, 0.26f, 0.34f), 0.06f);
        k[paint].Box(new(0, 0.5f, -1.95f), new(1.78f, 0.26f, 0.34f), 0.06f);
        foreach (float z in new[] { 1.35f, -1.35f })
            foreach (float x in VehicleParts.Sides) VehicleParts.Mudguard(k, Finish.Black, x * 0.8f, z, 0.36f, 0.3f, flap: false);
        // Glass house: roof and pillars in paint, panes on its faces.
        var house = new[] { V(0.98f, 1.08f), V(0.1f, 1.58f), V(-1.0f, 1.58f), V(-1.68f, 1.1f) };
        // The panes reuse the points of this profile, so reshaping the house moves the glass with
        // it. Points run front bottom, front top, rear top, rear bottom; a windscreen takes its
        // bottom edge first, hence 3 before 2 at the back.
        VehicleParts.Shell(k, paint, house, 1.56f, 0.06f, 0.1f);
        VehicleParts.Windscreen(k, house[0], house[1], 1.34f, 0.06f, 0.92f);
        VehicleParts.Windscreen(k, house[3], house[2], 1.34f, 0.08f, 0.9f);
        // 0.78 is half the house's 1.56 width, and must follow if that changes. The front pane
        // ends at z -0.4 and the rear one starts at -0.5, leaving a pillar with the door gap at
        // -0.45 down its middle.
        VehicleParts.SideWindows(k, 0.78f, V(0.82f, 1.14f), V(0.14f, 1.52f), V(-0.4f, 1.52f), V(-0.4f, 1.14f));
        VehicleParts.SideWindows(k, 0.78f, V(-0.5f, 1.14f), V(-0.5f, 1.52f), V(-0.98f, 1.52f), V(-1.5f, 1.14f));
        VehicleParts.DoorGaps(k, 0.9f, -0.45f, 0.9f, 0.4f, 1.05f);
        VehicleParts.DoorGaps(k, 0.9f, -1.05f, -0.5f, 0.42f, 1.05f);
        // Front: lamps, grille, bumper, plate. Back: tail lamps, bumper.
        VehicleParts.Lamps(k, Finish.Headlight, 0.6f, 0.84f, 2.09f, 0.34f, 0.13f);
        k[Finish.Black].Box(new(0, 0.8f, 2.11f), new(0.6f, 0.14f, 0.05f), 0.02f);
        VehicleParts.Bumper(k, Finish.Black, 2.14f, 0.46f, 1.84f, 0.2f, 0.14f);
        k[Finish.Chrome].Box(new(0, 0.46f, 2.22f), new(0.5f, 0.12f, 0.02f));
        VehicleParts.Lamps(k, Finish.Taillight, 0.6f, 0.9f, -2.09f, 0.36f, 0.12f, front: false);
        VehicleParts.Bumper(k, Finish.Black, -2.14f, 0.46f, 1.84f, 0.2f, 0.14f);
        k[Finish.Chrome].Box(new(0, 0.62f, -2.13f), new(0.5f, 0.12f, 0.02f));
        VehicleParts.Mirrors(k, 0.86f, 1.05f, 0.75f, 0.45f);
    });

    /// <summary>A small box truck: a cab over the front wheels and a box body with a roll-up door.</summary>
    public static Look SmallTruck => Kit.Cached("small-truck", k =>
    {
        var paint = Kit.PaintSlot;
        VehicleParts.Chassis(k, -2.5f, 2.3f, 0.75f, 0.38f);
        VehicleParts.Shell(k, paint, new[] { V(1.0f, 0.75f), V(2.45f, 0.75f), V(2.5f, 1.5f), V(2.35f, 2.3f), V(1.0f, 2.35f) }, 2.0f, 0.12f, 0.1f);
        VehicleParts.Windscreen(k, V(2.5f, 1.5f), V(2.35f, 2.3f), 1.76f, 0.08f, 0.9f);
        VehicleParts.SideWindows(k, 1.0f, V(1.75f, 1.55f), V(2.4f, 1.55f), V(2.3f, 2.18f), V(1.75f, 2.18f));
        VehicleParts.DoorGaps(k, 1.0f, 1.3f, 2.4f, 0.85f, 2.25f);
        VehicleParts.Grille(k, 2.52f, 1.12f, 1.2f, 0.38f, 3, Finish.Black);
        VehicleParts.Lamps(k, Finish.Headlight, 0.72f, 1.1f, 2.5f, 0.3f, 0.16f);
        VehicleParts.Bumper(k, Finish.Black, 2.55f, 0.62f, 2.04f, 0.26f, 0.2f);
        VehicleParts.Mirrors(k, 1.0f, 1.75f, 2.2f, 0.7f);
        // Front guards take the cab's paint and have no flap; the rear pair is black and keeps the
        // default flap.
        VehicleParts.Mudguard(k, paint, -0.85f, 1.7f, 0.45f, 0.4f, flap: false);
        VehicleParts.Mudguard(k, paint, 0.85f, 1.7f, 0.45f, 0.4f, flap: false);
        VehicleParts.Mudguard(k, Finish.Black, -0.85f, -1.5f, 0.45f, 0.4f);
        VehicleParts.Mudguard(k, Finish.Black, 0.85f, -1.5f, 0.45f, 0.4f);
        // The box body, its corner posts and a stripe in the cab's colour.
        k[Cargo].Box(new(0, 1.82f, -0.8f), new(2.1f, 1.76f, 3.2f), 0.05f);
        foreach (float x in VehicleParts.Sides)
        {
            // The box spans z -2.4 to 0.8, so the posts centre on its end faces. They reach x
            // 1.07, standing 0.02 proud of its sides at 1.05.
            foreach (float z in new[] { 0.8f, -2.4f }) k[Finish.Steel].Box(new(x * 1.04f, 1.82f, z), new(0.06f, 1.8f, 0.06f));
            // The stripe lies 0.006 outside the box side, because a panel in the same plane would
            // flicker against it. The last vector points outwards, so it has to change sign with
            // the side.
            k[paint].Panel(new(x * 1.056f, 1.35f, -2.3f), new(x * 1.056f, 1.35f, 0.7f), new(x * 1.056f, 1.55f, 0.7f), new(x * 1.056f, 1.55f, -2.3f), new(x, 0, 0));
        }
        // Six slats from y 1.1 to 2.5 suggest the roll-up door; their front faces rest on the
        // box's rear face at z -2.4.
        for (int i = 0; i < 6; i++) k[Finish.Steel].Box(new(0, 1.1f + i * 0.28f, -2.41f), new(1.9f, 0.03f, 0.02f));
        k[Finish.Black].Box(new(0, 0.82f, -2.45f), new(2.0f, 0.14f, 0.1f), 0.02f);
        VehicleParts.Lamps(k, Finish.Taillight, 0.8f, 0.82f, -2.5f, 0.24f, 0.1f, front: false);
        VehicleParts.FuelTank(k, -0.75f, -0.2f, 0.6f, 0.6f, 0.2f, Finish.Steel);
    });

    /// <summary>A quad bike: tube frame, moulded fenders front and back, racks, bars, a seat.</summary>
    public static Look QuadBike => Kit.Cached("quad", k =>
    {
        var paint = Kit.PaintSlot;
        var frame = k[Finish.Black];
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            frame.Cylinder(new(x, 0.42f, -0.75f), new(x, 0.42f, 0.75f), 0.035f, 8);
            frame.Cylinder(new(x, 0.42f, 0.6f), new(x, 0.85f, 0.45f), 0.03f, 8);
        }
        k[Finish.Steel].Box(new(0, 0.5f, 0), new(0.36f, 0.32f, 0.5f), 0.05f);
        // Fenders over each pair of wheels, and the body between with the tank.
        foreach (float z in new[] { 0.65f, -0.65f })
        {
            foreach (float x in VehicleParts.Sides)
                VehicleParts.Shell(k, paint, new[] { V(z - 0.42f, 0.6f), V(z + 0.42f, 0.6f), V(z + 0.36f, 0.74f), V(z - 0.3f, 0.76f) }, 0.42f, 0.06f, 0.05f, x * 0.5f);
            // The sign test pushes each piece away from the middle, to 0.9 in front and -0.9
            // behind. Its half width of 0.31 overlaps the fenders, which begin at x 0.29.
            k[paint].Box(new(0, 0.7f, z + (z > 0 ? 0.25f : -0.25f)), new(0.62f, 0.12f, 0.5f), 0.04f);
        }
        VehicleParts.Shell(k, paint, new[] { V(-0.25f, 0.6f), V(0.55f, 0.6f), V(0.5f, 0.95f), V(0.2f, 1.0f), V(-0.25f, 0.9f) }, 0.55f, 0.08f, 0.06f);
        k[Finish.Seat].Box(new(0, 0.98f, -0.25f), new(0.45f, 0.14f, 0.75f), 0.06f);
        foreach (float z in new[] { 0.85f, -0.9f })
        {
            frame.Box(new(0, 0.86f, z), new(0.9f, 0.03f, 0.03f));
            // The second rail lies 0.15 further out than the first, and the cross bars centre
            // halfway between: in front, rails at 0.85 and 1.0 with bars from 0.825 to 1.025, so
            // both are covered.
            frame.Box(new(0, 0.86f, z + (z > 0 ? 0.15f : -0.15f)), new(0.9f, 0.03f, 0.03f));
            foreach (float x in new[] { -0.42f, 0f, 0.42f }) frame.Box(new(x, 0.86f, z + (z > 0 ? 0.075f : -0.075f)), new(0.03f, 0.03f, 0.2f));
        }
        k[Finish.Chrome].Cylinder(new(0, 0.95f, 0.42f), new(0, 1.12f, 0.45f), 0.025f, 8);
        k[Finish.Black].Cylinder(new(-0.4f, 1.14f, 0.43f), new(0.4f, 1.14f, 0.43f), 0.022f, 8);
        // The grips are thicker than the bar and run to 0.42, covering its ends at 0.4.
        foreach (float x in VehicleParts.Sides) k[Finish.Black].Cylinder(new(x * 0.3f, 1.14f, 0.43f), new(x * 0.42f, 1.14f, 0.43f), 0.035f, 8);
        VehicleParts.Lamps(k, Finish.Headlight, 0.18f, 0.78f, 1.08f, 0.14f, 0.08f);
        VehicleParts.Lamps(k, Finish.Taillight, 0.25f, 0.72f, -1.1f, 0.1f, 0.06f, front: false);
        k[Finish.Chrome].Cylinder(new(0.18f, 0.45f, -0.2f), new(0.18f, 0.5f, -1.0f), 0.04f, 8);
    });

    /// <summary>A motorbike: a tank and seat over the engine, forks, bars, a headlamp and an exhaust.</summary>
    public static Look Motorbike => Kit.Cached("motorbike", k =>
    {
        var paint = Kit.PaintSlot;
        k[paint].Ellipsoid(new(0, 0.98f, 0.22f), new(0.19f, 0.15f, 0.34f), 14);
        VehicleParts.Shell(k, paint, new[] { V(-0.6f, 0.85f), V(-0.2f, 0.85f), V(-0.2f, 0.95f), V(-0.85f, 1.02f) }, 0.24f, 0.04f, 0.03f);
        VehicleParts.Shell(k, Finish.Seat, new[] { V(-0.65f, 0.95f), V(0.0f, 0.97f), V(-0.05f, 1.06f), V(-0.6f, 1.06f) }, 0.3f, 0.04f, 0.04f);
        // Engine and frame.
        k[Finish.Steel].Box(new(0, 0.6f, 0.05f), new(0.3f, 0.34f, 0.46f), 0.05f);
        // Multiplying by 1.6 keeps the sign, so each cylinder runs outwards from 0.12 to 0.192,
        // past the engine block's side at 0.15.
        foreach (float x in new[] { -0.12f, 0.12f }) k[Finish.Chrome].Cylinder(new(x, 0.6f, 0.12f), new(x * 1.6f, 0.6f, 0.12f), 0.11f, 12);
        var frame = k[Finish.Black];
        frame.Cylinder(new(0, 0.95f, 0.55f), new(0, 0.55f, -0.2f), 0.035f, 8);
        frame.Cylinder(new(0, 0.9f, -0.15f), new(0, 0.4f, -0.72f), 0.03f, 8);
        frame.Cylinder(new(0, 0.55f, -0.2f), new(0, 0.45f, 0.35f), 0.035f, 8);
        // Forks from the front axle to the bars, raked.
        foreach (float x in new[] { -0.09f, 0.09f }) k[Finish.Chrome].Cylinder(new(x, 0.33f, 0.72f), new(x, 1.05f, 0.55f), 0.025f, 8);
        k[Finish.Black].Cylinder(new(-0.38f, 1.14f, 0.5f), new(0.38f, 1.14f, 0.5f), 0.02f, 8);
        k[Finish.Chrome].Cylinder(new(0, 1.05f, 0.55f), new(0, 1.14f, 0.52f), 0.03f, 8);
        k[Finish.Chrome].Cylinder(new(0, 0.98f, 0.68f), new(0, 1.0f, 0.76f), 0.09f, 14);
        // The lens starts where the chrome housing ends and is 0.015 smaller in radius, which
        // leaves a bright rim.
        k[Finish.Headlight].Cylinder(new(0, 0.99f, 0.76f), new(0, 0.995f, 0.78f), 0.075f, 14);
        // Mudguards follow the wheels.
        VehicleParts.Mudguard(k, paint, 0, 0.72f, 0.33f, 0.14f, flap: false);
        VehicleParts.Mudguard(k, Finish.Black, 0, -0.72f, 0.33f, 0.18f, flap: false);
        k[Finish.Taillight].Box(new(0, 0.98f, -0.86f), new(0.12f, 0.06f, 0.04f), 0.01f);
        k[Finish.Chrome].Cylinder(new(0.16f, 0.45f, 0.0f), new(0.2f, 0.5f, -0.75f), 0.05f, 10, endRadius: 0.06f);
    });

    /// <summary>
    /// A semi-trailer: side beams, a planked deck, under-ride bar and lamps, landing legs and guards;
    /// with a box body (ribbed sides, rear doors) when <paramref name="box"/>, else side rails.
    /// </summary>
    public static Look SemiTrailer(bool box) => Kit.Cached(box ? "semi-box" : "semi-flat", k =>
    {
        // The builder captures the box flag, so the two forms need separate keys; under a shared
        // one, whichever was built first would serve for both.
        var paint = Kit.PaintSlot;
        // Rear end, front end and their midpoint. The 10f lengths and the count of ten planks
        // below repeat z1 - z0 as literals, so a change of length has to reach them too.
        const float z0 = -5.5f, z1 = 4.5f, zc = -0.5f;
        k[paint].Box(new(0, 1.38f, zc), new(2.5f, 0.28f, 10f), 0.05f);
        VehicleParts.Chassis(k, z0 + 0.2f, z1 - 0.2f, 1.1f, 0.5f);
        if (!box)
        {
            // Planks are 0.96 long at a spacing of 1, leaving 0.04 gaps, and rest on the deck's
            // top at y 1.52.
            for (int i = 0; i < 10; i++) k[Wood].Box(new(0, 1.54f, z0 + 0.5f + i * 1f), new(2.3f, 0.04f, 0.96f));
            foreach (float x in VehicleParts.Sides)
            {
                k[Finish.Steel].Box(new(x * 1.2f, 1.72f, zc), new(0.08f, 0.08f, 10f), 0.02f);
                for (float z = z0 + 0.3f; z < z1; z += 1.6f) k[Finish.Steel].Box(new(x * 1.2f, 1.6f, z), new(0.06f, 0.2f, 0.06f));
            }
        }
        else
        {
            k[Cargo].Box(new(0, 2.9f, zc), new(2.5f, 2.6f, 10f), 0.06f);
            foreach (float x in VehicleParts.Sides)
                for (float z = z0 + 0.5f; z < z1; z += 0.75f)
                    k[Cargo].Box(new(x * 1.255f, 2.9f, z), new(0.03f, 2.5f, 0.06f));
            // The roof sheet is 0.02 larger than the box both ways, so its edge shows as a thin
            // lip.
            k[Finish.Steel].Box(new(0, 4.21f, zc), new(2.52f, 0.04f, 10.02f));
            k[Finish.Steel].Box(new(0, 2.9f, z0 - 0.02f), new(0.03f, 2.5f, 0.03f));
            // Two door rods on each side of the centre seam, so the rear reads as a pair of doors.
            foreach (float x in new[] { -0.9f, -0.55f, 0.55f, 0.9f }) k[Finish.Chrome].Cylinder(new(x, 1.75f, z0 - 0.05f), new(x, 4.05f, z0 - 0.05f), 0.025f, 6);
            VehicleParts.RoofMarkers(k, z1 + 0.02f, 4.15f, 1.1f, 2);
        }
        // Rear: under-ride bar, lamps, guards; along the sides, amber markers.
        k[Finish.Steel].Box(new(0, 0.62f, z0 + 0.05f), new(2.3f, 0.14f, 0.12f), 0.02f);
        foreach (float x in VehicleParts.Sides) k[Finish.Steel].Box(new(x * 0.8f, 0.9f, z0 + 0.1f), new(0.08f, 0.5f, 0.08f));
        VehicleParts.Lamps(k, Finish.Taillight, 0.95f, 1.32f, z0 - 0.03f, 0.3f, 0.12f, front: false);
        for (int i = 0; i < 4; i++)
            foreach (float x in VehicleParts.Sides) k[Finish.Amber].Box(new(x * 1.255f, 1.3f, z0 + 1f + i * 2.6f), new(0.03f, 0.06f, 0.1f));
        // Only the rearmost axle, at -4.5, passes the test and gets a flap; the one at -3.2 has
        // the other wheel close behind it.
        foreach (float z in new[] { -3.2f, -4.5f })
            foreach (float x in VehicleParts.Sides) VehicleParts.Mudguard(k, Finish.Black, x * 1.0f, z, 0.5f, 0.55f, flap: z < -4f);
        // Landing legs with their feet and crank, and the kingpin plate.
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            // The leg's top runs up into the deck, whose underside is at 1.24. The foot's lowest
            // face is at 0.19, so the legs are drawn raised clear of the ground.
            k[Finish.Steel].Box(new(x, 0.85f, 2.2f), new(0.14f, 0.9f, 0.14f));
            k[Finish.Black].Box(new(x, 0.4f, 2.2f), new(0.1f, 0.3f, 0.1f));
            k[Finish.Black].Box(new(x, 0.22f, 2.2f), new(0.3f, 0.06f, 0.3f));
        }
        k[Finish.Steel].Box(new(0, 0.95f, 2.2f), new(1.7f, 0.06f, 0.06f));
        // The pin spans y 1.08 to 1.24, around the trucks' hitch height of 1.2. With the pin on a
        // hitch at z -1.6 and both in line, the trailer's front at 4.5 lands at -0.7 in the
        // truck's frame, 0.55 behind Blue Bonnet's sleeper at -0.15. Moving the pin changes that
        // clearance.
        k[Finish.Black].Cylinder(new(0, 1.24f, 3.6f), new(0, 1.08f, 3.6f), 0.06f, 8);
    });
}
