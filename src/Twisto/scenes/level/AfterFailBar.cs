using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// Once the failure panel has been closed, a small bar keeps the way on: retry or go home. The level
/// is over by then, so nothing else on screen leads anywhere.
/// </summary>
public sealed class AfterFailBar : MonoBehaviour
{
    public GameObject? Bar;
    private bool failed;

    protected override void LateUpdate()
    {
        var gm = GameManager.inst;
        if (gm == null || Bar == null) return;
        bool panel = gm.LevelFailed != null && gm.LevelFailed.activeSelf;
        if (panel) failed = true;
        bool show = failed && gm.IsGameComplete && !panel
                    && !(gm.Level_Complete != null && gm.Level_Complete.activeSelf)
                    && !(gm.LoadingScren != null && gm.LoadingScren.activeSelf);
        if (Bar.activeSelf != show) Bar.SetActive(show);
    }
}
