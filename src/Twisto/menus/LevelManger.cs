/*
 * Sets up the level menu from PlayerPrefs and answers its buttons. Start applies the sound choice
 * first, then locks the whole row of level buttons and reopens the earned ones. Choosing a level
 * stores its index under LevelNum, so it outlives the scene change, and a coroutine loads scene 2
 * after four seconds. The remaining handlers swap the main menu with other panels or quit.
 */
using System.Collections;
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>
/// The level selection: locks and unlocks the level buttons from the saved progress, keeps the sound
/// toggle, starts the chosen level through the garage, and quits.
/// </summary>
public sealed class LevelManger : MonoBehaviour
{
    public GameObject?[] ButtonLevels = Array.Empty<GameObject?>();
    public int CurrentLevel;
    public GameObject?[] ToogleSound = new GameObject?[2];
    public GameObject? BacktoPanel;
    public GameObject? MainMenu;
    public GameObject? ExitPNl;
    public GameObject? Loading;

    private static readonly WaitForSeconds LevelChoiceWait = new(4f);

    protected override void Awake()
    {
        if (Level.LevelNumber.Current == 0)
        {
            EngineLog.Log("Testtttttttttttt");
            PlayerPrefs.SetInt("LevelUnloced", 0);
        }
    }

    protected override void Start()
    {
        // Goes through the toggle handlers so both icons match the saved value. They also write it
        // back, which turns any nonzero value into 1.
        if (PlayerPrefs.GetInt("Sound") != 0) OnFunc();
        else OffFun();
        EngineLog.Log(PlayerPrefs.GetInt("LevelUnloced"));

        for (int i = 0; i < ButtonLevels.Length; i++)
        {
            SetLevelButton(ButtonLevels[i], false);
            var current = CurrentLevel >= 0 && CurrentLevel < ButtonLevels.Length ? ButtonLevels[CurrentLevel] : null;
            var b = current != null ? current.GetComponent<Button>() : null;
            // Repeated inside the loop because the pass that reaches CurrentLevel has just locked
            // that button. Only the press is restored here; its child objects stay hidden unless
            // the next loop shows them.
            if (b != null) b.interactable = true;
        }

        // The bound is inclusive: a stored 2 opens buttons 0, 1 and 2, and a stored 0 still opens
        // the first. This must run after the locking loop, which would otherwise undo it.
        for (int i = 0; i <= PlayerPrefs.GetInt("LevelUnloedd") && i < ButtonLevels.Length; i++)
        {
            var go = ButtonLevels[i];
            SetLevelButton(go, true);
            var img = go != null ? go.GetComponent<Image>() : null;
            if (img != null) img.enabled = true;
        }

        MenuAds.StartStep();
    }

    private static void SetLevelButton(GameObject? go, bool unlocked)
    {
        if (go == null) return;
        var b = go.GetComponent<Button>();
        if (b != null) b.interactable = unlocked;
        var t = go.transform;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(unlocked);
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(unlocked);
    }

    public void ChangeLevel(int _Index)
    {
        PlayerPrefs.SetInt("LevelNum", _Index);
        Loading?.SetActive(true);
        // Started ahead of the ad call, so the scene change is already scheduled whatever the ads
        // do.
        StartCoroutine(LevelChoice());
        AdCalls.Guarded(static () =>
        {
            AdCalls.InterstitialPattern();
            AdCalls.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
        });
    }

    private IEnumerator LevelChoice()
    {
        yield return LevelChoiceWait;
        SceneManager.LoadScene(2);
    }

    public void OnFunc()
    {
        At(0)?.SetActive(false);
        At(1)?.SetActive(true);
        PlayerPrefs.SetInt("Sound", 1);
    }

    public void OffFun()
    {
        At(0)?.SetActive(true);
        At(1)?.SetActive(false);
        PlayerPrefs.SetInt("Sound", 0);
    }

    private GameObject? At(int i) => i < ToogleSound.Length ? ToogleSound[i] : null;

    /// <summary>
    /// Closes BacktoPanel and brings the main menu back; the exit panel itself is opened by
    /// RetrunToExit and closed by ReturnToMain.
    /// </summary>
    public void ExitPanel()
    {
        BacktoPanel?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    public void RetrunToExit()
    {
        ExitPNl?.SetActive(true);
        MainMenu?.SetActive(false);
        MenuAds.PanelOpenStep();
    }

    public void ReturnToMain()
    {
        ExitPNl?.SetActive(false);
        MainMenu?.SetActive(true);
        MenuAds.PanelCloseStep();
    }

    public void Quit()
    {
        Engine.Current.Quit();
    }
}
