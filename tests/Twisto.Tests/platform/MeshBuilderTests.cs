using System.Numerics;
using Twisto.Platform;

namespace Twisto.Tests.Platform;

/// <summary>
/// The mesh builder's shapes: closed where they should be, wound outward (the renderer culls back
/// faces), with normals that agree with the winding, also when placed through a mirroring transform.
/// </summary>
public class MeshBuilderTests
{
    private static readonly Vector3 Centre = new(1f, 2f, -3f);

    /// <summary>Builds a shape round <see cref="Centre"/>; convex ones say so, closed ones too.</summary>
    private static (Mesh mesh, bool convex, bool closed) Make(string shape, bool mirrored)
    {
        var b = new MeshBuilder();
        if (mirrored) b.Transform = Matrix4x4.CreateTranslation(-Centre) * Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(Centre);
        switch (shape)
        {
            case "bevelled box":
                b.Box(Centre, new Vector3(2f, 1f, 3f), 0.2f);
                return (b.Build(shape), true, true);
            case "box":
                b.Box(Centre, new Vector3(2f, 1f, 3f));
                return (b.Build(shape), true, true);
            case "cone":
                b.Cylinder(Centre - new Vector3(0.3f, 1f, 0.2f), Centre + new Vector3(0.2f, 1f, 0.4f), 0.8f, 12, endRadius: 0.3f);
                return (b.Build(shape), true, true);
            case "turned profile":
                b.Lathe(Centre - new Vector3(0, 0, 1), Vector3.UnitZ, new[] { new Vector2(0, 0), new Vector2(0, 0.6f), new Vector2(1, 0.9f), new Vector2(2, 0.5f), new Vector2(2, 0) }, 16);
                return (b.Build(shape), true, true);
            case "ring":
                b.Torus(Centre, Vector3.UnitX, 1f, 0.3f, 16, 8);
                return (b.Build(shape), false, true);
            case "bevelled prism":
                b.Transform = Matrix4x4.CreateTranslation(Centre) * b.Transform;
                b.Prism(new Vector2[] { new(-1, -0.5f), new(1, -0.5f), new(1.2f, 0.2f), new(0.4f, 0.6f), new(-1, 0.6f) }, -0.8f, 0.8f, 0.1f);
                return (b.Build(shape), true, true);
            case "loft":
                b.Loft(new Vector3[] { Centre + new Vector3(-1, 0, 0), Centre + new Vector3(0, 0, 1), Centre + new Vector3(1, 0, 0), Centre + new Vector3(0, 0, -1) },
                    new Vector3[] { Centre + new Vector3(-0.3f, 2, 0.1f), Centre + new Vector3(0, 2, 0.4f), Centre + new Vector3(0.3f, 2, 0.1f), Centre + new Vector3(0, 2, -0.2f) });
                return (b.Build(shape), true, true);
            default:
                b.Ellipsoid(Centre, new Vector3(1f, 0.5f, 2f), 10);
                return (b.Build(shape), true, true);
        }
    }

    public static TheoryData<string, bool> Shapes()
    {
        var d = new TheoryData<string, bool>();
        foreach (var s in new[] { "box", "bevelled box", "cone", "turned profile", "ring", "bevelled prism", "loft", "ellipsoid" })
        {
            d.Add(s, false);
            d.Add(s, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_wound_outward_and_lit_the_way_they_face(string shape, bool mirrored)
    {
        var (m, convex, closed) = Make(shape, mirrored);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.NotEmpty(m.triangles);
        var inside = convex ? (m.boundsMin + m.boundsMax) / 2 : Vector3.Zero;
        // Every edge, by its corners' places, must be met once each way round by the faces on its two sides.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {i / 3}");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.normals[m.triangles[i + k]]) > 0, $"{shape}: triangle {i / 3} disagrees with its normal");
            if (convex) Assert.True(Vector3.Dot(face, (a + b + c) / 3 - inside) > 0, $"{shape}: triangle {i / 3} faces inwards");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var e = (Key(p), Key(q));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        if (!closed) return;
        foreach (var ((p, q), n) in edges)
        {
            // Long edges may be met by several shorter ones on the other side (a fan against a strip): compare by direction count.
            int back = edges.GetValueOrDefault((q, p));
            if (back == n) continue;
            Assert.True(CoveredByCollinear(edges, q, p), $"{shape}: edge {p} to {q} is open (met {n} times one way, {back} the other)");
        }
    }

    /// <summary>Is the segment from a to b covered by a chain of edges lying along it?</summary>
    private static bool CoveredByCollinear(Dictionary<(Vector3, Vector3), int> edges, Vector3 a, Vector3 b)
    {
        var dir = Vector3.Normalize(b - a);
        var at = a;
        for (int guard = 0; guard < 64; guard++)
        {
            if (Vector3.Distance(at, b) < 1e-3f) return true;
            bool moved = false;
            foreach (var (p, q) in edges.Keys)
            {
                if (Vector3.Distance(p, at) > 1e-3f) continue;
                var d = q - p;
                if (d.Length() < 1e-5f || Vector3.Dot(Vector3.Normalize(d), dir) < 0.9999f || Vector3.Dot(q - a, dir) > Vector3.Distance(a, b) + 1e-3f) continue;
                at = q;
                moved = true;
                break;
            }
            if (!moved) return false;
        }
        return false;
    }

    [Fact]
    public void A_bevel_keeps_the_box_its_size_and_cuts_its_edges()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2f, 1f, 4f), 0.1f);
        var m = b.Build("bevelled");
        Assert.Equal(new Vector3(-1f, -0.5f, -2f), m.boundsMin);
        Assert.Equal(new Vector3(1f, 0.5f, 2f), m.boundsMax);
        // Corners are cut: no vertex sits on one.
        Assert.DoesNotContain(m.vertices, v => MathF.Abs(MathF.Abs(v.X) - 1f) < 1e-5f && MathF.Abs(MathF.Abs(v.Y) - 0.5f) < 1e-5f);
        // Six faces, twelve edge strips and eight corner triangles.
        Assert.Equal((6 * 2 + 12 * 2 + 8) * 3, m.triangles.Length);
    }
}
