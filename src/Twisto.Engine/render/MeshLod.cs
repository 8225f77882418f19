using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Coarse stand-ins for detailed meshes where the detail cannot be seen: the sun's shadow map,
/// whose texels are several centimetres wide. Vertices are gathered into the cells of a grid and
/// each cell's vertices become one, at their mean; triangles whose corners fall into fewer than
/// three cells vanish. A closed surface stays closed (every edge that survives still joins two
/// faces), so a shadow drawn from back faces keeps no holes.
/// </summary>
public static class MeshLod
{
    /// <summary>
    /// Positions and triangles of the stand-in for cells of the given size (in the mesh's own
    /// units, per axis), or null when it would not save at least a third of the triangles.
    /// </summary>
    public static (Vector3[] vertices, int[] triangles)? Cluster(Vector3[] vertices, int[] triangles, Vector3 cell)
    {
        if (vertices.Length == 0 || triangles.Length < 3 || cell.X <= 0f || cell.Y <= 0f || cell.Z <= 0f) return null;
        var min = vertices[0];
        foreach (var v in vertices) min = Vector3.Min(min, v);
        var cells = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var map = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var q = (vertices[i] - min) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
            if (!cells.TryGetValue(key, out int c))
            {
                c = sums.Count;
                cells[key] = c;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[c] += vertices[i];
            counts[c]++;
            map[i] = c;
        }
        // Every triangle that keeps three corners stays, repeats too: dropping one of two alike
        // would leave its edges unmatched.
        var kept = new List<int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = map[triangles[i]], b = map[triangles[i + 1]], c = map[triangles[i + 2]];
            if (a == b || b == c || a == c) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (kept.Count * 3 > triangles.Length * 2) return null;
        var outV = new Vector3[sums.Count];
        for (int i = 0; i < outV.Length; i++) outV[i] = sums[i] / counts[i];
        return (outV, kept.ToArray());
    }
}
