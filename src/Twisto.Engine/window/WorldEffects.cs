/*
 * Turns vehicle and wheel state into short-lived ground and air effects, plus light pools, drawn
 * as immediate-mode quads. Update runs first each frame: it derives the darkness from the sun's
 * colour, ages puffs and marks, then walks the vehicles and emits new ones into ring buffers. The
 * three draw methods read what Update left behind; the light pools in particular need its darkness
 * and the per-vehicle records it creates and measures. Reset belongs at a scene change, since
 * vehicle records are dropped nowhere else. World positions reach the graphics batch through V,
 * which converts their handedness.
 */
using System.Numerics;
using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// The world's small life, drawn by the renderer from what the vehicles do: exhaust smoke when a
/// vehicle pulls away, dust behind wheels on gravel, dark tyre marks where wheels slide, soft
/// shadows under vehicles where there is no shadow map, and at night the pools of light that
/// lamps and headlights throw on the ground. Fixed pools, reused in turn: nothing is allocated
/// per frame.
/// </summary>
internal sealed class WorldEffects
{
    /// <summary>
    /// A puff is alive while age is below life, so a zeroed slot (0 and 0) counts as dead. That is
    /// why clearing the array is enough to remove the smoke.
    /// </summary>
    private struct Puff
    {
        public Vector3 position, velocity;
        public float age, life, size, grow;
        public byte shade, alpha;
    }

    /// <summary>
    /// One quad of tyre mark: a0 and a1 are the two edges at the older end, b0 and b1 the same
    /// edges at the newer end.
    /// </summary>
    private struct Mark
    {
        public Vector3 a0, a1, b0, b1;
        public float age;
    }

    /// <summary>
    /// What must be remembered about one vehicle between frames: its last speed, fractions of puffs
    /// still owed, where each wheel's mark has got to, and the extents Measure found.
    /// </summary>
    private sealed class Track
    {
        public float lastSpeed;
        public float smokeDue, dustDue;
        /// <summary>
        /// Eight slots bound the wheel loop in Update: a ninth wheel would leave neither marks nor
        /// dust.
        /// </summary>
        public Vector3[] lastPoint = new Vector3[8];
        public bool[] marking = new bool[8];
        public bool ownLights, powered;
        public float front, rear, side;
        // The wheels it was measured with: a vehicle finds its wheels at its start, which may come
        // after the first frame it was seen on.
        public int wheels = -1;
    }

    /// <summary>
    /// Seconds a mark lasts; it fades over the last ten of them.
    /// </summary>
    private const float MarkLife = 40f;
    /// <summary>
    /// Height of a light pool above the ground; lamps take the ground as zero, vehicles use the
    /// height under their wheels.
    /// </summary>
    private const float PoolY = 0.07f;
    private const float GroundLift = 0.055f;
    private const float PoolStrength = 0.45f;
    private readonly Puff[] puffs;
    private readonly Mark[] marks;
    /// <summary>
    /// The next two are the slots to write next, wrapping to zero. liveMarks is how many slots from
    /// the start are aged and drawn; expired marks stay counted and are skipped when drawing.
    /// </summary>
    private int nextPuff, nextMark, liveMarks;
    private readonly bool dust;
    /// <summary>
    /// Keyed by object identity, so any equality Drivable may define plays no part.
    /// </summary>
    private readonly Dictionary<Drivable, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Vector2 min, Vector2 max, float top)> gravel = new();
    private uint seed = 12345;

    /// <summary>0 in daylight, 1 at night: how strongly lamps light the ground.</summary>
    public float Darkness { get; private set; }

    public WorldEffects(RenderQuality quality)
    {
        puffs = new Puff[quality switch { RenderQuality.Low => 96, RenderQuality.Medium => 256, _ => 400 }];
        marks = new Mark[quality == RenderQuality.Low ? 200 : 600];
        dust = quality != RenderQuality.Low;
    }

    /// <summary>Forgets the last scene's marks, smoke and vehicles; notes where the gravel lies.</summary>
    public void Reset(List<(Vector2 min, Vector2 max, float top)> gravelAreas)
    {
        Array.Clear(puffs);
        liveMarks = 0;
        tracks.Clear();
        gravel.Clear();
        gravel.AddRange(gravelAreas);
    }

    /// <summary>
    /// A dt of zero still refreshes the darkness, but leaves before the vehicle loop, which divides
    /// by dt.
    /// </summary>
    public void Update(float dt)
    {
        var sun = RenderSettings.sunColor;
        // Weighted brightness of the sun's colour. At 0.75 or more Darkness is 0, at about 0.42 or
        // less it is 1, and 0.6 gives 0.45.
        float lum = 0.3f * sun.r + 0.59f * sun.g + 0.11f * sun.b;
        Darkness = Math.Clamp((0.75f - lum) * 3f, 0f, 1f);
        for (int i = 0; i < puffs.Length; i++)
        {
            ref var p = ref puffs[i];
            if (p.age >= p.life) continue;
            p.age += dt;
            p.position += p.velocity * dt;
            // Drag takes 1.5 times dt off the velocity, 3% at a dt of 0.02. The inner minimum
            // stops a long step from turning the puff backwards.
            p.velocity *= 1f - MathF.Min(1f, 1.5f * dt);
            p.size += p.grow * dt;
        }
        for (int i = 0; i < liveMarks; i++) marks[i].age += dt;
        if (dt <= 0f) return;

        var all = Drivable.All;
        for (int v = 0; v < all.Count; v++)
        {
            var d = all[v];
            if (!d.isActiveAndEnabled) continue;
            if (!tracks.TryGetValue(d, out var tr))
            {
                // Starting from the current speed makes the first acceleration zero, so a vehicle
                // first seen at speed does not puff smoke.
                tr = new Track { lastSpeed = d.speed };
                tracks[d] = tr;
            }
            if (tr.wheels != d.wheels.Count) Measure(tr, d);
            float accel = (d.speed - tr.lastSpeed) / dt;
            tr.lastSpeed = d.speed;
            var t = d.transform;
            var wheels = d.wheels;
            float rear = 0f, side = 0.4f;
            for (int i = 0; i < wheels.Count; i++) { rear = MathF.Min(rear, wheels[i].rest.Z); side = MathF.Max(side, MathF.Abs(wheels[i].rest.X)); }

            // Pulling away: smoke from the exhaust, low at the back on the left.
            float pull = accel * (d.speed < -0.2f ? -1f : 1f);
            // The sign was flipped for reversing, so going from -3 to -4 also counts as pulling
            // away. Above 14 no smoke is made, however hard the acceleration.
            if (pull > 0.5f && MathF.Abs(d.speed) < 14f)
            {
                // Puffs owed build up as a fraction, which keeps the rate independent of the frame
                // rate. A pull of 2 owes 12 a second: at 60 frames a second that is 0.2 a frame,
                // or one puff in five frames.
                tr.smokeDue += dt * Math.Clamp(pull * 6f, 0f, 30f);
                while (tr.smokeDue >= 1f)
                {
                    tr.smokeDue -= 1f;
                    var at = t.TransformPoint(new Vector3(-side * 0.6f, 0.45f, rear - 0.9f));
                    Emit(at, t.TransformDirection(new Vector3(-0.3f, 0.6f, -1.2f)) + Jitter(0.3f), 1.6f + Random01(), 0.25f, 0.9f, 70, 120);
                }
            }
            else tr.smokeDue = 0f;

            var right = t.right;
            for (int i = 0; i < wheels.Count && i < tr.lastPoint.Length; i++)
            {
                var w = wheels[i];
                // Leaving the ground ends the mark, so landing starts a new one instead of drawing
                // a strip across the jump.
                if (!w.grounded) { tr.marking[i] = false; continue; }
                var rel = w.relativeVelocity;
                float slip = MathF.Abs(Vector3.Dot(rel, right));
                // Two ways to skid: sliding sideways faster than 2.2, or a handbraked wheel while
                // the vehicle brakes at a speed above 6.
                bool skid = slip > 2.2f || (d.IsBraking && MathF.Abs(d.speed) > 6f && w.handbraked);
                var p = w.point + new Vector3(0, GroundLift, 0);
                // The distance is squared: 0.09 means a new piece only after 0.3 of travel, which
                // keeps a slow slide from using up the pool. The first skidding frame below only
                // records where the mark begins.
                if (skid && tr.marking[i] && Vector3.DistanceSquared(p, tr.lastPoint[i]) > 0.09f)
                {
                    AddMark(tr.lastPoint[i], p, right * 0.16f);
                    tr.lastPoint[i] = p;
                }
                else if (skid && !tr.marking[i]) { tr.marking[i] = true; tr.lastPoint[i] = p; }
                else if (!skid) tr.marking[i] = false;

                if (dust && MathF.Abs(d.speed) > 2f && OnGravel(w.point))
                {
                    // The wheels share one dustDue, so whichever brings it to 1 emits the puff.
                    // Dividing by half the wheel count evens out long vehicles: with four wheels
                    // at speed 10, each adds 15 / 2 = 7.5 a second, 30 in all when every wheel is
                    // on gravel.
                    tr.dustDue += dt * MathF.Min(MathF.Abs(d.speed) * 1.5f, 18f) / Math.Max(1, wheels.Count / 2);
                    while (tr.dustDue >= 1f)
                    {
                        tr.dustDue -= 1f;
                        Emit(w.point + new Vector3(0, 0.2f, 0), new Vector3(0, 0.8f, 0) - rel * 0.15f + Jitter(0.6f), 1.2f + Random01() * 0.8f, 0.35f, 1.2f, 150, 90);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Called by Update whenever the wheel count differs from the one last measured. Front and rear
    /// reach 0.9 beyond the outermost wheels, and one driven wheel is enough to make the vehicle
    /// powered.
    /// </summary>
    private static void Measure(Track tr, Drivable d)
    {
        tr.wheels = d.wheels.Count;
        tr.front = tr.rear = 0f;
        tr.side = 0.4f;
        tr.powered = tr.ownLights = false;
        for (int i = 0; i < d.wheels.Count; i++)
        {
            var w = d.wheels[i];
            tr.front = MathF.Max(tr.front, w.rest.Z + 0.9f);
            tr.rear = MathF.Min(tr.rear, w.rest.Z - 0.9f);
            tr.side = MathF.Max(tr.side, MathF.Abs(w.rest.X));
            tr.powered |= w.driven;
        }
        // A light belongs to the vehicle if climbing its parents reaches the vehicle's transform.
        // The answer is kept until the next measurement, so a lamp attached later is not noticed
        // while the wheel count stays the same.
        var lights = RenderRegistry.Lights.Items;
        for (int i = 0; i < lights.Count && !tr.ownLights; i++)
            for (var p = lights[i].transform; p is not null; p = p.parent)
                if (ReferenceEquals(p, d.transform)) { tr.ownLights = true; break; }
    }

    /// <summary>
    /// The areas are flat rectangles whose Vector2 Y holds world Z. The height check keeps a deck
    /// passing over gravel from raising dust.
    /// </summary>
    private bool OnGravel(Vector3 p)
    {
        for (int i = 0; i < gravel.Count; i++)
        {
            var (min, max, top) = gravel[i];
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y && MathF.Abs(p.Y - top) < 0.35f) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes the next slot even if its puff is still alive: when the pool is full, the oldest one
    /// vanishes early.
    /// </summary>
    private void Emit(Vector3 at, Vector3 velocity, float life, float size, float grow, byte shade, byte alpha)
    {
        puffs[nextPuff] = new Puff { position = at, velocity = velocity, life = life, size = size, grow = grow, shade = shade, alpha = alpha };
        nextPuff = (nextPuff + 1) % puffs.Length;
    }

    private void AddMark(Vector3 from, Vector3 to, Vector3 half)
    {
        marks[nextMark] = new Mark { a0 = from - half, a1 = from + half, b0 = to - half, b1 = to + half };
        nextMark = (nextMark + 1) % marks.Length;
        // An index that has wrapped to zero means the last slot was just written, so the whole
        // array is in use: with 600 slots, writing slot 599 gives 600.
        liveMarks = Math.Max(liveMarks, nextMark == 0 ? marks.Length : nextMark);
    }

    /// <summary>
    /// A linear congruential generator that relies on uint arithmetic wrapping. The upper 24 bits
    /// divided by 2^24 fit a float exactly, so the result can be 0 but never reaches 1.
    /// </summary>
    private float Random01()
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / 16777216f;
    }

    /// <summary>
    /// Each axis is spread evenly around zero, within half of k either way.
    /// </summary>
    private Vector3 Jitter(float k) => new((Random01() - 0.5f) * k, (Random01() - 0.5f) * k, (Random01() - 0.5f) * k);

    // ------------------------------------------------------------ drawing

    /// <summary>Tyre marks, and soft shadows under vehicles when the sun's shadow map is off.</summary>
    public void DrawGround(Shader flat, Shader soft, bool blobs)
    {
        if (liveMarks > 0)
        {
            Raylib.BeginShaderMode(flat);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < liveMarks; i++)
            {
                ref readonly var m = ref marks[i];
                if (m.age >= MarkLife) continue;
                // Alpha holds at 120 until age 30, then falls in a straight line: 60 at age 35,
                // nothing at 40.
                byte a = (byte)(120f * MathF.Min(1f, (MarkLife - m.age) / 10f));
                Rlgl.Color4ub(18, 18, 18, a);
                V(m.a0); V(m.b0); V(m.b1); V(m.a1);
            }
            Rlgl.End();
            Raylib.EndShaderMode();
        }
        if (!blobs) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(soft);
        Rlgl.Begin(DrawMode.Quads);
        var all = Drivable.All;
        for (int v = 0; v < all.Count; v++)
        {
            var d = all[v];
            if (!d.isActiveAndEnabled || d.wheels.Count == 0) continue;
            float y = 0f, lo = 0f, hi = 0f, side = 0.3f;
            int grounded = 0;
            for (int i = 0; i < d.wheels.Count; i++)
            {
                var w = d.wheels[i];
                lo = MathF.Min(lo, w.rest.Z); hi = MathF.Max(hi, w.rest.Z); side = MathF.Max(side, MathF.Abs(w.rest.X));
                if (w.grounded) { y += w.point.Y; grounded++; }
            }
            // With no wheel touching there is no height to lay the shadow at, so an airborne
            // vehicle has none.
            if (grounded == 0) continue;
            // Clear of the painted pads that lie a few centimetres over the ground the wheels meet.
            y = y / grounded + GroundLift;
            var t = d.transform;
            var f = t.forward; f.Y = 0;
            // A vehicle standing on its nose or tail has no heading on the ground, and normalising
            // a near-zero vector would give useless corners.
            if (f.LengthSquared() < 1e-4f) continue;
            f = Vector3.Normalize(f);
            var r = new Vector3(f.Z, 0, -f.X);
            // Centred between the outermost axles, since the vehicle's origin need not lie midway.
            var c = t.TransformPoint(new Vector3(0, 0, (lo + hi) * 0.5f));
            c.Y = y;
            // Half the wheelbase plus an overhang: wheels at -1.3 and 1.3 give 2.4 each way.
            var along = f * ((hi - lo) * 0.5f + 1.1f);
            var across = r * (side + 0.6f);
            Rlgl.Color4ub(0, 0, 0, 240);
            Rlgl.TexCoord2f(-1, -1); V(c - along - across);
            Rlgl.TexCoord2f(1, -1); V(c - along + across);
            Rlgl.TexCoord2f(1, 1); V(c + along + across);
            Rlgl.TexCoord2f(-1, 1); V(c + along - across);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Light on the ground from lamps and headlights, added to what is drawn there: multiplying
    /// the ground's colour instead would be truer, but on dark night asphalt it barely shows.
    /// </summary>
    public void DrawLightPools(Shader soft)
    {
        var lights = RenderRegistry.Lights.Items;
        if (lights.Count == 0 && Drivable.All.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(soft);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.type == LightType.Directional) continue;
            // Scaling by Darkness makes the colour black in daylight, which adds nothing under
            // additive blending.
            var c = l.color * (l.intensity * Darkness * PoolStrength);
            var t = l.transform;
            var pos = t.position;
            // The pool lies straight below the lamp. With a range of 20 at height 5 its radius is
            // min(20, 7 + 6) = 13; it never exceeds the range unless the floor of 1 applies.
            if (l.type == LightType.Point)
            {
                // Brighter and tighter under a low lamp.
                float radius = MathF.Max(1f, MathF.Min(l.range, pos.Y * 1.4f + l.range * 0.3f));
                var ctr = new Vector3(pos.X, PoolY, pos.Z);
                Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), 255);
                var ax = new Vector3(radius, 0, 0);
                var az = new Vector3(0, 0, radius);
                Rlgl.TexCoord2f(-1, -1); V(ctr - ax - az);
                Rlgl.TexCoord2f(-1, 1); V(ctr - ax + az);
                Rlgl.TexCoord2f(1, 1); V(ctr + ax + az);
                Rlgl.TexCoord2f(1, -1); V(ctr + ax - az);
                continue;
            }
            Spot(pos, t.forward, l.range, l.spotAngle, c, PoolY);
        }
        // Vehicles built without lamps of their own still light the way at night.
        var all = Drivable.All;
        for (int v = 0; v < all.Count; v++)
        {
            var d = all[v];
            // A vehicle Update has not yet seen has no measured extents, so it waits. One with
            // lamps of its own was already lit by the loop above.
            if (!d.isActiveAndEnabled || !tracks.TryGetValue(d, out var tr) || tr.ownLights) continue;
            var t = d.transform;
            var front = tr.front + 0.2f;
            // On the ground the vehicle stands on, which need not be the world's: a raised pad or deck.
            float ground = PoolY;
            var wheels = d.wheels;
            // The highest grounded wheel wins, so the pool is not hidden under a raised surface;
            // with all wheels in the air it stays at PoolY.
            for (int i = 0; i < wheels.Count; i++) if (wheels[i].grounded) ground = MathF.Max(ground, wheels[i].point.Y + PoolY);
            var head = new Color(1f, 0.93f, 0.78f) * (1.3f * Darkness * PoolStrength);
            // Headlights on what drives; tail lights on trailers too.
            if (tr.powered)
            {
                Spot(t.TransformPoint(new Vector3(-tr.side * 0.7f, 0.8f, front)), t.forward, 16f, 38f, head, ground);
                Spot(t.TransformPoint(new Vector3(tr.side * 0.7f, 0.8f, front)), t.forward, 16f, 38f, head, ground);
            }
            Spot(t.TransformPoint(new Vector3(0f, 0.8f, tr.rear - 0.2f)), -t.forward, 3.5f, 90f, new Color(0.9f, 0.08f, 0.05f) * (0.8f * Darkness * PoolStrength), ground);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Lays a light cone flat on the ground from the point below the lamp. Downward tilt is
    /// ignored, and a lamp aimed straight down draws nothing because it has no heading.
    /// </summary>
    private static void Spot(Vector3 pos, Vector3 forward, float range, float angle, Color c, float groundY)
    {
        var f = forward; f.Y = 0;
        if (f.LengthSquared() < 1e-4f) return;
        f = Vector3.Normalize(f);
        var r = new Vector3(f.Z, 0, -f.X);
        // Half the cone's angle gives the widening per unit of distance. The clamp keeps the
        // tangent finite, well short of 180 degrees.
        float spread = MathF.Tan(Math.Clamp(angle, 5f, 150f) * 0.5f * MathUtil.Deg2Rad);
        var start = new Vector3(pos.X, groundY, pos.Z);
        // In strips along the cone, so the footprint's shading is not bent across two triangles.
        const int Strips = 4;
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), 100);
        for (int s = 0; s < Strips; s++)
        {
            float t0 = s / (float)Strips, t1 = (s + 1) / (float)Strips;
            // Half-widths at the strip's near and far edges, starting from 0.25 at the lamp. A
            // headlight of range 16 and angle 38 ends about 5.8 to each side.
            float w0 = 0.25f + range * t0 * spread, w1 = 0.25f + range * t1 * spread;
            var p0 = start + f * (range * t0);
            var p1 = start + f * (range * t1);
            Rlgl.TexCoord2f(-1, t0); V(p0 - r * w0);
            Rlgl.TexCoord2f(-1, t1); V(p1 - r * w1);
            Rlgl.TexCoord2f(1, t1); V(p1 + r * w1);
            Rlgl.TexCoord2f(1, t0); V(p0 + r * w0);
        }
    }

    /// <summary>Smoke and dust puffs, each a soft disc facing the camera.</summary>
    public void DrawAir(Shader soft, Quaternion cameraRotation)
    {
        // The camera's own right and up axes, shared by all puffs, turn each quad to face the
        // view.
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        bool any = false;
        for (int i = 0; i < puffs.Length; i++)
        {
            ref readonly var p = ref puffs[i];
            if (p.age >= p.life) continue;
            // The batch is opened at the first live puff, so a frame without any changes no blend
            // or shader state; the same flag decides whether there is anything to close.
            if (!any) { Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); Raylib.BeginShaderMode(soft); Rlgl.Begin(DrawMode.Quads); any = true; }
            float fade = 1f - p.age / p.life;
            // Alpha stays in the upper half of the byte, from 128 up to 255. A puff of alpha 120
            // at half its life gets 157.
            byte a = (byte)(128 + 127 * fade * p.alpha / 255f);
            Rlgl.Color4ub(p.shade, p.shade, (byte)Math.Min(255, p.shade + 6), a);
            var rx = right * p.size;
            var uy = up * p.size;
            Rlgl.TexCoord2f(-1, -1); V(p.position - rx - uy);
            Rlgl.TexCoord2f(1, -1); V(p.position + rx - uy);
            Rlgl.TexCoord2f(1, 1); V(p.position + rx + uy);
            Rlgl.TexCoord2f(-1, 1); V(p.position - rx + uy);
        }
        if (!any) return;
        Rlgl.End();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Clamped before the cast so bright lamps do not wrap round to dark; adding 0.5 rounds to
    /// nearest, so 0.5 becomes 128.
    /// </summary>
    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Negating Z takes engine coordinates to the ones raylib draws in. It also mirrors the
    /// winding, so corner orders above are reversed once submitted; a vertex sent without it would
    /// land on the wrong side of the world.
    /// </summary>
    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);
}
