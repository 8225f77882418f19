namespace Twisto.Platform;

/// <summary>
/// The control the keyboard or gamepad is on. It shows (a ring around it) once the player steers
/// with keys or the pad, and hides again when the mouse moves.
/// </summary>
public static class UiFocus
{
    private sealed class Focus
    {
        public Selectable? current;
        public bool visible;
        public bool captured;
    }

    private static readonly EngineLocal<Focus> state = new(static () => new Focus());
    private static Focus S => state.Value;

    public static Selectable? Current { get => S.current; set => S.current = value; }
    public static bool Visible { get => S.visible; set => S.visible = value; }
    /// <summary>While set (a key is being bound), navigation keys are left alone.</summary>
    public static bool Captured { get => S.captured; set => S.captured = value; }

    /// <summary>The focused control while it shows and is still on screen.</summary>
    public static Selectable? Shown
    {
        get
        {
            var s = S;
            var c = s.current;
            return s.visible && c is not null && !c.destroyed && c.isActiveAndEnabled ? c : null;
        }
    }

    public static void Clear()
    {
        var s = S;
        s.current = null;
        s.visible = false;
        s.captured = false;
    }
}

/// <summary>A control the left and right keys turn through values (a choice, a slider step).</summary>
public interface IAdjustable
{
    void Adjust(int direction);
}

/// <summary>While a control with this is reachable, the screen is being played, not a menu: arrows belong to the game.</summary>
public sealed class PlayScreenMarker : Behaviour { }

/// <summary>
/// Screens opened over a game screen that take Esc for themselves (settings, help): while one is
/// open, and on the frame one closes, the screen beneath leaves Esc alone.
/// </summary>
public static class UiOverlays
{
    private sealed class Open
    {
        public readonly List<object> screens = new();
        public long closedOnFrame = -1;
    }

    private static readonly EngineLocal<Open> state = new(static () => new Open());
    private static Open S => state.Value;

    public static void Opened(object screen)
    {
        var open = S.screens;
        if (!open.Contains(screen)) open.Add(screen);
    }

    public static void Closed(object screen)
    {
        var s = S;
        if (s.screens.Remove(screen)) s.closedOnFrame = Time.frameCount;
    }

    public static bool IsOpen(object screen) => S.screens.Contains(screen);

    public static bool AnyOpen => S.screens.Count > 0;

    /// <summary>True while an overlay is open and on the frame one closed (its Esc is spent).</summary>
    public static bool TakeEscape
    {
        get
        {
            var s = S;
            return s.screens.Count > 0 || s.closedOnFrame == Time.frameCount;
        }
    }
}
