using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Low-poly meshes made in code, shared: the same mesh object for the same shape. Every shape fits
/// the unit cube centred on the origin (the plane lies flat at y = 0), so a transform's scale sizes it.
/// Triangles wind so that cross(b - a, c - a) points out of the surface.
/// </summary>
public static class Meshes
{
    private static Mesh? box, wedge, plane;
    private static readonly Dictionary<int, Mesh> cylinders = new();
    private static readonly Dictionary<int, Mesh> spheres = new();

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Box()
    {
        if (box is not null) return box;
        var b = new Builder();
        b.Quad(new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), Vector3.UnitX);
        b.Quad(new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), -Vector3.UnitX);
        b.Quad(new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), Vector3.UnitY);
        b.Quad(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), -Vector3.UnitY);
        b.Quad(new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), Vector3.UnitZ);
        b.Quad(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), -Vector3.UnitZ);
        return box = b.Build("box");
    }

    /// <summary>A ramp: flat bottom, low edge at the front (-z), high edge at the back (+z).</summary>
    public static Mesh Wedge()
    {
        if (wedge is not null) return wedge;
        var b = new Builder();
        var bl0 = new Vector3(-0.5f, -0.5f, -0.5f); var br0 = new Vector3(0.5f, -0.5f, -0.5f);
        var bl1 = new Vector3(-0.5f, -0.5f, 0.5f); var br1 = new Vector3(0.5f, -0.5f, 0.5f);
        var tl1 = new Vector3(-0.5f, 0.5f, 0.5f); var tr1 = new Vector3(0.5f, 0.5f, 0.5f);
        b.Quad(bl1, br1, br0, bl0, -Vector3.UnitY);
        b.Quad(br1, bl1, tl1, tr1, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(bl0, br0, tr1, tl1, slope);
        b.Tri(br0, br1, tr1, Vector3.UnitX);
        b.Tri(bl1, bl0, tl1, -Vector3.UnitX);
        return wedge = b.Build("wedge");
    }

    /// <summary>An upright cylinder (axis y) with few sides and smooth walls.</summary>
    public static Mesh Cylinder(int sides = 12)
    {
        sides = Math.Clamp(sides, 3, 64);
        if (cylinders.TryGetValue(sides, out var m)) return m;
        var b = new Builder();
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
        m = b.Build($"cylinder{sides}");
        cylinders[sides] = m;
        return m;
    }

    /// <summary>
    /// A flat square of side 1 at y = 0, facing up, as a 16×16 grid: ground planes are scaled large,
    /// and per-vertex light and fog need vertices across them.
    /// </summary>
    public static Mesh Plane()
    {
        if (plane is not null) return plane;
        const int n = 16;
        var b = new Builder();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float x0 = x / (float)n - 0.5f, x1 = (x + 1) / (float)n - 0.5f;
                float z0 = z / (float)n - 0.5f, z1 = (z + 1) / (float)n - 0.5f;
                b.Vertex(new(x0, 0, z0), Vector3.UnitY, new(x0 + 0.5f, z0 + 0.5f));
                b.Vertex(new(x1, 0, z0), Vector3.UnitY, new(x1 + 0.5f, z0 + 0.5f));
                b.Vertex(new(x1, 0, z1), Vector3.UnitY, new(x1 + 0.5f, z1 + 0.5f));
                b.Vertex(new(x0, 0, z1), Vector3.UnitY, new(x0 + 0.5f, z1 + 0.5f));
                b.Faces(4, Vector3.UnitY);
            }
        return plane = b.Build("plane");
    }

    /// <summary>A low-poly sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 12)
    {
        segments = Math.Clamp(segments, 4, 48);
        if (spheres.TryGetValue(segments, out var m)) return m;
        int rings = Math.Max(3, segments / 2);
        var b = new Builder();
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
        m = b.Build($"sphere{segments}");
        spheres[segments] = m;
        return m;
    }

    /// <summary>Collects vertices and orients every triangle by the normal it is meant to face.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        public void Vertex(Vector3 p, Vector3 normal, Vector2 texcoord)
        {
            v.Add(p); n.Add(normal); uv.Add(texcoord);
        }

        /// <summary>Fans the last <paramref name="count"/> vertices into triangles facing <paramref name="normal"/>.</summary>
        public void Faces(int count, Vector3 normal)
        {
            int b = v.Count - count;
            for (int i = 1; i < count - 1; i++) Triangle(b, b + i, b + i + 1, normal);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Vertex(a, normal, new(0, 0)); Vertex(b, normal, new(1, 0));
            Vertex(c, normal, new(1, 1)); Vertex(d, normal, new(0, 1));
            Faces(4, normal);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            Vertex(a, normal, new(0.5f, 1)); Vertex(b, normal, new(0, 0)); Vertex(c, normal, new(1, 0));
            Faces(3, normal);
        }

        private void Triangle(int a, int b, int c, Vector3 normal)
        {
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(cross, normal) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        public Mesh Build(string name)
        {
            // Corners shared by neighbouring faces (same place, normal and texture point) become one
            // vertex, so the renderer lights each once.
            var index = new Dictionary<(Vector3, Vector3, Vector2), int>();
            var remap = new int[v.Count];
            var vv = new List<Vector3>(); var nn = new List<Vector3>(); var uu = new List<Vector2>();
            for (int i = 0; i < v.Count; i++)
            {
                var key = (v[i], n[i], uv[i]);
                if (!index.TryGetValue(key, out int k))
                {
                    k = vv.Count;
                    index[key] = k;
                    vv.Add(v[i]); nn.Add(n[i]); uu.Add(uv[i]);
                }
                remap[i] = k;
            }
            var tris = new int[t.Count];
            for (int i = 0; i < tris.Length; i++) tris[i] = remap[t[i]];
            var m = new Mesh { name = name, vertices = vv.ToArray(), normals = nn.ToArray(), uv = uu.ToArray(), triangles = tris };
            m.RecalculateBounds();
            return m;
        }
    }
}
