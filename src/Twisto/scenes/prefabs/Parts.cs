using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>Low-poly pieces for vehicles and props: boxes, wedges and cylinders with a material.</summary>
public static class Parts
{
    private static Mesh? wedge, cylinder;
    private static readonly Dictionary<uint, Material> materials = new();

    public static Material Mat(uint rgb, float specular = 0.15f)
    {
        if (materials.TryGetValue(rgb, out var m)) return m;
        m = new Material($"#{rgb:X6}", Color.Hex(rgb)) { specular = specular };
        materials[rgb] = m;
        return m;
    }

    public static GameObject Box(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = material;
        return go;
    }

    /// <summary>A wedge: full height at the back (-z), sloping to nothing at the front (+z).</summary>
    public static GameObject Wedge(Transform parent, string name, Vector3 at, Vector3 size, Material material, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (yaw != 0f) go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = WedgeMesh();
        r.material = material;
        return go;
    }

    /// <summary>A cylinder lying along x (a wheel, an axle, a tank).</summary>
    public static GameObject Cylinder(Transform parent, string name, Vector3 at, float radius, float width, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(width, radius * 2f, radius * 2f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = CylinderMesh();
        r.material = material;
        return go;
    }

    /// <summary>A cylinder standing along y (an exhaust stack, a post).</summary>
    public static GameObject Post(Transform parent, string name, Vector3 at, float radius, float height, Material material)
    {
        var go = Cylinder(parent, name, at, radius, height, material);
        go.transform.localScale = new Vector3(height, radius * 2f, radius * 2f);
        go.transform.localEulerAngles = new Vector3(0, 0, 90);
        return go;
    }

    /// <summary>Unit wedge centred on the origin.</summary>
    public static Mesh WedgeMesh()
    {
        if (wedge is not null) return wedge;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        var a = new Vector3(-0.5f, -0.5f, -0.5f); var b = new Vector3(0.5f, -0.5f, -0.5f);
        var c = new Vector3(0.5f, -0.5f, 0.5f); var d = new Vector3(-0.5f, -0.5f, 0.5f);
        var e = new Vector3(-0.5f, 0.5f, -0.5f); var f = new Vector3(0.5f, 0.5f, -0.5f);
        var inside = new Vector3(0, -0.2f, -0.2f);
        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var nn = Vector3.Normalize(Vector3.Cross(q - p, r - p));
            // Faces wind the way the box's do: outward normal = (q - p) x (r - p).
            if (Vector3.Dot(nn, (p + q + r) / 3f - inside) < 0) { (q, r) = (r, q); nn = -nn; }
            int i = v.Count;
            v.Add(p); v.Add(q); v.Add(r);
            n.Add(nn); n.Add(nn); n.Add(nn);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }
        void Quad(Vector3 p, Vector3 q, Vector3 r, Vector3 s) { Tri(p, q, r); Tri(p, r, s); }
        Quad(a, d, c, b);          // bottom
        Quad(a, b, f, e);          // back
        Quad(e, f, c, d);          // slope
        Tri(a, e, d);              // left
        Tri(b, c, f);              // right
        wedge = Finish("wedge", v, n, t);
        return wedge;
    }

    /// <summary>Unit cylinder along x: diameter 1, length 1, twelve sides.</summary>
    public static Mesh CylinderMesh()
    {
        if (cylinder is not null) return cylinder;
        const int sides = 12;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0)) * 0.5f;
            var p1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1)) * 0.5f;
            var l = new Vector3(-0.5f, 0, 0); var r = new Vector3(0.5f, 0, 0);
            int b = v.Count;
            // side
            var sn = Vector3.Normalize(new Vector3(0, MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2)));
            v.Add(p0 + l); v.Add(p0 + r); v.Add(p1 + r); v.Add(p1 + l);
            for (int k = 0; k < 4; k++) n.Add(sn);
            t.Add(b); t.Add(b + 2); t.Add(b + 1); t.Add(b); t.Add(b + 3); t.Add(b + 2);
            // caps
            b = v.Count;
            v.Add(l); v.Add(p0 + l); v.Add(p1 + l);
            n.Add(-Vector3.UnitX); n.Add(-Vector3.UnitX); n.Add(-Vector3.UnitX);
            t.Add(b); t.Add(b + 1); t.Add(b + 2);
            b = v.Count;
            v.Add(r); v.Add(p1 + r); v.Add(p0 + r);
            n.Add(Vector3.UnitX); n.Add(Vector3.UnitX); n.Add(Vector3.UnitX);
            t.Add(b); t.Add(b + 1); t.Add(b + 2);
        }
        FixWinding(v, n, t);
        cylinder = Finish("cylinder", v, n, t);
        return cylinder;
    }

    /// <summary>Turns each triangle so its winding agrees with its normal.</summary>
    private static void FixWinding(List<Vector3> v, List<Vector3> n, List<int> t)
    {
        for (int i = 0; i < t.Count; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n[t[i]]) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }

    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<int> t)
    {
        var uv = new Vector2[v.Count];
        var m = new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv, triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
