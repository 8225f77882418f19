namespace Twisto.Platform;

/// <summary>Makes a UI button an on-screen pedal or steering button: held down, it holds its driving input.</summary>
public sealed class DrivingButton : Behaviour
{
    public DriveButton button { get; set; }
    private Button? ui;

    protected internal override void Awake() => ui = GetComponent<Button>();

    protected internal override void Update() => DrivingInput.Hold(button, ui is not null && ui.IsHeld);

    protected internal override void OnDisable() => DrivingInput.Hold(button, false);
}
