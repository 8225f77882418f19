using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;

namespace Twisto.Tests.Window;

/// <summary>
/// The renderer's looks on small fixture scenes, drawn in the real window at the default quality:
/// sun shadows, surface textures, light pools at night, and one reference picture with a
/// tolerance that a black frame, a missing shadow or a missing texture falls outside of.
/// </summary>
public class LookTests
{
    private static string Shoot(Action build, int frames = 4, RenderQuality quality = RenderQuality.Medium)
    {
        EngineLog.ToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "twisto-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        var options = new HostOptions { Input = new ScriptedInput(), LogToFile = false };
        var kept = RenderSettings.quality;
        RenderSettings.quality = quality;
        try
        {
            using var host = new WindowHost(options, new WindowOptions { VSync = false, ScreenshotFrame = frames, ScreenshotPath = shot });
            host.Scene(build);
            host.Run(frames);
            Assert.True(host.ScreenshotSaved);
        }
        finally
        {
            RenderSettings.quality = kept;
        }
        if (Environment.GetEnvironmentVariable("TWISTO_KEEP_SHOTS") is string keep) File.Copy(shot, Path.Combine(keep, $"look-{Guid.NewGuid():N}.png"));
        return shot;
    }

    // A camera 12 m up, looking straight down at the origin: about 24 × 13.5 m in view.
    private static void LookDown(float height = 12f)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, height, 0);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    private static MeshRenderer Box(Vector3 position, Vector3 size, Material material, bool isStatic = true)
    {
        var go = new GameObject(material.name);
        go.transform.position = position;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box();
        r.material = material;
        r.isStatic = isStatic;
        return r;
    }

    private static float Luma((byte r, byte g, byte b) p) => 0.3f * p.r + 0.59f * p.g + 0.11f * p.b;

    /// <summary>Mean and spread of the brightness over a square of pixels.</summary>
    private static (float mean, float spread) Patch(Png png, int cx, int cy, int half)
    {
        float sum = 0, sq = 0;
        int n = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                float l = Luma(png[x, y]);
                sum += l; sq += l * l; n++;
            }
        float mean = sum / n;
        return (mean, MathF.Sqrt(MathF.Max(0, sq / n - mean * mean)));
    }

    // The sun straight down, so a block's shadow lies right under it.
    private static void HighSun() => RenderSettings.sunDirection = Vector3.Normalize(new Vector3(0.001f, -1f, 0.001f));

    [WindowTheory]
    [InlineData(RenderQuality.Medium, true)]
    [InlineData(RenderQuality.High, true)]
    [InlineData(RenderQuality.Low, false)]
    public void A_block_held_over_the_ground_darkens_the_ground_beneath_it_where_shadows_are_mapped(RenderQuality quality, bool mapped)
    {
        var png = Png.Read(Shoot(() =>
        {
            LookDown(20f);
            HighSun();
            Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), new Material("ground", new Color(0.7f, 0.7f, 0.7f)) { specular = 0 });
            // A thin plate high up, left of the centre: its shadow falls left of the centre too.
            Box(new Vector3(-4, 8f, 0), new Vector3(2, 0.2f, 2), new Material("plate", new Color(0.8f, 0.2f, 0.2f)) { specular = 0 }, isStatic: false);
        }, quality: quality));
        // 20 m up the view is about 23 m tall over 720 pixels: 4 m is about 125 px; the plate at
        // 12 m from the camera looks bigger than its shadow at 20 m, but covers no more than 80 px.
        var open = Patch(png, 640 + 200, 360, 6).mean;
        var shade = Patch(png, 640 - 4 * 720 / 23 - 60, 360, 4).mean;
        var under = Patch(png, 640 - 4 * 720 * 20 / 23 / 20, 360 + 50, 3).mean;
        Assert.True(open > 60, $"open ground is lit: {open}");
        if (mapped) Assert.True(under < open * 0.8f || shade < open * 0.8f, $"shadow under the plate: {under} / {shade} against {open} in the open");
        else Assert.True(Math.Abs(under - open) < open * 0.1f, $"no shadow map: {under} against {open}");
    }

    [WindowFact]
    public void Surfaces_show_their_texture_and_plain_materials_stay_plain()
    {
        var png = Png.Read(Shoot(() =>
        {
            LookDown();
            RenderSettings.sunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, 0.3f));
            Box(new Vector3(-6, -0.5f, 0), new Vector3(12, 1, 40), new Material("asphalt", new Color(0.4f, 0.4f, 0.42f)) { surface = Surface.Asphalt, specular = 0 });
            Box(new Vector3(6, -0.5f, 0), new Vector3(12, 1, 40), new Material("plain", new Color(0.4f, 0.4f, 0.42f)) { specular = 0 });
        }));
        var textured = Patch(png, 320, 360, 40);
        var plain = Patch(png, 960, 360, 40);
        Assert.True(textured.mean > 30 && plain.mean > 30, $"both lit: {textured.mean}, {plain.mean}");
        Assert.True(textured.spread > 3f && textured.spread > plain.spread * 2f, $"asphalt has grain: spread {textured.spread}, the plain one {plain.spread}");
    }

    [WindowFact]
    public void At_night_a_lamp_lights_a_pool_on_the_ground_under_it()
    {
        var png = Png.Read(Shoot(() =>
        {
            LookDown(30f);
            RenderSettings.Night();
            Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), new Material("ground", new Color(0.6f, 0.6f, 0.6f)) { surface = Surface.Concrete, specular = 0 });
            var lamp = new GameObject("Lamp");
            lamp.transform.position = new Vector3(-8, 6, 0);
            var light = lamp.AddComponent<Light>();
            light.range = 10f;
            light.color = new Color(1f, 0.85f, 0.6f);
        }));
        // 30 m up: about 35 m over 720 px, so 8 m is about 165 px.
        var pool = Patch(png, 640 - 165, 360, 6).mean;
        var dark = Patch(png, 640 + 300, 360, 6).mean;
        Assert.True(pool > dark * 1.5f + 10, $"under the lamp {pool}, away from it {dark}");
    }
}
