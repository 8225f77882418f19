using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>The few surfaces every vehicle shares, so their pieces of all vehicles draw together.</summary>
public static class Finish
{
    // Shared by every game; made whole before it is kept.
    private static readonly Dictionary<string, Material> named = new();

    private static Material Named(string name, uint rgb, float specular, float glow = 0f)
    {
        lock (named)
        {
            if (named.TryGetValue(name, out var m)) return m;
            var c = Color.Hex(rgb);
            m = new Material(name, c) { specular = specular };
            if (glow > 0f) m.emissionColor = c * glow;
            named[name] = m;
            return m;
        }
    }

    public static Material Glass => Named("vehicle-glass", 0x1F3347, 0.6f);
    public static Material Chrome => Named("vehicle-chrome", 0xC8CDD4, 0.9f);
    public static Material Black => Named("vehicle-black", 0x1E2024, 0.15f);
    public static Material Rubber => Named("vehicle-tyre", 0x19191B, 0.04f);
    public static Material Rim => Named("vehicle-rim", 0xB4BAC2, 0.7f);
    public static Material Steel => Named("vehicle-steel", 0x6F757D, 0.45f);
    public static Material Headlight => Named("vehicle-headlight", 0xFFF4D8, 0.6f, 0.85f);
    public static Material Taillight => Named("vehicle-taillight", 0xC62828, 0.5f, 0.45f);
    public static Material Amber => Named("vehicle-amber", 0xFF9800, 0.5f, 0.5f);
    public static Material Seat => Named("vehicle-seat", 0x2A2320, 0.1f);
}

/// <summary>
/// Vehicle pieces, one helper per kind of part. Coordinates are the model's: ground at y = 0, the
/// front towards +z, x to the right; every side piece is made on both sides unless told.
/// </summary>
public static class VehicleParts
{
    /// <summary>Cuts every corner of a convex outline, so a body's edges look pressed rather than sawn.</summary>
    public static Vector2[] Rounded(ReadOnlySpan<Vector2> outline, float cut)
    {
        var r = new Vector2[outline.Length * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var prev = outline[(i + outline.Length - 1) % outline.Length];
            var next = outline[(i + 1) % outline.Length];
            float c0 = MathF.Min(cut, Vector2.Distance(p, prev) * 0.45f);
            float c1 = MathF.Min(cut, Vector2.Distance(p, next) * 0.45f);
            r[i * 2] = p + Vector2.Normalize(prev - p) * c0;
            r[i * 2 + 1] = p + Vector2.Normalize(next - p) * c1;
        }
        return r;
    }

    /// <summary>A body shell: a side outline (z, y) pushed across the width, corners and side edges cut.</summary>
    public static void Shell(Kit k, Material m, ReadOnlySpan<Vector2> outline, float width, float round = 0.1f, float bevel = 0.08f, float x = 0f)
    {
        var o = round > 0 ? Rounded(outline, round) : outline.ToArray();
        k[m].Prism(o, x - width / 2, x + width / 2, bevel);
    }

    /// <summary>A glass pane on a sloping front face from <paramref name="bottom"/> to <paramref name="top"/> (z, y), set just proud of it.</summary>
    public static void Windscreen(Kit k, Vector2 bottom, Vector2 top, float width, float from = 0.08f, float to = 0.9f, float x = 0f)
    {
        var d = top - bottom;
        var n = Vector2.Normalize(new Vector2(d.Y, -d.X)) * 0.015f;
        var a = bottom + d * from + n; var b = bottom + d * to + n;
        float h = width / 2;
        k[Finish.Glass].Panel(new(x - h, a.Y, a.X), new(x + h, a.Y, a.X), new(x + h, b.Y, b.X), new(x - h, b.Y, b.X), new(0, n.Y, n.X));
        // A dark rubber surround between the pane and the paint.
        var along = Vector2.Normalize(d) * 0.05f;
        var fa = a - along - n * 0.4f; var fb = b + along - n * 0.4f;
        float fh = h + 0.05f;
        k[Finish.Black].Panel(new(x - fh, fa.Y, fa.X), new(x + fh, fa.Y, fa.X), new(x + fh, fb.Y, fb.X), new(x - fh, fb.Y, fb.X), new(0, n.Y, n.X));
    }

    /// <summary>Side windows: a four-cornered pane (z, y) on both flanks at ±<paramref name="halfWidth"/>.</summary>
    public static void SideWindows(Kit k, float halfWidth, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Material? m = null)
    {
        var g = k[m ?? Finish.Glass];
        foreach (float s in Sides)
        {
            float x = s * (halfWidth + 0.012f);
            g.Panel(new(x, a.Y, a.X), new(x, b.Y, b.X), new(x, c.Y, c.X), new(x, d.Y, d.X), new(s, 0, 0));
        }
    }

    /// <summary>A grille: a chrome surround, a dark opening and horizontal bars across it, on a face at <paramref name="z"/>.</summary>
    public static void Grille(Kit k, float z, float y, float width, float height, int bars = 5, Material? frame = null)
    {
        k[frame ?? Finish.Chrome].Box(new(0, y, z), new(width, height, 0.06f), 0.025f);
        k[Finish.Black].Box(new(0, y, z + 0.02f), new(width - 0.12f, height - 0.12f, 0.06f));
        var bar = k[frame ?? Finish.Chrome];
        for (int i = 0; i < bars; i++)
        {
            float by = y - height / 2 + 0.06f + (i + 0.5f) * (height - 0.12f) / bars;
            bar.Box(new(0, by, z + 0.055f), new(width - 0.14f, 0.035f, 0.03f));
        }
    }

    public static void Bumper(Kit k, Material m, float z, float y, float width, float height, float depth = 0.25f) =>
        k[m].Box(new(0, y, z), new(width, height, depth), MathF.Min(height, depth) * 0.3f);

    /// <summary>A pair of lamps facing front (+z) or back, at ±x, with a dark bezel.</summary>
    public static void Lamps(Kit k, Material glow, float x, float y, float z, float w, float h, bool front = true)
    {
        float s = front ? 1f : -1f;
        foreach (float side in Sides)
        {
            k[Finish.Black].Box(new(side * x, y, z), new(w + 0.05f, h + 0.05f, 0.06f));
            k[glow].Box(new(side * x, y, z + s * 0.03f), new(w, h, 0.05f));
        }
    }

    /// <summary>A pair of round lamps in chrome rings facing front.</summary>
    public static void RoundLamps(Kit k, Material glow, float x, float y, float z, float radius)
    {
        foreach (float side in Sides)
        {
            k[Finish.Chrome].Cylinder(new(side * x, y, z - 0.06f), new(side * x, y, z + 0.02f), radius + 0.03f, 12);
            k[glow].Cylinder(new(side * x, y, z), new(side * x, y, z + 0.04f), radius, 12);
        }
    }

    /// <summary>Wing mirrors on arms out from the cab's flanks at (±<paramref name="halfWidth"/>, y, z).</summary>
    public static void Mirrors(Kit k, float halfWidth, float y, float z, float size = 1f)
    {
        foreach (float s in Sides)
        {
            var root = new Vector3(s * halfWidth, y, z);
            var head = new Vector3(s * (halfWidth + 0.32f * size), y + 0.05f, z + 0.18f * size);
            k[Finish.Black].Cylinder(root, head, 0.025f * size, 4, caps: false);
            k[Finish.Black].Box(head + new Vector3(0, 0.1f * size, 0), new Vector3(0.1f, 0.42f, 0.16f) * size);
            k[Finish.Chrome].Box(head + new Vector3(0, 0.1f * size, -0.085f * size), new Vector3(0.08f, 0.36f, 0.02f) * size);
        }
    }

    /// <summary>Steps up to the doors: treads under each door, the lowest on a hanger.</summary>
    public static void Steps(Kit k, float halfWidth, float z, float topY, int count = 2, float length = 0.45f)
    {
        foreach (float s in Sides)
        {
            k[Finish.Black].Box(new(s * (halfWidth - 0.08f), topY - count * 0.2f + 0.1f, z), new(0.05f, count * 0.4f, length + 0.04f));
            for (int i = 0; i < count; i++)
                k[Finish.Steel].Box(new(s * (halfWidth - 0.02f), topY - 0.05f - i * 0.38f, z), new(0.24f, 0.05f, length));
        }
    }

    /// <summary>A fuel tank lying along z, with straps and a filler cap on its top.</summary>
    public static void FuelTank(Kit k, float x, float z0, float z1, float y, float radius, Material? m = null)
    {
        k[m ?? Finish.Chrome].Cylinder(new(x, y, z0), new(x, y, z1), radius, 14);
        foreach (float f in new[] { 0.2f, 0.8f })
        {
            float z = z0 + (z1 - z0) * f;
            k[Finish.Black].Cylinder(new(x, y, z - 0.04f), new(x, y, z + 0.04f), radius + 0.015f, 14, caps: false);
        }
        k[Finish.Black].Cylinder(new(x, y + radius - 0.02f, (z0 + z1) / 2), new(x, y + radius + 0.05f, (z0 + z1) / 2), 0.06f, 8);
        // Brackets to the rail.
        k[Finish.Black].Box(new(x * 0.7f, y + radius * 0.4f, (z0 + z1) / 2), new(MathF.Abs(x) * 0.6f, 0.06f, 0.12f));
    }

    /// <summary>An upright exhaust stack with a heat shield and a cut top.</summary>
    public static void Stack(Kit k, float x, float z, float y0, float y1, float radius = 0.09f)
    {
        k[Finish.Chrome].Cylinder(new(x, y0, z), new(x, y1, z), radius, 10, caps: false);
        k[Finish.Black].Cylinder(new(x, y1 - 0.02f, z), new(x, y1 + 0.05f, z), radius * 0.85f, 10);
        k[Finish.Steel].Cylinder(new(x, y0 + (y1 - y0) * 0.25f, z), new(x, y0 + (y1 - y0) * 0.5f, z), radius * 1.3f, 10, caps: false);
        k[Finish.Black].Box(new(x * 0.8f, y0 + 0.3f, z), new(MathF.Abs(x) * 0.4f + 0.05f, 0.06f, 0.08f));
    }

    /// <summary>The fifth wheel: a greased round plate with its slot, on a mounting over the rails.</summary>
    public static void FifthWheel(Kit k, float z, float y)
    {
        k[Finish.Black].Cylinder(new(0, y - 0.06f, z), new(0, y, z), 0.58f, 16);
        k[Finish.Steel].Box(new(0, y + 0.005f, z - 0.3f), new(0.16f, 0.02f, 0.6f));
        k[Finish.Steel].Box(new(0, y - 0.14f, z), new(1.0f, 0.16f, 0.5f), 0.03f);
    }

    /// <summary>Two chassis rails with cross members, from <paramref name="zRear"/> to <paramref name="zFront"/>.</summary>
    public static void Chassis(Kit k, float zRear, float zFront, float y, float halfGauge = 0.42f)
    {
        var b = k[Finish.Black];
        foreach (float s in Sides) b.Box(new(s * halfGauge, y, (zRear + zFront) / 2), new(0.16f, 0.28f, zFront - zRear));
        for (float z = zRear + 0.1f; z < zFront; z += 1.2f) b.Box(new(0, y, z), new(halfGauge * 2, 0.18f, 0.12f));
    }

    /// <summary>A mudguard over a wheel: a curved guard following the tyre and a flap behind it.</summary>
    public static void Mudguard(Kit k, Material m, float x, float z, float wheelRadius, float width, bool flap = true)
    {
        float r = wheelRadius + 0.08f;
        var g = k[m];
        const int steps = 4;
        for (int i = 0; i < steps; i++)
        {
            float a0 = MathF.PI * (0.15f + 0.7f * i / steps), a1 = MathF.PI * (0.15f + 0.7f * (i + 1) / steps);
            var p0 = new Vector2(z + MathF.Cos(a0) * r, wheelRadius + MathF.Sin(a0) * r);
            var p1 = new Vector2(z + MathF.Cos(a1) * r, wheelRadius + MathF.Sin(a1) * r);
            var mid = (p0 + p1) / 2;
            var d = p1 - p0;
            float len = d.Length() + 0.02f;
            var save = g.Transform;
            g.Transform = Matrix4x4.CreateRotationX(-MathF.Atan2(d.Y, d.X)) * Matrix4x4.CreateTranslation(x, mid.Y, mid.X) * save;
            g.Box(Vector3.Zero, new(width, 0.04f, len));
            g.Transform = save;
        }
        if (flap) k[Finish.Black].Box(new(x, wheelRadius * 0.55f, z - r - 0.02f), new(width, wheelRadius * 0.9f, 0.03f));
    }

    /// <summary>A row of amber marker lights along a roof edge.</summary>
    public static void RoofMarkers(Kit k, float z, float y, float halfWidth, int count = 5)
    {
        for (int i = 0; i < count; i++)
        {
            float x = -halfWidth + 2 * halfWidth * i / Math.Max(1, count - 1);
            k[Finish.Amber].Box(new(x, y, z), new(0.12f, 0.07f, 0.07f));
        }
    }

    /// <summary>Lines of a door's shut gaps on both flanks (dark strips), from z0 to z1 below y1.</summary>
    public static void DoorGaps(Kit k, float halfWidth, float z0, float z1, float y0, float y1)
    {
        var b = k[Finish.Black];
        foreach (float s in Sides)
        {
            float x = s * (halfWidth + 0.004f);
            b.Panel(new(x, y0, z0), new(x, y0, z0 + 0.025f), new(x, y1, z0 + 0.025f), new(x, y1, z0), new(s, 0, 0));
            b.Panel(new(x, y0, z1 - 0.025f), new(x, y0, z1), new(x, y1, z1), new(x, y1, z1 - 0.025f), new(s, 0, 0));
            // The handle.
            b.Panel(new(x + s * 0.002f, y1 - 0.35f, z0 + 0.1f), new(x + s * 0.002f, y1 - 0.35f, z0 + 0.3f),
                new(x + s * 0.002f, y1 - 0.3f, z0 + 0.3f), new(x + s * 0.002f, y1 - 0.3f, z0 + 0.1f), new(s, 0, 0));
        }
    }

    public static readonly float[] Sides = { -1f, 1f };
}

/// <summary>
/// Wheel meshes, each made once for a wheel of diameter 1 and width 1 turning about x, and scaled
/// to every wheel: so all the wheels in view draw as two instanced meshes. Every wheel's vertices are
/// worked out every frame on the rasteriser's one thread, so they are kept few.
/// </summary>
public static class WheelMeshes
{
    // Made once, by whichever game asks first.
    private static readonly Lazy<Mesh> tyre = new(MakeTyre), rim = new(MakeRim);

    /// <summary>The tyre: rounded shoulders, tread and sidewalls, open where the rim sits.</summary>
    public static Mesh Tyre => tyre.Value;

    /// <summary>The rim: a dished wheel with a raised lip, a hub, and five spokes on each face, so turning shows.</summary>
    public static Mesh Rim => rim.Value;

    private static Mesh MakeTyre()
    {
        var b = new MeshBuilder();
        Vector2[] p =
        {
            new(-0.40f, 0.30f), new(-0.48f, 0.35f), new(-0.50f, 0.42f), new(-0.45f, 0.49f), new(-0.33f, 0.5f),
            new(0.33f, 0.5f), new(0.45f, 0.49f), new(0.50f, 0.42f), new(0.48f, 0.35f), new(0.40f, 0.30f),
        };
        b.Lathe(Vector3.Zero, Vector3.UnitX, p, 18, smoothAngle: 60f);
        return b.Build("tyre");
    }

    private static Mesh MakeRim()
    {
        var b = new MeshBuilder();
        Vector2[] p =
        {
            new(-0.40f, 0f), new(-0.36f, 0.1f), new(-0.36f, 0.27f), new(-0.42f, 0.31f),
            new(0.42f, 0.31f), new(0.36f, 0.27f), new(0.36f, 0.1f), new(0.40f, 0f),
        };
        b.Lathe(Vector3.Zero, Vector3.UnitX, p, 14, smoothAngle: 30f);
        foreach (float s in VehicleParts.Sides)
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5;
                var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                b.Cylinder(new Vector3(s * 0.365f, 0, 0) + dir * 0.09f, new Vector3(s * 0.37f, 0, 0) + dir * 0.285f, 0.032f, 3, caps: false);
            }
        return b.Build("rim");
    }
}
