/*
 * Carries out the icon pen's drawing calls by converting each colour through SceneRenderer.ToRl
 * and handing the shape to raylib at once. It holds no state, so calls belong inside a raylib
 * frame and later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>The icon pen over raylib's shapes, drawing straight into the frame.</summary>
internal sealed class RaylibIconPen : IIconPen
{
    private static Raylib_cs.Color Rl(Color c) => SceneRenderer.ToRl(c);

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Raylib.DrawLineEx(from, to, thickness, Rl(color));

    public void Circle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, Rl(color));

    public void Ring(Vector2 centre, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, int segments, Color color) =>
        Raylib.DrawRing(centre, innerRadius, outerRadius, fromDegrees, toDegrees, segments, Rl(color));

    /// <summary>
    /// Corners pass through in the given order; raylib expects them counter-clockwise on screen.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, Rl(color));

    public void RoundedRect(Rect rect, float roundness, int segments, Color color) =>
        Raylib.DrawRectangleRounded(new Rectangle(rect.x, rect.y, rect.width, rect.height), roundness, segments, Rl(color));

    /// <summary>
    /// The casts drop fractions, so a side shorter than one pixel becomes zero.
    /// </summary>
    public void PixelRect(Rect rect, Color color) =>
        Raylib.DrawRectangle((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height, Rl(color));

    /// <summary>
    /// The rectangle's x and y say where the pivot lands, and the pivot is measured from its top
    /// left corner.
    /// </summary>
    public void TurnedRect(Rect rect, Vector2 pivot, float degrees, Color color) =>
        Raylib.DrawRectanglePro(new Rectangle(rect.x, rect.y, rect.width, rect.height), pivot, degrees, Rl(color));
}
