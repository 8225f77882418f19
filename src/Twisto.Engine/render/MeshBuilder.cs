using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Builds one mesh out of many shapes: boxes with chamfered edges, cylinders and cones between two
/// points, profiles turned about an axis (tyres, rims, domes), extruded outlines and ellipsoids.
/// Every shape is placed through <see cref="Transform"/>, so a whole group can be moved or mirrored.
/// Triangles wind so that cross(b - a, c - a) points out of the surface.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> t = new();
    private Matrix4x4 place = Matrix4x4.Identity, normalPlace = Matrix4x4.Identity;
    private bool identity = true;

    public int VertexCount => v.Count;

    /// <summary>A builder that keeps nothing: shapes added to it are worked out and dropped.</summary>
    public bool Discarding { get; init; }

    /// <summary>Where the shapes added from now on go.</summary>
    public Matrix4x4 Transform
    {
        get => place;
        set
        {
            place = value;
            identity = value.IsIdentity;
            Matrix4x4.Invert(value, out var inv);
            normalPlace = Matrix4x4.Transpose(inv);
        }
    }

    public void Vertex(Vector3 p, Vector3 normal, Vector2 texcoord)
    {
        if (Discarding) return;
        if (!identity)
        {
            p = Vector3.Transform(p, place);
            normal = Vector3.TransformNormal(normal, normalPlace);
        }
        float len = normal.Length();
        v.Add(p); n.Add(len > 1e-8f ? normal / len : Vector3.UnitY); uv.Add(texcoord);
    }

    /// <summary>Fans the last <paramref name="count"/> vertices into triangles facing <paramref name="normal"/>.</summary>
    public void Faces(int count, Vector3 normal)
    {
        if (Discarding) return;
        if (!identity) normal = Vector3.TransformNormal(normal, normalPlace);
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

    /// <summary>A flat one-sided quad (corners in order round its edge) seen from the side <paramref name="facing"/> points to.</summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        var normal = Vector3.Cross(b - a, d - a);
        if (normal.LengthSquared() < 1e-12f) normal = facing;
        if (Vector3.Dot(normal, facing) < 0) normal = -normal;
        Quad(a, b, c, d, Vector3.Normalize(normal));
    }

    private void Triangle(int a, int b, int c, Vector3 normal)
    {
        if (Discarding) return;
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(cross, normal) < 0) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>
    /// A box; with a bevel, its twelve edges are cut at 45 degrees and its corners by a triangle, so
    /// the edges catch the light.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, float bevel = 0f)
    {
        var h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var inner = h - new Vector3(b);
        // Faces.
        for (int a = 0; a < 3; a++)
            for (int s = -1; s <= 1; s += 2)
            {
                int u = (a + 1) % 3, w = (a + 2) % 3;
                var normal = Axis(a) * s;
                Vector3 P(float su, float sw)
                {
                    var p = Vector3.Zero;
                    Set(ref p, a, s * h.Get(a));
                    Set(ref p, u, su * inner.Get(u));
                    Set(ref p, w, sw * inner.Get(w));
                    return center + p;
                }
                Quad(P(-1, -1), P(1, -1), P(1, 1), P(-1, 1), normal);
            }
        if (b <= 0f) return;
        // Edge chamfers: between the faces of axes a and c, running along the third axis d.
        for (int a = 0; a < 3; a++)
        {
            int c = (a + 1) % 3, d = (a + 2) % 3;
            for (int sa = -1; sa <= 1; sa += 2)
                for (int sc = -1; sc <= 1; sc += 2)
                {
                    Vector3 P(bool onA, float sd)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, a, sa * (onA ? h.Get(a) : inner.Get(a)));
                        Set(ref p, c, sc * (onA ? inner.Get(c) : h.Get(c)));
                        Set(ref p, d, sd * inner.Get(d));
                        return center + p;
                    }
                    var normal = Vector3.Normalize(Axis(a) * sa + Axis(c) * sc);
                    Quad(P(true, -1), P(true, 1), P(false, 1), P(false, -1), normal);
                }
        }
        // Corners.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    Tri(center + s * new Vector3(h.X, inner.Y, inner.Z), center + s * new Vector3(inner.X, h.Y, inner.Z),
                        center + s * new Vector3(inner.X, inner.Y, h.Z), Vector3.Normalize(s));
                }
    }

    /// <summary>A cylinder (or a cone, with another end radius) from <paramref name="a"/> to <paramref name="b"/>, smooth round its sides.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float radius, int sides = 16, bool caps = true, float endRadius = -1f)
    {
        float rb = endRadius < 0 ? radius : endRadius;
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return;
        Span<Vector2> profile = stackalloc Vector2[caps ? 4 : 2];
        int k = 0;
        if (caps) profile[k++] = new(0, 0);
        profile[k++] = new(0, radius);
        profile[k++] = new(len, rb);
        if (caps) profile[k++] = new(len, 0);
        Lathe(a, axis / len, profile, sides, smoothAngle: 30f);
    }

    /// <summary>
    /// Turns a profile about an axis through <paramref name="origin"/>: each point is (distance along
    /// the axis, radius). The outside lies to the left of the profile's direction when the axis
    /// points right, so a profile walked along the axis faces outward and one walked back faces in.
    /// Neighbouring segments meeting at less than <paramref name="smoothAngle"/> degrees share normals.
    /// </summary>
    /// <remarks>
    /// With a sweep, only the part of the turn from <paramref name="sweepFrom"/> to <paramref name="sweepTo"/>
    /// degrees is made, measured from the axis's first perpendicular (x for an axis along z or y, else z) towards the second.
    /// </remarks>
    public void Lathe(Vector3 origin, Vector3 axis, ReadOnlySpan<Vector2> profile, int sides, float smoothAngle = 40f,
        float sweepFrom = 0f, float sweepTo = 360f)
    {
        sides = Math.Clamp(sides, 3, 128);
        axis = Vector3.Normalize(axis);
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var e1 = Vector3.Normalize(Vector3.Cross(axis, side));
        var e2 = Vector3.Cross(axis, e1);
        int segs = profile.Length - 1;
        if (segs < 1) return;
        Span<Vector2> segNormal = stackalloc Vector2[segs];
        for (int s = 0; s < segs; s++)
        {
            var d = profile[s + 1] - profile[s];
            var nn = new Vector2(-d.Y, d.X);
            segNormal[s] = nn.LengthSquared() > 1e-12f ? Vector2.Normalize(nn) : new Vector2(0, 1);
        }
        float cosSmooth = MathF.Cos(smoothAngle * MathUtil.Deg2Rad);
        for (int s = 0; s < segs; s++)
        {
            var p0 = profile[s]; var p1 = profile[s + 1];
            if ((p1 - p0).LengthSquared() < 1e-12f) continue;
            var n0 = segNormal[s]; var n1 = segNormal[s];
            if (s > 0 && Vector2.Dot(segNormal[s - 1], segNormal[s]) > cosSmooth) n0 = Vector2.Normalize(segNormal[s - 1] + segNormal[s]);
            if (s < segs - 1 && Vector2.Dot(segNormal[s + 1], segNormal[s]) > cosSmooth) n1 = Vector2.Normalize(segNormal[s + 1] + segNormal[s]);
            for (int i = 0; i < sides; i++)
            {
                float a0 = (sweepFrom + (sweepTo - sweepFrom) * i / sides) * MathUtil.Deg2Rad;
                float a1 = (sweepFrom + (sweepTo - sweepFrom) * (i + 1) / sides) * MathUtil.Deg2Rad;
                var r0 = e1 * MathF.Cos(a0) + e2 * MathF.Sin(a0);
                var r1 = e1 * MathF.Cos(a1) + e2 * MathF.Sin(a1);
                Vector3 P(Vector2 q, Vector3 r) => origin + axis * q.X + r * q.Y;
                Vector3 N(Vector2 q, Vector3 r) => axis * q.X + r * q.Y;
                float u0 = i / (float)sides, u1 = (i + 1) / (float)sides;
                float w0 = s / (float)segs, w1 = (s + 1) / (float)segs;
                int first = v.Count;
                Vertex(P(p0, r0), N(n0, r0), new(u0, w0));
                Vertex(P(p0, r1), N(n0, r1), new(u1, w0));
                Vertex(P(p1, r1), N(n1, r1), new(u1, w1));
                Vertex(P(p1, r0), N(n1, r0), new(u0, w1));
                var mid = Vector2.Normalize(n0 + n1);
                var face = axis * mid.X + (r0 + r1) * 0.5f * mid.Y;
                if (!identity) face = Vector3.TransformNormal(face, normalPlace);
                // Where the profile touches the axis two corners meet: one triangle, not two.
                if (p0.Y < 1e-6f) { Triangle(first, first + 2, first + 3, face); continue; }
                if (p1.Y < 1e-6f) { Triangle(first, first + 1, first + 2, face); continue; }
                Triangle(first, first + 1, first + 2, face);
                Triangle(first, first + 2, first + 3, face);
            }
        }
    }

    /// <summary>
    /// A solid between two outlines with as many corners each (a tapered wing, a fin): faces join
    /// corner to corner and both ends are closed. Outlines should be convex.
    /// </summary>
    public void Loft(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        int c = Math.Min(a.Length, b.Length);
        if (c < 3) return;
        var ca = Vector3.Zero; var cb = Vector3.Zero;
        for (int i = 0; i < c; i++) { ca += a[i]; cb += b[i]; }
        ca /= c; cb /= c;
        var spine = cb - ca;
        float spineLen2 = MathF.Max(spine.LengthSquared(), 1e-12f);
        for (int i = 0; i < c; i++)
        {
            int j = (i + 1) % c;
            var mid = (a[i] + a[j] + b[i] + b[j]) * 0.25f;
            float f = Math.Clamp(Vector3.Dot(mid - ca, spine) / spineLen2, 0f, 1f);
            var outward = mid - (ca + spine * f);
            var normal = Vector3.Cross(a[j] - a[i], b[i] - a[i]);
            if (normal.LengthSquared() < 1e-12f) normal = outward;
            if (Vector3.Dot(normal, outward) < 0) normal = -normal;
            Quad(a[i], a[j], b[j], b[i], Vector3.Normalize(normal));
        }
        var na = Vector3.Normalize(-spine);
        for (int i = 0; i < c; i++) Vertex(a[i], na, Vector2.Zero);
        Faces(c, na);
        for (int i = 0; i < c; i++) Vertex(b[i], -na, Vector2.Zero);
        Faces(c, -na);
    }

    /// <summary>A ring about an axis: a tube of radius <paramref name="tube"/> around a circle of radius <paramref name="radius"/>.</summary>
    public void Torus(Vector3 center, Vector3 axis, float radius, float tube, int sides = 24, int tubeSides = 10)
    {
        tubeSides = Math.Clamp(tubeSides, 3, 64);
        Span<Vector2> profile = stackalloc Vector2[tubeSides + 1];
        for (int i = 0; i <= tubeSides; i++)
        {
            float a = i * MathF.Tau / tubeSides;
            profile[i] = new Vector2(-MathF.Sin(a) * tube, radius - MathF.Cos(a) * tube);
        }
        Lathe(center, axis, profile, sides, smoothAngle: 89f);
    }

    /// <summary>
    /// A convex outline in the y-z plane (points (z, y), in order round it) extruded across x from
    /// <paramref name="x0"/> to <paramref name="x1"/>; a bevel insets the two ends so the side edges are cut.
    /// </summary>
    public void Prism(ReadOnlySpan<Vector2> outline, float x0, float x1, float bevel = 0f)
    {
        int c = outline.Length;
        if (c < 3) return;
        // Area sign tells which way the outline turns; outward normals follow from it.
        float area = 0;
        for (int i = 0; i < c; i++) { var p = outline[i]; var q = outline[(i + 1) % c]; area += p.X * q.Y - q.X * p.Y; }
        float turn = area >= 0 ? 1f : -1f;
        Span<Vector2> edgeN = stackalloc Vector2[c];
        for (int i = 0; i < c; i++)
        {
            var d = outline[(i + 1) % c] - outline[i];
            var nn = new Vector2(d.Y, -d.X) * turn;
            edgeN[i] = nn.LengthSquared() > 1e-12f ? Vector2.Normalize(nn) : Vector2.UnitY;
        }
        Span<Vector2> inset = stackalloc Vector2[c];
        float b = MathF.Max(0f, MathF.Min(bevel, MathF.Abs(x1 - x0) * 0.45f));
        for (int i = 0; i < c; i++)
        {
            var na = edgeN[(i + c - 1) % c]; var nb = edgeN[i];
            float denom = 1f + Vector2.Dot(na, nb);
            inset[i] = denom > 0.05f ? outline[i] - (na + nb) * (b / denom) : outline[i];
        }
        float lo = MathF.Min(x0, x1), hi = MathF.Max(x0, x1);
        float ilo = lo + b, ihi = hi - b;
        static Vector3 P(float x, Vector2 q) => new(x, q.Y, q.X);
        static Vector3 N(Vector2 q) => new(0, q.Y, q.X);
        for (int i = 0; i < c; i++)
        {
            int j = (i + 1) % c;
            Quad(P(ilo, outline[i]), P(ihi, outline[i]), P(ihi, outline[j]), P(ilo, outline[j]), N(edgeN[i]));
            if (b <= 0f) continue;
            var chamferHi = Vector3.Normalize(N(edgeN[i]) + Vector3.UnitX);
            var chamferLo = Vector3.Normalize(N(edgeN[i]) - Vector3.UnitX);
            Quad(P(ihi, outline[i]), P(hi, inset[i]), P(hi, inset[j]), P(ihi, outline[j]), chamferHi);
            Quad(P(lo, inset[i]), P(ilo, outline[i]), P(ilo, outline[j]), P(lo, inset[j]), chamferLo);
        }
        var ends = b > 0f ? inset : outline;
        for (int i = 0; i < c; i++) Vertex(P(hi, ends[i]), Vector3.UnitX, new(ends[i].X, ends[i].Y));
        Faces(c, Vector3.UnitX);
        for (int i = 0; i < c; i++) Vertex(P(lo, ends[i]), -Vector3.UnitX, new(ends[i].X, ends[i].Y));
        Faces(c, -Vector3.UnitX);
    }

    /// <summary>An ellipsoid with the given radii along x, y and z.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int segments = 12)
    {
        segments = Math.Clamp(segments, 4, 48);
        int rings = Math.Max(3, segments / 2);
        for (int r = 0; r < rings; r++)
        {
            float t0 = r * MathF.PI / rings, t1 = (r + 1) * MathF.PI / rings;
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                static Vector3 D(float th, float a) => new(MathF.Sin(th) * MathF.Sin(a), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(a));
                int first = v.Count;
                foreach (var (th, a) in new[] { (t0, a0), (t0, a1), (t1, a1), (t1, a0) })
                {
                    var d = D(th, a);
                    Vertex(center + d * radii, d / radii, new(a / MathF.Tau, th / MathF.PI));
                }
                var face = D((t0 + t1) * 0.5f, (a0 + a1) * 0.5f) / radii;
                if (!identity) face = Vector3.TransformNormal(face, normalPlace);
                if (r > 0) Triangle(first, first + 1, first + 2, face);
                if (r < rings - 1) Triangle(first, first + 2, first + 3, face);
            }
        }
    }

    /// <summary>Adds another mesh, placed by <paramref name="at"/> (on top of <see cref="Transform"/>).</summary>
    public void Append(Mesh mesh, Matrix4x4 at)
    {
        if (Discarding) return;
        var saved = place;
        Transform = at * saved;
        int first = v.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
            Vertex(mesh.vertices[i], i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY, i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
        bool flip = place.GetDeterminant() < 0;
        for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
        {
            t.Add(first + mesh.triangles[i]);
            t.Add(first + mesh.triangles[flip ? i + 2 : i + 1]);
            t.Add(first + mesh.triangles[flip ? i + 1 : i + 2]);
        }
        Transform = saved;
    }

    public Mesh Build(string name)
    {
        // Corners shared by neighbouring faces (same place, normal and texture point) become one
        // vertex, so the renderer lights each once.
        var index = new Dictionary<Corner, int>(v.Count);
        var remap = new int[v.Count];
        var vv = new List<Vector3>(); var nn = new List<Vector3>(); var uu = new List<Vector2>();
        for (int i = 0; i < v.Count; i++)
        {
            var key = new Corner(v[i], n[i], uv[i]);
            if (!index.TryGetValue(key, out int k))
            {
                k = vv.Count;
                index[key] = k;
                vv.Add(v[i]); nn.Add(n[i]); uu.Add(uv[i]);
            }
            remap[i] = k;
        }
        var tris = new List<int>(t.Count);
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = remap[t[i]], b = remap[t[i + 1]], c = remap[t[i + 2]];
            // Triangles squeezed to nothing (where a profile meets its axis) draw no pixel.
            if (a == b || b == c || a == c) continue;
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        var m = new Mesh { name = name, vertices = vv.ToArray(), normals = nn.ToArray(), uv = uu.ToArray(), triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A corner's place, normal and texture point, hashed cheaply for welding.</summary>
    private readonly struct Corner : IEquatable<Corner>
    {
        private readonly Vector3 p, n;
        private readonly Vector2 t;
        private readonly int hash;

        public Corner(Vector3 p, Vector3 n, Vector2 t)
        {
            this.p = p; this.n = n; this.t = t;
            hash = (int)(BitConverter.SingleToUInt32Bits(p.X) * 73856093u ^ BitConverter.SingleToUInt32Bits(p.Y) * 19349663u
                ^ BitConverter.SingleToUInt32Bits(p.Z) * 83492791u ^ BitConverter.SingleToUInt32Bits(n.X + 2f * n.Y + 3f * n.Z) * 2654435761u
                ^ BitConverter.SingleToUInt32Bits(t.X + 7f * t.Y));
        }

        public bool Equals(Corner o) => p == o.p && n == o.n && t == o.t;
        public override bool Equals(object? obj) => obj is Corner c && Equals(c);
        public override int GetHashCode() => hash;
    }

    private static Vector3 Axis(int a) => a switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static void Set(ref Vector3 p, int a, float value)
    {
        if (a == 0) p.X = value; else if (a == 1) p.Y = value; else p.Z = value;
    }
}

internal static class VectorAxis
{
    public static float Get(this Vector3 p, int a) => a == 0 ? p.X : a == 1 ? p.Y : p.Z;
}
