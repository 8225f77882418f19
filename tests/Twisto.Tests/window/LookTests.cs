using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;

namespace Twisto.Tests.Window;

/// <summary>
/// The renderer's looks on small fixture scenes, drawn in the real window at the default quality:
/// sun shadows, surface textures, light pools at night, and one reference picture with a
/// tolerance that a black frame, a missing shadow or a missing texture falls outside of.
/// </summary>
[Collection(WindowCollection.Name)]
public class LookTests
{
    private static string Shoot(Action build, int frames = 4, RenderQuality quality = RenderQuality.Medium)
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "shot.png");
        var options = new HostOptions { LogToConsole = false, Input = new ScriptedInput(), LogToFile = false };
        using (var host = new WindowHost(options, new WindowOptions { VSync = false, ScreenshotFrame = frames, ScreenshotPath = shot, Quality = quality }))
        {
            host.Scene(build);
            host.Run(frames);
            Assert.True(host.ScreenshotSaved);
        }
        if (Environment.GetEnvironmentVariable("TWISTO_KEEP_SHOTS") is string keep) File.Copy(shot, Path.Combine(keep, $"look-{Guid.NewGuid():N}.png"));
        return shot;
    }

    // A camera 12 m up, looking straight down at the origin: about 24 × 13.5 m in view.
    private static GameObject LookDown(float height = 12f)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, height, 0);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return cam;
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

    /// <summary>Moves its camera between two places every frame: every frame is a cut.</summary>
    private sealed class Cutter : MonoBehaviour
    {
        public Vector3 offset;
        private bool away;

        protected internal override void LateUpdate()
        {
            away = !away;
            transform.position = new Vector3(0, 20f, 0) + (away ? offset : Vector3.Zero);
        }
    }

    [WindowTheory]
    [InlineData(RenderQuality.Medium)]
    [InlineData(RenderQuality.High)]
    public void A_view_cut_to_another_place_shows_that_places_shadows_in_its_first_frame(RenderQuality quality)
    {
        // The same plate over the ground at two places 300 m apart; the camera jumps between them
        // every frame, so the map drawn for the frame before never serves the frame after.
        var offset = new Vector3(300, 0, 0);
        var png = Png.Read(Shoot(() =>
        {
            LookDown(20f).AddComponent<Cutter>().offset = offset;
            // The sun at 45 degrees from -x: a plate's shadow lies beside it, 8.5 m towards +x.
            RenderSettings.sunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
            Box(new Vector3(150, -0.5f, 0), new Vector3(600, 1, 200), new Material("ground", new Color(0.7f, 0.7f, 0.7f)) { specular = 0 });
            foreach (var at in new[] { Vector3.Zero, offset })
                Box(at + new Vector3(-4, 8.5f, 0), new Vector3(2, 0.2f, 2), new Material("plate", new Color(0.8f, 0.2f, 0.2f)) { specular = 0 }, isStatic: false);
        }, frames: 7, quality: quality));
        // On the ground 20 m below, 720 px cover about 23 m: the shadow's middle is 4.5 m right of the centre.
        var open = Patch(png, 1000, 360, 6).mean;
        var under = Patch(png, 640 + (int)(4.5f * 720 / 23), 360, 4).mean;
        Assert.True(open > 60, $"open ground is lit: {open}");
        Assert.True(under < open * 0.8f, $"shadow of the plate just cut to: {under} against {open} in the open");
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
        Assert.True(textured.spread > 2.5f && textured.spread > plain.spread + 1.2f, $"asphalt has grain: spread {textured.spread}, the plain one {plain.spread}");
    }

    /// <summary>
    /// A small yard seen from a chase-camera height: asphalt with bay lines, a concrete pad, grass,
    /// a container, a glass pane, a painted block and a tall shed in the sun, casting shadows.
    /// </summary>
    private static void Yard()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.Hex(0x7DB8E8);
        cam.transform.position = new Vector3(0, 7, -16);
        cam.transform.rotation = MathUtil.Euler(22, 0, 0);
        // A low afternoon sun from behind the camera's right: long shadows across the yard.
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.7f, -0.5f, 0.35f));
        Box(new Vector3(0, -0.5f, 20), new Vector3(60, 1, 80), new Material("asphalt", Color.Hex(0x4A4E55)) { surface = Surface.Asphalt, specular = 0.05f });
        Box(new Vector3(-9, -0.49f, 2), new Vector3(10, 1, 14), new Material("concrete", Color.Hex(0x9EA3A8)) { surface = Surface.Concrete, specular = 0 });
        Box(new Vector3(22, -0.48f, 10), new Vector3(16, 1, 60), new Material("grass", Color.Hex(0x5C8F3A)) { surface = Surface.Grass, specular = 0 });
        var paint = new Material("line", Color.Hex(0xF2F2F2)) { surface = Surface.Marking, emissionColor = new Color(0.2f, 0.2f, 0.2f) };
        for (int i = 0; i < 5; i++) Box(new Vector3(-4 + i * 3.5f, 0.01f, 8), new Vector3(0.15f, 0.02f, 6), paint);
        Box(new Vector3(-8, 1.3f, 12), new Vector3(2.4f, 2.6f, 6), new Material("container", Color.Hex(0xC62828)) { surface = Surface.Corrugated }, isStatic: false);
        Box(new Vector3(3, 0.8f, 6), new Vector3(1.8f, 1.6f, 4), new Material("paint", Color.Hex(0x1565C0)) { surface = Surface.Paint, specular = 0.6f }, isStatic: false);
        Box(new Vector3(8, 1.2f, 4), new Vector3(3f, 2.4f, 0.1f), new Material("glass", Color.Hex(0x2E4A5E)) { surface = Surface.Glass }, isStatic: false);
        Box(new Vector3(12, 4f, 16), new Vector3(4f, 8f, 4f), new Material("shed", Color.Hex(0xD7CCC8)) { surface = Surface.Metal });
    }

    private static string ReferencePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Twisto.slnx")))
                return Path.Combine(dir.FullName, "tests", "Twisto.Tests", "window", "reference", "yard-medium.png");
        throw new DirectoryNotFoundException("the repository root (Twisto.slnx) is not above the test binaries");
    }

    /// <summary>Brightness mean and spread over each block of a grid laid over the picture.</summary>
    private static (float mean, float spread)[,] Blocks(Png png, int cols, int rows)
    {
        var result = new (float, float)[cols, rows];
        int bw = png.Width / cols, bh = png.Height / rows;
        for (int by = 0; by < rows; by++)
            for (int bx = 0; bx < cols; bx++)
                result[bx, by] = Patch(png, bx * bw + bw / 2, by * bh + bh / 2, Math.Min(bw, bh) / 2 - 1);
        return result;
    }

    // 30 m up: about 35 m over 720 px. A lamp post 6 m up at x = -8 lights a pool under it; a
    // headlight a metre up there, looking along +x, lights the ground 3 m ahead of it and not 3 m behind.
    [WindowTheory]
    [InlineData(LightType.Point, 6f, 10f, 640 - 165, 640 + 300)]
    [InlineData(LightType.Spot, 1f, 14f, 640 - 5 * 720 / 35, 640 - 11 * 720 / 35)]
    public void At_night_a_lamp_lights_the_ground_it_faces(LightType type, float height, float range, int litX, int darkX)
    {
        var png = Png.Read(Shoot(() =>
        {
            LookDown(30f);
            RenderSettings.Night();
            Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), new Material("ground", new Color(0.6f, 0.6f, 0.6f)) { surface = Surface.Concrete, specular = 0 });
            var lamp = new GameObject("Lamp");
            lamp.transform.position = new Vector3(-8, height, 0);
            lamp.transform.rotation = MathUtil.Euler(0, 90, 0);
            var light = lamp.AddComponent<Light>();
            light.type = type;
            light.range = range;
            light.spotAngle = 40f;
            light.color = new Color(1f, 0.85f, 0.6f);
        }));
        var lit = Patch(png, litX, 360, 6).mean;
        var dark = Patch(png, darkX, 360, 6).mean;
        Assert.True(lit > dark * 1.5f + 10, $"{type}: where it shines {lit}, away from it {dark}");
    }

    [WindowFact]
    public void The_yard_matches_its_reference_picture_block_by_block()
    {
        string shot = Shoot(Yard, frames: 6);
        string reference = ReferencePath();
        if (Environment.GetEnvironmentVariable("TWISTO_WRITE_REFERENCE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(shot, reference, overwrite: true);
        }
        Assert.True(File.Exists(reference), $"no reference picture at {reference}: run this test once with TWISTO_WRITE_REFERENCE=1 and look at it");
        const int Cols = 32, Rows = 18;
        var got = Blocks(Png.Read(shot), Cols, Rows);
        var want = Blocks(Png.Read(reference), Cols, Rows);
        // Each block's brightness within a small margin (a black frame or a lost shadow moves it far),
        // and its grain within a margin too (a lost texture flattens it).
        var bad = new List<string>();
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Cols; x++)
            {
                var (gm, gs) = got[x, y];
                var (wm, ws) = want[x, y];
                if (Math.Abs(gm - wm) > 10f + wm * 0.06f || Math.Abs(gs - ws) > 2.5f + ws * 0.4f)
                    bad.Add($"({x},{y}) mean {gm:0} for {wm:0}, spread {gs:0.0} for {ws:0.0}");
            }
        Assert.True(bad.Count <= 3, $"{bad.Count} of {Cols * Rows} blocks differ from the reference: {string.Join("; ", bad.Take(8))}");
    }
}
