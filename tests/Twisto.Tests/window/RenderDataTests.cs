/*
 * Covers three separate things that drawing depends on: the built-in meshes, the choice of camera
 * and the frame time summary. The mesh theory runs Make for each name in Shapes and tests winding,
 * normals and bounds. The camera test changes cameras in a running host and reads Camera.main
 * after each step. The statistics theory feeds fixed times to FrameStats and compares the text.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;

namespace Twisto.Tests.Window;

[Collection(WindowCollection.Name)]
public class RenderDataTests
{
    public static TheoryData<string> Shapes => new() { "box", "wedge", "cylinder", "plane", "sphere" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Meshes.Box(),
        "wedge" => Meshes.Wedge(),
        "cylinder" => Meshes.Cylinder(7),
        "plane" => Meshes.Plane(),
        _ => Meshes.Sphere(10),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_of_the_shape_and_fits_the_unit_cube(string shape)
    {
        var m = Make(shape);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        // Centre of the solid: the renderer relies on outward winding for back-face culling.
        var inside = shape == "plane" ? new Vector3(0, -1, 0) : new Vector3(0, shape == "wedge" ? -0.2f : 0, shape == "wedge" ? 0.2f : 0);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            // Points to the side from which the corners run anticlockwise, and its length is twice
            // the triangle's area, so a near-zero length means a degenerate triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape}: degenerate triangle {i / 3}");
            // Positive when the face points away from the inner point. The flat plane has no
            // inside, so a point below it is used and its faces must look up.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - inside) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // Tests the first corner's normal only.
            Assert.True(Vector3.Dot(face, m.normals[m.triangles[i]]) > 0, $"{shape}: triangle {i / 3} disagrees with its normal");
        }
        Assert.True(m.boundsMin.X >= -0.5001f && m.boundsMax.X <= 0.5001f);
        Assert.True(m.boundsMin.Y >= -0.5001f && m.boundsMax.Y <= 0.5001f);
        Assert.True(m.boundsMin.Z >= -0.5001f && m.boundsMax.Z <= 0.5001f);
        // A second call with the same arguments must return the same object, so callers share one
        // mesh and a change to it would reach them all.
        Assert.Same(m, Make(shape));
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_draws_and_gives_the_view_back()
    {
        using var host = TestHost.Create();
        Camera main = null!, rotating = null!;
        host.Scene(() =>
        {
            main = new GameObject("Main Camera").AddComponent<Camera>();
            var r = new GameObject("RotatingCam");
            rotating = r.AddComponent<Camera>();
            rotating.depth = 1;
            // Inactive at first, so main is chosen despite its lower depth.
            r.SetActive(false);
        });
        host.Run(1);
        Assert.Same(main, Camera.main);
        // Activating or enabling a camera must show in Camera.main at once, with no frame in
        // between. After Destroy the test runs a frame before it looks.
        rotating.gameObject.SetActive(true);
        Assert.Same(rotating, Camera.main);
        rotating.enabled = false;
        Assert.Same(main, Camera.main);
        rotating.enabled = true;
        EngineObject.Destroy(rotating.gameObject);
        host.Run(1);
        Assert.Same(main, Camera.main);
        EngineObject.Destroy(main.gameObject);
        host.Run(1);
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// The expected values are real samples, not averages. Sorted, the second row is 1, 2, 3, 4:
    /// its median is the lower middle, 2, and its p95 the fourth value. With 20 samples p95 is the
    /// 19th, so a single 40 ms frame shows only in max.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2, 4, 4)]
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 40 }, 1, 1, 40)]
    public void Frame_statistics_report_median_p95_and_max(double[] ms, double median, double p95, double max)
    {
        var s = new FrameStats();
        foreach (var m in ms) s.Add(m);
        Assert.Equal($"frames: {ms.Length}, frame ms median: {median:0.00}, p95: {p95:0.00}, max: {max:0.00}", s.Summary());
    }
}
