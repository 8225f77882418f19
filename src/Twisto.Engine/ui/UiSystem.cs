using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Lays out canvases against the 1280×720 reference, orders what is drawn, and routes pointer
/// presses to the topmost thing under the pointer. A visible panel on top takes the click. Each engine
/// has its own interface.
/// </summary>
public static class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private sealed class Pointer
    {
        // Rebuilt on every walk; kept, and sized for the largest interface, so a panel that opens in
        // play (more graphics than shown so far) grows nothing.
        public readonly List<Graphic> ordered = new(1024);
        public readonly List<int> orderedCanvasOrder = new(1024);
        public readonly List<Canvas> canvases = new(32);
        public Selectable? pressed;
        public Selectable? hovered;
        public int modalDepth;
        public int modalOrder;
        public float interfaceScale = 1f;
        public bool pointerOverUi;
    }

    private static readonly EngineLocal<Pointer> state = new(static () => new Pointer());
    private static Pointer S => state.Value;

    /// <summary>
    /// While a modal is up (a full-screen advert, a consent form) only canvases at or above its
    /// sorting order take pointer input; the game beneath takes none.
    /// </summary>
    public static bool ModalActive => S.modalDepth > 0;

    public static void PushModal(int sortingOrder)
    {
        var s = S;
        s.modalOrder = s.modalDepth == 0 ? sortingOrder : Math.Min(s.modalOrder, sortingOrder);
        s.modalDepth++;
    }

    public static void PopModal()
    {
        var s = S;
        if (s.modalDepth > 0) s.modalDepth--;
    }

    /// <summary>The player's interface scale, a factor on the fitted scale.</summary>
    public static float InterfaceScale { get => S.interfaceScale; set => S.interfaceScale = value; }

    /// <summary>Pixels per reference unit.</summary>
    public static float Scale => MathF.Max(0.01f, MathF.Min(Screen.width / ReferenceWidth, Screen.height / ReferenceHeight) * S.interfaceScale);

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
            var s = S;
            Collect(s);
            return s.ordered;
        }
    }

    private static void Collect(Pointer s)
    {
        var ordered = s.ordered;
        var canvases = s.canvases;
        ordered.Clear();
        s.orderedCanvasOrder.Clear();
        canvases.Clear();
        var scenes = Engine.Current.LoadedList;
        for (int i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].roots;
            for (int r = 0; r < roots.Count; r++) if (roots[r].activeInHierarchy) FindCanvases(canvases, roots[r]);
        }
        // Insertion sort: stable (equal orders keep scene order) and allocation-free.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        for (int i = 0; i < canvases.Count; i++) Walk(s, canvases[i].gameObject, canvases[i].sortingOrder);
    }

    // Both walks enter only active objects, so a child is active in the hierarchy when it is itself:
    // no walk up the parents at every object of the world.
    private static bool ActiveUnder(GameObject go) => go.activeSelf && !go.destroyed;

    private static void FindCanvases(List<Canvas> canvases, GameObject go)
    {
        var c = go.GetComponent<Canvas>();
        if (c is not null && c.enabled) { canvases.Add(c); return; }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) if (ActiveUnder(ch[i].gameObject)) FindCanvases(canvases, ch[i].gameObject);
    }

    private static void Walk(Pointer s, GameObject go, int canvasOrder)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && !g.destroyed)
            {
                s.ordered.Add(g);
                s.orderedCanvasOrder.Add(canvasOrder);
            }
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) if (ActiveUnder(ch[i].gameObject)) Walk(s, ch[i].gameObject, canvasOrder);
    }

    /// <summary>The topmost graphic under a point in canvas units that takes clicks, or null.</summary>
    public static Graphic? Raycast(Vector2 canvasPoint) => Raycast(S, canvasPoint);

    private static Graphic? Raycast(Pointer s, Vector2 canvasPoint)
    {
        Collect(s);
        var ordered = s.ordered;
        bool modal = s.modalDepth > 0;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var g = ordered[i];
            if (!g.raycastTarget) continue;
            if (modal && s.orderedCanvasOrder[i] < s.modalOrder) continue;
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
    public static bool PointerOverUi => S.pointerOverUi;

    internal static void ProcessPointer()
    {
        var s = S;
        bool modal = s.modalDepth > 0;
        if (!Input.GameInputEnabled && !modal)
        {
            if (s.pressed is not null) s.pressed.IsPressed = false;
            s.pressed = null;
            return;
        }
        // Without a pointer nothing is pressed, and what the corner would hover shows only on screen and
        // in a tick of sound: when nothing draws or is heard (headless, no script), the walk is skipped.
        if (!Input.HasPointer && Engine.Current.Draw is null && !AudioOutput.DeviceOpen && !AudioOutput.Recording)
        {
            if (s.hovered is not null) s.hovered.IsHovered = false;
            if (s.pressed is not null) s.pressed.IsPressed = false;
            s.hovered = s.pressed = null;
            s.pointerOverUi = false;
            return;
        }
        var p = ScreenToCanvas(Input.mousePosition);
        var hit = Raycast(s, p);
        s.pointerOverUi = hit is not null;
        var over = hit is null ? null : hit.gameObject.GetComponentInParent<Selectable>();
        if (over is not null && !over.isActiveAndEnabled) over = null;
        if (!ReferenceEquals(over, s.hovered))
        {
            if (s.hovered is not null) s.hovered.IsHovered = false;
            s.hovered = over;
            if (over is not null)
            {
                over.IsHovered = true;
                UiAudio.Hover(over);
            }
        }

        // A modal's own controls read the pointer even while the game's input is off.
        bool down = modal ? Input.RawMouseDown(MouseButton.Left) : Input.GetMouseButtonDown(MouseButton.Left);
        bool held = modal ? Input.RawMouse(MouseButton.Left) : Input.GetMouseButton(MouseButton.Left);
        bool up = modal ? Input.RawMouseUp(MouseButton.Left) : Input.GetMouseButtonUp(MouseButton.Left);
        if (down && over is not null && over.interactable)
        {
            s.pressed = over;
            over.IsPressed = true;
            UiAudio.Press(over);
            over.PointerDown(p);
        }
        else if (s.pressed is not null && held)
        {
            s.pressed.PointerDrag(p);
        }

        if (up && s.pressed is not null)
        {
            var target = s.pressed;
            s.pressed = null;
            target.IsPressed = false;
            bool inside = ReferenceEquals(over, target);
            if (target.isActiveAndEnabled) target.PointerUp(p, inside);
        }
        if (s.pressed is not null && !s.pressed.isActiveAndEnabled)
        {
            s.pressed.IsPressed = false;
            s.pressed = null;
        }
    }
}
