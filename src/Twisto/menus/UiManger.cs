using System.Collections;
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>
/// The main menu's panel switcher: mode selection, level selection, settings and exit panels, with the
/// loading panel standing in between; keeps the coin counters up to date and pays rewarded adverts.
/// </summary>
public class UiManger : MonoBehaviour
{
    public GameObject? EnviromentSelection;
    public GameObject? MainMenu;
    public GameObject? LevelSelcetion;
    public GameObject? SettingPannel;
    public Text?[] GameScore = new Text?[3];
    public GameObject? ExitPanel;
    public GameObject? LoadingScreen;

    private CoinText coins;
    private static readonly WaitForSeconds PanelWait = new(2.5f);

    protected override void Start()
    {
        MenuAds.StartStep();
        if (TruckSelction.IsGoToLevelSel)
        {
            MainMenu?.SetActive(false);
            LevelSelcetion?.SetActive(true);
        }
    }

    protected override void Update()
    {
        string text = coins.Current;
        for (int i = 0; i < GameScore.Length; i++)
        {
            var t = GameScore[i];
            if (t != null) t.text = text;
        }
    }

    public void EnviormentSelction()
    {
        MainMenu?.SetActive(false);
        MenuAds.ForwardStep();
        LoadingScreen?.SetActive(true);
        StartCoroutine(DisableLoading());
    }

    public void Levelsection()
    {
        MainMenu?.SetActive(false);
        EnviromentSelection?.SetActive(false);
        LoadingScreen?.SetActive(true);
        StartCoroutine(ActiveLevelSelciton());
        MenuAds.ForwardStep();
    }

    public void ExitModeSelction()
    {
        EnviromentSelection?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    public void GoToBackMainMenu()
    {
        EnviromentSelection?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    public void GoToBackModeMenu()
    {
        LevelSelcetion?.SetActive(false);
        LoadingScreen?.SetActive(true);
        StartCoroutine(WaitForEnableBackModeSelction());
    }

    public void SettingPop()
    {
        SettingPannel?.SetActive(true);
        MainMenu?.SetActive(false);
        MenuAds.PanelOpenStep();
    }

    public void ExitSettingMenu()
    {
        SettingPannel?.SetActive(false);
        MainMenu?.SetActive(true);
        MenuAds.PanelCloseStep();
    }

    public void SwitchToExit()
    {
        ExitPanel?.SetActive(true);
        MainMenu?.SetActive(false);
        MenuAds.PanelOpenStep();
    }

    public void SWitchToMain()
    {
        ExitPanel?.SetActive(false);
        MainMenu?.SetActive(true);
        MenuAds.PanelCloseStep();
    }

    public void ChangeScene() => SceneManager.LoadScene(1);

    public void NextSceneLoad() => SceneManager.LoadScene(2);

    public void addRewardThroughAdds()
    {
        bool shown = false;
        AdCalls.Guarded(() =>
        {
            var ads = AdCalls.Service;
            if (ads.IsRewardedAdReady()) { ads.ShowRewardedVideo(Reward); shown = true; }
            else ads.LoadRewardedVideo();
        });
        if (!shown) RewardNotice.NoAdvert();
    }

    private void Reward() => Twisto.State.CoinBalance.Add(500);

    public void AddRewardThroughPlus() => RewardNotice.Offer(RewardthroughPlusSign);

    private void RewardthroughPlusSign() => Twisto.State.CoinBalance.Add(250);

    /// <summary>Opens the game's page in the store, when the configured address is an https address.</summary>
    public void RateUs()
    {
        // One click, one page: a second delivery of the same click (the window losing focus to the
        // browser as it opens) does not open it again.
        if (Time.unscaledTime - rateOpenedAt < 1f) return;
        if (!SystemBrowser.Open(StoreSettings.ListingUrl)) return;
        rateOpenedAt = Time.unscaledTime;
        ScreenNotice.Show("Opening the store page in your browser");
    }

    private float rateOpenedAt = float.NegativeInfinity;

    private IEnumerator DisableLoading()
    {
        yield return PanelWait;
        LoadingScreen?.SetActive(false);
        EnviromentSelection?.SetActive(true);
        MenuAds.HideMediumBanner();
    }

    private IEnumerator ActiveLevelSelciton()
    {
        yield return PanelWait;
        LoadingScreen?.SetActive(false);
        LevelSelcetion?.SetActive(true);
        MenuAds.HideMediumBanner();
    }

    private IEnumerator WaitForEnableBackModeSelction()
    {
        yield return PanelWait;
        LoadingScreen?.SetActive(false);
        EnviromentSelection?.SetActive(true);
    }
}

/// <summary>The main menu's controller as placed on the main panel; adds nothing.</summary>
public class MainMenu : UiManger { }

/// <summary>The controller as placed on the settings panel; adds nothing.</summary>
public class SettingMenu : UiManger { }

/// <summary>Empty; kept for the scene's layout.</summary>
public sealed class ViewManger : MonoBehaviour { }

/// <summary>Empty base of the menu's views.</summary>
public class MainMenuViewBase { }
