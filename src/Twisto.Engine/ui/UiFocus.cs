namespace Twisto.Platform;

/// <summary>
/// The control the keyboard or gamepad is on. It shows (a ring around it) once the player steers
/// with keys or the pad, and hides again when the mouse moves.
/// </summary>
public static class UiFocus
{
    public static Selectable? Current { get; set; }
    public static bool Visible { get; set; }
    /// <summary>While set (a key is being bound), navigation keys are left alone.</summary>
    public static bool Captured { get; set; }

    /// <summary>The focused control while it shows and is still on screen.</summary>
    public static Selectable? Shown => Visible && Current is not null && !Current.destroyed && Current.isActiveAndEnabled ? Current : null;

    public static void Clear()
    {
        Current = null;
        Visible = false;
        Captured = false;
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
    private static readonly List<object> open = new();
    private static long closedOnFrame = -1;

    public static void Opened(object screen)
    {
        if (!open.Contains(screen)) open.Add(screen);
    }

    public static void Closed(object screen)
    {
        if (open.Remove(screen)) closedOnFrame = Time.frameCount;
    }

    public static bool IsOpen(object screen) => open.Contains(screen);

    public static bool AnyOpen => open.Count > 0;

    /// <summary>True while an overlay is open and on the frame one closed (its Esc is spent).</summary>
    public static bool TakeEscape => open.Count > 0 || closedOnFrame == Time.frameCount;

    internal static void Reset()
    {
        open.Clear();
        closedOnFrame = -1;
    }
}
