using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;

namespace Twisto.Tests.Window;

/// <summary>Pixels of small fixture scenes drawn in the real window (under Xvfb).</summary>
[Collection(WindowCollection.Name)]
public class DrawingTests
{
    private static Png Shoot(Action build, int frames = 3)
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        var options = new HostOptions { LogToConsole = false, Input = new ScriptedInput(), LogToFile = false };
        using (var host = new WindowHost(options, new WindowOptions { VSync = false, ScreenshotFrame = frames, ScreenshotPath = shot }))
        {
            host.Scene(build);
            host.Run(frames);
            Assert.True(host.ScreenshotSaved);
        }
        return Png.Read(shot);
    }

    // A camera 10 m above the origin looking straight down; the window shows about 20 × 11.5 m.
    private static void LookDown()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, 0);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    private static MeshRenderer StaticBox(Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(material.name);
        go.transform.position = position;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = material;
        r.isStatic = true;
        return r;
    }

    private static (byte, byte, byte) Rgb(float r, float g, float b) => ((byte)(r * 255 + 0.5f), (byte)(g * 255 + 0.5f), (byte)(b * 255 + 0.5f));

    private static void Near((byte r, byte g, byte b) got, (byte r, byte g, byte b) want, int tolerance, string where) =>
        Assert.True(Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance,
            $"{where}: {got}, expected about {want}");

    [WindowFact]
    public void A_translucent_gradient_panel_is_blended_once_everywhere_and_its_corners_follow_the_radius()
    {
        Rect rect = default;
        // No camera: the window is cleared to one colour, so every blended pixel is predictable.
        var png = Shoot(() =>
        {
            var canvas = Ui.Canvas();
            var go = Ui.Image("Card", canvas.transform, new Color(1, 1, 1, 0.5f)).At(0, 0, 340, 210, 600, 300);
            var img = go.GetComponent<Image>()!;
            img.cornerRadius = 40;
            img.gradientBottom = new Color(1, 1, 1, 0.5f);
            rect = go.GetComponent<RectTransform>()!.WorldRect;
        });
        int x = (int)(rect.x + rect.width * 0.5f);
        var background = png[5, 5];
        var top = png[x, (int)(rect.y + rect.height * 0.1f)];
        // Half white over the background, the same near the top, in the middle and near the bottom:
        // pieces that overlap would blend twice and show as darker or lighter bands.
        var want = ((byte)((background.r + 255) / 2), (byte)((background.g + 255) / 2), (byte)((background.b + 255) / 2));
        Near(top, want, 3, "near the top");
        Near(png[x, (int)(rect.y + rect.height * 0.5f)], want, 3, "in the middle");
        Near(png[x, (int)(rect.y + rect.height * 0.9f)], want, 3, "near the bottom");
        Near(png[(int)rect.x + 20, (int)(rect.y + rect.height * 0.5f)], want, 3, "at the left side");
        // Just inside the bounding box at each corner but outside the 40-pixel arc: background.
        Near(png[(int)rect.x + 8, (int)rect.y + 8], background, 2, "top-left corner");
        Near(png[(int)(rect.x + rect.width) - 9, (int)rect.y + 8], background, 2, "top-right corner");
        Near(png[(int)rect.x + 8, (int)(rect.y + rect.height) - 9], background, 2, "bottom-left corner");
        Near(png[(int)(rect.x + rect.width) - 9, (int)(rect.y + rect.height) - 9], background, 2, "bottom-right corner");
        // Inside the arc, a little in from the corner: the panel.
        Near(png[(int)rect.x + 16, (int)rect.y + 16], want, 3, "inside the top-left arc");
    }

    [WindowTheory]
    [InlineData(150f, 700f, 0f)]
    [InlineData(0f, 20f, 0.5f)]
    [InlineData(0f, 8f, 1f)]
    public void Fog_follows_each_pixels_distance_even_on_a_face_whose_corners_are_all_far_away(float fogStart, float fogEnd, float fog)
    {
        // A ground slab 3 km across seen from 10 m straight above its middle: every corner lies
        // beyond the fog, the pixel under the camera does not.
        var png = Shoot(() =>
        {
            RenderSettings.fogStart = fogStart;
            RenderSettings.fogEnd = fogEnd;
            RenderSettings.fogColor = new Color(0, 0, 1);
            LookDown();
            StaticBox(new Vector3(0, -0.5f, 0), new Vector3(3000, 1, 3000), new Material("red", new Color(1, 0, 0)) { unlit = true, specular = 0 });
        });
        byte red = (byte)(255 * (1 - fog) + 0.5f), blue = (byte)(255 * fog + 0.5f);
        Near(png[640, 360], (red, 0, blue), 4, "under the camera");
    }

    [WindowFact]
    public void Static_boxes_of_different_plain_materials_each_keep_their_colour_and_glow()
    {
        var png = Shoot(() =>
        {
            LookDown();
            StaticBox(new Vector3(-3, -0.5f, 0), new Vector3(4, 1, 8), new Material("red", new Color(1, 0, 0)) { unlit = true, specular = 0 });
            StaticBox(new Vector3(3, -0.5f, 0), new Vector3(4, 1, 8), new Material("glow", new Color(0, 0, 0)) { unlit = true, specular = 0, emissionColor = new Color(0, 0.6f, 0.2f) });
            // Lit, beside them: brighter on top than its own colour's ambient share, never pure black.
            StaticBox(new Vector3(0, -0.5f, 4), new Vector3(1.5f, 1, 1.5f), new Material("grey", new Color(0.5f, 0.5f, 0.5f)) { specular = 0 });
        });
        var sides = new[] { png[453, 360], png[827, 360] };
        Assert.Contains(sides, p => Math.Abs(p.r - 255) <= 3 && p.g <= 3 && p.b <= 3);
        Assert.Contains(sides, p => p.r <= 3 && Math.Abs(p.g - 153) <= 3 && Math.Abs(p.b - 51) <= 3);
        var lit = png[640, 360 - 4 * 360 / 6];
        Assert.True(lit.r > 60 && lit.r < 250 && Math.Abs(lit.r - lit.b) < 40, $"lit grey box: {lit}");
    }

    [WindowFact]
    public void A_static_surface_whose_material_changes_after_it_was_drawn_shows_the_change()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        var options = new HostOptions { LogToConsole = false, Input = new ScriptedInput(), LogToFile = false };
        Material bay = null!;
        using (var host = new WindowHost(options, new WindowOptions { VSync = false, ScreenshotFrame = 6, ScreenshotPath = shot }))
        {
            host.Scene(() =>
            {
                LookDown();
                bay = new Material("bay", new Color(1, 0, 0)) { unlit = true, specular = 0 };
                StaticBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), bay);
                StaticBox(new Vector3(30, -0.5f, 0), new Vector3(4, 1, 4), new Material("other", new Color(0, 0, 1)) { unlit = true, specular = 0 });
            });
            host.Run(3);
            // A bay lighting up when a vehicle stands in it.
            bay.color = new Color(0, 0, 0);
            bay.emissionColor = new Color(0, 1, 0);
            host.Run(3);
            Assert.True(host.ScreenshotSaved);
        }
        Near(Png.Read(shot)[640, 360], Rgb(0, 1, 0), 3, "the bay");
    }
}
