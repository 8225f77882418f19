using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// The flat shapes an icon is drawn with, in screen pixels (origin top left, y down). The window
/// draws them; angles are degrees clockwise from +x on screen.
/// </summary>
public interface IIconPen
{
    void Line(Vector2 from, Vector2 to, float thickness, Color color);
    void Circle(Vector2 centre, float radius, Color color);
    /// <summary>A band between two radii from one angle to another, in so many straight segments.</summary>
    void Ring(Vector2 centre, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, int segments, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>Corners rounded by a share (0 .. 1) of the shorter side's half, each in so many segments.</summary>
    void RoundedRect(Rect rect, float roundness, int segments, Color color);
    /// <summary>A rectangle on whole pixels: each of its figures is cut down to a whole number.</summary>
    void PixelRect(Rect rect, Color color);
    /// <summary>A rectangle turned about its point <paramref name="pivot"/> (from its top left corner), which stands at the rectangle's x and y.</summary>
    void TurnedRect(Rect rect, Vector2 pivot, float degrees, Color color);
}

/// <summary>Draws one icon centred at <paramref name="centre"/>, <paramref name="radius"/> pixels from its centre to its edge.</summary>
public delegate void IconPainter(IIconPen pen, Vector2 centre, float radius, Color color);

/// <summary>
/// The named icons an interface image can carry (<see cref="Image.icon"/>). The game registers
/// their painters when it is wired to a host; a name nobody registered shows as a small dot, so a
/// misspelt icon is seen rather than lost.
/// </summary>
public static class IconPainters
{
    // Each engine has the painters its game registered.
    private static readonly EngineLocal<Dictionary<string, IconPainter>> registry = new(static () => new(StringComparer.Ordinal));
    private static Dictionary<string, IconPainter> painters => registry.Value;

    /// <summary>Paints the icon <paramref name="name"/> from now on (a second painter for a name replaces the first).</summary>
    public static void Register(string name, IconPainter painter)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(painter);
        painters[name] = painter;
    }

    public static bool IsRegistered(string name) => painters.ContainsKey(name);

    public static IReadOnlyCollection<string> Names => painters.Keys;

    /// <summary>Draws an icon centred at <paramref name="centre"/>, <paramref name="size"/> pixels across.</summary>
    public static void Draw(IIconPen pen, string name, Vector2 centre, float size, Color color)
    {
        float r = size * 0.5f;
        if (painters.TryGetValue(name, out var paint)) paint(pen, centre, r, color);
        else pen.Circle(centre, 0.4f * r, color);
    }
}
