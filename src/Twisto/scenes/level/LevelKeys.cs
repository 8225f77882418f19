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

    protected internal override void Update()
    {
        if (Manager == null) return;
        // Esc works while paused too, so it reads the raw key (game input is off at time scale 0 in some hosts).
        if (Input.RawKeyDown(Key.Escape))
        {
            if (Manager.PausePannel != null && Manager.PausePannel.activeSelf) Manager.RetrunGamePlay();
            else if (!Manager.IsGameComplete) Manager.pausePannel();
        }
        if (Time.timeScale == 0f) return;
        if (Input.GetKeyDown(Key.R))
        {
            Manager.Reset_Rcc();
            Recovery?.Pressed();
        }
        if (Input.GetKeyDown(Key.C)) Views?.Next();
    }
}

/// <summary>Keeps the confetti in front of the view, so the burst is seen wherever the level ends.</summary>
public sealed class FollowView : MonoBehaviour
{
    public Transform? view;

    protected internal override void LateUpdate()
    {
        if (view == null) return;
        var f = view.forward;
        transform.position = view.position + new Vector3(f.X, 0, f.Z) * 7f + new Vector3(0, -1f, 0);
    }
}
