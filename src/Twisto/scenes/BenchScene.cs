/*
 * Builds a fixed drawing load in one pass, then leaves small behaviours to animate it. Build sets
 * the fog and camera, makes the shared materials, places the still scenery through Static up to a
 * set total, adds the moving objects and the confetti, and ends with BuildPanel for the interface.
 * From then on Orbit, Spin and Burst run independently, each working from Time.time. Positions
 * come from loop counters and constants, not random numbers, so the layout is the same on each
 * run.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>
/// The drawing benchmark and demo (--scene bench): a parking yard of about 300 lit objects, most of
/// them static, some moving, a confetti burst, and a full user-interface panel over it.
/// </summary>
public static class BenchScene
{
    /// <summary>
    /// Together with the 60 moving objects this gives 300. The ground, lines, barriers, sheds and
    /// ramps already take 123, so with a target below that the tree and cone loops place nothing
    /// and the total stays at 123.
    /// </summary>
    public const int StaticTarget = 240;
    public const int MovingCount = 60;

    /// <summary>
    /// Keeps no reference to what it creates, so a second call would add a second full set of
    /// objects on top of the first.
    /// </summary>
    public static void Build()
    {
        // The camera stays about 62 units from the yard's middle (58 out, 22 up), so the middle
        // lies nearer than the fog's start.
        RenderSettings.fogStart = 80f;
        RenderSettings.fogEnd = 320f;
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.Hex(0x7DB8E8);
        cam.AddComponent<Orbit>();

        // The mainTexture names must match the patterns in Textures.Make; an unknown name is
        // logged and drawn plain white.
        var asphalt = new Material("asphalt", Color.Hex(0x6B6F76)) { mainTexture = "asphalt", mainTextureScale = new Vector2(24, 24), specular = 0.05f };
        var grass = new Material("grass", Color.Hex(0x6FAE4A)) { mainTexture = "grass", mainTextureScale = new Vector2(20, 20), specular = 0f };
        var lines = new Material("lines", Color.Hex(0xF2F2F2)) { specular = 0f };
        var barrier = new Material("barrier", Color.Hex(0xFFC928)) { mainTexture = "stripes", mainTextureScale = new Vector2(3, 1) };
        var wall = new Material("wall", Color.Hex(0xD9CBB5));
        var roof = new Material("roof", Color.Hex(0xB5523B));
        var trunk = new Material("trunk", Color.Hex(0x7A5230));
        var leaves = new Material("leaves", Color.Hex(0x3E8E41));
        var cone = new Material("cone", Color.Hex(0xFF6A1A)) { emissionColor = new Color(0.08f, 0.02f, 0f) };
        var ramp = new Material("ramp", Color.Hex(0x8C9BAA)) { mainTexture = "arrows", mainTextureScale = new Vector2(1, 2) };
        var crate = new Material("crate", Color.Hex(0x3D7BD9)) { specular = 0.4f };
        var ball = new Material("ball", Color.Hex(0xE8453C)) { specular = 0.6f };

        // Running total of static objects, kept by hand: Static does not count, so each loop below
        // must add as many as it places, or the cones will miss the target.
        int count = 0;
        // Grass in four strips round the yard rather than one sheet under it: hidden ground still
        // costs a software rasteriser its depth tests.
        Static("Yard", Meshes.Plane(), asphalt, Vector3.Zero, new Vector3(120, 1, 120));
        // The yard reaches 60 from the centre. This strip is 200 deep and centred on 160, so it
        // starts at 60 and meets the yard's edge without lying under it; the east and west strips
        // are only 120 long so as not to overlap the north and south ones.
        Static("Grass N", Meshes.Plane(), grass, new Vector3(0, 0, 160), new Vector3(440, 1, 200));
        Static("Grass S", Meshes.Plane(), grass, new Vector3(0, 0, -160), new Vector3(440, 1, 200));
        Static("Grass E", Meshes.Plane(), grass, new Vector3(160, 0, 0), new Vector3(200, 1, 120));
        Static("Grass W", Meshes.Plane(), grass, new Vector3(-160, 0, 0), new Vector3(200, 1, 120));
        count += 5;
        // Two rows of bays with painted lines.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i <= 16; i++, count++)
                Static("Line", Meshes.Box(), lines, new Vector3(-40 + i * 5, 0.02f, row == 0 ? -12 : 12), new Vector3(0.25f, 0.04f, 8));
        // Barriers round the yard.
        for (int i = 0; i < 24; i++, count += 2)
        {
            // Centres run from -57.5 to 57.5 in steps of 5; at 4.5 wide, neighbours are 0.5 apart.
            float x = -57.5f + i * 5;
            Static("Barrier", Meshes.Box(), barrier, new Vector3(x, 0.5f, -58), new Vector3(4.5f, 1, 0.4f));
            Static("Barrier", Meshes.Box(), barrier, new Vector3(x, 0.5f, 58), new Vector3(4.5f, 1, 0.4f));
        }
        // Sheds along the sides.
        for (int i = 0; i < 8; i++, count += 4)
        {
            // Steps of 12 from -42 to 42 leave 3 between sheds 9 deep. A wall 6 high centred at 3
            // ends at height 6, where the roof, 2 high and centred at 7, begins.
            float z = -42 + i * 12;
            Static("Shed", Meshes.Box(), wall, new Vector3(-70, 3, z), new Vector3(8, 6, 9));
            Static("Roof", Meshes.Wedge(), roof, new Vector3(-70, 7, z), new Vector3(8.4f, 2, 9.4f));
            Static("Shed", Meshes.Box(), wall, new Vector3(70, 3, z), new Vector3(8, 6, 9));
            Static("Roof", Meshes.Wedge(), roof, new Vector3(70, 7, z), new Vector3(8.4f, 2, 9.4f));
        }
        // Ramps in the middle.
        for (int i = 0; i < 4; i++, count++)
            Static("Ramp", Meshes.Wedge(), ramp, new Vector3(-15 + i * 10, 0.75f, 30), new Vector3(4, 1.5f, 6));
        // Trees beyond the fence, then cones to make up the number.
        for (int i = 0; count + 2 <= StaticTarget - 20; i++, count += 2)
        {
            // Each tree turns 0.61 radians further than the last, while i * 37 % 40 scatters the
            // distance over 75 to 114: the first three stand at 75, 112 and 109. A tree counts as
            // two objects, so from 123 the loop places 48 of them and stops at 219, leaving at
            // least 20 places for cones.
            float a = i * 0.61f;
            float rad = 75 + (i * 37 % 40);
            var p = new Vector3(MathF.Cos(a) * rad, 0, MathF.Sin(a) * rad);
            Static("Trunk", Meshes.Cylinder(6), trunk, p + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 3, 0.6f));
            Static("Crown", Meshes.Sphere(8), leaves, p + new Vector3(0, 4.2f, 0), new Vector3(3.4f, 3.8f, 3.4f));
        }
        // Fills exactly what is left, one at a time, whatever parity the trees ended on: 21 cones
        // from 219 to 240, with x from -45 to 45.
        for (int i = 0; count < StaticTarget; i++, count++)
            Static("Cone", Meshes.Cylinder(6), cone, new Vector3(-45 + i * 4.5f, 0.4f, 0), new Vector3(0.5f, 0.8f, 0.5f));

        // Moving things: drawn instanced, one call per mesh and material.
        for (int i = 0; i < MovingCount; i++)
        {
            var go = new GameObject(i % 2 == 0 ? "Crate" : "Ball");
            // Fifteen to a row; the integer division i / 15 picks the row, giving z of -30, -10,
            // 10 and 30. The position must be set before Spin starts, because Spin.Start takes it
            // as the resting place.
            go.transform.position = new Vector3(-36 + (i % 15) * 5.2f, 1.2f, -30 + (i / 15) * 20f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = i % 2 == 0 ? Meshes.Box() : Meshes.Sphere(12);
            r.material = i % 2 == 0 ? crate : ball;
            go.transform.localScale = new Vector3(1.6f);
            // Staggers the motion so that neighbours do not bounce in step.
            go.AddComponent<Spin>().phase = i * 0.37f;
        }

        var confetti = new GameObject("Confetti");
        confetti.transform.position = new Vector3(0, 2, 0);
        // Burst looks up the ParticleSystem on its own object, so both must be added here.
        confetti.AddComponent<ParticleSystem>();
        confetti.AddComponent<Burst>();

        BuildPanel();
    }

    /// <summary>
    /// Marks the object static, so use it only for things that stay put; the crates and balls are
    /// built separately because Spin rewrites their transforms on each update.
    /// </summary>
    private static void Static(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        r.isStatic = true;
    }

    private static void BuildPanel()
    {
        var canvas = Ui.Canvas("Bench UI");
        var t = canvas.transform;

        // Top bar: coins, stars, pause.
        var coins = Ui.Image("Coins", t, new Color(0, 0, 0, 0.45f)).At(0, 0, 24, 20, 230, 60);
        coins.GetComponent<Image>()!.cornerRadius = 30;
        var coinIcon = Ui.Image("Coin", coins.transform, Color.clear).At(0, 0.5f, 8, 0, 48, 48).GetComponent<Image>()!;
        coinIcon.icon = "coin";
        coinIcon.iconColor = Color.Hex(0xFFC928);
        Ui.Text("Amount", coins.transform, "12 450", 32, TextAnchor.MiddleLeft, bold: true).At(0, 0.5f, 66, 0, 150, 50);
        var pause = Ui.Button("Pause", t, "", null, Color.Hex(0x2F80ED)).At(1, 0, -24, 20, 64, 64);
        var pi = pause.GetComponent<Image>()!;
        pi.icon = "pause";
        pi.cornerRadius = 18;
        // The offset of 104 is the pause button's 24 plus its width of 64 plus a gap of 16.
        var timer = Ui.Image("Timer", t, Color.Hex(0xFFC928), ImageShape.Circle).At(1, 0, -104, 20, 64, 64).GetComponent<Image>()!;
        timer.filled = true;
        timer.fillMethod = FillMethod.Radial360;
        timer.fillAmount = 0.68f;
        Ui.Text("Time", timer.transform, "0:42", 20, bold: true).At(0.5f, 0.5f, 0, 0, 64, 64);

        // The panel.
        var panel = Ui.Image("Panel", t, new Color(0.09f, 0.13f, 0.22f, 0.94f)).At(1, 0.5f, -40, 30, 440, 560);
        var pimg = panel.GetComponent<Image>()!;
        pimg.cornerRadius = 28;
        pimg.raycastTarget = true;
        pimg.outline = new Color(1, 1, 1, 0.12f);
        var p = panel.transform;
        var header = Ui.Image("Header", p, Color.Hex(0xFF9F1C)).At(0.5f, 0, 0, -26, 300, 64).GetComponent<Image>()!;
        header.gradientBottom = Color.Hex(0xF26B1D);
        header.cornerRadius = 22;
        Ui.Text("Title", header.transform, "LEVEL 7", 34, bold: true);
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits higher: 86 across at 48, against 70 at 60.
            var star = Ui.Image("Star", p, Color.clear).At(0.5f, 0, -90 + i * 90, i == 1 ? 48 : 60, i == 1 ? 86 : 70, i == 1 ? 86 : 70).GetComponent<Image>()!;
            star.icon = "star";
            // Two stars of three are shown as earned; the last is a faint white.
            star.iconColor = i < 2 ? Color.Hex(0xFFD23F) : new Color(1, 1, 1, 0.22f);
        }
        Ui.Text("Info", p, "Park the car transporter between the cones without touching them.", 22, TextAnchor.UpperCenter, new Color(1, 1, 1, 0.85f)).At(0.5f, 0, 0, 150, 380, 60);
        var barBack = Ui.Image("Progress", p, new Color(1, 1, 1, 0.15f)).At(0.5f, 0, 0, 222, 360, 22).GetComponent<Image>()!;
        barBack.cornerRadius = 11;
        // Same size as the bar behind it; fillAmount, not the width, sets how much shows, here 72
        // percent of 360, or about 259.
        var bar = Ui.Image("Fill", barBack.transform, Color.Hex(0x43C463)).At(0, 0, 0, 0, 360, 22).GetComponent<Image>()!;
        bar.cornerRadius = 11;
        bar.filled = true;
        bar.fillAmount = 0.72f;
        Ui.Text("Music", p, "Music", 24, TextAnchor.MiddleLeft).At(0, 0, 40, 262, 120, 40);
        var music = Ui.Slider("Music Slider", p, 0.6f).At(0, 0, 160, 262, 240, 40);
        // The only control in the panel given a listener; moving it writes the slider's value
        // straight to the global volume.
        music.onValueChanged.AddListener(v => AudioListener.volume = v);
        Ui.Text("Sound", p, "Sound", 24, TextAnchor.MiddleLeft).At(0, 0, 40, 316, 120, 40);
        Ui.Toggle("Sound Toggle", p, true).At(0, 0, 160, 316, 80, 40);
        Ui.Text("Vibrate", p, "Vibrate", 24, TextAnchor.MiddleLeft).At(0, 0, 250, 316, 100, 40);
        Ui.Toggle("Vibrate Toggle", p, false).At(0, 0, 350, 316, 40, 40);
        var retry = Ui.Button("Retry", p, "", null, Color.Hex(0x2F80ED)).At(0, 1, 40, -110, 80, 80);
        retry.GetComponent<Image>()!.icon = "retry";
        var home = Ui.Button("Home", p, "", null, Color.Hex(0x8E5BD9)).At(0, 1, 136, -110, 80, 80);
        home.GetComponent<Image>()!.icon = "home";
        Ui.Button("Next", p, "NEXT", null, Color.Hex(0x34B25A), 32).At(1, 1, -40, -110, 168, 80);
        var locked = Ui.Button("Locked", p, "LOCKED", null, Color.Hex(0x34B25A), 22).At(0.5f, 1, 0, -24, 360, 56);
        locked.interactable = false;
        var li = Ui.Image("Lock", locked.transform, Color.clear).At(0, 0.5f, 16, 0, 40, 40).GetComponent<Image>()!;
        li.icon = "lock";
        li.iconColor = Color.white;
    }

    /// <summary>Circles the yard slowly, looking at its middle.</summary>
    private sealed class Orbit : MonoBehaviour
    {
        protected override void LateUpdate()
        {
            // At 0.12 radians a second a full circle takes about 52 seconds.
            float a = 0.6f + Time.time * 0.12f;
            transform.position = new Vector3(MathF.Sin(a) * 58f, 22f, -MathF.Cos(a) * 58f);
            transform.LookAt(new Vector3(0, 0, 0));
        }
    }

    private sealed class Spin : MonoBehaviour
    {
        public float phase;
        private Vector3 home;

        /// <summary>
        /// Fixes the resting place once. Update adds its offset to this rather than to the current
        /// position, so the bounce cannot drift.
        /// </summary>
        protected override void Start() => home = transform.position;

        protected override void Update()
        {
            float t = Time.time + phase;
            // The absolute value turns the sine into hops: height goes from 0 to 1.5 above home
            // and back about every 1.57 seconds, never below it.
            transform.position = home + new Vector3(0, MathF.Abs(MathF.Sin(t * 2f)) * 1.5f, 0);
            transform.localEulerAngles = new Vector3(0, t * 60f, t * 25f);
        }
    }

    private sealed class Burst : MonoBehaviour
    {
        private float next;

        protected override void Update()
        {
            // next starts at zero, so the first update fires at once. Later bursts are timed from
            // the moment of the last one, so a long frame delays the next burst instead of causing
            // several in a row.
            if (Time.time < next) return;
            next = Time.time + 2.5f;
            GetComponent<ParticleSystem>()!.Play();
        }
    }
}
