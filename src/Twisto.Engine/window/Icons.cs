/*
 * Draws small symbols by name straight into the current raylib frame, with no image files. Callers
 * use Draw, which turns the size into a half-width and picks a case by name; simple shapes are
 * drawn there, longer ones in a private method per shape. Coordinates are offsets from the centre
 * in fractions of that half-width, with y growing downwards, so an icon scales as a whole. Later
 * shapes cover earlier ones, so the order of calls matters wherever a darker detail from Shade
 * lies on the main colour. Nothing is kept between calls; only the spinner changes by itself,
 * because it reads the clock.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Twisto.Platform.Window;

/// <summary>The user interface's named icons, drawn with primitives inside a square.</summary>
internal static class Icons
{
    /// <summary>
    /// Every name here has a case in Draw, and several are aliases of one shape. Keep the two in
    /// step: a name added only here draws the plain dot of the default case.
    /// </summary>
    public static readonly string[] Names =
    {
        "lock", "star", "coin", "arrow", "left", "arrow-left", "gear", "play", "pause", "home", "retry", "refresh", "next",
        "plus", "close", "music", "sound", "speaker", "mute", "check", "clock", "spinner", "video", "truck", "grid", "cart", "garage",
        "arrow-right", "right", "back", "share", "power",
    };

    /// <summary>Draws an icon centred at <paramref name="c"/>, <paramref name="s"/> pixels across.</summary>
    public static void Draw(string name, Vector2 c, float s, RlColor col)
    {
        // The offsets below are fractions of this half-width: at s = 40, r is 20 and 0.45f * r
        // lies 9 pixels from the centre.
        float r = s * 0.5f;
        // Matching is exact and case-sensitive. An unknown or null name reaches the default case
        // and draws a dot rather than throwing.
        switch (name)
        {
            case "star": Star(c, r, col); break;
            case "coin": Coin(c, r, col); break;
            case "lock": Lock(c, r, col); break;
            case "arrow": case "arrow-right": case "right": Arrow(c, r, col, 1); break;
            case "left": case "arrow-left": case "back": Arrow(c, r, col, -1); break;
            case "share":
                {
                    // One node on the left and two on the right; the discs come after the lines
                    // and cover their blunt ends.
                    var a = c + new Vector2(-0.45f * r, 0); var b = c + new Vector2(0.4f * r, -0.45f * r); var d = c + new Vector2(0.4f * r, 0.45f * r);
                    Raylib.DrawLineEx(a, b, 0.12f * r, col);
                    Raylib.DrawLineEx(a, d, 0.12f * r, col);
                    Raylib.DrawCircleV(a, 0.22f * r, col);
                    Raylib.DrawCircleV(b, 0.22f * r, col);
                    Raylib.DrawCircleV(d, 0.22f * r, col);
                    break;
                }
            case "power":
                // Angles run clockwise from the right, so -50 to 230 leaves an 80 degree gap
                // centred on the top (270), where the upright bar passes through.
                Raylib.DrawRing(c + new Vector2(0, 0.06f * r), 0.5f * r, 0.66f * r, -50, 230, 28, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.08f * r, c.Y - 0.72f * r, 0.16f * r, 0.7f * r), 0.8f, 4, col);
                break;
            case "gear": Gear(c, r, col); break;
            // DrawTriangle expects its corners counter-clockwise on screen, as here: top left,
            // bottom left, right tip. Reversed, the triangle would be culled under raylib's
            // default state.
            case "play": Raylib.DrawTriangle(c + new Vector2(-0.45f * r, -0.62f * r), c + new Vector2(-0.45f * r, 0.62f * r), c + new Vector2(0.62f * r, 0), col); break;
            case "pause":
                // The bars span -0.5r to -0.16r and 0.16r to 0.5r, so they mirror each other about
                // the centre.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.5f * r, c.Y - 0.6f * r, 0.34f * r, 1.2f * r), 0.4f, 4, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + 0.16f * r, c.Y - 0.6f * r, 0.34f * r, 1.2f * r), 0.4f, 4, col);
                break;
            case "home": Home(c, r, col); break;
            case "retry": case "refresh": Retry(c, r, col); break;
            case "next":
                Raylib.DrawTriangle(c + new Vector2(-0.6f * r, -0.55f * r), c + new Vector2(-0.6f * r, 0.55f * r), c + new Vector2(0.25f * r, 0), col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + 0.28f * r, c.Y - 0.55f * r, 0.24f * r, 1.1f * r), 0.4f, 4, col);
                break;
            case "plus":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.62f * r, c.Y - 0.14f * r, 1.24f * r, 0.28f * r), 0.6f, 4, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.14f * r, c.Y - 0.62f * r, 0.28f * r, 1.24f * r), 0.6f, 4, col);
                break;
            case "close":
                Raylib.DrawLineEx(c + new Vector2(-0.5f * r, -0.5f * r), c + new Vector2(0.5f * r, 0.5f * r), 0.26f * r, col);
                Raylib.DrawLineEx(c + new Vector2(0.5f * r, -0.5f * r), c + new Vector2(-0.5f * r, 0.5f * r), 0.26f * r, col);
                break;
            case "music": Music(c, r, col); break;
            case "sound": case "speaker": Sound(c, r, col); break;
            case "mute":
                // The speaker is shrunk and moved left, and its waves are left out, so that it
                // ends near -0.17r and the cross has the space from 0.25r to 0.75r.
                Sound(c + new Vector2(-0.12f * r, 0), r * 0.9f, col, waves: false);
                Raylib.DrawLineEx(c + new Vector2(0.25f * r, -0.25f * r), c + new Vector2(0.75f * r, 0.25f * r), 0.16f * r, col);
                Raylib.DrawLineEx(c + new Vector2(0.75f * r, -0.25f * r), c + new Vector2(0.25f * r, 0.25f * r), 0.16f * r, col);
                break;
            case "clock":
                Raylib.DrawRing(c, 0.62f * r, 0.8f * r, 0, 360, 32, col);
                Raylib.DrawLineEx(c, c + new Vector2(0, -0.48f * r), 0.14f * r, col);
                Raylib.DrawLineEx(c, c + new Vector2(0.34f * r, 0.1f * r), 0.14f * r, col);
                break;
            case "spinner":
                {
                    // Turns with real time, so it moves even while the game is paused.
                    float a = (float)(Time.unscaledTimeAsDouble * 300.0 % 360.0);
                    // The remainder is taken in double before the cast, so the angle stays precise
                    // after a long run. At 300 degrees a second a turn takes 1.2 seconds; at 2
                    // seconds, 600 % 360 starts the arc at 240. The 270 degree sweep leaves a
                    // quarter open, which makes the turning visible.
                    Raylib.DrawRing(c, 0.5f * r, 0.78f * r, a, a + 270, 32, col);
                    break;
                }
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.75f * r, c.Y - 0.45f * r, 1.05f * r, 0.9f * r), 0.3f, 6, col);
                Raylib.DrawTriangle(c + new Vector2(0.3f * r, -0.05f * r), c + new Vector2(0.8f * r, -0.42f * r), c + new Vector2(0.8f * r, 0.42f * r), col);
                Raylib.DrawTriangle(c + new Vector2(0.3f * r, 0.05f * r), c + new Vector2(0.3f * r, -0.05f * r), c + new Vector2(0.8f * r, 0.42f * r), col);
                break;
            case "truck": Truck(c, r, col); break;
            case "grid":
                // i % 2 picks the column and i < 2 the row. Cells span -0.66r to -0.08r and 0.08r
                // to 0.66r, leaving a gap of 0.16r in the middle.
                for (int i = 0; i < 4; i++)
                    Raylib.DrawRectangleRounded(new Rectangle(c.X + (i % 2 == 0 ? -0.66f : 0.08f) * r, c.Y + (i < 2 ? -0.66f : 0.08f) * r, 0.58f * r, 0.58f * r), 0.3f, 4, col);
                break;
            case "cart":
                Raylib.DrawLineEx(c + new Vector2(-0.85f * r, -0.6f * r), c + new Vector2(-0.6f * r, -0.6f * r), 0.14f * r, col);
                Raylib.DrawTriangle(c + new Vector2(-0.6f * r, -0.45f * r), c + new Vector2(0.8f * r, -0.45f * r), c + new Vector2(0.55f * r, 0.2f * r), col);
                Raylib.DrawTriangle(c + new Vector2(-0.6f * r, -0.45f * r), c + new Vector2(0.55f * r, 0.2f * r), c + new Vector2(-0.4f * r, 0.2f * r), col);
                Raylib.DrawCircleV(c + new Vector2(-0.3f * r, 0.52f * r), 0.16f * r, col);
                Raylib.DrawCircleV(c + new Vector2(0.4f * r, 0.52f * r), 0.16f * r, col);
                break;
            case "garage":
                Raylib.DrawTriangle(c + new Vector2(-0.9f * r, -0.2f * r), c + new Vector2(0.9f * r, -0.2f * r), c + new Vector2(0, -0.8f * r), col);
                Raylib.DrawRectangle((int)(c.X - 0.7f * r), (int)(c.Y - 0.25f * r), (int)(1.4f * r), (int)(1.0f * r), col);
                // Three dark slats start at 0.02r, 0.24r and 0.46r, over the wall drawn before
                // them. The extra pixel keeps a slat visible when 0.12r truncates to zero.
                for (int i = 0; i < 3; i++)
                    Raylib.DrawRectangle((int)(c.X - 0.45f * r), (int)(c.Y + (0.02f + i * 0.22f) * r), (int)(0.9f * r), (int)(0.12f * r) + 1, Shade(col, 0.55f));
                break;
            case "check":
                // The two strokes overlap slightly at the bottom, from -0.2r to -0.15r, so their
                // square ends leave no notch at the corner.
                Raylib.DrawLineEx(c + new Vector2(-0.55f * r, 0.02f * r), c + new Vector2(-0.15f * r, 0.45f * r), 0.26f * r, col);
                Raylib.DrawLineEx(c + new Vector2(-0.2f * r, 0.45f * r), c + new Vector2(0.6f * r, -0.45f * r), 0.26f * r, col);
                break;
            default: Raylib.DrawCircleV(c, 0.4f * r, col); break;
        }
    }

    /// <summary>
    /// The point at a radius and angle from c. Because y grows downwards, angles run clockwise from
    /// the right: -90 is straight up and 90 straight down, matching the angles given to DrawRing.
    /// </summary>
    private static Vector2 Polar(Vector2 c, float radius, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    private static void Star(Vector2 c, float r, RlColor col)
    {
        // A five-pointed star reaches 0.95r up but only about 0.77r down, so it is lowered to look
        // centred. The vector is passed by value, so the caller's centre does not move.
        c.Y += r * 0.06f;
        for (int i = 0; i < 10; i++)
        {
            // Ten wedges of 36 degrees alternate between the outer radius 0.95r and the inner
            // 0.42r. Wedge 0 goes from the tip at -90 to the notch at -54, and wedge 1 from that
            // notch to the tip at -18, so neighbours share an edge.
            float a0 = -90 + i * 36, a1 = -90 + (i + 1) * 36;
            var p0 = Polar(c, i % 2 == 0 ? r * 0.95f : r * 0.42f, a0);
            var p1 = Polar(c, i % 2 == 0 ? r * 0.42f : r * 0.95f, a1);
            Raylib.DrawTriangle(c, p0, p1, col);
        }
    }

    private static void Coin(Vector2 c, float r, RlColor col)
    {
        var dark = Shade(col, 0.72f);
        // The dark disc goes first and slightly lower, so that the bright one leaves only a thin
        // rim of it showing below.
        Raylib.DrawCircleV(c + new Vector2(0, 0.06f * r), 0.86f * r, dark);
        Raylib.DrawCircleV(c, 0.86f * r, col);
        Raylib.DrawRing(c, 0.56f * r, 0.66f * r, 0, 360, 24, dark);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.1f * r, c.Y - 0.36f * r, 0.2f * r, 0.72f * r), 0.5f, 4, dark);
    }

    private static void Lock(Vector2 c, float r, RlColor col)
    {
        // The upper half of a ring forms the shackle. Its ends stop at -0.15r while the body
        // begins at -0.1r, so the two small rectangles below, as wide as the ring's band, bridge
        // the gap.
        Raylib.DrawRing(c + new Vector2(0, -0.15f * r), 0.32f * r, 0.5f * r, 180, 360, 16, col);
        Raylib.DrawRectangle((int)(c.X - 0.5f * r), (int)(c.Y - 0.16f * r), (int)(0.18f * r) + 1, (int)(0.1f * r) + 1, col);
        Raylib.DrawRectangle((int)(c.X + 0.32f * r), (int)(c.Y - 0.16f * r), (int)(0.18f * r) + 1, (int)(0.1f * r) + 1, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.7f * r, c.Y - 0.1f * r, 1.4f * r, 0.95f * r), 0.25f, 6, col);
        var hole = Shade(col, 0.45f);
        Raylib.DrawCircleV(c + new Vector2(0, 0.28f * r), 0.14f * r, hole);
        Raylib.DrawRectangle((int)(c.X - 0.05f * r), (int)(c.Y + 0.3f * r), (int)(0.1f * r) + 1, (int)(0.28f * r), hole);
    }

    /// <summary>
    /// dir must be 1 (right) or -1 (left): its sign picks the shaft's position and its value
    /// multiplies the head's offsets. The shaft is 0.7r long either way, from -0.65r to 0.05r or
    /// from -0.05r to 0.65r.
    /// </summary>
    private static void Arrow(Vector2 c, float r, RlColor col, int dir)
    {
        float d = dir;
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (dir > 0 ? 0.65f : 0.05f) * r, c.Y - 0.14f * r, 0.7f * r, 0.28f * r), 0.5f, 4, col);
        Raylib.DrawTriangle(c + new Vector2(d * 0.05f * r, -0.55f * r), c + new Vector2(d * 0.05f * r, 0.55f * r), c + new Vector2(d * 0.7f * r, 0), col);
    }

    /// <summary>
    /// DrawRectanglePro places the pivot at the rectangle's position and turns about it. With the
    /// pivot 0.92r below a tooth's top edge, each tooth spans 0.52r to 0.92r from the centre, at
    /// steps of 45 degrees.
    /// </summary>
    private static void Gear(Vector2 c, float r, RlColor col)
    {
        // Eight teeth standing on a ring round an open hub.
        for (int i = 0; i < 8; i++)
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, 0.3f * r, 0.4f * r), new Vector2(0.15f * r, 0.92f * r), i * 45f, col);
        // The outer radius of 0.7r reaches past the teeth's inner ends at 0.52r, joining them to
        // the ring.
        Raylib.DrawRing(c, 0.26f * r, 0.7f * r, 0, 360, 24, col);
    }

    private static void Home(Vector2 c, float r, RlColor col)
    {
        Raylib.DrawTriangle(c + new Vector2(-0.85f * r, -0.05f * r), c + new Vector2(0.85f * r, -0.05f * r), c + new Vector2(0, -0.82f * r), col);
        // The walls start at -0.1r, just above the roof's base at -0.05r, so no seam shows. They
        // end at 0.72r, level with the bottom of the door drawn over them.
        Raylib.DrawRectangle((int)(c.X - 0.58f * r), (int)(c.Y - 0.1f * r), (int)(1.16f * r), (int)(0.82f * r), col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.17f * r, c.Y + 0.22f * r, 0.34f * r, 0.5f * r), 0.3f, 4, Shade(col, 0.5f));
    }

    private static void Retry(Vector2 c, float r, RlColor col)
    {
        // An open ring, clockwise from the top right round to the top, with the head at the top.
        Raylib.DrawRing(c, 0.44f * r, 0.66f * r, -50, 250, 28, col);
        // 0.55r is the middle of the ring's band (0.44r to 0.66r), so the head is centred on it.
        // It points right, the clockwise direction at the top.
        var end = Polar(c, 0.55f * r, -90);
        Raylib.DrawTriangle(end + new Vector2(-0.12f * r, -0.36f * r), end + new Vector2(-0.12f * r, 0.36f * r), end + new Vector2(0.3f * r, 0), col);
    }

    private static void Music(Vector2 c, float r, RlColor col)
    {
        Raylib.DrawCircleV(c + new Vector2(-0.42f * r, 0.48f * r), 0.22f * r, col);
        Raylib.DrawCircleV(c + new Vector2(0.4f * r, 0.36f * r), 0.22f * r, col);
        // Each stem's right side lines up with the right edge of its note head. The right note
        // sits 0.12r higher than the left throughout, which gives the beam its slant.
        Raylib.DrawRectangle((int)(c.X - 0.3f * r), (int)(c.Y - 0.55f * r), (int)(0.1f * r) + 1, (int)(1.05f * r), col);
        Raylib.DrawRectangle((int)(c.X + 0.52f * r), (int)(c.Y - 0.67f * r), (int)(0.1f * r) + 1, (int)(1.05f * r), col);
        Raylib.DrawTriangle(c + new Vector2(-0.3f * r, -0.55f * r), c + new Vector2(0.62f * r, -0.67f * r), c + new Vector2(-0.3f * r, -0.35f * r), col);
        Raylib.DrawTriangle(c + new Vector2(-0.3f * r, -0.35f * r), c + new Vector2(0.62f * r, -0.67f * r), c + new Vector2(0.62f * r, -0.47f * r), col);
    }

    private static void Truck(Vector2 c, float r, RlColor col)
    {
        // Load box and cab both end at 0.25r; the wheels, centred at 0.4r with radius 0.22r,
        // overlap that edge. The dark hubs must follow the wheels or they would be covered.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.9f * r, c.Y - 0.55f * r, 1.1f * r, 0.8f * r), 0.15f, 4, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X + 0.25f * r, c.Y - 0.3f * r, 0.62f * r, 0.55f * r), 0.3f, 4, col);
        var dark = Shade(col, 0.5f);
        Raylib.DrawRectangle((int)(c.X + 0.4f * r), (int)(c.Y - 0.2f * r), (int)(0.3f * r), (int)(0.2f * r), dark);
        Raylib.DrawCircleV(c + new Vector2(-0.5f * r, 0.4f * r), 0.22f * r, col);
        Raylib.DrawCircleV(c + new Vector2(0.55f * r, 0.4f * r), 0.22f * r, col);
        Raylib.DrawCircleV(c + new Vector2(-0.5f * r, 0.4f * r), 0.09f * r, dark);
        Raylib.DrawCircleV(c + new Vector2(0.55f * r, 0.4f * r), 0.09f * r, dark);
    }

    private static void Sound(Vector2 c, float r, RlColor col, bool waves = true)
    {
        Raylib.DrawRectangle((int)(c.X - 0.75f * r), (int)(c.Y - 0.2f * r), (int)(0.3f * r), (int)(0.4f * r), col);
        Raylib.DrawTriangle(c + new Vector2(-0.5f * r, -0.2f * r), c + new Vector2(-0.05f * r, -0.6f * r), c + new Vector2(-0.05f * r, 0.6f * r), col);
        Raylib.DrawTriangle(c + new Vector2(-0.5f * r, -0.2f * r), c + new Vector2(-0.05f * r, 0.6f * r), c + new Vector2(-0.5f * r, 0.2f * r), col);
        // The mute icon stops here, since its cross takes the place of the waves.
        if (!waves) return;
        Raylib.DrawRing(c + new Vector2(-0.05f * r, 0), 0.28f * r, 0.38f * r, -45, 45, 10, col);
        Raylib.DrawRing(c + new Vector2(-0.05f * r, 0), 0.55f * r, 0.65f * r, -50, 50, 12, col);
    }

    /// <summary>
    /// Darkens a colour and keeps its alpha, so details fade together with the icon. k should lie
    /// between 0 and 1, as a larger value could exceed a byte; fractions are cut off, so 255 at
    /// 0.72 gives 183.
    /// </summary>
    private static RlColor Shade(RlColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
