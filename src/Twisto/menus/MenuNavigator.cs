using System.Numerics;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>
/// Menus without a mouse: the arrows, Tab and the d-pad move a visible focus between the controls
/// on screen (those a click would reach), Enter or the pad's south button presses the focused one,
/// the pad's east button (or Backspace) presses the screen's back button, and left/right turn a
/// focused slider or choice. A mouse move hides the focus again.
/// </summary>
public sealed class MenuNavigator : IEngineSystem
{
    private readonly List<Graphic> graphics = new();
    private readonly List<Selectable> reachable = new();
    private readonly HashSet<Key> shortcutKeys = new();
    private Vector2 lastMouse;
    private bool mouseKnown;

    public MenuNavigator() => UiFocus.Clear();

    public void SceneUnloading(Scene scene) => UiFocus.Current = null;

    public void PreRender()
    {
        var m = Input.mousePosition;
        if (mouseKnown && (m - lastMouse).LengthSquared() > 4f) UiFocus.Visible = false;
        lastMouse = m;
        mouseKnown = true;
        if (UiFocus.Captured) return;

        bool up = DirPressed(InputAction.MenuUp), down = DirPressed(InputAction.MenuDown);
        bool left = DirPressed(InputAction.MenuLeft), right = DirPressed(InputAction.MenuRight);
        bool tab = Input.RawKeyDown(Key.Tab);
        bool accept = Bindings.Pressed(InputAction.MenuAccept, raw: true);
        bool back = Bindings.Pressed(InputAction.MenuBack, raw: true) && !Input.RawKeyDown(Key.Escape);
        bool any = up || down || left || right || tab || accept || back;
        if (!any)
        {
            // Nothing pressed: keep the ring on something a click would reach; a new screen gets it on its default.
            if (!UiFocus.Visible || StillReachable(UiFocus.Current)) return;
            Collect();
            if (reachable.Count == 0) UiFocus.Current = null;
            else if (PlayScreen()) UiFocus.Visible = false;
            else UiFocus.Current = Default();
            return;
        }

        Collect();
        if (reachable.Count == 0 || PlayScreen())
        {
            UiFocus.Visible = false;
            return;
        }
        // Shortcut keys (the garage's arrows) keep their own meaning on their screen.
        up &= !Shortcut(InputAction.MenuUp); down &= !Shortcut(InputAction.MenuDown);
        left &= !Shortcut(InputAction.MenuLeft); right &= !Shortcut(InputAction.MenuRight);

        if (back)
        {
            var b = WithShortcut(Key.Escape);
            if (b is Button bb) bb.Click();
            return;
        }

        var cur = UiFocus.Current;
        bool curOk = cur is not null && reachable.Contains(cur);
        if (!UiFocus.Visible)
        {
            if (accept)
            {
                // Enter itself went to the screen's Enter button already; the pad's south button does the same.
                var d = WithShortcut(Key.Enter);
                if (d is not null)
                {
                    if (!Input.RawKeyDown(Key.Enter) && d is Button db) db.Click();
                    return;
                }
            }
            if (!(up || down || left || right || tab || accept)) return;
            UiFocus.Current = curOk ? cur : Default();
            UiFocus.Visible = true;
            return;
        }
        if (!curOk)
        {
            UiFocus.Current = Default();
            return;
        }

        if (accept)
        {
            Press(cur!);
            return;
        }
        if ((left || right) && Adjust(cur!, right ? 1 : -1)) return;
        if (tab)
        {
            bool shift = Input.RawKey(Key.LeftShift) || Input.RawKey(Key.RightShift);
            UiFocus.Current = Step(cur!, shift ? -1 : 1);
            return;
        }
        var dir = up ? new Vector2(0, -1) : down ? new Vector2(0, 1) : left ? new Vector2(-1, 0) : right ? new Vector2(1, 0) : Vector2.Zero;
        if (dir != Vector2.Zero) UiFocus.Current = Toward(cur!, dir) ?? cur;
    }

    private static bool DirPressed(InputAction a) => Bindings.Pressed(a, raw: true);

    private bool Shortcut(InputAction a)
    {
        for (int i = 0; i < 2; i++)
        {
            var k = Bindings.KeyOf(a, i);
            if (k != Key.None && Input.RawKeyDown(k) && shortcutKeys.Contains(k)) return true;
        }
        return false;
    }

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t when t.interactable: t.isOn = !t.isOn; break;
        }
    }

    private static bool Adjust(Selectable s, int dir)
    {
        if (s is Slider sl)
        {
            if (sl.interactable) sl.value += dir * (sl.maxValue - sl.minValue) / 20f;
            return true;
        }
        var a = s.gameObject.GetComponent<IAdjustable>();
        if (a is null) return false;
        a.Adjust(dir);
        return true;
    }

    private void Collect()
    {
        reachable.Clear();
        shortcutKeys.Clear();
        graphics.Clear();
        graphics.AddRange(UiSystem.Ordered);
        for (int i = 0; i < graphics.Count; i++)
        {
            var s = graphics[i].gameObject.GetComponent<Selectable>();
            if (s is null || !s.isActiveAndEnabled || !s.interactable || reachable.Contains(s)) continue;
            // Pedals are held, not pressed: never a menu's focus.
            if (s.gameObject.GetComponent<DrivingButton>() is not null) continue;
            var rt = s.gameObject.GetComponent<RectTransform>();
            if (rt is null || rt.WorldRect.width <= 0) continue;
            if (!ReferenceEquals(UiSystem.SelectableAt(rt.WorldRect.center), s)) continue;
            reachable.Add(s);
            var ks = s.gameObject.GetComponent<KeyShortcut>();
            if (ks is not null && ks.Key != Key.None) shortcutKeys.Add(ks.Key);
        }
        reachable.Sort(ReadingOrder.Instance);
    }

    private static bool StillReachable(Selectable? s)
    {
        if (s is null || !s.IsAlive || !s.isActiveAndEnabled || !s.interactable) return false;
        var rt = s.gameObject.GetComponent<RectTransform>();
        return rt is not null && ReferenceEquals(UiSystem.SelectableAt(rt.WorldRect.center), s);
    }

    // Rows top to bottom, left to right in a row.
    private sealed class ReadingOrder : IComparer<Selectable>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare(Selectable? a, Selectable? b)
        {
            var pa = Center(a!); var pb = Center(b!);
            if (MathF.Abs(pa.Y - pb.Y) > 24f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        }
    }

    private bool PlayScreen()
    {
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i].gameObject.GetComponent<PlayScreenMarker>() is not null) return true;
        return false;
    }

    private Selectable? WithShortcut(Key k)
    {
        for (int i = 0; i < reachable.Count; i++)
        {
            var ks = reachable[i].gameObject.GetComponent<KeyShortcut>();
            if (ks is not null && ks.Key == k) return reachable[i];
        }
        return null;
    }

    private Selectable Default() => WithShortcut(Key.Enter) ?? reachable[0];

    private Selectable Step(Selectable cur, int by)
    {
        int i = reachable.IndexOf(cur);
        return reachable[((i + by) % reachable.Count + reachable.Count) % reachable.Count];
    }

    // Up and down go to the nearest row of controls that way, to its control nearest across;
    // left and right stay in the row.
    private Selectable? Toward(Selectable cur, Vector2 dir)
    {
        const float Band = 24f;
        var from = Center(cur);
        Selectable? best = null;
        float bestMain = float.MaxValue, bestCross = float.MaxValue;
        if (dir.Y != 0)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i < reachable.Count; i++)
            {
                float main = (Center(reachable[i]).Y - from.Y) * dir.Y;
                if (main > Band && main < nearest) nearest = main;
            }
            for (int i = 0; i < reachable.Count; i++)
            {
                var d = Center(reachable[i]) - from;
                float main = d.Y * dir.Y;
                if (main <= Band || main > nearest + Band) continue;
                float cross = MathF.Abs(d.X);
                if (cross < bestCross) { best = reachable[i]; bestCross = cross; }
            }
            return best;
        }
        for (int i = 0; i < reachable.Count; i++)
        {
            var s = reachable[i];
            if (ReferenceEquals(s, cur)) continue;
            var d = Center(s) - from;
            if (MathF.Abs(d.Y) > Band) continue;
            float main = d.X * dir.X;
            if (main > 4f && main < bestMain) { best = s; bestMain = main; }
        }
        return best;
    }

    private static Vector2 Center(Selectable s) => s.gameObject.GetComponent<RectTransform>()!.WorldRect.center;
}

/// <summary>A button that steps through values: a click goes to the next, left and right go either way.</summary>
public sealed class ChoiceControl : MonoBehaviour, IAdjustable
{
    public Action<int>? OnAdjust;

    public void Adjust(int direction) => OnAdjust?.Invoke(direction);
}
