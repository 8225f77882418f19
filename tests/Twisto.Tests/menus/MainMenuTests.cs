/*
 * Checks the main menu from the outside: which levels are unlocked, the sound toggle, the way from
 * a level button to the garage, the advert calls made by panel changes, and the coins paid by
 * reward buttons. Most tests create a host through MenuKit.Game, write PlayerPrefs, start the menu
 * and run one frame so its components start, then click controls or call UiManger directly. Stored
 * values must be written before the start, since the checks look at what the menu made of them.
 * Where adverts matter, a FakeAds component joins the scene before that first frame and records
 * the calls in order.
 */
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Takes a zero-based index while the object names start at 1, so index 7 is "Level8". The
    /// search includes inactive objects because the level panel is not open when these tests look.
    /// </summary>
    private static GameObject LevelButton(int i) => GameObject.FindIncludingInactive($"Level{i + 1}")!;
    private static bool Pressable(int i) => LevelButton(i).GetComponent<Button>()!.interactable;
    /// <summary>
    /// Needs both children active, as Hidden needs both inactive. A tile with just one of them
    /// active is neither, so it would fail the Shown or the Hidden check.
    /// </summary>
    private static bool Shown(int i) => LevelButton(i).transform.GetChild(0).gameObject.activeSelf && LevelButton(i).transform.GetChild(1).gameObject.activeSelf;
    private static bool Hidden(int i) => !LevelButton(i).transform.GetChild(0).gameObject.activeSelf && !LevelButton(i).transform.GetChild(1).gameObject.activeSelf;

    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(5, 6, 6)]
    [InlineData(19, 20, 20)]
    [InlineData(25, 20, 20)]
    // A negative value unlocks nothing; the current level's button (0) is still pressable, shown locked.
    [InlineData(-1, 1, 0)]
    public void Level_buttons_up_to_LevelUnloedd_unlock_and_the_rest_stay_locked(int? unlocked, int pressable, int shown)
    {
        using var host = MenuKit.Game();
        // A null row leaves the key unset to test the default, which must unlock the same single
        // level as a stored 0.
        if (unlocked is int u) PlayerPrefs.SetInt("LevelUnloedd", u);
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);

        var all = Enumerable.Range(0, MainMenuScene.LevelCount).ToArray();
        Assert.Equal(20, GameObject.FindObjectOfType<LevelManger>()!.ButtonLevels.Length);
        // The comparison is by sequence, so the pressable tiles must form an unbroken run from
        // index 0. A stored 5 gives 0 to 5, six tiles; a stored 25 is limited to the 20 that
        // exist; -1 leaves tile 0 pressable while all 20 count as hidden.
        Assert.Equal(all.Take(pressable), all.Where(Pressable));
        Assert.Equal(all.Take(shown), all.Where(Shown));
        Assert.Equal(all.Skip(shown), all.Where(Hidden));
        // Under the face every tile carries the lock, so a locked one shows it.
        Assert.All(all, i => Assert.Equal("lock", LevelButton(i).GetComponent<Image>()!.icon));
    }

    [Fact]
    public void The_current_level_button_stays_pressable_with_its_children_hidden()
    {
        using var host = MenuKit.Game();
        var buttons = new GameObject[4];
        LevelManger levels = null!;
        host.Scene(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                buttons[i] = new GameObject($"B{i}");
                buttons[i].AddComponent<Image>();
                buttons[i].AddComponent<Button>();
                // The order of the two children matters, because tiles are inspected by child
                // position and not by name.
                new GameObject("Face", buttons[i].transform);
                new GameObject("Number", buttons[i].transform);
            }
            levels = new GameObject("Levels").AddComponent<LevelManger>();
            levels.ButtonLevels = buttons;
            // With nothing stored, only button 0 is unlocked. Choosing 2 as the current level
            // therefore separates the two rules: button 2 becomes pressable through being current,
            // yet its face stays hidden.
            levels.CurrentLevel = 2;
        });
        host.Run(1);

        Assert.Equal(new[] { true, false, true, false }, buttons.Select(b => b.GetComponent<Button>()!.interactable));
        Assert.Equal(new[] { true, false, false, false }, buttons.Select(b => b.transform.GetChild(0).gameObject.activeSelf));
        // A different key from LevelUnloedd, which holds the unlocked level. Keys are matched by
        // their exact spelling, so neither may be tidied up without the code that uses it.
        Assert.Equal(0, PlayerPrefs.GetInt("LevelUnloced"));
        Assert.Contains("Testtttttttttttt", host.Log);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(-7, 1)]
    public void The_sound_toggle_rewrites_any_non_zero_Sound_as_muted(int? stored, int expected)
    {
        using var host = MenuKit.Game();
        if (stored is int s) PlayerPrefs.SetInt("Sound", s);
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);

        // The default of -100 tells a missing key from a stored 0, so the null row proves that the
        // menu writes 0 itself. Rows 2 and -7 must both come back as 1.
        Assert.Equal(expected, PlayerPrefs.GetInt("Sound", -100));
        var levels = GameObject.FindObjectOfType<LevelManger>()!;
        // Entry 0 is the object shown while sound is on and entry 1 the one shown while it is
        // muted; exactly one may be active.
        Assert.Equal(expected == 0, levels.ToogleSound[0]!.activeSelf);
        Assert.Equal(expected == 1, levels.ToogleSound[1]!.activeSelf);
    }

    [Fact]
    public void Choosing_a_level_stores_it_at_once_and_the_garage_follows_4_seconds_later()
    {
        using var host = MenuKit.Game();
        // Unlocks all 20 levels, as Level8 could not be pressed otherwise.
        PlayerPrefs.SetInt("LevelUnloedd", 19);
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        var ui = GameObject.FindObjectOfType<UiManger>()!;
        ui.EnviormentSelction();
        // Panel changes pass through a delay, so each needs 2.6 s before the next panel can be
        // used.
        host.RunSeconds(2.6f);
        ui.Levelsection();
        host.RunSeconds(2.6f);

        host.Click("Level8");
        Assert.Equal(7, PlayerPrefs.GetInt("LevelNum"));
        Assert.True(MenuKit.Find("LoadingPanel").activeSelf);
        // Together with the next wait this brackets the delay: still in the menu after 3.8 s, in
        // the garage after 4.1 s. The two frames run by Click come on top.
        host.RunSeconds(3.8f);
        Assert.Equal(SceneCatalog.MainMenu, MenuKit.BuildIndex);
        host.RunSeconds(0.3f);
        Assert.Equal(SceneCatalog.Garage, MenuKit.BuildIndex);
    }

    /// <summary>
    /// Each row holds a UiManger method name, whether an interstitial is ready, and the exact calls
    /// expected. Readiness decides between showing and loading: EnviormentSelction calls
    /// ShowInterstitial when one is ready and LoadInterstitial when not. GoToBackModeMenu makes no
    /// calls even with one ready.
    /// </summary>
    public static TheoryData<string, bool, string[]> AdSteps => new()
    {
        { "EnviormentSelction", false, new[] { "ShowSmallBanner(Top)", "IsInterstitialAdReady", "LoadInterstitial", "ShowMediumBanner(BottomLeft)", "HideMediumBanner" } },
        { "EnviormentSelction", true, new[] { "ShowSmallBanner(Top)", "IsInterstitialAdReady", "ShowInterstitial", "ShowMediumBanner(BottomLeft)", "HideMediumBanner" } },
        { "GoToBackModeMenu", true, Array.Empty<string>() },
        { "SettingPop", false, new[] { "ShowMediumBanner(BottomLeft)", "ShowSmallBanner(Top)" } },
        { "ExitSettingMenu", false, new[] { "HideMediumBanner", "ShowSmallBanner(Top)" } },
        { "SwitchToExit", false, new[] { "ShowMediumBanner(BottomLeft)", "ShowSmallBanner(Top)" } },
        { "SWitchToMain", false, new[] { "HideMediumBanner", "ShowSmallBanner(Top)" } },
    };

    [Theory]
    [MemberData(nameof(AdSteps))]
    public void Panel_changes_make_their_advert_calls_in_order(string operation, bool interstitialReady, string[] expected)
    {
        using var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        var ads = FakeAds.AddTo();
        host.Run(1);
        ads.InterstitialReady = interstitialReady;
        // Discards the calls of the menu's own start step, so that only those of the operation are
        // compared.
        ads.Calls.Clear();

        var ui = GameObject.FindObjectOfType<UiManger>()!;
        // Looks the method up by name, so renaming it in UiManger breaks the row at run time and
        // not at compile time. It has to be public and take no parameters.
        typeof(UiManger).GetMethod(operation)!.Invoke(ui, null);
        // Long enough for the delayed part of a panel change, so calls made at its end are
        // recorded too.
        host.RunSeconds(2.6f);

        Assert.Equal(expected, ads.Calls);
    }

    [Fact]
    public void Menu_start_shows_the_top_banner_and_preloads_and_without_an_ad_service_the_panels_still_change()
    {
        using (var host = MenuKit.Game())
        {
            host.Start(SceneCatalog.MainMenu);
            var ads = FakeAds.AddTo();
            host.Run(1);
            // UiManger and LevelManger both run the start step.
            string[] step = { "ShowSmallBanner(Top)", "HideMediumBanner", "IsInterstitialAdReady", "LoadInterstitial", "IsRewardedAdReady", "LoadRewardedVideo" };
            // Two complete runs one after the other, twelve calls in all; interleaved runs would
            // fail.
            Assert.Equal(step.Concat(step), ads.Calls);
        }
        using (var host = MenuKit.Game())
        {
            host.Start(SceneCatalog.MainMenu);
            host.Run(1);
            host.Click("PlayButton");
            Assert.True(MenuKit.Find("LoadingPanel").activeSelf);
            host.RunSeconds(2.6f);
            Assert.True(MenuKit.Find("ModeSelectionPanel").activeSelf);
            // GameObject.Find passes over inactive objects, so null here means the loading panel
            // has been hidden again.
            Assert.Null(GameObject.Find("LoadingPanel"));
        }
    }

    [Theory]
    [InlineData("FreeCoinsButton", true, false, 500, "ShowRewardedVideo")]
    [InlineData("FreeCoinsButton", false, true, 0, "LoadRewardedVideo")]
    [InlineData("PlusButton", true, false, 250, "ShowRewardedVideo")]
    [InlineData("PlusButton", false, true, 250, "ShowRewardedInterstitialAd")]
    [InlineData("PlusButton", false, false, 0, "LoadRewardedInterstitial")]
    public void Reward_buttons_pay_only_through_the_reward_callback(string button, bool videoReady, bool interstitialReady, int paid, string lastCall)
    {
        using var host = MenuKit.Game();
        PlayerPrefs.SetInt("TotalScore", 40);
        host.Start(SceneCatalog.MainMenu);
        var ads = FakeAds.AddTo();
        host.Run(1);
        // Set after the start frame, so readiness affects the click and not the preloading.
        // PlusButton tries the video, then the rewarded interstitial, then only loads;
        // FreeCoinsButton has no second choice, so a ready interstitial earns nothing.
        ads.RewardedReady = videoReady;
        ads.RewardedInterstitialReady = interstitialReady;

        host.Click(button);

        // FakeAds runs the callback inside the show call, so the coins are there as soon as the
        // click ends: 40 + 500 = 540. Rows that only load an advert stay at 40.
        Assert.Equal(40 + paid, PlayerPrefs.GetInt("TotalScore"));
        Assert.Equal(lastCall, ads.Calls[^1]);
        Assert.Equal((40 + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), MenuKit.Find("CoinText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_garage_card_loads_the_garage_in_the_background_and_the_garage_clears_the_flag_it_sets()
    {
        using var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        GameObject.FindObjectOfType<UiManger>()!.EnviormentSelction();
        host.RunSeconds(2.6f);

        host.Click("GarageButton");
        Assert.True(TruckSelction.IsGoToLevelSel);
        Assert.True(MenuKit.Find("AsyncLoadingPanel").activeSelf);
        Assert.True(host.RunUntil(() => MenuKit.BuildIndex == SceneCatalog.Garage, 10));
        // Gives the garage its first frame, in which it clears the flag.
        host.Run(1);
        Assert.False(TruckSelction.IsGoToLevelSel);
    }
}
