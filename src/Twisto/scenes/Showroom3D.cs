/*
 * Builds solid geometry for a 3D stage from scaled boxes, cylinders and merged kits. Block makes
 * one object with its own material, and Disc calls it, then swaps the mesh, so both share
 * placement and glow. Workshop instead fills a kit, grouped by material, under a text key and
 * attaches the result to the parent.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes;

/// <summary>Boxes and discs for the menu's and garage's 3D stage.</summary>
public static class Showroom3D
{
    public static GameObject Block(string name, Vector3 position, Vector3 size, Color color, bool glow = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = new Material(name, color) { emissionColor = glow ? color * 0.8f : Color.black };
        r.isStatic = true;
        return go;
    }

    /// <summary>A round slab, smooth at its edge.</summary>
    public static void Disc(Transform parent, string name, float radius, float height, float y, Color color, bool glow)
    {
        var go = Block(name, new Vector3(0, y, 0), new Vector3(2f * radius, height, 2f * radius), color, glow, parent);
        // Swaps only the mesh; size, material and static flag stay as Block set them.
        go.GetComponent<MeshRenderer>()!.mesh = Meshes.Cylinder(48);
    }

    /// <summary>
    /// A workshop's fittings along the back wall at <paramref name="wallZ"/>: tool cabinets, a
    /// workbench, stacks of tyres and oil drums, a lift post; one merged static mesh per material.
    /// </summary>
    public static void Workshop(Transform parent, float wallZ, float halfWidth)
    {
        // Both inputs shape the geometry, so both stand in the key. They are written to one
        // decimal: wall depths 5.02 and 5.04 give the same key.
        var look = Kit.Cached($"workshop-{wallZ:0.#}-{halfWidth:0.#}", k =>
        {
            var red = Parts.Mat(0xC62828, 0.5f);
            var steel = Finish.Steel;
            float z = wallZ - 0.6f;
            for (int i = 0; i < 3; i++)
            {
                float x = -halfWidth + 2.5f + i * 1.3f;
                k[red].Box(new(x, 0.6f, z), new(1.2f, 1.2f, 0.7f), 0.04f);
                // Cabinet fronts lie at z - 0.35, so strips centred at z - 0.36 and 0.02 deep sit
                // just proud of them.
                for (int d = 0; d < 4; d++) k[steel].Box(new(x, 0.2f + d * 0.26f, z - 0.36f), new(0.9f, 0.03f, 0.02f));
                k[Finish.Black].Box(new(x, 1.23f, z), new(1.24f, 0.06f, 0.74f));
            }
            float bx = -halfWidth + 7.5f;
            k[Parts.Mat(0x8D6E63, 0.1f)].Box(new(bx, 0.95f, z), new(3.2f, 0.1f, 0.9f), 0.02f);
            // Legs 0.9 tall, centred at 0.45, run from the floor to the underside of the bench
            // top, which spans 0.9 to 1.0.
            foreach (float dx in new[] { -1.5f, 1.5f })
                foreach (float dz in new[] { -0.38f, 0.38f }) k[steel].Box(new(bx + dx, 0.45f, z + dz), new(0.08f, 0.9f, 0.08f));
            k[Parts.Mat(0x37474F, 0.2f)].Box(new(bx, 2.2f, wallZ - 0.1f), new(3.0f, 1.4f, 0.05f));
            for (int i = 0; i < 6; i++) k[steel].Box(new(bx - 1.2f + i * 0.48f, 2.2f, wallZ - 0.15f), new(0.05f, 0.6f, 0.04f));
            // Tyres stacked on their sides, and drums.
            foreach (var (x, n) in new[] { (halfWidth - 3f, 5), (halfWidth - 4.4f, 3) })
                for (int j = 0; j < n; j++)
                    k[Finish.Rubber].Append(WheelMeshes.Tyre, Matrix4x4.CreateScale(0.32f, 1.1f, 1.1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.16f + j * 0.32f, z - 0.2f));
            // Drums are measured from the right end and the bench from the left, so the two begin
            // to overlap once halfWidth drops below about 8.05.
            foreach (float x in new[] { halfWidth - 6f, halfWidth - 6.7f })
            {
                var blue = Parts.Mat(0x1565C0, 0.4f);
                k[blue].Cylinder(new(x, 0, z), new(x, 0.9f, z), 0.3f, 16);
                foreach (float y in new[] { 0.3f, 0.6f }) k[Finish.Black].Cylinder(new(x, y - 0.02f, z), new(x, y + 0.02f, z), 0.31f, 16, caps: false);
            }
        });
        look.Attach(parent, "Workshop", isStatic: true);
    }
}
