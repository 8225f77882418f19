/*
 * Checks adverts against the things around them: the SDK's own thread, the player leaving and
 * returning, and the engine clock. The first two classes run the whole manager, whose requests
 * start by themselves. The app open tests skip the manager and call AdsRuntime.Ensure, then drive
 * the AppOpenAdManager singleton directly, so a test there begins with no advert held until it
 * calls LoadAd_H or ShowAdIfAvailable. Frames must run between a request and its answer.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

/// <summary>
/// Pins down when an SDK answer becomes visible in the manager. Banner callbacks are raised on
/// another thread and change the manager's state on the main thread one frame later, so game code
/// does not see that state change in the middle of a frame.
/// </summary>
public class HandOffTests
{
    [Fact]
    public void Advert_callbacks_reach_manager_state_only_on_the_main_thread_a_frame_later()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        // -1 means not called yet, which lets the checks below tell a missing callback from one on
        // the wrong thread.
        int callbackThread = -1;
        // Added after initialization but before the answer arrives; the handler runs on whichever
        // thread raises the event and notes its id.
        m.SmallBanner_High_ECPM!.OnBannerAdLoaded += () => callbackThread = Environment.CurrentManagedThreadId;

        // The banner's and the interstitial's answers come in the same frame, on the SDK's thread.
        Assert.True(kit.Host.RunUntil(() => MediationHandler.iAdStatus == AdLoadingStatus.Loaded, 60));
        Assert.NotEqual(-1, callbackThread);
        Assert.NotEqual(mainThread, callbackThread);
        // The interstitial's load result may land where it is delivered; the banner's waits for the hand-off.
        Assert.NotNull(m.interstitial);
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.smallBannerStatus);
        Assert.False(m.IsSmallBannerReady());
        // A single frame is enough for the hand-off, so the same two questions are asked just
        // before it and just after.
        kit.Host.Run(1);
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.smallBannerStatus);
        Assert.True(m.IsSmallBannerReady());
    }

    [Fact]
    public void A_network_that_never_answers_leaves_the_kind_loading_and_the_game_running()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // Scripted while the SDK is still starting, so it applies to the manager's own first
        // request.
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, LoadOutcome.Never);
        kit.Seconds(5);
        // Five seconds pass with no time limit ending the request. While the status is Loading a
        // further load call sends nothing, so the count below stays at one.
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
        m.LoadInterstitial();
        Assert.Equal(1, kit.Count("KX >> Admob:iad:LoadRequest_H_Ecpm"));
        Assert.False(m.IsInterstitialAdReady());
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>
/// Separates coming back from an advert from coming back to the game. A full-screen show sets
/// ForeGroundedAD, and it must be down again once the advert is over, or the player's next real
/// return would bring no app open advert.
/// </summary>
public class ResumeTests
{
    [Fact]
    public void Returning_from_a_full_screen_advert_shows_no_app_open_advert_and_the_next_return_does()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(0.5f);
        // An app open advert is already held, so its absence after the interstitial is not for
        // want of one.
        Assert.NotNull(AppOpenAdManager.Instance.ad);
        m.ShowInterstitial();
        kit.Seconds(3);
        Assert.False(AdOverlay.FullScreenUp);
        Assert.False(AdmobAdsManager.ForeGroundedAD);
        Assert.DoesNotContain(kit.Log, l => l.StartsWith("KX >> AppOpen:", StringComparison.Ordinal) && l.EndsWith("_Show", StringComparison.Ordinal));

        // The player leaves the game and comes back.
        Engine.Current.NotifyPause(true);
        Engine.Current.NotifyPause(false);
        kit.Host.Run(2);
        Assert.Contains("KX >> AppOpen:H_ECPM_Show", kit.Log);
        Assert.True(AdOverlay.FullScreenUp);
        Assert.Equal(FullScreenKind.AppOpen, AdOverlay.Current!.Kind);
    }

    [Fact]
    public void Resuming_in_the_first_scene_never_shows_an_app_open_advert()
    {
        using var kit = new AdsKit();
        // Staying in the first scene is the only thing that sets this start apart from the test
        // above, where the same pause and resume does show an advert.
        kit.Started(leaveSplash: false);
        kit.Seconds(0.5f);
        Engine.Current.NotifyPause(true);
        Engine.Current.NotifyPause(false);
        kit.Host.Run(2);
        Assert.DoesNotContain(kit.Log, l => l.EndsWith("_ECPM_Show", StringComparison.Ordinal));
        Assert.False(AdOverlay.FullScreenUp);
    }
}

/// <summary>
/// Follows the single advert that AppOpenAdManager holds. A load starts at High and falls to Medium
/// and then Low as each gives no fill; a held advert may be shown for less than four hours after
/// its load. Closing it loads from High again, while a failed show loads from Medium.
/// </summary>
public class AppOpenTests
{
    private static void Script(AdsKit kit, params LoadOutcome[] tiers)
    {
        // Outcomes match units by position, High, Medium, Low, so more than three would run past
        // the array. A unit without a script left fills, which later reloads rely on.
        string[] units = { AppOpenAdManager.AD_UNIT_ID, AppOpenAdManager.AD_Unit_ID_M, AppOpenAdManager.AD_Unit_ID_L };
        for (int i = 0; i < tiers.Length; i++) AdsRuntime.ScriptLoads(units[i], tiers[i]);
    }

    /// <summary>
    /// The last entry decides the result. With NoFill then Fill, High fails, Medium loads and the
    /// show line is the Medium one; three NoFills leave nothing to show.
    /// </summary>
    [Theory]
    [InlineData(new[] { LoadOutcome.Fill }, "KX >> AppOpen:H_ECPM_Loaded", "KX >> AppOpen:H_ECPM_Show")]
    [InlineData(new[] { LoadOutcome.NoFill, LoadOutcome.Fill }, "KX >> AppOpen:Medium_Ecpm_Loaded", "KX >> AppOpen:M_ECPM_Show")]
    [InlineData(new[] { LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.Fill }, "KX >> AppOpen:Low_Ecpm_Loaded", "KX >> AppOpen:L_ECPM_Show")]
    [InlineData(new[] { LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.NoFill }, "KX >> AppOpen:Low_Ecpm_Fail", null)]
    public void The_tiers_decide_which_advert_is_held_and_how_it_is_shown(LoadOutcome[] tiers, string loadLine, string? showLine)
    {
        using var kit = new AdsKit();
        AdsRuntime.Ensure();
        // The advert must stay up until the test closes it, so the checks while it is showing do
        // not race an automatic close.
        AdsRuntime.AutoViewer = false;
        var app = AppOpenAdManager.Instance;
        Script(kit, tiers);
        app.LoadAd_H();
        kit.Seconds(1);
        Assert.Contains(loadLine, kit.Log);
        for (int i = 1; i < tiers.Length; i++)
            Assert.Contains(kit.Log, l => l == "KX >> AppOpen:Failed to load the ad. (reason: No fill.) ");
        app.ShowAdIfAvailable();
        kit.Host.Run(2);
        if (showLine is null)
        {
            // Nothing held: the flags are back at High and the request starts a new High load.
            Assert.Null(app.ad);
            Assert.True(app.High_Ecpm && !app.Medium_Ecpm && !app.Low_Ecpm);
            Assert.False(AdOverlay.FullScreenUp);
            Script(kit, LoadOutcome.Fill);
            kit.Seconds(1);
            Assert.Contains("KX >> AppOpen:H_ECPM_Loaded", kit.Log);
            return;
        }
        Assert.Contains(showLine, kit.Log);
        Assert.True(AdmobAdsManager.ForeGroundedAD);
        Assert.True(AdOverlay.FullScreenUp);

        // Closing drops it and loads again from High, whichever tier it came from.
        kit.Seconds(1.5f);
        AdOverlay.CloseFullScreen();
        kit.Seconds(1);
        Assert.Contains("KX >> AppOpen:Closed app open ad", kit.Log);
        // A lone Fill loads High at the start and again after the close, so two lines. In the
        // longer cases High failed at first, so only the reload counts.
        Assert.Equal(tiers.Length == 1 ? 2 : 1, kit.Count("KX >> AppOpen:H_ECPM_Loaded"));
        Assert.NotNull(app.ad);
    }

    // Seconds on the engine's clock since the advert was loaded, then after half a second more of frames;
    // the test itself takes well under a second of wall time.
    [Theory]
    [InlineData(1.0, true, true)]
    [InlineData(4 * 3600 - 1.0, true, true)]
    [InlineData(4 * 3600 - 0.01, true, false)]
    [InlineData(4 * 3600.0, false, false)]
    [InlineData(4 * 3600 + 1.0, false, false)]
    [InlineData(30 * 3600.0, false, false)]
    public void An_app_open_advert_is_stale_four_hours_after_its_load_on_the_engine_clock(double sinceLoad, bool available, bool availableLater)
    {
        using var kit = new AdsKit();
        AdsRuntime.Ensure();
        var app = AppOpenAdManager.Instance;
        app.LoadAd_H();
        kit.Seconds(0.5f);
        Assert.NotNull(app.ad);
        var clock = Engine.Current.Clock;
        double elapsed = (clock.Now - app.loadTime).TotalSeconds;
        Assert.InRange(elapsed, 0, 0.5);
        Assert.True(app.IsAdAvailable);

        // Loading took part of the half second, so that share is taken off and the advert's age
        // becomes exactly sinceLoad. At 14399.99 seconds it is available, half a second later at
        // 14400.49 it is stale, and at exactly 14400 it is stale already.
        clock.Skip(sinceLoad - elapsed);
        Assert.Equal(available, app.IsAdAvailable);
        kit.Seconds(0.5f);
        Assert.Equal(availableLater, app.IsAdAvailable);
        // Growing stale does not drop the advert; it stays held until a show finds it too old.
        Assert.NotNull(app.ad);
    }

    [Theory]
    [InlineData(4 * 3600 - 1.0, true)]
    [InlineData(4 * 3600 + 1.0, false)]
    public void A_show_puts_up_a_fresh_advert_and_swaps_a_stale_one_for_a_new_load(double sinceLoad, bool shown)
    {
        using var kit = new AdsKit();
        AdsRuntime.Ensure();
        var app = AppOpenAdManager.Instance;
        app.LoadAd_H();
        kit.Seconds(0.5f);
        var first = app.ad;
        Assert.NotNull(first);
        // The time since loading is not taken off here. It is at most half a second, so the one
        // second margins keep both cases on their side of four hours: 14399 plus 0.5 is still
        // under 14400.
        Engine.Current.Clock.Skip(sinceLoad);
        app.ShowAdIfAvailable();
        Assert.Equal(shown, AdOverlay.FullScreenUp);
        // No frame has run since the call, so the stale advert is destroyed within the show call
        // itself.
        Assert.Equal(!shown, first!.IsDestroyed);
        if (shown) return;
        Assert.Contains("KX >> AppOpen:expired, loading a new one", kit.Log);
        kit.Seconds(1);
        Assert.NotNull(app.ad);
        Assert.NotSame(first, app.ad);
        Assert.True(app.IsAdAvailable);
    }

    [Fact]
    public void A_first_show_before_any_load_shows_nothing_and_starts_loading()
    {
        using var kit = new AdsKit();
        AdsRuntime.Ensure();
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        Assert.False(AdOverlay.FullScreenUp);
        kit.Seconds(1);
        Assert.Contains("KX >> AppOpen:H_ECPM_Loaded", kit.Log);
        // The advert that this show requested is only held once it arrives; a later show has to
        // put it up.
        Assert.False(AdOverlay.FullScreenUp);
    }

    [Fact]
    public void A_failed_show_drops_the_advert_and_loads_from_Medium()
    {
        using var kit = new AdsKit();
        AdsRuntime.Ensure();
        var app = AppOpenAdManager.Instance;
        app.LoadAd_H();
        kit.Seconds(1);
        // The script comes after the load, so High is held and only its showing fails.
        AdsRuntime.ScriptShows(AppOpenAdManager.AD_UNIT_ID, ShowOutcome.Fail);
        app.ShowAdIfAvailable();
        kit.Seconds(1);
        // This line lacks the "AppOpen:" part that an ordinary close logs, so it tells the failed
        // show apart from a close.
        Assert.Contains(kit.Log, l => l.StartsWith("KX >>Closed app open ad", StringComparison.Ordinal));
        Assert.Contains("KX >> AppOpen:Medium_Ecpm_Loaded", kit.Log);
    }
}
