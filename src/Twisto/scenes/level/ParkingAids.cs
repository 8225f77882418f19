/*
 * Draws parking help around the driven vehicle and keeps the switches for it in a small JSON file.
 * Build makes the screen widgets and the component; from then on LateUpdate reads the cached
 * AidsSettings, fills one shared vertex array with the path lines and the target ring, then
 * updates the distance sensor, the edge arrow and the hitch display. AidsSwitches flips the same
 * cached settings object from the pause panel, so a change shows at the next LateUpdate. A null
 * vehicle or target passed to Sensor or Edge means off and makes them clear what they showed.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Twisto.Level;
using Twisto.Platform;
using Color = Twisto.Platform.Color;

namespace Twisto.Scenes.Level;

/// <summary>Which parking aids are on; kept in "aids.json" beside the progress file.</summary>
public sealed class AidsSettings
{
    public const string FileName = "aids.json";

    /// <summary>
    /// These initial values are also what Load returns for a missing or damaged file, so a new aid
    /// starts switched on unless its field says otherwise.
    /// </summary>
    public bool Guides = true;
    public bool Sensor = true;
    public bool Target = true;
    public bool Hitch = true;
    public bool Ghost = true;

    /// <summary>
    /// Null when the progress store has no file; Load then gives the defaults and Save does
    /// nothing.
    /// </summary>
    public static string? FilePath
    {
        get
        {
            var p = PlayerPrefs.Store.FilePath;
            return p is null ? null : Path.Combine(Path.GetDirectoryName(p)!, FileName);
        }
    }

    /// <summary>Reads the file (defaults when it is missing; a damaged one is kept aside).</summary>
    public static AidsSettings Load()
    {
        var s = new AidsSettings();
        var path = FilePath;
        if (path is null || FileKinds.Look(path).Kind == FileKind.Missing) return s;
        try
        {
            using var doc = JsonDocument.Parse(ProgressFile.ReadRegular(path, 64 * 1024));
            var r = doc.RootElement;
            // All five keys must be present and boolean: GetProperty throws on a missing key and
            // GetBoolean on another kind of value, and either sends the whole file down the
            // damaged path. A key added here therefore makes older files count as damaged.
            s.Guides = r.GetProperty("guides").GetBoolean();
            s.Sensor = r.GetProperty("sensor").GetBoolean();
            s.Target = r.GetProperty("target").GetBoolean();
            s.Hitch = r.GetProperty("hitch").GetBoolean();
            s.Ghost = r.GetProperty("ghost").GetBoolean();
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            // Starts afresh because some fields may already be set: with "guides" read as false
            // and "sensor" missing, Guides would otherwise stay false.
            s = new AidsSettings();
            try
            {
                string kept = ProgressFile.KeepAside(path, "damaged");
                EngineLog.Warning($"{FileName} is damaged ({e.Message}): kept as {Path.GetFileName(kept)}, the aids start from their defaults");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"{FileName} is damaged ({e.Message}) and could not be moved aside");
            }
        }
        return s;
    }

    public void Save()
    {
        var path = FilePath;
        if (path is null) return;
        // The JSON is written by hand, so its keys must match those Load asks for; doubled braces
        // stand for literal ones.
        var json = string.Create(CultureInfo.InvariantCulture,
            $"{{\n  \"guides\": {B(Guides)},\n  \"sensor\": {B(Sensor)},\n  \"target\": {B(Target)},\n  \"hitch\": {B(Hitch)},\n  \"ghost\": {B(Ghost)}\n}}\n");
        try { ProgressFile.WriteAtomically(path, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"aids: could not save: {e.Message}"); }
    }

    /// <summary>
    /// JSON wants lower-case literals, while C# would format a bool as "True" or "False".
    /// </summary>
    private static string B(bool b) => b ? "true" : "false";
}

/// <summary>
/// The parking aids of a level: guide lines on the ground along the path the wheels (and a hitched
/// trailer's axle) take at the current steering, forward or backward as the vehicle moves; the gap to
/// the nearest obstacle as a bar and the sensor's beep; the target ringed on the ground, with an arrow
/// at the screen's edge when it is out of view; the hitch's jackknife limit on the dashboard. All lines
/// are one mesh drawn once; nothing is made while driving.
/// </summary>
public sealed class ParkingAids : MonoBehaviour
{
    /// <summary>
    /// One cached instance serves both ParkingAids and AidsSwitches, which change it in place. With
    /// progress in memory the key is null, yet the null test on settings still forces the first
    /// load; after that null equals null, so flipped switches last although nothing is written.
    /// </summary>
    private static AidsSettings? settings;
    private static string? settingsFrom;

    /// <summary>The aids switched on, read once per data folder.</summary>
    public static AidsSettings Settings
    {
        get
        {
            // Keyed by the progress file's path, which is made once: asked every frame, the aids
            // file's own path would be a new string each time.
            var from = PlayerPrefs.Store.FilePath;
            if (settings is null || settingsFrom != from) { settings = AidsSettings.Load(); settingsFrom = from; }
            return settings;
        }
    }

    private const int Segments = 20;
    private const float Reach = 9f;
    private const int RingSegments = 24;
    /// <summary>
    /// Room for two wheel lines, one trailer line and the ring: 3 * 20 + 24 = 84 quads. Dashing
    /// leaves out half of each wheel line, so a full frame fills at most 10 + 10 + 20 + 24 = 64.
    /// </summary>
    private const int Quads = 3 * Segments + RingSegments;

    private Mesh mesh = null!;
    private MeshRenderer view = null!;
    private Vector3[] vertices = null!;
    /// <summary>
    /// Twenty pieces need 21 points, both ends included.
    /// </summary>
    private readonly Vector3[] path = new Vector3[Segments + 1];
    private readonly Vector3[] trailerPath = new Vector3[Segments + 1];
    /// <summary>
    /// Quads filled so far this frame, and so the next free slot. LateUpdate resets it before
    /// drawing and Quad advances it.
    /// </summary>
    private int quad;

    public RectTransform? SensorFill;
    public Text? SensorText;
    public GameObject? SensorRow;
    public Text? EdgeArrow;
    public GameObject? HitchLimits;
    public Text? HitchText;
    public AudioSource? Beep;
    private readonly SensorBeepSynth beep = new();
    /// <summary>
    /// Neither "clear" (-1) nor a reading (0 to 25), so the first call of Sensor is sure to write
    /// the text and the bar.
    /// </summary>
    private int shownGap = -2;
    /// <summary>
    /// Matches the inactive arrow that Build leaves behind; -1 means no arrow.
    /// </summary>
    private int shownArrow = -1;
    /// <summary>
    /// Texts for 0.0 m to 2.5 m, indexed by tenths of a metre. Made once so that a changing gap
    /// needs no new string; a longer SensorRange needs more entries and a wider clamp in Sensor.
    /// </summary>
    private static readonly string[] GapTexts = MakeGapTexts();
    /// <summary>
    /// Ordered right, up, left, down, as Edge numbers its directions.
    /// </summary>
    private static readonly string[] Arrows = { "\u2192 TARGET", "\u2191 TARGET", "\u2190 TARGET", "\u2193 TARGET" };

    /// <summary>The nearest gap found last frame, metres (negative: nothing within range).</summary>
    public float Gap { get; private set; } = -1f;
    /// <summary>
    /// Set by Edge; also false when there is no target or camera, when play is halted or when the
    /// target aid is off.
    /// </summary>
    public bool TargetInView { get; private set; }
    public int LinesDrawn { get; private set; }

    private static string[] MakeGapTexts()
    {
        var t = new string[26];
        for (int i = 0; i < t.Length; i++) t[i] = string.Create(CultureInfo.InvariantCulture, $"{i / 10f:0.0} m");
        return t;
    }

    protected internal override void Awake()
    {
        // The triangles and normals are fixed here for the largest number of quads; later frames
        // change just the vertex positions.
        mesh = new Mesh { name = "ParkingAids" };
        vertices = new Vector3[Quads * 4];
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var tris = new int[Quads * 6];
        for (int q = 0; q < Quads; q++)
        {
            int v = q * 4, t = q * 6;
            // Expects corners in the order near left, near right, far left, far right, seen along
            // the strip from above. Both triangles then wind the same way and face up, as the
            // normals do.
            tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
            tris[t + 3] = v + 1; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        mesh.vertices = vertices;
        mesh.normals = normals;
        mesh.uv = new Vector2[vertices.Length];
        mesh.triangles = tris;
        view = gameObject.AddComponent<MeshRenderer>();
        view.mesh = mesh;
        view.material = new Material("ParkingGuides", new Color(1f, 0.85f, 0.2f, 0.8f)) { unlit = true, emissionColor = new Color(1f, 0.8f, 0.2f) };
        view.castShadows = false;
        // Runs during activation, so Beep must be assigned before the object becomes active; Build
        // sees to that.
        if (Beep != null) { Beep.generator = beep; Beep.loop = true; }
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.G))
        {
            // Flips the same setting as the pause panel's GHOST switch, whose label catches up the
            // next time that bar is enabled.
            Settings.Ghost = !Settings.Ghost;
            Settings.Save();
        }
    }

    protected internal override void LateUpdate()
    {
        var s = Settings;
        var v = Drivable.Driven;
        var gm = GameManager.inst;
        // False while time is stopped, once the game is complete, or while this level's objective
        // panel is open. A missing panel counts as closed.
        bool playing = v != null && gm != null && !gm.IsGameComplete && Time.timeScale > 0f
            && GameManager.At(gm.ObjectivePanel, LevelNumber.Current) is not { activeSelf: true };
        // The drawing calls below append to the same array, so the count must be zeroed before the
        // first of them.
        quad = 0;
        if (playing && s.Guides) Guides(v!);
        Vector3? target = v != null ? LevelTarget.Current(v.transform.position) : null;
        if (playing && s.Target && target is { } tg) Ring(tg, Ground(v!));
        LinesDrawn = quad;
        // The triangle list keeps its full length, so unused quads are collapsed to a single
        // point; with no area they draw nothing, and last frame's lines do not linger.
        for (int i = quad * 4; i < vertices.Length; i++) vertices[i] = default;
        bool any = quad > 0;
        if (view.enabled != any) view.enabled = any;
        if (any)
        {
            // The positions were changed inside the array, so the bounds and the version have to
            // be renewed here. Both are skipped when the renderer is off.
            mesh.RecalculateBounds();
            mesh.version++;
        }

        // Called even when the aid is off: the null makes it hide the row and stop the beep, which
        // would otherwise carry on into a pause.
        Sensor(playing && s.Sensor ? v : null);
        Edge(playing && s.Target ? target : null);
        if (HitchLimits != null && HitchLimits.activeSelf != s.Hitch) HitchLimits.SetActive(s.Hitch);
        if (HitchText != null && v != null && s.Hitch)
        {
            var trailer = v.Towed;
            float a = trailer != null ? MathF.Abs(v.AngleTo(trailer)) : 0f;
            // Red once the angle to either side passes 75 - 15 = 60 degrees; without a trailer the
            // angle counts as 0 and the text is white.
            HitchText.color = a > JackknifeLimit - 15f ? Color.Hex(0xFF5252) : Color.white;
        }
    }

    /// <summary>The hitch's yaw limit: past it the trailer folds against the truck.</summary>
    public const float JackknifeLimit = 75f;

    /// <summary>The height of the ground under the vehicle's wheels.</summary>
    private static float Ground(Drivable v)
    {
        // Wheel positions are centres, so the radius is taken off the lowest one. Without wheels
        // the vehicle's own height is used, since low would still be float.MaxValue.
        float low = float.MaxValue;
        for (int i = 0; i < v.WheelCount; i++) low = MathF.Min(low, v.GetWheel(i).position.Y);
        return v.WheelCount == 0 ? v.transform.position.Y : low - v.tuning.wheelRadius;
    }

    /// <summary>
    /// Measures the wheels in the vehicle's frame, bends a path from the steering angle, and hands
    /// the sampled points to Strip: one line per side, then one for a trailer.
    /// </summary>
    private void Guides(Drivable v)
    {
        var t = v.transform;
        int n = v.WheelCount;
        // A wheelbase needs at least two wheels.
        if (n < 2) return;
        float front = float.MinValue, rear = float.MaxValue, half = 0f, low = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var w = v.GetWheel(i);
            var local = t.InverseTransformPoint(w.position);
            front = MathF.Max(front, local.Z);
            rear = MathF.Min(rear, local.Z);
            half = MathF.Max(half, MathF.Abs(local.X));
            low = MathF.Min(low, w.position.Y);
        }
        // Lifted 5 cm so the lines do not coincide with the ground; the ring lies 1 cm higher
        // still.
        float ground = low - v.tuning.wheelRadius + 0.05f;
        // The lower bound keeps the division for the curvature below finite when the wheels share
        // one axle position.
        float wheelbase = MathF.Max(0.5f, front - rear);
        // Backwards when clearly rolling back, when in reverse gear and not moving forward at 0.2
        // or more, or when nearly still with the brake pressed and no throttle, so the lines point
        // the right way before the vehicle moves.
        bool back = v.speed < -0.2f || (v.speed < 0.2f && v.gear == Gear.Reverse) || (MathF.Abs(v.speed) < 0.2f && DrivingInput.brake > 0.02f && DrivingInput.throttle < 0.02f);
        // Example for the curvature below: 30 degrees and a wheelbase of 3 m give 0.577 / 3 =
        // 0.192 per metre, a circle of radius 5.2 m.
        float steer = v.steerAngle * MathUtil.Deg2Rad;
        var f = t.forward;
        // Zero when facing +Z and growing towards +X, so (sin, 0, cos) turns a heading back into a
        // direction.
        float yaw = MathF.Atan2(f.X, f.Z);
        var rearAxle = t.TransformPoint(new Vector3(0, 0, rear));
        // Bicycle model about the rear axle; lines leave from the leading wheels.
        float k = MathF.Tan(steer) / wheelbase;
        float dir = back ? -1f : 1f;
        // Distance from the rear axle to the wheels that lead: the front ones when driving
        // forward, the rear axle itself in reverse.
        float lead = back ? 0f : wheelbase;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i <= Segments; i++)
            {
                // Distance along the arc, 0 to 9 m in steps of 0.45 m.
                float u = Reach * i / Segments;
                // Heading after that distance: at curvature 0.192, 9 m forward turns the vehicle
                // by 1.73 radians, about 99 degrees.
                float h = yaw + dir * u * k;
                var axle = rearAxle + ArcOffset(yaw, k, dir * u);
                var fw = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
                var right = new Vector3(fw.Z, 0, -fw.X);
                var p = axle + fw * lead + right * (side * half);
                path[i] = new Vector3(p.X, ground, p.Z);
            }
            // Below the 0.12 limit in Strip, so this line is dashed; the trailer's 0.14 makes a
            // solid one.
            Strip(path, 0.09f);
        }
        var trailer = v.Towed;
        if (trailer != null && trailer.WheelCount > 0)
        {
            // The trailer's axle follows the hitch: each step it turns towards where the hitch went.
            var tt = trailer.transform;
            float tz = float.MaxValue;
            for (int i = 0; i < trailer.WheelCount; i++) tz = MathF.Min(tz, tt.InverseTransformPoint(trailer.GetWheel(i).position).Z);
            // The hitch is taken to sit at the centre of the towing vehicle's rear axle, so it
            // follows the same arc.
            var hitch = rearAxle;
            var axleT = tt.TransformPoint(new Vector3(0, 0, tz));
            // Measured flat, and at least 1 m so the trailer cannot shrink to a point.
            float length = MathF.Max(1f, Vector3.Distance(new Vector3(hitch.X, 0, hitch.Z), new Vector3(axleT.X, 0, axleT.Z)));
            var tf = tt.forward;
            float ty = MathF.Atan2(tf.X, tf.Z);
            var ta = new Vector3(axleT.X, ground, axleT.Z);
            for (int i = 0; i <= Segments; i++)
            {
                float u = Reach * i / Segments;
                var h = rearAxle + ArcOffset(yaw, k, dir * u);
                var toHitch = new Vector3(h.X - ta.X, 0, h.Z - ta.Z);
                // Keeps the previous heading when hitch and axle nearly coincide, where the
                // direction has no meaning.
                if (toHitch.LengthSquared() > 1e-4f) ty = MathF.Atan2(toHitch.X, toHitch.Z);
                // Puts the axle back at its fixed distance behind the hitch, along the new
                // heading. At step 0 the hitch has not moved, so this returns the present axle
                // position unless the length was raised to 1 m.
                ta = new Vector3(h.X, ground, h.Z) - new Vector3(MathF.Sin(ty), 0, MathF.Cos(ty)) * length;
                trailerPath[i] = ta;
            }
            Strip(trailerPath, 0.14f);
        }
    }

    /// <summary>Where the rear axle is after driving s metres (negative: backwards) on a circle of curvature k.</summary>
    private static Vector3 ArcOffset(float yaw, float k, float s)
    {
        float lx, lz;
        // A radius beyond 10 km is treated as a straight line, which also avoids dividing by zero
        // with the wheels straight.
        if (MathF.Abs(k) < 1e-4f) { lx = 0f; lz = s; }
        else
        {
            // Example: k = 0.2 and s = 9 give r = 5 and a = 1.8, so 6.1 m to the right and 4.9 m
            // ahead. A negative s flips just the forward part.
            float r = 1f / k, a = s * k;
            lx = r * (1f - MathF.Cos(a));
            lz = r * MathF.Sin(a);
        }
        // From the vehicle's frame (x right, z forward) to the world.
        float c = MathF.Cos(yaw), sn = MathF.Sin(yaw);
        // Check with a yaw of 90 degrees: the forward part lands on world +X and the right part on
        // -Z.
        return new Vector3(lx * c + lz * sn, 0f, -lx * sn + lz * c);
    }

    private void Strip(Vector3[] points, float width)
    {
        for (int i = 0; i < points.Length - 1 && quad < Quads; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            // Pieces under a millimetre have no usable direction to normalize.
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector3.Normalize(d);
            var side = new Vector3(d.Z, 0, -d.X) * (width * 0.5f);
            // Dashes: every other piece, so the lines read as guides and not as paint.
            if ((i & 1) == 1 && width < 0.12f) continue;
            Quad(a - side, a + side, b - side, b + side);
        }
    }

    /// <summary>
    /// The height comes from the vehicle's ground, not from the target, whose own Y is ignored.
    /// </summary>
    private void Ring(Vector3 centre, float y)
    {
        const float radius = 2.6f, width = 0.16f;
        for (int i = 0; i < RingSegments && quad < Quads; i++)
        {
            // Steps of 15 degrees; the last piece ends at a full turn and closes the ring. The
            // width is taken inwards, from 2.6 m to 2.44 m.
            float a0 = MathF.Tau * i / RingSegments, a1 = MathF.Tau * (i + 1) / RingSegments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var c = new Vector3(centre.X, y + 0.06f, centre.Z);
            Quad(c + d0 * radius, c + d0 * (radius - width), c + d1 * radius, c + d1 * (radius - width));
        }
    }

    /// <summary>
    /// Does no bounds check of its own: callers test quad against Quads first. The corner order
    /// must suit the triangles laid out in Awake.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int v = quad * 4;
        vertices[v] = a; vertices[v + 1] = b; vertices[v + 2] = c; vertices[v + 3] = d;
        quad++;
    }

    // ---------------------------------------------------------------- the distance sensor

    private const float SensorRange = 2.5f;

    /// <summary>Above this speed the sensor is quiet (m/s), as a car's parking sensor switches off.</summary>
    public const float SensorSpeed = 2.5f;

    private void Sensor(Drivable? v)
    {
        float gap = -1f;
        // Direction picks the corners to test; unlike Guides, this looks at speed and gear but not
        // at the pedals.
        if (v != null) gap = NearestGap(v, v.speed < -0.05f || v.gear == Gear.Reverse);
        Gap = gap;
        // It beeps while creeping towards something: not at a standstill, not at speed, and never with sound off.
        bool audible = v != null && gap >= 0f && MathF.Abs(v.speed) > 0.2f && MathF.Abs(v.speed) < SensorSpeed && AudioHooks.EffectsOn();
        beep.Gap = audible ? gap : -1f;
        if (Beep != null && Beep.isPlaying != audible)
        {
            if (audible) Beep.Play();
            else Beep.Stop();
        }
        bool show = v != null;
        if (SensorRow != null && SensorRow.activeSelf != show) SensorRow.SetActive(show);
        // Whole tenths of a metre, so small changes do not touch the widgets: 0.97 m becomes 10
        // and reads "1.0 m".
        int dm = gap < 0f ? -1 : Math.Clamp((int)MathF.Round(gap * 10f), 0, 25);
        // The beep and the row are handled above this return because they can change while the
        // rounded gap stays the same.
        if (dm == shownGap) return;
        shownGap = dm;
        if (SensorText != null) SensorText.text = dm < 0 ? "CLEAR" : GapTexts[dm];
        if (SensorFill != null)
        {
            // Fuller and redder as the gap closes: 10 tenths give 1 - 10 / 25 = 0.6, a bar 120
            // wide out of 200.
            float share = dm < 0 ? 0f : 1f - dm / 25f;
            SensorFill.sizeDelta = new Vector2(200f * share, SensorFill.sizeDelta.Y);
            var img = SensorFill.gameObject.GetComponent<Image>();
            if (img != null) img.color = Color.Lerp(Color.Hex(0x43A047), Color.Hex(0xE53935), share);
        }
    }

    /// <summary>The shortest distance from the vehicle's corners (and its trailer's back corners) to something solid.</summary>
    private static float NearestGap(Drivable v, bool backing)
    {
        var t = v.transform;
        Extent(v, out float front, out float rear, out float half, out float low);
        float best = float.MaxValue;
        var trailer = v.Towed;
        // The corners on the side it moves towards: the front ones driving, the back ones (the trailer's) reversing.
        if (!backing)
        {
            best = MathF.Min(best, Corner(t, new Vector3(half, low, front), 1f, v.Body));
            best = MathF.Min(best, Corner(t, new Vector3(-half, low, front), 1f, v.Body));
        }
        else if (trailer != null)
        {
            // The rays start on the trailer here, so its body is passed as their own instead of
            // the towing vehicle's.
            Extent(trailer, out _, out float tr, out float th, out float tl);
            best = MathF.Min(best, Corner(trailer.transform, new Vector3(th, tl, tr), -1f, trailer.Body));
            best = MathF.Min(best, Corner(trailer.transform, new Vector3(-th, tl, tr), -1f, trailer.Body));
        }
        else
        {
            best = MathF.Min(best, Corner(t, new Vector3(half, low, rear), -1f, v.Body));
            best = MathF.Min(best, Corner(t, new Vector3(-half, low, rear), -1f, v.Body));
        }
        // Corners that hit nothing return float.MaxValue, which becomes -1 here, the sign for
        // "clear".
        return best <= SensorRange ? best : -1f;
    }

    /// <summary>
    /// Estimates the outline from wheel positions in the vehicle's frame. Wheels at x = ±0.8 and z
    /// = ±1.4 give a half width of 0.95 and ends at ±2.3.
    /// </summary>
    private static void Extent(Drivable v, out float front, out float rear, out float half, out float low)
    {
        var t = v.transform;
        front = float.MinValue; rear = float.MaxValue; half = 0.5f; low = 0.6f;
        for (int i = 0; i < v.WheelCount; i++)
        {
            var local = t.InverseTransformPoint(v.GetWheel(i).position);
            front = MathF.Max(front, local.Z);
            rear = MathF.Min(rear, local.Z);
            half = MathF.Max(half, MathF.Abs(local.X));
            low = local.Y + 0.45f;
        }
        // Without wheels the loop leaves the extreme starting values, so a 2 m length stands in
        // before the bumpers are added.
        if (v.WheelCount == 0) { front = 1f; rear = -1f; }
        // Bumpers stand out past the axles.
        front += 0.9f;
        rear -= 0.9f;
        half += 0.15f;
    }

    /// <summary>
    /// Casts two level rays from a corner, one along the travel direction and one at 45 degrees
    /// outwards, and returns the shorter hit. Triggers do not count as obstacles.
    /// </summary>
    private static float Corner(Transform t, Vector3 local, float along, Rigidbody? own)
    {
        var origin = t.TransformPoint(local);
        var ahead = t.forward * along;
        // Which side is outward comes from the sign of X; Extent's half width is at least 0.65, so
        // it is not zero here.
        var outward = t.right * MathF.Sign(local.X);
        float best = float.MaxValue;
        if (Physics.Raycast(origin, Flat(ahead), out var hit, SensorRange, own) && !hit.collider!.isTrigger) best = hit.distance;
        if (Physics.Raycast(origin, Flat(Vector3.Normalize(ahead + outward)), out hit, SensorRange, own) && !hit.collider!.isTrigger) best = MathF.Min(best, hit.distance);
        return best;
    }

    /// <summary>
    /// Levels the ray so that a pitched vehicle does not aim it into the ground. A vertical
    /// direction has no level part, and the fixed axis avoids normalizing zero.
    /// </summary>
    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    // ---------------------------------------------------------------- the target off screen

    private void Edge(Vector3? target)
    {
        int arrow = -1;
        var cam = Camera.main;
        TargetInView = false;
        if (target is { } p && cam != null)
        {
            var ct = cam.transform;
            // Into the camera's frame: x right, y up, z forward.
            var local = Vector3.Transform(p - ct.position, Quaternion.Inverse(ct.rotation));
            float tan = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
            float aspect = Screen.width / (float)Math.Max(1, Screen.height);
            float x = local.X, y = local.Y;
            bool inView = false;
            if (local.Z > 0.1f)
            {
                // Scales to -1..1 across the screen. With a 60 degree view at 16:9, a point 6 m
                // right and 5 m ahead gives 6 / (5 * 0.577 * 1.78) = 1.17, so it is out of view.
                // Points at or behind the camera skip this, as the division would mirror or blow
                // them up.
                x = local.X / (local.Z * tan * aspect);
                y = local.Y / (local.Z * tan);
                inView = MathF.Abs(x) < 0.95f && MathF.Abs(y) < 0.95f;
            }
            TargetInView = inView;
            if (!inView)
            {
                // A target straight behind has almost no sideways part; this points right, unless
                // it lies more than 1 m above or below the camera.
                if (local.Z <= 0.1f && MathF.Abs(x) < 1e-3f) x = 1f;
                arrow = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? 0 : 2) : (y > 0 ? 1 : 3);
            }
        }
        // TargetInView is already set for this frame; the widget is touched just when the
        // direction changes.
        if (EdgeArrow == null || arrow == shownArrow) return;
        shownArrow = arrow;
        EdgeArrow.gameObject.SetActive(arrow >= 0);
        if (arrow < 0) return;
        EdgeArrow.text = Arrows[arrow];
        var r = EdgeArrow.GetComponent<RectTransform>()!;
        // Right, top, left, bottom edge, clear of the driving buttons.
        switch (arrow)
        {
            case 0: r.Place(1f, 0.5f, -110, -60, 180, 44); break;
            case 1: r.Place(0.5f, 0f, 0, 150, 180, 44); break;
            case 2: r.Place(0f, 0.5f, 110, -60, 180, 44); break;
            default: r.Place(0.5f, 1f, 0, -150, 180, 44); break;
        }
    }

    /// <summary>Adds the aids to the level: the guide mesh, the sensor bar and beep, the edge arrow, the hitch limits.</summary>
    public static ParkingAids Build(LevelHud hud)
    {
        var canvas = Ui.Canvas("AidsCanvas", 5);
        var row = Ui.Image("SensorRow", canvas.transform, new Color(0.05f, 0.08f, 0.14f, 0.8f)).At(1f, 0f, -170, 118, 240, 34);
        var fill = Ui.Image("SensorFill", row.transform, Color.Hex(0x43A047), ImageShape.Rectangle);
        var fillRect = fill.GetComponent<RectTransform>()!;
        fillRect.Place(0f, 0.5f, 110, 0, 0, 10);
        var label = Ui.Text("SensorText", row.transform, "CLEAR", 18, TextAnchor.MiddleLeft, Color.white, bold: true);
        label.GetComponent<RectTransform>()!.Stretch(10, 0, 0, 0);
        row.SetActive(false);
        var arrow = Ui.Text("TargetEdgeArrow", canvas.transform, "", 24, TextAnchor.MiddleCenter, MenuUi.Gold, bold: true);
        arrow.gameObject.SetActive(false);

        // The jackknife limit on the dashboard's hitch track: red ends from 15 degrees before it.
        GameObject? limits = null;
        var marker = hud.Dashboard.HitchMarker;
        // Without a marker or a parent track limits stays null, which LateUpdate accepts.
        if (marker != null && marker.transform.parent is { } track)
        {
            limits = new GameObject("HitchLimits", track);
            limits.AddComponent<RectTransform>().Stretch();
            const float trackHalf = 75f;
            for (int s = -1; s <= 1; s += 2)
            {
                // Centres each mark at 0.9 * 75 = 67.5 with a width of 15, so it covers 60 to 75
                // on its side, the range in which the hitch text turns red.
                float share = (JackknifeLimit - 7.5f) / trackHalf;
                Ui.Image(s < 0 ? "LimitLeft" : "LimitRight", limits.transform, new Color(0.9f, 0.2f, 0.2f, 0.85f), ImageShape.Rectangle)
                    .At(0.5f, 0.5f, s * share * 75f, 0, 150f * 7.5f / trackHalf, 8);
            }
        }

        var go = new GameObject("ParkingAids");
        // Kept inactive while the fields are filled, so that Awake runs at SetActive(true) below
        // and finds Beep assigned.
        go.SetActive(false);
        var beep = go.AddComponent<AudioSource>();
        beep.bus = AudioBus.Effects;
        beep.spatialBlend = 0f;
        var aids = go.AddComponent<ParkingAids>();
        aids.Beep = beep;
        aids.SensorRow = row;
        aids.SensorFill = fillRect;
        aids.SensorText = label;
        aids.EdgeArrow = arrow;
        aids.HitchLimits = limits;
        aids.HitchText = hud.Dashboard.HitchText;
        go.SetActive(true);
        return aids;
    }
}

/// <summary>The pause panel's row of aid switches, each remembered in the aids file.</summary>
public sealed class AidsSwitches : MonoBehaviour
{
    /// <summary>
    /// Pairs each label with the reader and the flipper of one setting; Refresh rebuilds the texts
    /// from it.
    /// </summary>
    private readonly List<(Text label, string name, Func<AidsSettings, bool> get, Action<AidsSettings> flip)> rows = new();

    /// <summary>
    /// Picks up changes made elsewhere while the bar was hidden, such as the G key's.
    /// </summary>
    protected internal override void OnEnable() => Refresh();

    private void Refresh()
    {
        var s = ParkingAids.Settings;
        foreach (var (label, name, get, _) in rows) label.text = name + (get(s) ? " ON" : " OFF");
    }

    public static void Add(GameObject pausePanel)
    {
        var bar = Ui.Image("AidsBar", pausePanel.transform, new Color(0.05f, 0.08f, 0.14f, 0.9f)).At(0.5f, 1f, 0, -24, 930, 64);
        var sw = bar.AddComponent<AidsSwitches>();
        void Row(int i, string name, Func<AidsSettings, bool> get, Action<AidsSettings> flip)
        {
            Text? label = null;
            var b = Ui.Button("Aid" + name, bar.transform, name, () =>
            {
                // Fetched at the click and not captured earlier, because the cached object is
                // replaced when the progress file changes.
                var s = ParkingAids.Settings;
                flip(s);
                s.Save();
                sw.Refresh();
            }, MenuUi.Blue, 18);
            // Buttons 170 wide with gaps of 12: the fifth ends at 12 + 4 * 182 + 170 = 910 within
            // the bar's 930, so a sixth needs a wider bar.
            b.At(0f, 0.5f, 12 + i * 182, 0, 170, 48);
            label = b.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) sw.rows.Add((label, name, get, flip));
        }
        Row(0, "GUIDES", s => s.Guides, s => s.Guides = !s.Guides);
        Row(1, "SENSOR", s => s.Sensor, s => s.Sensor = !s.Sensor);
        Row(2, "TARGET", s => s.Target, s => s.Target = !s.Target);
        Row(3, "HITCH", s => s.Hitch, s => s.Hitch = !s.Hitch);
        Row(4, "GHOST", s => s.Ghost, s => s.Ghost = !s.Ghost);
    }
}
