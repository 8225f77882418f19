using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// Turns the on-screen pedals and steering buttons into driving inputs. It writes an input only
/// while its button is held and once on release, so the keyboard and gamepad keep working beside it.
/// </summary>
public sealed class OnScreenPedals : MonoBehaviour
{
    public Button? Throttle;
    public Button? Brake;
    public Button? Left;
    public Button? Right;

    private bool throttleHeld, brakeHeld, steerHeld;

    protected internal override void Update()
    {
        bool t = Held(Throttle), b = Held(Brake), l = Held(Left), r = Held(Right);
        if (t) DrivingInput.throttle = 1f;
        else if (throttleHeld) DrivingInput.throttle = 0f;
        if (b) DrivingInput.brake = 1f;
        else if (brakeHeld) DrivingInput.brake = 0f;
        if (l != r) DrivingInput.steer = l ? -1f : 1f;
        else if (steerHeld) DrivingInput.steer = 0f;
        throttleHeld = t;
        brakeHeld = b;
        steerHeld = l != r;
    }

    protected internal override void OnDisable()
    {
        if (throttleHeld) DrivingInput.throttle = 0f;
        if (brakeHeld) DrivingInput.brake = 0f;
        if (steerHeld) DrivingInput.steer = 0f;
        throttleHeld = brakeHeld = steerHeld = false;
    }

    private static bool Held(Button? b) => b != null && b.IsHeld && b.isActiveAndEnabled;
}
