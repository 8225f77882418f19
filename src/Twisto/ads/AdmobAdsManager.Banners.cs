using Twisto.Platform.Ads;

namespace Twisto.Ads;

// Banner adverts: small, small adaptive, small smart and medium (rectangle).
public sealed partial class AdmobAdsManager
{
    public BannerView? SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM;
    public BannerView? SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm;
    public BannerView? SmallSmartBannerHighEcpm, SmallSmartBannermediumEcpm, SmallSmartBannerLowEcpm;
    public BannerView? MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm;

    public static bool SmallBanner_High_Ecpm = true, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm;
    public static bool smallAdaptiveBanner_High_Ecpm = true, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm;
    public static bool SmallSmartBanner_High_Ecpm = true, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm;
    public static bool MediumBanner_High_Ecpm = true, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm;

    public static event SmallBannerMediumEcpm? SmallBannerMediumECPM;
    public static event SmallBannerLowECPM? SmallBannerLowEcpm;
    public static event SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm;
    public static event SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm;
    public static event SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm;
    public static event SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm;
    public static event MediumBannerMediumECPM? MediumbannerMediumEcpm;
    public static event MediumBannerLowECPM? MediumbannerLowEcpm;

    private static int SmallTier => TierOf(SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm);
    private static int AdaptiveTier => TierOf(smallAdaptiveBanner_High_Ecpm, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm);
    private static int SmartTier => TierOf(SmallSmartBanner_High_Ecpm, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm);
    private static int MediumTier => TierOf(MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm);

    private static void SetSmallTier(int t) { SmallBanner_High_Ecpm = t == 0; SmallBanner_Medium_Ecpm = t == 1; SmallBanner_LowEcpm = t == 2; }
    private static void SetAdaptiveTier(int t) { smallAdaptiveBanner_High_Ecpm = t == 0; SmallAdaptiveBanner_Medium_Ecpm = t == 1; SmallAdaptiveBanner_Low_Ecpm = t == 2; }
    private static void SetSmartTier(int t) { SmallSmartBanner_High_Ecpm = t == 0; SmallSmartBanner_Medium_Ecpm = t == 1; SmallSmartBanner_Low_Ecpm = t == 2; }
    private static void SetMediumTier(int t) { MediumBanner_High_Ecpm = t == 0; MediumBanner_Medium_Ecpm = t == 1; MediumBanner_Low_Ecpm = t == 2; }

    private string SmallUnit(int t) => t switch
    {
        0 => ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM,
        1 => ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM,
        _ => ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM,
    };

    private string MediumUnit(int t) => t switch
    {
        0 => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM,
        1 => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM,
        _ => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM,
    };

    private BannerView? SmallSlot(int t) => t switch { 0 => SmallBanner_High_ECPM, 1 => SmallBanner_Medium_ECPM, 2 => SmallBanner_Low_ECPM, _ => null };
    private BannerView? AdaptiveSlot(int t) => t switch { 0 => SmallAdaptiveBannerhighEcpm, 1 => SmallAdaptiveBannerMediumEcpm, 2 => SmallAdaptiveBannerLowEcpm, _ => null };
    private BannerView? SmartSlot(int t) => t switch { 0 => SmallSmartBannerHighEcpm, 1 => SmallSmartBannermediumEcpm, 2 => SmallSmartBannerLowEcpm, _ => null };
    private BannerView? MediumSlot(int t) => t switch { 0 => MediumBannerHighEcpm, 1 => MediumBannerMediumEcpm, 2 => MediumBannerLowEcpm, _ => null };

    private static AdmobGAEvents Ev(AdmobGAEvents high, int t) => (AdmobGAEvents)((int)high + t);

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;
    public override bool IsSmallAdaptiveBannerReady() => isSmallAdaptiveBannerLoaded;
    public override bool IsSmallSmartBannerReady() => isSmallSmartBannerLoaded;
    public override bool IsMediumBannerReady() => isMediumBannerLoaded;
    public override bool IsMediumBannerBeingDisplayed() => isMBannerBeingDisplayed;

    // ------------------------------------------------------------ small banner

    public override void LoadSmallBanner()
    {
        if (!isAdmobInitialized || !PreferenceManager.GetAdsStatus() || IsSmallBannerReady()
            || smallBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads || !HasInternet) return;
        int t = SmallTier;
        if (t < 0) return;
        Logging.Log($"KX >> Admob:smallBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadSmallBanner_H_Ecpm, t));
        if (t == 0) SmallBannerMediumECPM += LoadSmallBanner;
        else if (t == 1) SmallBannerLowEcpm += LoadSmallBanner;

        var view = new BannerView(SmallUnit(t), AdSize.Banner, AdPosition.Top);
        if (t == 0) SmallBanner_High_ECPM = view;
        else if (t == 1) SmallBanner_Medium_ECPM = view;
        else SmallBanner_Low_ECPM = view;
        view.OnBannerAdLoaded += () => OnMain(() => SmallBannerLoaded(t));
        view.OnBannerAdLoadFailed += error => OnMain(() => SmallBannerFailed(t, error));
        view.OnAdFullScreenContentOpened += () => OnMain(() => SmallBannerOpened(t));
        view.OnAdFullScreenContentClosed += () => OnMain(() => SmallBannerClosed(t));
        view.LoadAd(new AdRequest());
    }

    private void SmallBannerUnsubscribeBelow(int t)
    {
        if (t == 0) SmallBannerMediumECPM -= LoadSmallBanner;
        else if (t == 1) SmallBannerLowEcpm -= LoadSmallBanner;
    }

    private void SmallBannerLoaded(int t)
    {
        if (SmallTier != t) return;
        smallBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log($"KX >> Admob:smallBanner:Loaded_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallBannerLoaded_H_Ecpm, t));
        SmallBannerUnsubscribeBelow(t);
        isSmallBannerLoaded = true;
    }

    private void SmallBannerFailed(int t, LoadAdError error)
    {
        if (SmallTier != t) return;
        smallBannerStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"KX >> Admob:smallBanner:NoInventory_{TierLetter[t]}_Ecpm :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallBannerNoInventory_H_Ecpm, t));
        isSmallBannerLoaded = false;
        if (t == 0)
        {
            SetSmallTier(1);
            SmallBannerMediumECPM?.Invoke();
        }
        else if (t == 1)
        {
            SetSmallTier(2);
            SmallBannerLowEcpm?.Invoke();
        }
    }

    private void SmallBannerOpened(int t)
    {
        if (SmallTier != t) return;
        Logging.Log($"KX >> Admob:smallBanner:Displayed_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallBannerDisplayed_H_Ecpm, t));
        SmallBannerUnsubscribeBelow(t);
    }

    private void SmallBannerClosed(int t)
    {
        if (SmallTier != t) return;
        Logging.Log($"KX >> Admob:smallBanner:Closed_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallBannerClosed_H_Ecpm, t));
        SmallBannerUnsubscribeBelow(t);
    }

    public override void ShowSmallBanner(BannerPosition pos)
    {
        hideSmallBanner();
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || !isAdmobBannerInitialized) return;
            int t = SmallTier;
            if (t >= 0)
            {
                Logging.Log($"KX >> Admob:smallBanner:ShowCall_{TierLetter[t]}_Ecpm");
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowSmallBanner_H_Ecpm, t));
                var handle = SmallSlot(t);
                if (handle is not null)
                {
                    IsSBannerBeingDisplayed = true;
                    Logging.Log($"KX >> Admob:smallBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    handle.Hide();
                    handle.Show();
                    handle.SetPosition((AdPosition)pos);
                    return;
                }
                Logging.Log(t switch { 0 => "KX >> SmallBanner_High_Ecpm Null", 1 => "KX >> SmallBanner_Medium_Ecpm Null", _ => "KX >> SmallBanner_LowEcpm Null" });
            }
            LoadSmallBanner();
        }
        catch (Exception e)
        {
            Logging.Log("Small Banner Error: " + e.Message);
        }
    }

    public override void HideSmallBannerEvent()
    {
        if (IsSBannerBeingDisplayed) Logging.Log("KX >> Admob:smallBanner:Hide");
        for (int t = 0; t < 3; t++)
        {
            var h = SmallSlot(t);
            if (h is null) continue;
            h.Hide();
            IsSBannerBeingDisplayed = false;
        }
    }

    // ------------------------------------------------------------ small adaptive banner

    public override void LoadSmallAdaptiveBanner()
    {
        if (!isAdmobInitialized)
        {
            InitLazily(anyScene: false);
            return;
        }
        if (!PreferenceManager.GetAdsStatus() || IsSmallAdaptiveBannerReady()
            || smallAdaptiveBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads) return;
        if (!HasInternet)
        {
            Logging.Log("KX >> Admob: smallAdaptiveBanner:LoadRequest_NoInternet");
            SmallAdaptiveBannerhighEcpm = null;
            SmallAdaptivebannerMediumEcpm = null;
            SmallAdaptivebannerLowEcpm = null;
            return;
        }
        int t = AdaptiveTier;
        if (t < 0) return;
        isSmallAdaptiveBannerLoadRquest = true;
        if (t == 0)
        {
            SmallAdaptivebannerMediumEcpm = null;
            SmallAdaptivebannerLowEcpm = null;
        }
        else if (t == 1)
        {
            SmallAdaptivebannerLowEcpm = null;
        }
        AdaptiveSlot(t)?.Destroy();
        Logging.Log($"KX >> Admob:smallAdaptiveBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm, t));
        if (t == 0) SmallAdaptivebannerMediumEcpm += LoadSmallAdaptiveBanner;
        else if (t == 1) SmallAdaptivebannerLowEcpm += LoadSmallAdaptiveBanner;

        var view = new BannerView(SmallUnit(t), AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(320), AdPosition.TopLeft);
        if (t == 0) SmallAdaptiveBannerhighEcpm = view;
        else if (t == 1) SmallAdaptiveBannerMediumEcpm = view;
        else SmallAdaptiveBannerLowEcpm = view;
        view.OnBannerAdLoaded += () => OnMain(() => AdaptiveLoaded(t));
        view.OnBannerAdLoadFailed += error => OnMain(() => AdaptiveFailed(t, error));
        view.OnAdFullScreenContentOpened += () => OnMain(() => AdaptiveOpened(t));
        view.OnAdFullScreenContentClosed += () => OnMain(() => AdaptiveClosed(t));
        view.OnAdClicked += () => OnMain(() => AdaptiveClicked(t));
        view.LoadAd(new AdRequest());
        view.Hide();
    }

    private void AdaptiveUnsubscribeBelow(int t)
    {
        if (t == 0) SmallAdaptivebannerMediumEcpm -= LoadSmallAdaptiveBanner;
        else if (t == 1) SmallAdaptivebannerLowEcpm -= LoadSmallAdaptiveBanner;
    }

    private void AdaptiveLoaded(int t)
    {
        if (AdaptiveTier != t) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log($"KX >> Admob:smallAdaptiveBanner:Loaded_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm, t));
        AdaptiveUnsubscribeBelow(t);
        isSmallAdaptiveBannerLoaded = true;
        isSmallAdaptiveBannerLoadRquest = false;
    }

    private void AdaptiveFailed(int t, LoadAdError error)
    {
        if (AdaptiveTier != t) return;
        smallAdaptiveBannerStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"KX >> Admob:smallAdaptiveBanner:NoInventory_{TierLetter[t]}_Ecpm :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm, t));
        isSmallAdaptiveBannerLoaded = false;
        if (t == 2)
        {
            // Unlike the other banners, the adaptive one starts again from the top.
            SetAdaptiveTier(0);
            if (!isSmallAdaptiveBannerLoadRquest) RefreshSmallAdaptiveBannerLoad();
            else isSmallAdaptiveBannerLoadRquest = false;
            return;
        }
        if (t == 0)
        {
            SetAdaptiveTier(1);
            SmallAdaptivebannerMediumEcpm?.Invoke();
        }
        else
        {
            SetAdaptiveTier(2);
            SmallAdaptivebannerLowEcpm?.Invoke();
        }
        if (!isSmallAdaptiveBannerLoadRquest) RefreshSmallAdaptiveBannerLoad();
    }

    private void AdaptiveOpened(int t)
    {
        if (AdaptiveTier != t) return;
        Logging.Log($"KX >> Admob:smallAdaptiveBanner:Displayed_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, t));
        AdaptiveUnsubscribeBelow(t);
    }

    private void AdaptiveClosed(int t)
    {
        if (AdaptiveTier != t) return;
        Logging.Log("KX >> Admob:smallAdaptiveBanner:Closed");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm, t));
        AdaptiveUnsubscribeBelow(t);
    }

    private void AdaptiveClicked(int t)
    {
        if (AdaptiveTier != t) return;
        Logging.Log("KX >> Admob:smallAdaptiveBanner:Clicked");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.SmallAdaptiveBannerClicked);
        AdaptiveUnsubscribeBelow(t);
    }

    public void RefreshSmallAdaptiveBannerLoad()
    {
        HideSmallAdaptiveBanner();
        SmallAdaptiveBannerhighEcpm?.Destroy();
        SmallAdaptiveBannerhighEcpm = null;
        SmallAdaptiveBannerMediumEcpm?.Destroy();
        SmallAdaptiveBannerMediumEcpm = null;
        SmallAdaptiveBannerLowEcpm?.Destroy();
        SmallAdaptiveBannerLowEcpm = null;
        SmallAdaptivebannerMediumEcpm = null;
        SmallAdaptivebannerLowEcpm = null;
        isSmallAdaptiveBannerLoaded = false;
        LoadSmallAdaptiveBanner();
    }

    public override void ShowSmallAdaptiveBanner(BannerPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus()) return;
            if (!isAdmobInitialized)
            {
                InitLazily(anyScene: false);
                return;
            }
            if (!isAdmobBannerInitialized || IsSBannerBeingDisplayed) return;
            int t = AdaptiveTier;
            if (t >= 0)
            {
                Logging.Log($"KX >> Admob:smallAdaptiveBanner:ShowCall_{TierLetter[t]}_Ecpm");
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm, t));
                var handle = AdaptiveSlot(t);
                if (handle is not null && IsSmallAdaptiveBannerReady())
                {
                    IsSBannerBeingDisplayed = true;
                    Logging.Log($"KX >> Admob:smallAdaptiveBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    handle.Hide();
                    handle.Show();
                    handle.SetPosition((AdPosition)pos);
                    return;
                }
                Logging.Log(t == 2 ? "KX >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm" : "KX >> Admob:smallAdaptiveBanner:AdNotLoaded");
            }
            LoadSmallAdaptiveBanner();
        }
        catch (Exception e)
        {
            Logging.Log("Small Adaptive Banner Error: " + e.Message);
        }
    }

    public override void HideSmallAdaptiveBannerEvent()
    {
        if (IsSBannerBeingDisplayed) Logging.Log("KX >> Admob:smallAdaptiveBanner:Hide");
        SmallAdaptiveBannerhighEcpm?.Hide();
        SmallAdaptiveBannerMediumEcpm?.Hide();
        SmallAdaptiveBannerLowEcpm?.Hide();
        IsSBannerBeingDisplayed = false;
    }

    // ------------------------------------------------------------ small smart banner

    public void LoadSmallSmartBanner()
    {
        if (!PreferenceManager.GetAdsStatus() || IsSmallSmartBannerReady()
            || smallSmartBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads || !HasInternet) return;
        int t = SmartTier;
        if (t < 0) return;
        SmartSlot(t)?.Destroy();
        Logging.Log(t == 0 ? "KX >> Admob:smallSmartBanner:LoadRequest" : $"KX >> Admob:smallSmartBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm, t));
        if (t == 0) SmallsmartBannermediumEcpm += LoadSmallSmartBanner;
        else if (t == 1) SmallsmartBannerLowEcpm += LoadSmallSmartBanner;

        var view = new BannerView(SmallUnit(t), AdSize.SmartBanner, AdPosition.Top);
        if (t == 0) SmallSmartBannerHighEcpm = view;
        else if (t == 1) SmallSmartBannermediumEcpm = view;
        else SmallSmartBannerLowEcpm = view;
        view.OnBannerAdLoaded += () => OnMain(() => SmartLoaded(t));
        view.OnBannerAdLoadFailed += error => OnMain(() => SmartFailed(t, error));
        view.OnAdFullScreenContentOpened += () => OnMain(() => SmartOpened(t));
        view.OnAdFullScreenContentClosed += () => OnMain(() => SmartClosed(t));
        view.OnAdClicked += () => OnMain(() => SmartClicked(t));
        view.LoadAd(new AdRequest());
        view.Hide();
    }

    private void SmartUnsubscribeBelow(int t)
    {
        if (t == 0) SmallsmartBannermediumEcpm -= LoadSmallSmartBanner;
        else if (t == 1) SmallsmartBannerLowEcpm -= LoadSmallSmartBanner;
    }

    private void SmartLoaded(int t)
    {
        if (SmartTier != t) return;
        smallSmartBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log(t switch
        {
            0 => "KX >> Admob:smallSmartBanner:Loaded",
            1 => "KX >> Admob:smallSmartBanner:Loaded_M_Ecpm)",
            _ => "KX >> Admob:smallSmartBanner:Loaded_L_Ecpm)",
        });
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm, t));
        SmartUnsubscribeBelow(t);
        isSmallSmartBannerLoaded = true;
    }

    private void SmartFailed(int t, LoadAdError error)
    {
        if (SmartTier != t) return;
        smallSmartBannerStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"KX >> Admob:smallSmartBanner:NoInventory_{TierLetter[t]}_Ecpm :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm, t));
        isSmallSmartBannerLoaded = false;
        if (t == 0)
        {
            SetSmartTier(1);
            SmallsmartBannermediumEcpm?.Invoke();
        }
        else if (t == 1)
        {
            SetSmartTier(2);
            SmallsmartBannerLowEcpm?.Invoke();
        }
    }

    private void SmartOpened(int t)
    {
        if (SmartTier != t) return;
        Logging.Log(t == 0 ? "KX >> Admob:smallSmartBanner:Displayed" : $"KX >> Admob:smallSmartBanner:Displayed_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm, t));
        SmartUnsubscribeBelow(t);
    }

    private void SmartClosed(int t)
    {
        if (SmartTier != t) return;
        Logging.Log("KX >> Admob:smallSmartBanner:Closed");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm, t));
        SmartUnsubscribeBelow(t);
    }

    private void SmartClicked(int t)
    {
        if (SmartTier != t) return;
        Logging.Log("KX >> Admob:smallSmartBanner:Clicked");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.SmallSmartBannerClicked);
        SmartUnsubscribeBelow(t);
    }

    public override void ShowSmallSmartBanner(BannerPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || !isAdmobBannerInitialized) return;
            int t = SmartTier;
            if (t >= 0)
            {
                Logging.Log($"KX >> Admob:smallSmartBanner:ShowCall_{TierLetter[t]}_Ecpm");
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowSmallSmartBanner_H_Ecpm, t));
                var handle = SmartSlot(t);
                if (handle is not null)
                {
                    Logging.Log($"KX >> Admob:smallSmartBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    handle.Hide();
                    handle.Show();
                    handle.SetPosition((AdPosition)pos);
                    return;
                }
                if (t < 2) return;
                Logging.Log("KX >> Admob:smallSmartBanner:AdNotLoaded");
            }
            LoadSmallSmartBanner();
        }
        catch (Exception e)
        {
            Logging.Log("Small Smart Banner Error: " + e.Message);
        }
    }

    public override void HideSmallSmartBannerEvent()
    {
        var h = SmartSlot(SmartTier);
        if (h is null) return;
        Logging.Log("KX >> Admob:smallSmartBanner:Hide");
        h.Hide();
    }

    // ------------------------------------------------------------ medium banner

    public override void LoadMediumBanner()
    {
        if (!isAdmobInitialized || !PreferenceManager.GetAdsStatus() || IsMediumBannerReady()
            || mediumBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads || !HasInternet) return;
        int t = MediumTier;
        if (t < 0) return;
        Logging.Log($"KX >> Admob:mediumBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadMediumBanner_H_Ecpm, t));
        if (t == 0) MediumbannerMediumEcpm += LoadMediumBanner;
        else if (t == 1) MediumbannerLowEcpm += LoadMediumBanner;

        var view = new BannerView(MediumUnit(t), AdSize.MediumRectangle, AdPosition.Center);
        if (t == 0) MediumBannerHighEcpm = view;
        else if (t == 1) MediumBannerMediumEcpm = view;
        else MediumBannerLowEcpm = view;
        view.OnBannerAdLoaded += () => OnMain(() => MediumLoaded(t));
        view.OnBannerAdLoadFailed += error => OnMain(() => MediumFailed(t, error));
        view.OnAdFullScreenContentOpened += () => OnMain(() => MediumOpened(t));
        view.OnAdFullScreenContentClosed += () => OnMain(() => MediumClosed(t));
        view.LoadAd(new AdRequest());
        view.Hide();
    }

    private void MediumUnsubscribeBelow(int t)
    {
        if (t == 0) MediumbannerMediumEcpm -= LoadMediumBanner;
        else if (t == 1) MediumbannerLowEcpm -= LoadMediumBanner;
    }

    private void MediumLoaded(int t)
    {
        if (MediumTier != t) return;
        mediumBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log($"KX >> Admob:mediumBanner:Loaded_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.MediumBannerLoaded_H_Ecpm, t));
        MediumUnsubscribeBelow(t);
        isMediumBannerLoaded = true;
    }

    private void MediumFailed(int t, LoadAdError error)
    {
        if (MediumTier != t) return;
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        Logging.Log($"KX >> Admob:mediumBanner:NoInventory_{TierLetter[t]}_Ecpm :: " + error.GetMessage());
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.MediumBannerNoInventory_H_Ecpm, t));
        isMediumBannerLoaded = false;
        if (t == 0)
        {
            SetMediumTier(1);
            MediumbannerMediumEcpm?.Invoke();
        }
        else if (t == 1)
        {
            SetMediumTier(2);
            MediumbannerLowEcpm?.Invoke();
        }
    }

    private void MediumOpened(int t)
    {
        if (MediumTier != t) return;
        Logging.Log($"KX >> Admob:mediumBanner:Displayed_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.MediumBannerDisplayed_H_Ecpm, t));
        MediumUnsubscribeBelow(t);
    }

    private void MediumClosed(int t)
    {
        if (MediumTier != t) return;
        Logging.Log("KX >> Admob:mediumBanner:Closed");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.MediumBannerClosed_H_Ecpm, t));
        MediumUnsubscribeBelow(t);
    }

    public override void ShowMediumBanner(BannerPosition pos)
    {
        try
        {
            if (!PreferenceManager.GetAdsStatus() || !isAdmobInitialized || !isAdmobBannerInitialized) return;
            int t = MediumTier;
            if (t >= 0)
            {
                Logging.Log($"KX >> Admob:mediumBanner:ShowCall_{TierLetter[t]}_Ecpm");
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowMediumBanner_H_Ecpm, t));
                var handle = MediumSlot(t);
                if (handle is not null)
                {
                    isMBannerBeingDisplayed = true;
                    Logging.Log($"KX >> Admob:mediumBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    handle.Hide();
                    handle.Show();
                    handle.SetPosition((AdPosition)pos);
                    return;
                }
                Logging.Log(t switch { 0 => "KX >> MediumBanner_High_Ecpm Null", 1 => "KX >> MediumBanner_Medium_Ecpm Null", _ => "KX >> Admob:mediumBanner:AdNotLoaded" });
            }
            LoadMediumBanner();
        }
        catch (Exception e)
        {
            Logging.Log("Medium Banner Error: " + e.Message);
        }
    }

    public override void HideMediumBannerEvent()
    {
        Logging.Log("KX >> Admob:mediumBanner:Hide");
        for (int t = 0; t < 3; t++)
        {
            var h = MediumSlot(t);
            if (h is null) continue;
            h.Hide();
            isMBannerBeingDisplayed = false;
        }
    }
}
