using System.Numerics;
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>Desktop keys of the level: Esc pauses and resumes, R resets the vehicle, C changes the view.</summary>
public sealed class LevelKeys : MonoBehaviour
{
    public GameManager? Manager;
    public ViewCycler? Views;
    public ResetRecovery? Recovery;

    protected override void Update()
    {
        if (Manager == null) return;
        // Esc works while paused too, so it reads the raw key (game input is off at time scale 0 in some hosts).
        // The settings screen and the help panel take Esc for themselves; the pad's Start pauses, its back button resumes.
        bool paused = Manager.PausePannel != null && Manager.PausePannel.activeSelf;
        if (SettingsScreen.Blocks || ControlsHelp.IsOpen) return;
        if (Bindings.Pressed(InputAction.Pause, raw: true) || (paused && Bindings.Pressed(InputAction.MenuBack, raw: true)))
        {
            if (Manager.PausePannel != null && Manager.PausePannel.activeSelf) Manager.RetrunGamePlay();
            else if (!Manager.IsGameComplete) Manager.pausePannel();
        }
        if (Time.timeScale == 0f) return;
        if (Bindings.Pressed(InputAction.ResetVehicle))
        {
            Manager.Reset_Rcc();
            Recovery?.Pressed();
        }
        if (Bindings.Pressed(InputAction.CameraView)) Views?.Next();
    }
}

/// <summary>
/// Another window taking the focus pauses a level being driven (the countdown stops, the sound is
/// turned down with the pause panel); it resumes only when the player says so.
/// </summary>
public sealed class FocusPause : MonoBehaviour
{
    public Button? PauseButton;

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus || !Prefs.Current.Game.PauseOnFocusLoss || PauseButton == null) return;
        var gm = GetComponent<GameManager>();
        if (gm == null || gm.IsGameComplete || Time.timeScale == 0f) return;
        // Only while driving: the pause button is on screen and nothing covers it.
        var rt = PauseButton.GetComponent<RectTransform>();
        if (rt == null || !ReferenceEquals(UiSystem.SelectableAt(rt.WorldRect.center), PauseButton)) return;
        gm.pausePannel();
    }
}

/// <summary>Keeps the confetti in front of the view, so the burst is seen wherever the level ends.</summary>
public sealed class FollowView : MonoBehaviour
{
    public Transform? view;

    protected override void LateUpdate()
    {
        if (view == null) return;
        var f = view.forward;
        transform.position = view.position + new Vector3(f.X, 0, f.Z) * 7f + new Vector3(0, -1f, 0);
    }
}
