/*
 * Plays interstitial and rewarded adverts through the ads manager while AdsRuntime scripts decide
 * how each ad unit answers a load or a show. The manager sends its first requests by itself once
 * initialized, so a script for those must be in place earlier: such tests use Create and stop at
 * the consent line, while the others use Started. After each step frames must run for the answer
 * to arrive, half a second for a load. Results are read from the log, the AdOverlay and the static
 * status and tier flags of MediationHandler and AdmobAdsManager.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

/// <summary>
/// Covers the three interstitial tiers, each with its own ad unit and handle: interstitial for
/// High, interstitial2 for Medium and interstitial3 for Low. The tier flags choose which handle the
/// manager loads, asks and shows. A failed load leaves the flags alone, a failed show at High moves
/// them to Medium, and a close sets them to High.
/// </summary>
public class InterstitialTests
{
    [Fact]
    public void A_load_failure_keeps_the_tier_and_the_next_load_asks_the_same_unit()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // The outcomes are used up in order: the first request gets NoFill and the second Empty,
        // which is why the second NoInventory line below carries no reason.
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, LoadOutcome.NoFill, LoadOutcome.Empty);
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        // While the first request is out, another load does nothing.
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.iAdStatus);
        // The count stays at one because the status is still Loading; NoInventory, in contrast,
        // lets the later call through.
        m.LoadInterstitial();
        Assert.Equal(1, kit.Count("KX >> Admob:iad:LoadRequest_H_Ecpm"));
        kit.Seconds(0.5f);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.iAdStatus);
        Assert.Contains("KX >> Admob:iad:NoInventory  :: No fill.", kit.Log);
        Assert.True(AdmobAdsManager.Interstitial_High);

        SceneManager.LoadScene(1);
        kit.Host.Run(1);
        m.LoadInterstitial();
        kit.Seconds(0.5f);
        Assert.Equal(2, kit.Count("KX >> Admob:iad:LoadRequest_H_Ecpm"));
        Assert.Contains("KX >> Admob:iad:NoInventory ", kit.Log);
        // Two failures in a row still leave High chosen, so a load failure does not walk down the
        // tiers.
        Assert.True(AdmobAdsManager.Interstitial_High);
        Assert.False(m.IsInterstitialAdReady());
    }

    [Fact]
    public void A_show_failure_falls_to_Medium_at_once_and_that_advert_is_ready()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(0.5f);
        Assert.True(m.IsInterstitialAdReady());
        // Scripted after the load, so the High advert is held and ready and only its showing
        // fails.
        AdsRuntime.ScriptShows(kit.Units.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, ShowOutcome.Fail);
        m.ShowInterstitial();
        // Two frames are enough to see the fall to Medium and its request, but the advert itself
        // needs the half second further down.
        kit.Host.Run(2);
        Assert.Contains(kit.Log, l => l.StartsWith("KX >> Admob:iad:NoInventory_H_Ecpm :: ", StringComparison.Ordinal));
        Assert.True(AdmobAdsManager.Interstitial_Medium);
        Assert.Contains("KX >> Admob:iad:LoadRequest_M_Ecpm", kit.Log);
        kit.Seconds(0.5f);
        Assert.True(m.IsInterstitialAdReady());
        Assert.NotNull(m.interstitial2);
        m.ShowInterstitial();
        Assert.Contains("KX >> Admob:iad:ShowCall_M_Ecmp", kit.Log);
        Assert.Contains("KX >> Admob:iad:WillDisplay_M_Ecpm", kit.Log);
    }

    [Fact]
    public void Closing_a_High_advert_requests_a_new_one_and_stays_at_High()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(0.5f);
        m.ShowInterstitial();
        // The flag is set within the show call itself, before a frame runs; the playing flag is
        // checked only after two frames.
        Assert.True(AdmobAdsManager.ForeGroundedAD);
        kit.Host.Run(2);
        Assert.True(Constant.isAdPlaying);
        Assert.Contains("KX >> Admob:iad:Displayed_H_Ecpm", kit.Log);
        Assert.True(AdOverlay.FullScreenUp);
        // Game input is off while the advert covers the screen and must return with the close, or
        // the player could not go on.
        Assert.False(Input.GameInputEnabled);

        // The close button waits for the countdown; the headless viewer then closes it.
        kit.Seconds(1.5f);
        Assert.False(AdOverlay.FullScreenUp);
        Assert.True(Input.GameInputEnabled);
        Assert.False(Constant.isAdPlaying);
        Assert.Contains("KX >> Admob:iad:Closed_H_Ecpm", kit.Log);
        Assert.True(AdmobAdsManager.Interstitial_High);
        kit.Seconds(0.5f);
        Assert.Contains("KX >> Admob:iad:InterstitialAdLoadedHigh ", kit.Log);
        // The first advert is used up, so being ready here has to come from the request made on
        // closing.
        Assert.True(m.IsInterstitialAdReady());
    }

    [Fact]
    public void A_Low_advert_binds_shows_and_reloads_into_Low_while_the_flags_go_back_to_High()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // High never answers, so its handle stays empty for the whole test and cannot be mistaken
        // for the Low advert.
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, LoadOutcome.Never);
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        SceneManager.LoadScene(1);
        kit.Host.Run(1);
        // The hanging High request left the status at Loading, which would make LoadInterstitial
        // do nothing. The status is put back and the flags are moved to Low by hand, both before
        // the call that reads them.
        MediationHandler.iAdStatus = AdLoadingStatus.NotLoaded;
        AdmobAdsManager.Interstitial_High = false;
        AdmobAdsManager.Interstitial_Low = true;
        m.LoadInterstitial();
        Assert.Contains("KX >> Admob:iad:LoadRequest_L_Ecpm", kit.Log);
        kit.Seconds(0.5f);
        Assert.NotNull(m.interstitial3);
        Assert.True(m.IsInterstitialAdReady());
        m.ShowInterstitial();
        Assert.Contains("KX >> Admob:iad:ShowCall_L_Ecmp", kit.Log);
        Assert.Contains("KX >> Admob:iad:WillDisplay", kit.Log);
        kit.Seconds(2);
        Assert.Contains("KX >> Admob:iad:Displayed_L_Ecpm", kit.Log);
        Assert.Contains("KX >> Admob:iad:Closed_L_Ecpm", kit.Log);
        Assert.True(AdmobAdsManager.Interstitial_High && !AdmobAdsManager.Interstitial_Low);
        kit.Seconds(0.5f);
        Assert.Contains("KX >> Admob:iad:InterstitialAdLoadedLow ", kit.Log);
        // The reload after the close went to the Low unit, so its handle is asked directly, past
        // the flags.
        Assert.True(m.interstitial3!.CanShowAd());
        // The flags point at High, whose handle is empty: nothing is ready until High loads.
        Assert.False(m.IsInterstitialAdReady());
    }

    [Fact]
    public void Offline_with_an_advert_loaded_still_shows_it()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(0.5f);
        // The connection drops only after the advert has loaded; the show then logs and reports
        // being offline but goes on with what it holds.
        Device.internetReachability = NetworkReachability.NotReachable;
        var events = new List<string>();
        Constant.DesignEventObserver = events.Add;
        m.ShowInterstitial();
        Assert.Contains("KX >> Admob:iad:ShowCall:Offline", kit.Log);
        Assert.Contains("Admob_iad_ShowCall_Offline", events);
        Assert.True(AdOverlay.FullScreenUp);
    }
}

/// <summary>
/// Covers what is held back when the player has removed adverts or the device has little memory,
/// and that rewarded videos still run from load to payment in both cases.
/// </summary>
public class RemoveAdsTests
{
    [Fact]
    public void RemoveAds_stops_banners_interstitials_and_app_open_but_not_rewarded_videos()
    {
        using var kit = new AdsKit();
        // Storing 1 makes GetAdsStatus false, meaning no adverts. It is set before the manager
        // starts so that the requests it sends by itself are covered too.
        PreferenceManager.SetAdsStatus(1);
        Assert.False(PreferenceManager.GetAdsStatus());
        var m = kit.Started();
        m.ShowSmallBanner(BannerPosition.Top);
        m.ShowMediumBanner(BannerPosition.Top);
        m.LoadInterstitial();
        m.ShowInterstitial();
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        // Frames run so that a request or advert that should not exist has time to show up in the
        // checks.
        kit.Seconds(0.5f);
        Assert.Empty(AdOverlay.Banners);
        // The rewarded interstitial (":riad:") still sends its request at the start, so its lines
        // are left out of the check.
        Assert.DoesNotContain(kit.Log, l => l.Contains(":LoadRequest_", StringComparison.Ordinal) && !l.Contains(":riad:", StringComparison.Ordinal));
        Assert.DoesNotContain(kit.Log, l => l.StartsWith("KX >> AppOpen:", StringComparison.Ordinal));
        Assert.False(AdOverlay.FullScreenUp);

        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        Assert.True(m.IsRewardedAdReady());
        int rewards = 0;
        m.ShowRewardedVideo(() => rewards++);
        // Three seconds let the automatic viewer watch to the end and close, which is when the
        // reward must have come.
        kit.Seconds(3);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Rewarded_videos_play_on_a_device_too_small_for_other_adverts()
    {
        using var kit = new AdsKit(memoryMB: 1024);
        var m = kit.Started();
        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        int rewards = 0;
        m.ShowRewardedVideo(() => rewards++);
        kit.Seconds(3);
        Assert.Equal(1, rewards);
    }
}

/// <summary>
/// Follows a rewarded video from request to payment. ShowRewardedVideo stores the callback,
/// watching to the end pays it, and closing sets the status to NotLoaded and the tier to High. A
/// request also sets isRewardedLoadedCallBackPending, which decides whether a show that finds
/// nothing starts a load or only logs.
/// </summary>
public class RewardedTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_reward_comes_once_and_only_when_watched_to_the_end(bool watchToEnd, int expected)
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        // Without the automatic viewer the advert stays up until the test closes it, so the test
        // decides whether the end is reached.
        AdsRuntime.AutoViewer = false;
        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        int rewards = 0;
        int rewardThread = -1;
        int mainThread = Environment.CurrentManagedThreadId;
        m.ShowRewardedVideo(() => { rewards++; rewardThread = Environment.CurrentManagedThreadId; });
        Assert.Contains("KX >> Admob:rad:WillDisplay", kit.Log);
        kit.Host.Run(2);
        Assert.NotNull(AdOverlay.CloseButton);
        // Clicking after 2.5 seconds closes a watched video; without the wait the click comes
        // after two frames and earns nothing.
        if (watchToEnd) kit.Seconds(2.5f);
        AdOverlay.CloseButton!.Click();
        kit.Seconds(1);
        // A second close, or another frame, never pays again.
        AdOverlay.CloseFullScreen();
        kit.Seconds(1);
        Assert.Equal(expected, rewards);
        if (watchToEnd)
        {
            // Advert callbacks can come from the SDK's own thread, but the reward must run on the
            // thread that runs the game.
            Assert.Equal(mainThread, rewardThread);
            Assert.True(kit.IndexOf("KX >> give reward to user after watching rAd_H_Ecpm") < kit.IndexOf("KX >> Admob:rad:Closed_H_Ecpm"));
        }
        Assert.Contains("KX >> Admob:rad:Closed_H_Ecpm", kit.Log);
        // Still NotLoaded two seconds after the close: unlike an interstitial, a closed rewarded
        // video does not request the next one by itself.
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.rAdStatus);
    }

    [Fact]
    public void A_later_show_call_takes_over_the_reward_even_when_it_shows_nothing()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        AdsRuntime.AutoViewer = false;
        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        string? paid = null;
        m.ShowRewardedVideo(() => paid = "first");
        kit.Host.Run(2);
        // Only one callback is kept. The second call replaces it while the first advert is still
        // on screen, so finishing that advert pays "second".
        m.ShowRewardedVideo(() => paid = "second");
        AdOverlay.WatchToEnd();
        kit.Host.Run(2);
        Assert.Equal("second", paid);
    }

    [Fact]
    public void Show_failures_walk_High_Medium_Low_and_back_to_High()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        var u = kit.Units;
        // One failed show is scripted for each tier; the loads are left to fill.
        AdsRuntime.ScriptShows(u.ADMOB_REWARDED_AD_ID_High_ECPM, ShowOutcome.Fail);
        AdsRuntime.ScriptShows(u.ADMOB_REWARDED_AD_ID_Medium_ECPM, ShowOutcome.Fail);
        AdsRuntime.ScriptShows(u.ADMOB_REWARDED_AD_ID_Low_ECPM, ShowOutcome.Fail);
        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        Assert.True(m.isRewardedLoadedCallBackPending);
        string[] tiers = { "Medium", "Low", "High" };
        // Each round shows the advert of the current tier, which fails, and the half second lets
        // the next tier's advert arrive for the following round: High fails to Medium, Medium to
        // Low, and Low sets the flags to High without a request.
        foreach (var next in tiers)
        {
            m.ShowRewardedVideo(() => { });
            kit.Seconds(0.5f);
            var now = (AdmobAdsManager.RewardVideo_High_ECPM, AdmobAdsManager.RewardVideo_Medium_Ecpm, AdmobAdsManager.RewardVideo_Low_Ecpm);
            Assert.Equal((next == "High", next == "Medium", next == "Low"), now);
        }
        Assert.Contains("KX >> Admob:rad:FailedToShowThe ad failed to show full screen content.", kit.Log);
        Assert.Contains(kit.Log, l => l.StartsWith("KX >> Admob:rad:NoInventory_L_Ecpm :: ", StringComparison.Ordinal));
        Assert.False(m.isRewardedLoadedCallBackPending);
        // The fall from High and Medium asked the next tier at once; after Low nothing is asked.
        Assert.Equal(1, kit.Count("KX >> Admob:rad:LoadRequest_M_Ecpm"));
        Assert.Equal(1, kit.Count("KX >> Admob:rad:LoadRequest_L_Ecpm"));
        Assert.Equal(1, kit.Count("KX >> Admob:rad:LoadRequest_H_Ecpm"));
        // With nothing pending, a show that finds nothing starts a load.
        m.ShowRewardedVideo(() => { });
        Assert.Equal(2, kit.Count("KX >> Admob:rad:LoadRequest_H_Ecpm"));
    }

    [Fact]
    public void While_a_request_is_pending_a_show_that_finds_nothing_showable_only_logs()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        // Only the first request fails. The second fills and gives the video that is then shown.
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_REWARDED_AD_ID_High_ECPM, LoadOutcome.NoFill);
        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.rAdStatus);
        Assert.Contains("KX >> Admob:rad:NoInventory:: No fill.", kit.Log);
        Assert.True(AdmobAdsManager.RewardVideo_High_ECPM);

        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        m.ShowRewardedVideo(() => { });
        kit.Seconds(3);
        // The watched advert is spent; the flag from the requests keeps the next show from loading.
        m.ShowRewardedVideo(() => { });
        // The first show played the video, so the single NotLoaded line belongs to the second, and
        // the request count stays at two.
        Assert.Equal(1, kit.Count("KX >> Admob:rad:NotLoaded"));
        Assert.Equal(2, kit.Count("KX >> Admob:rad:LoadRequest_H_Ecpm"));
        Assert.True(m.isRewardedLoadedCallBackPending);
    }

    [Fact]
    public void Earned_at_Medium_keeps_Medium_and_the_close_returns_to_High()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        // The flags are moved before the load, since they choose the unit to ask; the bind line
        // below confirms it was Medium.
        AdmobAdsManager.RewardVideo_High_ECPM = false;
        AdmobAdsManager.RewardVideo_Medium_Ecpm = true;
        AdsRuntime.AutoViewer = false;
        m.LoadRewardedVideo();
        kit.Seconds(0.5f);
        Assert.Contains("KX >>BindRewarded2", kit.Log);
        int rewards = 0;
        m.ShowRewardedVideo(() => rewards++);
        kit.Host.Run(2);
        AdOverlay.WatchToEnd();
        kit.Host.Run(2);
        Assert.Equal(1, rewards);
        Assert.Contains("KX >> give reward to user after watching rAd_M_Ecpm", kit.Log);
        // Checked between earning and closing: the reward alone must not move the tier.
        Assert.True(AdmobAdsManager.RewardVideo_Medium_Ecpm && !AdmobAdsManager.RewardVideo_High_ECPM);
        AdOverlay.CloseFullScreen();
        kit.Host.Run(2);
        Assert.Contains("KX >> Admob:rad:Closed", kit.Log);
        Assert.True(AdmobAdsManager.RewardVideo_High_ECPM && !AdmobAdsManager.RewardVideo_Medium_Ecpm);
    }

    [Fact]
    public void The_rewarded_interstitial_never_asks_and_never_shows()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(1);
        // One second after the start the status is still Loading, so the next load call is ignored
        // and the request count stays at one.
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.riAdStatus);
        m.LoadRewardedInterstitial();
        Assert.Equal(1, kit.Count("KX >> Admob:riad:LoadRequest_H_Ecpm"));
        Assert.False(m.IsRewardedInterstitialAdReady());
        RewardUserDelegate cb = () => { };
        m.ShowRewardedInterstitialAd(cb);
        // The callback is stored even though nothing is shown, so it replaces whatever was kept
        // there before.
        Assert.Same(cb, AdmobAdsManager.NotifyReward);
        Assert.Contains("KX >> Admob:riad:ShowCall_H_ECPM", kit.Log);
        Assert.DoesNotContain("KX >> Admob:riad:WillDisplay_H_ECPM", kit.Log);
        Assert.False(AdOverlay.FullScreenUp);
    }
}
