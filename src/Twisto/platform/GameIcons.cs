/*
 * Draws the interface's icons as small vector shapes and registers each painter under its names
 * with IconPainters. A painter gets a pen, a centre c, a half-size r and a colour, and places its
 * shapes at fractions of r, so one drawing serves every size. Y grows downwards, and angles run
 * clockwise from the right, with -90 at the top. Details in a darker Shade of the colour come
 * after the shapes they lie on, so the order of calls matters. Window stands apart: it uses
 * another kind of pen, fixed pixels and its own colours.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;

namespace Twisto;

/// <summary>The user interface's named icons, drawn with the engine's pen inside a square.</summary>
public static class GameIcons
{
    /// <summary>Registers every icon's painter with the engine, some under more than one name.</summary>
    public static void Register()
    {
        Add(Star, "star");
        Add(Coin, "coin");
        Add(Lock, "lock");
        // One painter serves both directions; the lambda fixes dir, 1 for right and -1 for left.
        Add((pen, c, r, col) => Arrow(pen, c, r, col, 1), "arrow", "arrow-right", "right");
        Add((pen, c, r, col) => Arrow(pen, c, r, col, -1), "left", "arrow-left", "back");
        Add(Share, "share");
        Add(Power, "power");
        Add(Gear, "gear");
        Add(Play, "play");
        Add(Pause, "pause");
        Add(Home, "home");
        Add(Retry, "retry", "refresh");
        Add(Next, "next");
        Add(Plus, "plus");
        Add(Close, "close");
        Add(Music, "music");
        // Sound has an optional fifth parameter, so it cannot be passed as a method group like the
        // others; the lambda leaves waves at true.
        Add((pen, c, r, col) => Sound(pen, c, r, col), "sound", "speaker");
        Add(Mute, "mute");
        Add(Clock, "clock");
        Add(Spinner, "spinner");
        Add(Video, "video");
        Add(Truck, "truck");
        Add(Grid, "grid");
        Add(Cart, "cart");
        Add(Garage, "garage");
        Add(Check, "check");
    }

    /// <summary>The window's own icon: a truck on an orange disc, on a 64-pixel square.</summary>
    public static void Window(IPicturePen pen)
    {
        var night = Color.Hex(0x0B1A2E);
        // The disc goes first as the background, reaching from pixel 1 to 63. Cargo box and cab
        // leave a two-pixel strip of it between them, and the wheels come last to overlap their
        // lower edge.
        pen.Circle(32, 32, 31, Color.Hex(0xFF7A00));
        pen.Rect(10, 22, 28, 18, Color.white);
        pen.Rect(40, 28, 14, 12, Color.Hex(0xFFC107));
        pen.Rect(43, 30, 8, 5, night);
        pen.Circle(18, 42, 5, night);
        pen.Circle(46, 42, 5, night);
    }

    /// <summary>
    /// Gives the same painter to each name, so aliases look alike.
    /// </summary>
    private static void Add(IconPainter painter, params string[] names)
    {
        foreach (var n in names) IconPainters.Register(n, painter);
    }

    private static void Share(IIconPen pen, Vector2 c, float r, Color col)
    {
        var a = c + new Vector2(-0.45f * r, 0); var b = c + new Vector2(0.4f * r, -0.45f * r); var d = c + new Vector2(0.4f * r, 0.45f * r);
        pen.Line(a, b, 0.12f * r, col);
        pen.Line(a, d, 0.12f * r, col);
        // The discs are wider than the lines and cover their ends.
        pen.Circle(a, 0.22f * r, col);
        pen.Circle(b, 0.22f * r, col);
        pen.Circle(d, 0.22f * r, col);
    }

    private static void Power(IIconPen pen, Vector2 c, float r, Color col)
    {
        // The arc runs 280 degrees and leaves an 80-degree gap centred on the top, where the bar
        // stands.
        pen.Ring(c + new Vector2(0, 0.06f * r), 0.5f * r, 0.66f * r, -50, 230, 28, col);
        pen.RoundedRect(new Rect(c.X - 0.08f * r, c.Y - 0.72f * r, 0.16f * r, 0.7f * r), 0.8f, 4, col);
    }

    /// <summary>
    /// The shape spans -0.45r to 0.62r, a little right of centre, because a triangle's weight lies
    /// towards its broad back edge.
    /// </summary>
    private static void Play(IIconPen pen, Vector2 c, float r, Color col) =>
        pen.Triangle(c + new Vector2(-0.45f * r, -0.62f * r), c + new Vector2(-0.45f * r, 0.62f * r), c + new Vector2(0.62f * r, 0), col);

    private static void Pause(IIconPen pen, Vector2 c, float r, Color col)
    {
        // The bars span -0.5r to -0.16r and 0.16r to 0.5r, mirrored about the centre.
        pen.RoundedRect(new Rect(c.X - 0.5f * r, c.Y - 0.6f * r, 0.34f * r, 1.2f * r), 0.4f, 4, col);
        pen.RoundedRect(new Rect(c.X + 0.16f * r, c.Y - 0.6f * r, 0.34f * r, 1.2f * r), 0.4f, 4, col);
    }

    private static void Next(IIconPen pen, Vector2 c, float r, Color col)
    {
        // The tip stops at 0.25r, just short of the bar at 0.28r.
        pen.Triangle(c + new Vector2(-0.6f * r, -0.55f * r), c + new Vector2(-0.6f * r, 0.55f * r), c + new Vector2(0.25f * r, 0), col);
        pen.RoundedRect(new Rect(c.X + 0.28f * r, c.Y - 0.55f * r, 0.24f * r, 1.1f * r), 0.4f, 4, col);
    }

    private static void Plus(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.RoundedRect(new Rect(c.X - 0.62f * r, c.Y - 0.14f * r, 1.24f * r, 0.28f * r), 0.6f, 4, col);
        pen.RoundedRect(new Rect(c.X - 0.14f * r, c.Y - 0.62f * r, 0.28f * r, 1.24f * r), 0.6f, 4, col);
    }

    private static void Close(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.Line(c + new Vector2(-0.5f * r, -0.5f * r), c + new Vector2(0.5f * r, 0.5f * r), 0.26f * r, col);
        pen.Line(c + new Vector2(0.5f * r, -0.5f * r), c + new Vector2(-0.5f * r, 0.5f * r), 0.26f * r, col);
    }

    private static void Mute(IIconPen pen, Vector2 c, float r, Color col)
    {
        // The speaker is drawn smaller, shifted left and without its sound arcs, which frees the
        // right side for the cross.
        Sound(pen, c + new Vector2(-0.12f * r, 0), r * 0.9f, col, waves: false);
        pen.Line(c + new Vector2(0.25f * r, -0.25f * r), c + new Vector2(0.75f * r, 0.25f * r), 0.16f * r, col);
        pen.Line(c + new Vector2(0.75f * r, -0.25f * r), c + new Vector2(0.25f * r, 0.25f * r), 0.16f * r, col);
    }

    private static void Clock(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.Ring(c, 0.62f * r, 0.8f * r, 0, 360, 32, col);
        pen.Line(c, c + new Vector2(0, -0.48f * r), 0.14f * r, col);
        // The short hand points slightly below three o'clock; both hands end inside the ring's
        // inner edge at 0.62r.
        pen.Line(c, c + new Vector2(0.34f * r, 0.1f * r), 0.14f * r, col);
    }

    /// <summary>
    /// At 300 degrees a second a turn takes 1.2 s. The remainder is taken in double before
    /// narrowing to float, so the motion stays smooth after a long run. The arc covers 270 degrees,
    /// and the open quarter makes the turning visible.
    /// </summary>
    private static void Spinner(IIconPen pen, Vector2 c, float r, Color col)
    {
        // Turns with real time, so it moves even while the game is paused.
        float a = (float)(Time.unscaledTimeAsDouble * 300.0 % 360.0);
        pen.Ring(c, 0.5f * r, 0.78f * r, a, a + 270, 32, col);
    }

    private static void Video(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.RoundedRect(new Rect(c.X - 0.75f * r, c.Y - 0.45f * r, 1.05f * r, 0.9f * r), 0.3f, 6, col);
        // Two triangles sharing a diagonal form the lens, a four-sided shape that widens from 0.1r
        // at the body to 0.84r at the right.
        pen.Triangle(c + new Vector2(0.3f * r, -0.05f * r), c + new Vector2(0.8f * r, -0.42f * r), c + new Vector2(0.8f * r, 0.42f * r), col);
        pen.Triangle(c + new Vector2(0.3f * r, 0.05f * r), c + new Vector2(0.3f * r, -0.05f * r), c + new Vector2(0.8f * r, 0.42f * r), col);
    }

    private static void Grid(IIconPen pen, Vector2 c, float r, Color col)
    {
        // i % 2 picks the column and i < 2 the row, so i = 2 is the lower left tile. The tiles
        // leave a gap of 0.16r in the middle.
        for (int i = 0; i < 4; i++)
            pen.RoundedRect(new Rect(c.X + (i % 2 == 0 ? -0.66f : 0.08f) * r, c.Y + (i < 2 ? -0.66f : 0.08f) * r, 0.58f * r, 0.58f * r), 0.3f, 4, col);
    }

    private static void Cart(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.Line(c + new Vector2(-0.85f * r, -0.6f * r), c + new Vector2(-0.6f * r, -0.6f * r), 0.14f * r, col);
        // The basket is a four-sided shape, wider at the top, split into two triangles along its
        // diagonal.
        pen.Triangle(c + new Vector2(-0.6f * r, -0.45f * r), c + new Vector2(0.8f * r, -0.45f * r), c + new Vector2(0.55f * r, 0.2f * r), col);
        pen.Triangle(c + new Vector2(-0.6f * r, -0.45f * r), c + new Vector2(0.55f * r, 0.2f * r), c + new Vector2(-0.4f * r, 0.2f * r), col);
        pen.Circle(c + new Vector2(-0.3f * r, 0.52f * r), 0.16f * r, col);
        pen.Circle(c + new Vector2(0.4f * r, 0.52f * r), 0.16f * r, col);
    }

    private static void Garage(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.Triangle(c + new Vector2(-0.9f * r, -0.2f * r), c + new Vector2(0.9f * r, -0.2f * r), c + new Vector2(0, -0.8f * r), col);
        // The wall starts 0.05r above the roof's base so that the two overlap.
        pen.PixelRect(new Rect((int)(c.X - 0.7f * r), (int)(c.Y - 0.25f * r), (int)(1.4f * r), (int)(1.0f * r)), col);
        // Three darker slats, 0.22r apart. The extra pixel keeps them visible at small sizes: with
        // r = 8, 0.12r truncates to 0 and the slat is still 1 pixel high.
        for (int i = 0; i < 3; i++)
            pen.PixelRect(new Rect((int)(c.X - 0.45f * r), (int)(c.Y + (0.02f + i * 0.22f) * r), (int)(0.9f * r), (int)(0.12f * r) + 1), Shade(col, 0.55f));
    }

    private static void Check(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.Line(c + new Vector2(-0.55f * r, 0.02f * r), c + new Vector2(-0.15f * r, 0.45f * r), 0.26f * r, col);
        // Starts 0.05r left of where the first stroke ends, so the thick strokes overlap at the
        // corner.
        pen.Line(c + new Vector2(-0.2f * r, 0.45f * r), c + new Vector2(0.6f * r, -0.45f * r), 0.26f * r, col);
    }

    /// <summary>
    /// The point at an angle and distance from c; -90 degrees is straight up, and larger angles go
    /// clockwise.
    /// </summary>
    private static Vector2 Polar(Vector2 c, float radius, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    private static void Star(IIconPen pen, Vector2 c, float r, Color col)
    {
        // Moves the star down to balance it: the top point reaches 0.95r above its centre, but the
        // lower points only about 0.77r below. The vector is a copy, so the caller's centre stays
        // put.
        c.Y += r * 0.06f;
        // A fan of ten 36-degree triangles around the centre. Even steps go from an outer point to
        // an inner notch and odd steps back out, each starting where the last one ended; i = 0
        // runs from the top at 0.95r to -54 degrees at 0.42r.
        for (int i = 0; i < 10; i++)
        {
            float a0 = -90 + i * 36, a1 = -90 + (i + 1) * 36;
            var p0 = Polar(c, i % 2 == 0 ? r * 0.95f : r * 0.42f, a0);
            var p1 = Polar(c, i % 2 == 0 ? r * 0.42f : r * 0.95f, a1);
            pen.Triangle(c, p0, p1, col);
        }
    }

    private static void Coin(IIconPen pen, Vector2 c, float r, Color col)
    {
        var dark = Shade(col, 0.72f);
        // The dark disc sits 0.06r lower, so only a thin crescent shows beneath the face and gives
        // the coin thickness.
        pen.Circle(c + new Vector2(0, 0.06f * r), 0.86f * r, dark);
        pen.Circle(c, 0.86f * r, col);
        pen.Ring(c, 0.56f * r, 0.66f * r, 0, 360, 24, dark);
        pen.RoundedRect(new Rect(c.X - 0.1f * r, c.Y - 0.36f * r, 0.2f * r, 0.72f * r), 0.5f, 4, dark);
    }

    private static void Lock(IIconPen pen, Vector2 c, float r, Color col)
    {
        // From 180 to 360 degrees the ring passes over the top, which makes the shackle's arch.
        pen.Ring(c + new Vector2(0, -0.15f * r), 0.32f * r, 0.5f * r, 180, 360, 16, col);
        // Short legs, in line with the ring's 0.32r to 0.5r band, carry the arch down into the
        // body. The extra pixel makes up for the fraction lost to truncation.
        pen.PixelRect(new Rect((int)(c.X - 0.5f * r), (int)(c.Y - 0.16f * r), (int)(0.18f * r) + 1, (int)(0.1f * r) + 1), col);
        pen.PixelRect(new Rect((int)(c.X + 0.32f * r), (int)(c.Y - 0.16f * r), (int)(0.18f * r) + 1, (int)(0.1f * r) + 1), col);
        pen.RoundedRect(new Rect(c.X - 0.7f * r, c.Y - 0.1f * r, 1.4f * r, 0.95f * r), 0.25f, 6, col);
        var hole = Shade(col, 0.45f);
        // Disc and slot overlap to form one keyhole, drawn after the body so that it shows.
        pen.Circle(c + new Vector2(0, 0.28f * r), 0.14f * r, hole);
        pen.PixelRect(new Rect((int)(c.X - 0.05f * r), (int)(c.Y + 0.3f * r), (int)(0.1f * r) + 1, (int)(0.28f * r)), hole);
    }

    /// <summary>
    /// Expects dir to be 1 or -1. The shaft's rectangle needs its left edge, hence -0.65r or
    /// -0.05r, while the head mirrors simply by multiplying with d.
    /// </summary>
    private static void Arrow(IIconPen pen, Vector2 c, float r, Color col, int dir)
    {
        float d = dir;
        pen.RoundedRect(new Rect(c.X - (dir > 0 ? 0.65f : 0.05f) * r, c.Y - 0.14f * r, 0.7f * r, 0.28f * r), 0.5f, 4, col);
        pen.Triangle(c + new Vector2(d * 0.05f * r, -0.55f * r), c + new Vector2(d * 0.05f * r, 0.55f * r), c + new Vector2(d * 0.7f * r, 0), col);
    }

    private static void Gear(IIconPen pen, Vector2 c, float r, Color col)
    {
        // Eight teeth standing on a ring round an open hub.
        for (int i = 0; i < 8; i++)
            pen.TurnedRect(new Rect(c.X, c.Y, 0.3f * r, 0.4f * r), new Vector2(0.15f * r, 0.92f * r), i * 45f, col);
        // Drawn after the teeth, the ring covers their inner ends and joins them; its inner radius
        // of 0.26r leaves the hole.
        pen.Ring(c, 0.26f * r, 0.7f * r, 0, 360, 24, col);
    }

    private static void Home(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.Triangle(c + new Vector2(-0.85f * r, -0.05f * r), c + new Vector2(0.85f * r, -0.05f * r), c + new Vector2(0, -0.82f * r), col);
        // The wall overlaps the roof's base by 0.05r, and wall and door both end at 0.72r, so the
        // door stands on the ground line.
        pen.PixelRect(new Rect((int)(c.X - 0.58f * r), (int)(c.Y - 0.1f * r), (int)(1.16f * r), (int)(0.82f * r)), col);
        pen.RoundedRect(new Rect(c.X - 0.17f * r, c.Y + 0.22f * r, 0.34f * r, 0.5f * r), 0.3f, 4, Shade(col, 0.5f));
    }

    private static void Retry(IIconPen pen, Vector2 c, float r, Color col)
    {
        // An open ring, clockwise from the top right round to the top, with the head at the top.
        pen.Ring(c, 0.44f * r, 0.66f * r, -50, 250, 28, col);
        // The head sits at 0.55r, the middle of the ring's band, 20 degrees past the arc's end at
        // 250, and points right, the way a clockwise turn moves at the top.
        var end = Polar(c, 0.55f * r, -90);
        pen.Triangle(end + new Vector2(-0.12f * r, -0.36f * r), end + new Vector2(-0.12f * r, 0.36f * r), end + new Vector2(0.3f * r, 0), col);
    }

    private static void Music(IIconPen pen, Vector2 c, float r, Color col)
    {
        // The right-hand note sits 0.12r higher in head, stem and beam alike, so the slant stays
        // even; change these offsets together.
        pen.Circle(c + new Vector2(-0.42f * r, 0.48f * r), 0.22f * r, col);
        pen.Circle(c + new Vector2(0.4f * r, 0.36f * r), 0.22f * r, col);
        pen.PixelRect(new Rect((int)(c.X - 0.3f * r), (int)(c.Y - 0.55f * r), (int)(0.1f * r) + 1, (int)(1.05f * r)), col);
        pen.PixelRect(new Rect((int)(c.X + 0.52f * r), (int)(c.Y - 0.67f * r), (int)(0.1f * r) + 1, (int)(1.05f * r)), col);
        // Two triangles make the slanted beam, 0.2r thick, across the tops of both stems.
        pen.Triangle(c + new Vector2(-0.3f * r, -0.55f * r), c + new Vector2(0.62f * r, -0.67f * r), c + new Vector2(-0.3f * r, -0.35f * r), col);
        pen.Triangle(c + new Vector2(-0.3f * r, -0.35f * r), c + new Vector2(0.62f * r, -0.67f * r), c + new Vector2(0.62f * r, -0.47f * r), col);
    }

    private static void Truck(IIconPen pen, Vector2 c, float r, Color col)
    {
        pen.RoundedRect(new Rect(c.X - 0.9f * r, c.Y - 0.55f * r, 1.1f * r, 0.8f * r), 0.15f, 4, col);
        pen.RoundedRect(new Rect(c.X + 0.25f * r, c.Y - 0.3f * r, 0.62f * r, 0.55f * r), 0.3f, 4, col);
        var dark = Shade(col, 0.5f);
        pen.PixelRect(new Rect((int)(c.X + 0.4f * r), (int)(c.Y - 0.2f * r), (int)(0.3f * r), (int)(0.2f * r)), dark);
        pen.Circle(c + new Vector2(-0.5f * r, 0.4f * r), 0.22f * r, col);
        pen.Circle(c + new Vector2(0.55f * r, 0.4f * r), 0.22f * r, col);
        // The dark hubs share the wheels' centres and must follow them, or the wheels would hide
        // them.
        pen.Circle(c + new Vector2(-0.5f * r, 0.4f * r), 0.09f * r, dark);
        pen.Circle(c + new Vector2(0.55f * r, 0.4f * r), 0.09f * r, dark);
    }

    private static void Sound(IIconPen pen, Vector2 c, float r, Color col, bool waves = true)
    {
        pen.PixelRect(new Rect((int)(c.X - 0.75f * r), (int)(c.Y - 0.2f * r), (int)(0.3f * r), (int)(0.4f * r)), col);
        // The cone starts at -0.5r, inside the box that ends at -0.45r, so no seam shows. Its two
        // triangles form a shape that widens to 1.2r at the front.
        pen.Triangle(c + new Vector2(-0.5f * r, -0.2f * r), c + new Vector2(-0.05f * r, -0.6f * r), c + new Vector2(-0.05f * r, 0.6f * r), col);
        pen.Triangle(c + new Vector2(-0.5f * r, -0.2f * r), c + new Vector2(-0.05f * r, 0.6f * r), c + new Vector2(-0.5f * r, 0.2f * r), col);
        if (!waves) return;
        // Both arcs are centred on the cone's front edge and open to the right, around angle 0.
        pen.Ring(c + new Vector2(-0.05f * r, 0), 0.28f * r, 0.38f * r, -45, 45, 10, col);
        pen.Ring(c + new Vector2(-0.05f * r, 0), 0.55f * r, 0.65f * r, -50, 50, 12, col);
    }

    /// <summary>Darker by a factor, in the screen's 8-bit steps, so a shade always lands on the same pixel values.</summary>
    private static Color Shade(Color c, float k) => new(Step(c.r, k), Step(c.g, k), Step(c.b, k), c.a);

    /// <summary>
    /// Rounds v to a byte, scales it by k and cuts off the fraction: 1.0 with k = 0.5 gives 255,
    /// then 127, and returns 127/255. Clamping keeps v within a byte; k is expected between 0 and
    /// 1.
    /// </summary>
    private static float Step(float v, float k) => (byte)((byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) * k) / 255f;
}
