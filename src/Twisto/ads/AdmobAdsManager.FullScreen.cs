using Twisto.Platform.Ads;

namespace Twisto.Ads;

// Interstitials, rewarded videos and rewarded interstitials.
public sealed partial class AdmobAdsManager
{
    public InterstitialAd? interstitial, interstitial2, interstitial3;
    public RewardedAd? rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm;
    public RewardedInterstitialAd? rewardedInterstitialAdHighECPM, rewardedInterstitialAdMediumECPM, rewardedInterstitialAdLowECPM;

    public static bool Interstitial_High = true, Interstitial_Medium, Interstitial_Low;
    public static bool RewardVideo_High_ECPM = true, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm;
    public static bool RewardInterstitial_High_ECPM = true, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm;

    public static event MediumECPM? mediumECPM;
    public static event LowECPM? lowEcpm;
    public static event RewardVideoMediumEcpm? RewardVideoMediumECPM;
    public static event RewardVideoLowEcpm? RewardVideoLowECPM;
    public static event RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM;
    public static event RewardInterstitialLowEcpm? RewardInterstitialLowECPM;

    private static int InterstitialTier => TierOf(Interstitial_High, Interstitial_Medium, Interstitial_Low);
    private static int RewardTier => TierOf(RewardVideo_High_ECPM, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm);

    private static void SetInterstitialTier(int t) { Interstitial_High = t == 0; Interstitial_Medium = t == 1; Interstitial_Low = t == 2; }
    private static void SetRewardTier(int t) { RewardVideo_High_ECPM = t == 0; RewardVideo_Medium_Ecpm = t == 1; RewardVideo_Low_Ecpm = t == 2; }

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
        int t = InterstitialTier;
        var ad = InterstitialSlot(t < 0 ? 2 : t);
        return ad is not null && ad.CanShowAd();
    }

    public override void LoadInterstitial()
    {
        if (!isAdmobInitialized)
        {
            InitLazily(anyScene: false);
            return;
        }
        if (IsInterstitialAdReady() || iAdStatus == AdLoadingStatus.Loading || !PreferenceManager.GetAdsStatus()
            || adsStatus != AdType.Ads || !HasInternet) return;
        int t = InterstitialTier;
        if (t < 0) return;
        Logging.Log($"KX >> Admob:iad:LoadRequest_{TierLetter[t]}_Ecpm");
        if (t == 0) mediumECPM += LoadInterstitial;
        else if (t == 1) lowEcpm += LoadInterstitial;
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadInterstitialHighAd, t));
        iAdStatus = AdLoadingStatus.Loading;
        InterstitialAd.Load(InterstitialUnit(t), new AdRequest(), (ad, error) => InterstitialLoadCompleted(t, ad, error, reload: false));
    }

    // Runs where the SDK delivers it: only the status, the tier's handle and its binding are touched.
    private void InterstitialLoadCompleted(int t, InterstitialAd? ad, LoadAdError? error, bool reload)
    {
        string word = t switch { 0 => "High", 1 => "Medium", _ => "low" };
        if (error is not null || ad is null)
        {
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
        ForeGroundedAD = true;
        ad.Show();
    }

    private void InterstitialOpened(int t)
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constant.isAdPlaying = true;
        if (t != 2 && InterstitialTier != t) return;
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdDisplayedHigh, t));
        Logging.Log($"KX >> Admob:iad:Displayed_{TierLetter[t]}_Ecpm");
        if (t == 0) mediumECPM -= LoadInterstitial;
        else if (t == 1) lowEcpm -= LoadInterstitial;
    }

    private void InterstitialFailedToShow(int t, AdError error)
    {
        if (InterstitialTier != t) return;
        iAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"KX >> Admob:iad:NoInventory_{TierLetter[t]}_Ecpm :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdNoInventoryHigh, t));
        if (t == 0)
        {
            SetInterstitialTier(1);
            mediumECPM?.Invoke();
        }
        else if (t == 1)
        {
            SetInterstitialTier(2);
            lowEcpm?.Invoke();
        }
        else
        {
            SetInterstitialTier(0);
        }
    }

    private void InterstitialClosed(int t)
    {
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.InterstitialAdClosed_High_ECPM, t));
        Constant.isAdPlaying = false;
        iAdStatus = AdLoadingStatus.NotLoaded;
        if (InterstitialTier != t) return;
        InterstitialSlot(t)?.Destroy();
        InterstitialAd.Load(InterstitialUnit(t), new AdRequest(), (ad, error) => InterstitialLoadCompleted(t, ad, error, reload: true));
        if (t == 0) mediumECPM -= LoadInterstitial;
        else if (t == 1) lowEcpm -= LoadInterstitial;
        Logging.Log($"KX >> Admob:iad:Closed_{TierLetter[t]}_Ecpm");
        SetInterstitialTier(0);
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
        isRewardedLoadedCallBackPending = true;
        int t = RewardTier;
        if (t == 0)
        {
            RewardVideoMediumECPM += LoadRewardedVideo;
            RewardVideoLowECPM -= LoadRewardedVideo;
        }
        else if (t == 1)
        {
            RewardVideoMediumECPM -= LoadRewardedVideo;
            RewardVideoLowECPM += LoadRewardedVideo;
        }
        else if (t < 0) return;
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
            NotifyReward = callback;
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowRewardedAd_H_Ecpm, t));
            var ad = RewardedSlot(t);
            if (ad is null) return;
            if (ad.CanShowAd())
            {
                Logging.Log(t == 0 ? "KX >> Admob:rad:WillDisplay" : $"KX >> Admob:rad:WillDisplay_{TierLetter[t]}_Ecpm");
                ForeGroundedAD = true;
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdWillDisplay_H_Ecpm, t));
                ad.Show(reward => OnMain(() => RewardEarned(t)));
                return;
            }
            if (t != 0) return;
        }
        Logging.Log("KX >> Admob:rad:NotLoaded");
        if (!isRewardedLoadedCallBackPending) LoadRewardedVideo();
    }

    private void RewardUnsubscribeBelow(int t)
    {
        if (t == 0) RewardVideoMediumECPM -= LoadRewardedVideo;
        else if (t == 1) RewardVideoLowECPM -= LoadRewardedVideo;
    }

    private void RewardEarned(int t)
    {
        RewardUnsubscribeBelow(t);
        Logging.Log($"KX >> give reward to user after watching rAd_{TierLetter[t]}_Ecpm");
        NotifyReward?.Invoke();
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdReward_H_ECPM, t));
        if (t < 2) SetRewardTier(t);
    }

    private void RewardedOpened(int t)
    {
        if (RewardTier != t) return;
        RewardUnsubscribeBelow(t);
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
            SetRewardTier(1);
            RewardVideoMediumECPM?.Invoke();
        }
        else if (t == 1)
        {
            Logging.Log("KX >> Admob:rad:NoInventory_M_Ecpm :: " + error.GetMessage());
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_M_ECPM);
            SetRewardTier(2);
            RewardVideoLowECPM?.Invoke();
        }
        else
        {
            Logging.Log("KX >> Admob:rad:NoInventory_L_Ecpm :: " + error.GetMessage());
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdNoInventory_L_ECPM);
            SetRewardTier(0);
            isRewardedLoadedCallBackPending = false;
        }
    }

    private void RewardedClosed(int t)
    {
        if (RewardTier != t) return;
        RewardUnsubscribeBelow(t);
        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log(t switch { 0 => "KX >> Admob:rad:Closed_H_Ecpm", 1 => "KX >> Admob:rad:Closed", _ => "KX >> Admob:rad:Closed_L_Ecpm" });
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedAdClosed_H_ECPM, t));
        SetRewardTier(0);
    }

    /// <summary>For a button: shows a rewarded video whose reward only logs.</summary>
    public void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(new RewardUserDelegate(EventGiveReward));

    public void EventGiveReward() => Logging.Log("Reward Successfully Given!");

    // ------------------------------------------------------------ rewarded interstitial

    public override bool IsRewardedInterstitialAdReady() =>
        (rewardedInterstitialAdHighECPM is not null && rewardedInterstitialHighECPMLoaded)
        || (rewardedInterstitialAdMediumECPM is not null && rewardedInterstitialMediumECPMLoaded)
        || (rewardedInterstitialAdLowECPM is not null && rewardedInterstitialLowECPMLoaded);

    /// <summary>Records the request but sends none: this kind never becomes ready.</summary>
    public override void LoadRewardedInterstitial()
    {
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || riAdStatus == AdLoadingStatus.Loading || !HasInternet) return;
        if (RewardInterstitial_High_ECPM)
        {
            RewardInterstitialMediumECPM += LoadRewardedInterstitial;
            RewardInterstitialLowECPM -= LoadRewardedInterstitial;
            Logging.Log("KX >> Admob:riad:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM);
            _ = new AdRequest();
            riAdStatus = AdLoadingStatus.Loading;
        }
        if (RewardInterstitial_Medium_Ecpm)
        {
            RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
            RewardInterstitialLowECPM += LoadRewardedInterstitial;
            Logging.Log("KX >> Admob:riad:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_M_ECPM);
            _ = new AdRequest();
            riAdStatus = AdLoadingStatus.Loading;
        }
        if (RewardInterstitial_Low_Ecpm)
        {
            Logging.Log("KX >> Admob:riad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_L_ECPM);
            _ = new AdRequest();
            riAdStatus = AdLoadingStatus.Loading;
        }
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback)
    {
        int t = TierOf(RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm);
        if (t < 0) return;
        Logging.Log($"KX >> Admob:riad:ShowCall_{TierLetter[t]}_ECPM");
        NotifyReward = callback;
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM, t));
        var (ad, loaded) = t switch
        {
            0 => (rewardedInterstitialAdHighECPM, rewardedInterstitialHighECPMLoaded),
            1 => (rewardedInterstitialAdMediumECPM, rewardedInterstitialMediumECPMLoaded),
            _ => (rewardedInterstitialAdLowECPM, rewardedInterstitialLowECPMLoaded),
        };
        if (ad is null || !loaded) return;
        Logging.Log($"KX >> Admob:riad:WillDisplay_{TierLetter[t]}_ECPM");
        ad.Show(userEarnedRewardCallback);
    }

    public void userEarnedRewardCallback(Reward reward) { }

    // The handling of a received rewarded interstitial. No request is ever sent, so nothing reaches
    // it; it is kept so that sending the request is the only change needed to make the kind live.
    private void RewardedInterstitialLoadCompleted(int t, RewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error is not null || ad is null)
        {
            string message = error?.GetMessage() ?? "";
            Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", message));
            OnMain(() =>
            {
                riAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log($"KX >> Admob:riad:NoInventory_{TierLetter[t]}_Ecpm :: " + message);
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM, t));
                SetRewardInterstitialTier(t == 2 ? 0 : t + 1);
                if (t == 0) RewardInterstitialMediumECPM?.Invoke();
                else if (t == 1) RewardInterstitialLowECPM?.Invoke();
            });
            return;
        }
        if (t == 0) rewardedInterstitialAdHighECPM = ad;
        else if (t == 1) rewardedInterstitialAdMediumECPM = ad;
        else rewardedInterstitialAdLowECPM = ad;
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            riAdStatus = AdLoadingStatus.NotLoaded;
            Logging.Log($"KX >> Admob:riad:Displayed_{TierLetter[t]}_Ecpm");
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            SetRewardInterstitialLoaded(t, false);
            if (t == 0) RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
            else if (t == 1) RewardInterstitialLowECPM -= LoadRewardedInterstitial;
            riAdStatus = AdLoadingStatus.NotLoaded;
            Logging.Log($"KX >> Admob:riad:Closed_{TierLetter[t]}_Ecpm");
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedInterstitialAdClosed_H_ECPM, t));
            NotifyReward?.Invoke();
            SetRewardInterstitialTier(0);
            LoadRewardedInterstitial();
        });
        ad.OnAdPaid += _ => OnMain(() =>
        {
            Logging.Log($"KX >> give reward to user after watching riAd_{TierLetter[t]}_Ecpm");
            SetRewardInterstitialTier(0);
        });
        Logging.Log($"KX >> Admob:riad:Loaded_{TierLetter[t]}_ECPM");
        SetRewardInterstitialLoaded(t, true);
    }

    private static void SetRewardInterstitialTier(int t)
    {
        RewardInterstitial_High_ECPM = t == 0;
        RewardInterstitial_Medium_Ecpm = t == 1;
        RewardInterstitial_Low_Ecpm = t == 2;
    }

    private void SetRewardInterstitialLoaded(int t, bool loaded)
    {
        if (t == 0) rewardedInterstitialHighECPMLoaded = loaded;
        else if (t == 1) rewardedInterstitialMediumECPMLoaded = loaded;
        else rewardedInterstitialLowECPMLoaded = loaded;
    }

    /// <summary>Sends the rewarded-interstitial request of a tier (not used: the kind stays dormant).</summary>
    internal void SendRewardedInterstitialRequest(int t, string unitId) =>
        RewardedInterstitialAd.Load(unitId, new AdRequest(), (ad, error) => RewardedInterstitialLoadCompleted(t, ad, error));
}
