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

/// <summary>Controls the menu focus skips (the on-screen pedals).</summary>
public sealed class NotFocusable : Behaviour { }
