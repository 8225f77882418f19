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

    protected internal override void Update()
    {
        Sync(Throttle, DriveButton.Throttle, ref throttleHeld);
        Sync(Brake, DriveButton.Brake, ref brakeHeld);
        Sync(Left, DriveButton.Left, ref leftHeld);
        Sync(Right, DriveButton.Right, ref rightHeld);
    }

    protected internal override void OnDisable()
    {
        // A panel hidden under a held finger must not leave the pedal down.
        Release(DriveButton.Throttle, ref throttleHeld);
        Release(DriveButton.Brake, ref brakeHeld);
        Release(DriveButton.Left, ref leftHeld);
        Release(DriveButton.Right, ref rightHeld);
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
