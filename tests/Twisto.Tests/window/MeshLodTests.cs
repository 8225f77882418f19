/*
 * Checks MeshLod.Cluster, which merges a mesh's vertices by cell size into a coarser mesh.
 * Detailed builds a lathe solid or a sphere, and Edges turns a triangle list into counts of
 * directed edges. The theory uses Edges on the mesh before and after clustering, then checks
 * triangle count and bounds. The fact covers input for which Cluster returns null.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Tests.Window;

/// <summary>The shadow map's coarse stand-ins: far fewer triangles, and still closed, so no light leaks through.</summary>
public class MeshLodTests
{
    // A wheel-like solid turned about x with rounded shoulders, and a sphere.
    private static Mesh Detailed(string shape)
    {
        var b = new MeshBuilder();
        if (shape == "sphere") b.Ellipsoid(Vector3.Zero, new Vector3(0.5f), 24);
        else
        {
            Vector2[] p = { new(-0.5f, 0f), new(-0.5f, 0.35f), new(-0.48f, 0.42f), new(-0.45f, 0.47f), new(-0.4f, 0.5f), new(0.4f, 0.5f), new(0.45f, 0.47f), new(0.48f, 0.42f), new(0.5f, 0.35f), new(0.5f, 0f) };
            b.Lathe(Vector3.Zero, Vector3.UnitX, p, 18, smoothAngle: 60f);
        }
        return b.Build(shape);
    }

    /// <summary>Directed edges between positions (to a tenth of a millimetre): a closed surface has each one matched by its reverse.</summary>
    private static Dictionary<(Vector3, Vector3), int> Edges(Vector3[] v, int[] t)
    {
        // Rounding lets vertices that share a place but not an index count as one point: 0.35
        // becomes 3500 in both, so a seam does not look like a hole.
        static Vector3 Q(Vector3 p) => new(MathF.Round(p.X * 1e4f), MathF.Round(p.Y * 1e4f), MathF.Round(p.Z * 1e4f));
        var e = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = Q(v[t[i + k]]);
                var b = Q(v[t[i + (k + 1) % 3]]);
                // An edge whose ends round to the same point has no direction to match, so it is
                // not counted.
                if (a == b) continue;
                e[(a, b)] = e.GetValueOrDefault((a, b)) + 1;
            }
        return e;
    }

    [Theory]
    [InlineData("tyre", 0.3f)]
    [InlineData("tyre", 0.2f)]
    [InlineData("sphere", 0.15f)]
    [InlineData("sphere", 0.3f)]
    public void The_stand_in_is_coarse_closed_and_inside_the_original(string shape, float cell)
    {
        var m = Detailed(shape);
        var before = Edges(m.vertices, m.triangles);
        // The source must be closed first, or an open edge in the result would prove nothing about
        // the clustering.
        Assert.DoesNotContain(before, kv => before.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1)) != kv.Value);

        var lod = MeshLod.Cluster(m.vertices, m.triangles, new Vector3(cell));
        Assert.NotNull(lod);
        var (v, t) = lod.Value;
        // At most two thirds of the triangles may remain: 900 indices in allow 600 out. The next
        // check sets a floor of 8 triangles, so a collapsed shape fails too.
        Assert.True(t.Length * 3 <= m.triangles.Length * 2, $"{shape}: {t.Length / 3} of {m.triangles.Length / 3} triangles kept");
        Assert.True(t.Length >= 3 * 8, $"{shape}: only {t.Length / 3} triangles left");
        var edges = Edges(v, t);
        foreach (var ((a, b), n) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == n, $"{shape} at {cell}: edge {a} to {b} has no matching edge back: light would leak through");
        // Goes through the indices, so only vertices that a triangle uses are tested.
        foreach (var p in t.Select(i => v[i]))
            Assert.True(p.X >= m.boundsMin.X - 1e-4f && p.X <= m.boundsMax.X + 1e-4f && p.Y >= m.boundsMin.Y - 1e-4f && p.Y <= m.boundsMax.Y + 1e-4f
                && p.Z >= m.boundsMin.Z - 1e-4f && p.Z <= m.boundsMax.Z + 1e-4f, $"{shape}: {p} lies outside the original");
    }

    /// <summary>
    /// Null means there is no coarser mesh to use. A box gives it for a 0.1 cell, and a zero cell
    /// gives it as well.
    /// </summary>
    [Fact]
    public void A_mesh_with_no_detail_to_lose_keeps_itself()
    {
        var box = Meshes.Box();
        Assert.Null(MeshLod.Cluster(box.vertices, box.triangles, new Vector3(0.1f)));
        Assert.Null(MeshLod.Cluster(box.vertices, box.triangles, Vector3.Zero));
    }
}
