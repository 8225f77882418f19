using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>Holds the driving buttons down while the on-screen pedals and steering buttons are pressed.</summary>
public sealed class OnScreenPedals : MonoBehaviour
{
    public Button? Throttle;
    public Button? Brake;
    public Button? Left;
    public Button? Right;

    private bool throttleHeld, brakeHeld, leftHeld, rightHeld;

    protected override void Update()
    {
        // The player may hide the pedals (keyboard and pad players do not need them).
        // Their graphics are switched, not their objects, which the level shows and hides itself.
        bool show = Prefs.Current.Controls.ShowPedals;
        if (show != shown)
        {
            shown = show;
            Show(Throttle, show); Show(Brake, show); Show(Left, show); Show(Right, show);
        }
        Sync(Throttle, DriveButton.Throttle, ref throttleHeld);
        Sync(Brake, DriveButton.Brake, ref brakeHeld);
        Sync(Left, DriveButton.Left, ref leftHeld);
        Sync(Right, DriveButton.Right, ref rightHeld);
    }

    protected override void OnDisable()
    {
        // A panel hidden under a held finger must not leave the pedal down.
        Release(DriveButton.Throttle, ref throttleHeld);
        Release(DriveButton.Brake, ref brakeHeld);
        Release(DriveButton.Left, ref leftHeld);
        Release(DriveButton.Right, ref rightHeld);
    }

    private bool shown = true;

    private static void Show(Button? b, bool show)
    {
        if (b == null) return;
        var graphics = new List<Graphic>();
        b.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.enabled = show;
        b.enabled = show;
    }

    private static void Sync(Button? b, DriveButton which, ref bool was)
    {
        bool now = b != null && b.IsHeld && b.isActiveAndEnabled;
        if (now != was) DrivingInput.Hold(which, now);
        was = now;
    }

    private static void Release(DriveButton which, ref bool was)
    {
        if (was) DrivingInput.Hold(which, false);
        was = false;
    }
}
