/*
 * Checks that buttons give a clear answer: one action for a doubled click, a message when
 * something is unavailable, and a way on after a failure. Most tests open a menu scene, press
 * through the pointer or the keyboard, and read the on-screen notice, a label or a recorded call.
 * Two reach further, one measuring the garage camera's view in several window shapes and one
 * playing a level until its time runs out.
 */
using System.Numerics;
using Twisto.Level;
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

/// <summary>Every button answers as it says: once, out loud when it cannot, and never a dead end.</summary>
public class HonestButtonTests
{
    private static TestHost Menu()
    {
        var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        return host;
    }

    /// <summary>
    /// Null when no notice is up or when it has no text, so callers can compare the result
    /// directly.
    /// </summary>
    private static string? Notice()
    {
        var go = GameObject.Find(ScreenNotice.ObjectName);
        return go?.GetComponentInChildren<Text>()?.text;
    }

    [Fact]
    public void Rate_opens_the_store_page_once_for_a_click_delivered_twice_and_again_for_a_later_click()
    {
        var launcher = new RecordingLauncher();
        using var host = Menu();
        // The recorder takes the place of the static launcher before the first click, so requests
        // are listed instead of opening a browser.
        SystemBrowser.Launcher = launcher;
        var rate = MenuKit.ButtonOf("RateButton");
        rate.Click();
        rate.Click();
        host.Click("RateButton");
        Assert.Single(launcher.Started);
        // Three clicks in quick succession count as one. After this pause a further click must get
        // through, so the guard may not last.
        host.RunSeconds(1.5f);
        host.Click("RateButton");
        Assert.Equal(2, launcher.Started.Count);
    }

    /// <summary>
    /// The three rows are no advert service at all, a service with an advert ready, and a service
    /// with none ready; the first and last must both say so.
    /// </summary>
    [Theory]
    [InlineData("FreeCoinsButton", false, false, true)]
    [InlineData("FreeCoinsButton", true, true, false)]
    [InlineData("FreeCoinsButton", true, false, true)]
    public void A_rewarded_coins_button_with_no_advert_ready_says_so(string button, bool service, bool ready, bool says)
    {
        using var host = Menu();
        if (service)
        {
            var ads = FakeAds.AddTo();
            ads.RewardedReady = ready;
        }
        host.Click(button);
        if (says) Assert.Equal(RewardNotice.NoAdvertText, Notice());
        else Assert.NotEqual(RewardNotice.NoAdvertText, Notice());
    }

    [Theory]
    [InlineData(0, "NEED 1,500 MORE", false)]
    [InlineData(1200, "NEED 300 MORE", false)]
    [InlineData(1500, "BUY", true)]
    public void Buy_with_too_few_coins_says_how_many_are_missing(int coins, string label, bool buys)
    {
        using var host = MenuKit.Game();
        PlayerPrefs.SetInt("TotalScore", coins);
        host.Start(SceneCatalog.Garage);
        host.Run(2);
        // The garage opens on truck 0, so one step right brings up truck 1 and its price of 1500.
        // With 1200 coins the label must ask for the missing 300.
        host.Keys.Press(Key.Right);
        host.Run(3);
        var buy = MenuKit.ButtonOf("BuyButton");
        Assert.Equal(label, buy.transform.Find("Label")!.GetComponent<Text>()!.text);
        Assert.Equal(buys, buy.interactable);
    }

    [Fact]
    public void A_locked_level_tile_says_how_to_unlock_it_and_an_open_one_does_not()
    {
        using var host = MenuKit.Game();
        // The stored number counts levels from 0, so 2 opens the tile Level3 and leaves Level4
        // locked.
        PlayerPrefs.SetInt("LevelUnloedd", 2);
        TruckSelction.IsGoToLevelSel = true;
        host.Start(SceneCatalog.MainMenu);
        host.RunSeconds(1f);
        var open = MenuKit.Find("Level3").GetComponent<LockedLevelHint>()!;
        var locked = MenuKit.Find("Level4").GetComponent<LockedLevelHint>()!;
        Assert.False(open.Hint!.activeInHierarchy);
        Assert.True(locked.Hint!.activeInHierarchy);
        Assert.Equal("FINISH LEVEL 3", locked.Hint.GetComponent<Text>()!.text);

        // Clicks at the tile's place on screen, so the press reaches a locked tile as a player's
        // would.
        host.Keys.Click(UiSystem.ScreenCenterOf(locked.gameObject));
        host.Run(2);
        Assert.Equal("Level 4 is locked: finish level 3 to unlock it.", Notice());
    }

    [Fact]
    public void Alt_enter_switches_the_window_and_presses_no_button()
    {
        using var host = Menu();
        int plays = 0;
        MenuKit.ButtonOf("PlayButton").onClick.AddListener(() => plays++);
        host.Keys.Hold(Key.LeftAlt);
        host.Keys.Press(Key.Enter);
        host.Run(2);
        Assert.Equal(0, plays);
        // Alt and Enter must be up for a frame, or the next Enter would not count as a new press.
        // That plain Enter then proves the key does reach Play, so the 0 above was due to Alt.
        host.Keys.ReleaseAll();
        host.Run(1);
        host.Keys.Press(Key.Enter);
        host.Run(2);
        Assert.Equal(1, plays);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    [InlineData(720, 1280)]
    public void The_garage_truck_stays_in_view_in_any_window_shape(int width, int height)
    {
        using var host = MenuKit.Game();
        Screen.width = width;
        Screen.height = height;
        host.Start(SceneCatalog.Garage);
        // A full turn of the turntable: every side of the truck in turn.
        var cam = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;
        var holder = GameObject.Find("TruckHolder")!.transform;
        // The cast comes first because whole-number division would turn 720 by 1280 into 0 instead
        // of 0.5625.
        float aspect = (float)width / height;
        for (int step = 0; step < 24; step++)
        {
            host.RunSeconds(1f);
            var t = cam.transform;
            // Half the view's height at distance 1, which scales with depth. With a 60 degree
            // field it is about 0.577, so at depth 10 the half height is 5.77 and, at aspect
            // 0.5625, the half width is 3.25; a corner 1.3 to the right lands at 0.4, where 1 is
            // the edge.
            float tan = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
            // Four corners of a box around the truck, in the holder's own space so that they turn
            // with it.
            foreach (var corner in new[] { new Vector3(-1.3f, 0, -3.2f), new Vector3(1.3f, 0, 4f), new Vector3(-1.3f, 3.6f, 4f), new Vector3(1.3f, 3.6f, -3.2f) })
            {
                var v = holder.TransformPoint(corner) - t.position;
                float z = Vector3.Dot(v, t.forward);
                float x = Vector3.Dot(v, t.right) / (z * tan * aspect);
                float y = Vector3.Dot(v, t.up) / (z * tan);
                Assert.InRange(x, -1f, 1f);
                Assert.InRange(y, -1f, 1f);
            }
        }
    }

    [Fact]
    public void Closing_the_failure_panel_leaves_retry_and_home_on_screen()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        GameStartup.WireGame();
        PlayerPrefs.SetInt("LevelNum", 9);
        PlayerPrefs.SetInt("LevelUnloedd", 9);
        host.Start(SceneCatalog.Level);
        host.RunSeconds(0.5f);
        var gm = GameManager.inst!;
        gm.ObjPanelBtn();
        // Runs for all the time left on the level's timer and 4 s more, so the failure panel has
        // time to appear.
        host.RunSeconds(Twisto.Level.Timer.inst!.timeRemaining + 4f);
        Assert.True(gm.LevelFailed!.activeSelf);
        // Passes whether the bar does not exist yet or exists but is hidden; it may show only
        // after the panel is closed.
        Assert.False(GameObject.Find("AfterFailBar") is { } early && early.activeInHierarchy);

        host.Click("Close");
        Assert.False(gm.LevelFailed.activeSelf);
        var bar = MenuKit.Find("AfterFailBar");
        Assert.True(bar.activeInHierarchy);
        Assert.True(MenuKit.Find("AfterFail").transform.Find("AfterFailBar")!.Find("Retry")!.GetComponent<Button>()!.interactable);
        host.Click("Home");
        host.RunSeconds(6f);
        Assert.Equal(SceneCatalog.MainMenu, MenuKit.BuildIndex);
    }
}
