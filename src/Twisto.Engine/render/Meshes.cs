using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Low-poly meshes made in code, shared: the same mesh object for the same shape. Every shape fits
/// the unit cube centred on the origin (the plane lies flat at y = 0), so a transform's scale sizes it.
/// Triangles wind so that cross(b - a, c - a) points out of the surface.
/// </summary>
public static class Meshes
{
    // Made once for the whole process and never changed, so games on several threads share them;
    // the lock keeps two threads from making the same shape at once.
    private static readonly object making = new();
    private static Mesh? box, wedge, plane;
    private static readonly Dictionary<int, Mesh> cylinders = new();
    private static readonly Dictionary<int, Mesh> spheres = new();

    private static Mesh Once(ref Mesh? slot, Func<Mesh> make)
    {
        var m = Volatile.Read(ref slot);
        if (m is not null) return m;
        lock (making)
        {
            m = slot ?? make();
            Volatile.Write(ref slot, m);
            return m;
        }
    }

    private static Mesh Once(Dictionary<int, Mesh> cache, int key, Func<int, Mesh> make)
    {
        lock (making)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            m = make(key);
            cache[key] = m;
            return m;
        }
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Box() => Once(ref box, MakeBox);

    private static Mesh MakeBox()
    {
        var b = new MeshBuilder();
        b.Quad(new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), Vector3.UnitX);
        b.Quad(new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), -Vector3.UnitX);
        b.Quad(new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), Vector3.UnitY);
        b.Quad(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), -Vector3.UnitY);
        b.Quad(new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), Vector3.UnitZ);
        b.Quad(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), -Vector3.UnitZ);
        return b.Build("box");
    }

    /// <summary>A ramp: flat bottom, low edge at the front (-z), high edge at the back (+z).</summary>
    public static Mesh Wedge() => Once(ref wedge, MakeWedge);

    private static Mesh MakeWedge()
    {
        var b = new MeshBuilder();
        var bl0 = new Vector3(-0.5f, -0.5f, -0.5f); var br0 = new Vector3(0.5f, -0.5f, -0.5f);
        var bl1 = new Vector3(-0.5f, -0.5f, 0.5f); var br1 = new Vector3(0.5f, -0.5f, 0.5f);
        var tl1 = new Vector3(-0.5f, 0.5f, 0.5f); var tr1 = new Vector3(0.5f, 0.5f, 0.5f);
        b.Quad(bl1, br1, br0, bl0, -Vector3.UnitY);
        b.Quad(br1, bl1, tl1, tr1, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(bl0, br0, tr1, tl1, slope);
        b.Tri(br0, br1, tr1, Vector3.UnitX);
        b.Tri(bl1, bl0, tl1, -Vector3.UnitX);
        return b.Build("wedge");
    }

    /// <summary>An upright cylinder (axis y) with few sides and smooth walls.</summary>
    public static Mesh Cylinder(int sides = 12) => Once(cylinders, Math.Clamp(sides, 3, 64), MakeCylinder);

    private static Mesh MakeCylinder(int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var p0 = d0 * 0.5f; var p1 = d1 * 0.5f;
            var up = new Vector3(0, 0.5f, 0);
            float u0 = i / (float)sides, u1 = (i + 1) / (float)sides;
            b.Vertex(p0 - up, d0, new(u0, 0)); b.Vertex(p1 - up, d1, new(u1, 0));
            b.Vertex(p1 + up, d1, new(u1, 1)); b.Vertex(p0 + up, d0, new(u0, 1));
            b.Faces(4, (d0 + d1) * 0.5f);
            b.Tri(up, p0 + up, p1 + up, Vector3.UnitY);
            b.Tri(-up, p1 - up, p0 - up, -Vector3.UnitY);
        }
        return b.Build($"cylinder{sides}");
    }

    /// <summary>A flat square of side 1 at y = 0, facing up.</summary>
    public static Mesh Plane() => Once(ref plane, MakePlane);

    private static Mesh MakePlane()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.Build("plane");
    }

    /// <summary>A low-poly sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 12) => Once(spheres, Math.Clamp(segments, 4, 48), MakeSphere);

    private static Mesh MakeSphere(int segments)
    {
        int rings = Math.Max(3, segments / 2);
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            float t0 = r * MathF.PI / rings, t1 = (r + 1) * MathF.PI / rings;
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                Vector3 P(float t, float a) => new(MathF.Sin(t) * MathF.Sin(a), MathF.Cos(t), MathF.Sin(t) * MathF.Cos(a));
                var n00 = P(t0, a0); var n01 = P(t0, a1); var n11 = P(t1, a1); var n10 = P(t1, a0);
                // At the poles two corners meet: a triangle, not a quad.
                int corners = 0;
                b.Vertex(n10 * 0.5f, n10, new(s / (float)segments, 1 - (r + 1f) / rings));
                corners++;
                if (r < rings - 1)
                {
                    b.Vertex(n11 * 0.5f, n11, new((s + 1f) / segments, 1 - (r + 1f) / rings));
                    corners++;
                }
                b.Vertex(n01 * 0.5f, n01, new((s + 1f) / segments, 1 - r / (float)rings));
                corners++;
                if (r > 0)
                {
                    b.Vertex(n00 * 0.5f, n00, new(s / (float)segments, 1 - r / (float)rings));
                    corners++;
                }
                b.Faces(corners, Vector3.Normalize(n00 + n01 + n10 + n11));
            }
        }
        return b.Build($"sphere{segments}");
    }
}
