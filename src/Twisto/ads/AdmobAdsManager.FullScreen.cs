/*
 * Runs interstitials and rewarded videos through three price tiers, 0 high, 1 medium and 2 low,
 * each with its own ad slot and unit id. A load call asks for the ladder's current tier only; the
 * completion callback stores the ad in that tier's slot and binds its events, and a show call
 * plays whatever that slot holds. Opened, failed and closed events come back through OnMain and
 * move the ladder: a failed show falls to the next tier, while a failed low tier or a closed ad
 * returns it to 0. The status fields keep a second request from starting while one is marked
 * Loading.
 */
using Twisto.Platform.Ads;

namespace Twisto.Ads;

// Interstitials, rewarded videos and rewarded interstitials.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// One handle per tier, in the order high, medium, low. The handles belong to the instance,
    /// while the tier flags and ladders below are static, so the ladder alone never tells whether
    /// an ad is held.
    /// </summary>
    public InterstitialAd? interstitial, interstitial2, interstitial3;
    public RewardedAd? rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm;
    public RewardedInterstitialAd? rewardedInterstitialAdHighECPM, rewardedInterstitialAdMediumECPM, rewardedInterstitialAdLowECPM;

    public static bool Interstitial_High { get => S.Interstitial_High; set => S.Interstitial_High = value; }
    public static bool Interstitial_Medium { get => S.Interstitial_Medium; set => S.Interstitial_Medium = value; }
    public static bool Interstitial_Low { get => S.Interstitial_Low; set => S.Interstitial_Low = value; }
    public static bool RewardVideo_High_ECPM { get => S.RewardVideo_High_ECPM; set => S.RewardVideo_High_ECPM = value; }
    public static bool RewardVideo_Medium_Ecpm { get => S.RewardVideo_Medium_Ecpm; set => S.RewardVideo_Medium_Ecpm = value; }
    public static bool RewardVideo_Low_Ecpm { get => S.RewardVideo_Low_Ecpm; set => S.RewardVideo_Low_Ecpm = value; }
    public static bool RewardInterstitial_High_ECPM { get => S.RewardInterstitial_High_ECPM; set => S.RewardInterstitial_High_ECPM = value; }
    public static bool RewardInterstitial_Medium_Ecpm { get => S.RewardInterstitial_Medium_Ecpm; set => S.RewardInterstitial_Medium_Ecpm = value; }
    public static bool RewardInterstitial_Low_Ecpm { get => S.RewardInterstitial_Low_Ecpm; set => S.RewardInterstitial_Low_Ecpm = value; }

    private static AdWaterfall InterstitialLadder => S.InterstitialLadder;
    private static AdWaterfall RewardLadder => S.RewardLadder;
    private static AdWaterfall RewardInterstitialLadder => S.RewardInterstitialLadder;

    /// <summary>
    /// Each accessor wraps the handler before passing it to the ladder. Delegate removal works by
    /// equality, so unsubscribing depends on Wrap giving an equal delegate for the same handler.
    /// </summary>
    public static event MediumECPM? mediumECPM { add => InterstitialLadder.Medium += Wrap(value); remove => InterstitialLadder.Medium -= Wrap(value); }
    public static event LowECPM? lowEcpm { add => InterstitialLadder.Low += Wrap(value); remove => InterstitialLadder.Low -= Wrap(value); }
    public static event RewardVideoMediumEcpm? RewardVideoMediumECPM { add => RewardLadder.Medium += Wrap(value); remove => RewardLadder.Medium -= Wrap(value); }
    public static event RewardVideoLowEcpm? RewardVideoLowECPM { add => RewardLadder.Low += Wrap(value); remove => RewardLadder.Low -= Wrap(value); }
    public static event RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM { add => RewardInterstitialLadder.Medium += Wrap(value); remove => RewardInterstitialLadder.Medium -= Wrap(value); }
    public static event RewardInterstitialLowEcpm? RewardInterstitialLowECPM { add => RewardInterstitialLadder.Low += Wrap(value); remove => RewardInterstitialLadder.Low -= Wrap(value); }

    private static int InterstitialTier => InterstitialLadder.Tier;
    private static int RewardTier => RewardLadder.Tier;

    /// <summary>
    /// The default arm serves tier 2 but would also take a negative tier, so callers that load must
    /// rule out t &lt; 0 first.
    /// </summary>
    private string InterstitialUnit(int t) => t switch
    {
        0 => ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM,
        1 => ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM,
        _ => ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM,
    };

    private string RewardedUnit(int t) => t switch
    {
        0 => ADMOB_ID.ADMOB_REWARDED_AD_ID_High_ECPM,
        1 => ADMOB_ID.ADMOB_REWARDED_AD_ID_Medium_ECPM,
        _ => ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM,
    };

    private InterstitialAd? InterstitialSlot(int t) => t switch { 0 => interstitial, 1 => interstitial2, _ => interstitial3 };
    private RewardedAd? RewardedSlot(int t) => t switch { 0 => rewardBasedVideoHighEcpm, 1 => rewardBasedVideoMediumEcpm, _ => rewardBasedVideoLowEcpm };

    private void SetInterstitialSlot(int t, InterstitialAd? ad)
    {
        if (t == 0) interstitial = ad;
        else if (t == 1) interstitial2 = ad;
        else interstitial3 = ad;
    }

    private void SetRewardedSlot(int t, RewardedAd? ad)
    {
        if (t == 0) rewardBasedVideoHighEcpm = ad;
        else if (t == 1) rewardBasedVideoMediumEcpm = ad;
        else rewardBasedVideoLowEcpm = ad;
    }

    // ------------------------------------------------------------ interstitial

    public override bool IsInterstitialAdReady()
    {
        // With no current tier (negative) the low slot is examined. Otherwise only the current
        // tier counts: an ad waiting in slot 1 does not make this true while the ladder stands at
        // 0.
        int t = InterstitialTier;
        var ad = InterstitialSlot(t < 0 ? 2 : t);
        return ad is not null && ad.CanShowAd();
    }

    public override void LoadInterstitial()
    {
        if (!isAdmobInitialized)
        {
            // This call only starts initialisation and sends no ad request itself.
            InitLazily(anyScene: false);
            return;
        }
        // The status test matters because a request in flight has no handle yet, so the readiness
        // test alone would let a duplicate through.
        if (IsInterstitialAdReady() || iAdStatus == AdLoadingStatus.Loading || !PreferenceManager.GetAdsStatus()
            || adsStatus != AdType.Ads || !HasInternet) return;
        int t = InterstitialTier;
        if (t < 0) return;
        Logging.Log($"KX >> Admob:iad:LoadRequest_{TierLetter[t]}_Ecpm");
        InterstitialLadder.Arm(t, LoadInterstitial);
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadInterstitialHighAd, t));
        // Set before Load, so that a completion arriving at once is not overwritten by Loading
        // afterwards.
        iAdStatus = AdLoadingStatus.Loading;
        // The lambda captures t, so a late result goes into the slot it was requested for even if
        // the ladder has moved meanwhile.
        InterstitialAd.Load(InterstitialUnit(t), new AdRequest(), (ad, error) => InterstitialLoadCompleted(t, ad, error, reload: false));
    }

    // Runs where the SDK delivers it: only the status, the tier's handle and its binding are touched.
    private void InterstitialLoadCompleted(int t, InterstitialAd? ad, LoadAdError? error, bool reload)
    {
        // The lower-case "low" is used only in the failure text; the loaded line swaps in "Low". A
        // reload of tier 2 therefore logs InterstitialAdNoInventorylow on failure and
        // InterstitialAdLoadedLow on success.
        string word = t switch { 0 => "High", 1 => "Medium", _ => "low" };
        if (error is not null || ad is null)
        {
            // Leaving Loading lets a later LoadInterstitial pass its guard again. The ladder is
            // not moved here, so that call asks for the same tier unless something else has moved
            // it.
            iAdStatus = AdLoadingStatus.NoInventory;
            if (!reload) Logging.Log(error is not null ? "KX >> Admob:iad:NoInventory  :: " + error.GetMessage() : "KX >> Admob:iad:NoInventory ");
            else Logging.Log(error is not null ? $"KX >> Admob:iad:InterstitialAdNoInventory{word}  :: " + error.GetMessage() : $"KX >> Admob:iad:InterstitialAdNoInventory{word} ");
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdNoInventoryHigh, t));
            return;
        }
        iAdStatus = AdLoadingStatus.Loaded;
        Logging.Log(reload ? $"KX >> Admob:iad:InterstitialAdLoaded{(t == 2 ? "Low" : word)} " : "KX >> Admob:iad:Loaded ");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdLoadedHigh, t));
        SetInterstitialSlot(t, ad);
        // The handlers carry the tier the ad was loaded for, which lets them recognise an event
        // that no longer matches the ladder. OnMain is needed because they change shared status
        // and ladder state.
        ad.OnAdFullScreenContentFailed += e => OnMain(() => InterstitialFailedToShow(t, e));
        ad.OnAdFullScreenContentOpened += () => OnMain(() => InterstitialOpened(t));
        ad.OnAdFullScreenContentClosed += () => OnMain(() => InterstitialClosed(t));
    }

    public override void ShowInterstitial()
    {
        if (!isAdmobInitialized)
        {
            InitLazily(anyScene: true);
            return;
        }
        if (!PreferenceManager.GetAdsStatus()) return;
        int t = InterstitialTier;
        if (t < 0) return;
        // Being offline changes only what is logged; an ad that is already loaded is still shown
        // below.
        if (HasInternet)
        {
            Logging.Log(t switch { 0 => "KX >> Admob:iad:ShowCall_H_Ecpm", 1 => "KX >> Admob:iad:ShowCall_M_Ecmp", _ => "KX >> Admob:iad:ShowCall_L_Ecmp" });
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowInterstitialAdHigh, t));
        }
        else
        {
            Logging.Log("KX >> Admob:iad:ShowCall:Offline");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstialOffline);
        }
        var ad = InterstitialSlot(t);
        if (ad is null || !ad.CanShowAd()) return;
        Logging.Log(t == 1 ? "KX >> Admob:iad:WillDisplay_M_Ecpm" : "KX >> Admob:iad:WillDisplay");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdWillDisplayHigh, t));
        // Raised only once the ad is known to be showable, and before Show, so it is already set
        // when the ad takes the screen.
        ForeGroundedAD = true;
        ad.Show();
    }

    private void InterstitialOpened(int t)
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constant.isAdPlaying = true;
        // Status and playing flag are updated for every tier, but the rest needs a matching
        // ladder, except for low. With the ladder at 0, an opened tier 1 ad stops here while a
        // tier 2 ad goes on.
        if (t != 2 && InterstitialTier != t) return;
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdDisplayedHigh, t));
        Logging.Log($"KX >> Admob:iad:Displayed_{TierLetter[t]}_Ecpm");
        InterstitialLadder.Disarm(t, LoadInterstitial);
    }

    private void InterstitialFailedToShow(int t, AdError error)
    {
        if (InterstitialTier != t) return;
        iAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"KX >> Admob:iad:NoInventory_{TierLetter[t]}_Ecpm :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdNoInventoryHigh, t));
        // Low has no tier beneath it, so the ladder starts over at high; 0 and 1 hand over to
        // FallThrough.
        if (t == 2) InterstitialLadder.Set(0);
        else InterstitialLadder.FallThrough(t);
    }

    /// <summary>
    /// The playing flag and status are reset before the tier check, so they are cleared even when
    /// the ladder has moved on and the rest is skipped.
    /// </summary>
    private void InterstitialClosed(int t)
    {
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdClosed_High_ECPM, t));
        Constant.isAdPlaying = false;
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (InterstitialTier != t) return;
        InterstitialSlot(t)?.Destroy();
        // Requests a replacement for the tier just shown, bypassing LoadInterstitial and its
        // guards. The ladder then returns to 0, so a replacement for tier 1 waits in its slot
        // until the ladder reaches 1 again.
        InterstitialAd.Load(InterstitialUnit(t), new AdRequest(), (ad, error) => InterstitialLoadCompleted(t, ad, error, reload: true));
        InterstitialLadder.Disarm(t, LoadInterstitial);
        Logging.Log($"KX >> Admob:iad:Closed_{TierLetter[t]}_Ecpm");
        InterstitialLadder.Set(0);
    }

    // ------------------------------------------------------------ rewarded video

    public override bool IsRewardedAdReady()
    {
        int t = RewardTier;
        var ad = RewardedSlot(t < 0 ? 2 : t);
        return ad is not null && ad.CanShowAd();
    }

    public override void LoadRewardedVideo()
    {
        // Rewarded videos are offered on every device, with or without "RemoveAds".
        if (!isAdmobInitialized || IsRewardedAdReady() || rAdStatus == AdLoadingStatus.Loading || !HasInternet) return;
        // Set even when no tier is current and the method returns just below. While it is true,
        // ShowRewardedVideo does not start a load of its own.
        isRewardedLoadedCallBackPending = true;
        int t = RewardTier;
        if (t < 0) return;
        // 1 - t names the other of the two upper tiers: 0 gives 1 and 1 gives 0. Low is left out,
        // as 1 - 2 would be -1.
        if (t < 2)
        {
            // Only the reload of the tier being asked for stays armed.
            RewardLadder.Disarm(1 - t, LoadRewardedVideo);
            RewardLadder.Arm(t, LoadRewardedVideo);
        }
        Logging.Log($"KX >> Admob:rad:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadRewardedAd_H_Ecpm, t));
        rAdStatus = AdLoadingStatus.Loading;
        RewardedAd.Load(RewardedUnit(t), new AdRequest(), (ad, error) => RewardedLoadCompleted(t, ad, error));
    }

    // Runs where the SDK delivers it.
    private void RewardedLoadCompleted(int t, RewardedAd? ad, LoadAdError? error)
    {
        if (error is not null || ad is null)
        {
            // As with interstitials, a failed load leaves the ladder where it is; only a failed
            // show makes it fall.
            rAdStatus = AdLoadingStatus.NoInventory;
            if (error is not null) Logging.Log("KX >> Admob:rad:NoInventory:: " + error.GetMessage());
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdNoInventory_H_ECPM, t));
            return;
        }
        rAdStatus = AdLoadingStatus.Loaded;
        Logging.Log("KX >> Admob:rad:Loaded ");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdLoaded_H_Ecpm, t));
        SetRewardedSlot(t, ad);
        if (t == 1) Logging.Log("KX >>BindRewarded2");
        ad.OnAdFullScreenContentOpened += () => OnMain(() => RewardedOpened(t));
        ad.OnAdFullScreenContentFailed += e => OnMain(() => RewardedFailedToShow(t, e));
        ad.OnAdFullScreenContentClosed += () => OnMain(() => RewardedClosed(t));
    }

    /// <summary>
    /// Shows the current tier's video, and on two paths asks for a load instead: when no tier is
    /// current, or when the high ad is held but can no longer be shown. An empty slot, or an
    /// unshowable medium or low ad, ends the call quietly.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        if (!isAdmobInitialized)
        {
            InitLazily(anyScene: true);
            return;
        }
        int t = RewardTier;
        if (t >= 0)
        {
            Logging.Log(t == 0 ? "KX >> Admob:rad:ShowCall" : $"KX >> Admob:rad:ShowCall_{TierLetter[t]}_Ecpm");
            // Stored before the slot is checked, so it replaces the earlier callback even if
            // nothing is shown. RewardEarned invokes whichever one is held at that time.
            NotifyReward = callback;
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowRewardedAd_H_Ecpm, t));
            var ad = RewardedSlot(t);
            if (ad is null) return;
            if (ad.CanShowAd())
            {
                Logging.Log(t == 0 ? "KX >> Admob:rad:WillDisplay" : $"KX >> Admob:rad:WillDisplay_{TierLetter[t]}_Ecpm");
                ForeGroundedAD = true;
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdWillDisplay_H_Ecpm, t));
                // The reward is handled on the main thread, and t ties it to the tier that was
                // shown rather than to the ladder's position at that moment.
                ad.Show(reward => OnMain(() => RewardEarned(t)));
                return;
            }
            if (t != 0) return;
        }
        Logging.Log("KX >> Admob:rad:NotLoaded");
        if (!isRewardedLoadedCallBackPending) LoadRewardedVideo();
    }

    /// <summary>
    /// Unlike the other rewarded handlers it does not compare t with the ladder, so a reward is
    /// still passed on after the ladder has moved.
    /// </summary>
    private void RewardEarned(int t)
    {
        RewardLadder.Disarm(t, LoadRewardedVideo);
        Logging.Log($"KX >> give reward to user after watching rAd_{TierLetter[t]}_Ecpm");
        NotifyReward?.Invoke();
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdReward_H_ECPM, t));
        // Points the ladder at the tier that earned the reward, which is what RewardedClosed
        // compares with before resetting it to 0. Low is left as it stands.
        if (t < 2) RewardLadder.Set(t);
    }

    private void RewardedOpened(int t)
    {
        // Events of a tier the ladder has left are ignored, so they cannot overwrite the status of
        // the current one.
        if (RewardTier != t) return;
        RewardLadder.Disarm(t, LoadRewardedVideo);
        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log(t switch { 0 => "KX >> Admob:rad:Displayed_H_Ecpm", 1 => "KX >> Admob:rad:Displayed_M_Ecpm", _ => "KX >> Admob:rad:Displayed_L_ecpm" });
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdDisplayed_H_Ecpm, t));
    }

    private void RewardedFailedToShow(int t, AdError error)
    {
        if (RewardTier != t) return;
        rAdStatus = AdLoadingStatus.NoInventory;
        if (t == 0)
        {
            Logging.Log("KX >> Admob:rad:FailedToShow" + error.GetMessage());
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_H_ECPM);
            RewardLadder.FallThrough(0);
        }
        else if (t == 1)
        {
            Logging.Log("KX >> Admob:rad:NoInventory_M_Ecpm :: " + error.GetMessage());
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_M_ECPM);
            RewardLadder.FallThrough(1);
        }
        else
        {
            Logging.Log("KX >> Admob:rad:NoInventory_L_Ecpm :: " + error.GetMessage());
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_L_ECPM);
            RewardLadder.Set(0);
            // With the flag cleared and the ladder back at high, the next show call that finds
            // nothing to play may request a video again.
            isRewardedLoadedCallBackPending = false;
        }
    }

    /// <summary>
    /// Returns the ladder to 0 without requesting a new video, unlike InterstitialClosed; the next
    /// one has to come from a LoadRewardedVideo call.
    /// </summary>
    private void RewardedClosed(int t)
    {
        if (RewardTier != t) return;
        RewardLadder.Disarm(t, LoadRewardedVideo);
        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log(t switch { 0 => "KX >> Admob:rad:Closed_H_Ecpm", 1 => "KX >> Admob:rad:Closed", _ => "KX >> Admob:rad:Closed_L_Ecpm" });
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdClosed_H_ECPM, t));
        RewardLadder.Set(0);
    }

    /// <summary>For a button: shows a rewarded video whose reward only logs.</summary>
    public void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(new RewardUserDelegate(EventGiveReward));

    /// <summary>
    /// Only writes a log line, so a video started by the button grants nothing.
    /// </summary>
    public void EventGiveReward() => Logging.Log("Reward Successfully Given!");
}
