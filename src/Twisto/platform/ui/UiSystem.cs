using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Lays out canvases against the 1280×720 reference, orders what is drawn, and routes pointer
/// presses to the topmost thing under the pointer. A visible panel on top takes the click.
/// </summary>
public static class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly List<Graphic> ordered = new();
    private static readonly List<Canvas> canvases = new();
    private static Selectable? pressed;
    private static Selectable? hovered;

    /// <summary>Pixels per reference unit.</summary>
    public static float Scale => MathF.Max(0.01f, MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight));

    /// <summary>The canvas in reference units: at least 1280×720, wider or taller to fill the window.</summary>
    public static Rect CanvasRect => new(0, 0, Screen.width / Scale, Screen.height / Scale);

    public static Vector2 ScreenToCanvas(Vector2 px) => px / Scale;
    public static Vector2 CanvasToScreen(Vector2 c) => c * Scale;

    /// <summary>The centre of an object's rectangle in window pixels (tests click there).</summary>
    public static Vector2 ScreenCenterOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{go.name} has no rectangle");
        return CanvasToScreen(rt.WorldRect.center);
    }

    /// <summary>Every visible graphic, in drawing order (later ones on top).</summary>
    public static IReadOnlyList<Graphic> Ordered
    {
        get
        {
            Collect();
            return ordered;
        }
    }

    private static void Collect()
    {
        ordered.Clear();
        canvases.Clear();
        // Index loops: a foreach over the read-only lists would allocate an enumerator every frame.
        var scenes = Engine.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].GetRootGameObjects();
            for (int j = 0; j < roots.Count; j++) FindCanvases(roots[j]);
        }
        canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i].gameObject);
    }

    private static void FindCanvases(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var c = go.GetComponent<Canvas>();
        if (c is not null && c.enabled) { canvases.Add(c); return; }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) FindCanvases(ch[i].gameObject);
    }

    private static void Walk(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && !g.destroyed) ordered.Add(g);
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject);
    }

    /// <summary>The topmost graphic under a point in canvas units that takes clicks, or null.</summary>
    public static Graphic? Raycast(Vector2 canvasPoint)
    {
        Collect();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var g = ordered[i];
            if (!g.raycastTarget) continue;
            var rt = g.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (rt.WorldRect.Contains(canvasPoint)) return g;
        }
        return null;
    }

    /// <summary>The control that a press at this canvas point would reach (null when a panel blocks it).</summary>
    public static Selectable? SelectableAt(Vector2 canvasPoint)
    {
        var hit = Raycast(canvasPoint);
        if (hit is null) return null;
        var s = hit.gameObject.GetComponentInParent<Selectable>();
        return s is not null && s.isActiveAndEnabled ? s : null;
    }

    /// <summary>True while the pointer is over any user interface (the game's camera drag ignores it).</summary>
    public static bool PointerOverUi { get; private set; }

    internal static void Reset()
    {
        pressed = null;
        hovered = null;
        PointerOverUi = false;
    }

    internal static void ProcessPointer()
    {
        if (!Input.GameInputEnabled)
        {
            if (pressed is not null) pressed.IsPressed = false;
            pressed = null;
            return;
        }
        var p = ScreenToCanvas(Input.mousePosition);
        var hit = Raycast(p);
        PointerOverUi = hit is not null;
        var over = hit is null ? null : hit.gameObject.GetComponentInParent<Selectable>();
        if (over is not null && !over.isActiveAndEnabled) over = null;
        if (!ReferenceEquals(over, hovered))
        {
            if (hovered is not null) hovered.IsHovered = false;
            hovered = over;
            if (hovered is not null) hovered.IsHovered = true;
        }

        if (Input.GetMouseButtonDown(MouseButton.Left) && over is not null && over.interactable)
        {
            pressed = over;
            pressed.IsPressed = true;
            pressed.PointerDown(p);
        }
        else if (pressed is not null && Input.GetMouseButton(MouseButton.Left))
        {
            pressed.PointerDrag(p);
        }

        if (Input.GetMouseButtonUp(MouseButton.Left) && pressed is not null)
        {
            var target = pressed;
            pressed = null;
            target.IsPressed = false;
            bool inside = ReferenceEquals(over, target);
            if (target.isActiveAndEnabled) target.PointerUp(p, inside);
        }
        if (pressed is not null && !pressed.isActiveAndEnabled)
        {
            pressed.IsPressed = false;
            pressed = null;
        }
    }
}
