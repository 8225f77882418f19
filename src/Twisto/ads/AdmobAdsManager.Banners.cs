/*
 * Loads, shows and hides four banner families, each with three view slots, one per tier, and a
 * ladder that says which tier is current. A load arms itself on the ladder, creates the view for
 * the current tier, binds it to its BannerFamily and sends the request. When that request fails,
 * the family moves the ladder down, which runs the armed load again for the next tier. A show
 * displays the view in the current tier's slot or, in most cases without one, asks for a load. The
 * small and adaptive banners also share one flag that says a banner is on screen.
 */
using Twisto.Platform.Ads;

namespace Twisto.Ads;

// Banner adverts: small, small adaptive, small smart and medium (rectangle).
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// One slot per tier. A view stays in its slot when the ladder moves on, so a slot other than
    /// the current tier's can still hold a banner that is on screen.
    /// </summary>
    public BannerView? SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM;
    public BannerView? SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm;
    public BannerView? SmallSmartBannerHighEcpm, SmallSmartBannermediumEcpm, SmallSmartBannerLowEcpm;
    public BannerView? MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm;

    public static bool SmallBanner_High_Ecpm { get => S.SmallBanner_High_Ecpm; set => S.SmallBanner_High_Ecpm = value; }
    public static bool SmallBanner_Medium_Ecpm { get => S.SmallBanner_Medium_Ecpm; set => S.SmallBanner_Medium_Ecpm = value; }
    public static bool SmallBanner_LowEcpm { get => S.SmallBanner_LowEcpm; set => S.SmallBanner_LowEcpm = value; }
    public static bool smallAdaptiveBanner_High_Ecpm { get => S.smallAdaptiveBanner_High_Ecpm; set => S.smallAdaptiveBanner_High_Ecpm = value; }
    public static bool SmallAdaptiveBanner_Medium_Ecpm { get => S.SmallAdaptiveBanner_Medium_Ecpm; set => S.SmallAdaptiveBanner_Medium_Ecpm = value; }
    public static bool SmallAdaptiveBanner_Low_Ecpm { get => S.SmallAdaptiveBanner_Low_Ecpm; set => S.SmallAdaptiveBanner_Low_Ecpm = value; }
    public static bool SmallSmartBanner_High_Ecpm { get => S.SmallSmartBanner_High_Ecpm; set => S.SmallSmartBanner_High_Ecpm = value; }
    public static bool SmallSmartBanner_Medium_Ecpm { get => S.SmallSmartBanner_Medium_Ecpm; set => S.SmallSmartBanner_Medium_Ecpm = value; }
    public static bool SmallSmartBanner_Low_Ecpm { get => S.SmallSmartBanner_Low_Ecpm; set => S.SmallSmartBanner_Low_Ecpm = value; }
    public static bool MediumBanner_High_Ecpm { get => S.MediumBanner_High_Ecpm; set => S.MediumBanner_High_Ecpm = value; }
    public static bool MediumBanner_Medium_Ecpm { get => S.MediumBanner_Medium_Ecpm; set => S.MediumBanner_Medium_Ecpm = value; }
    public static bool MediumBanner_Low_Ecpm { get => S.MediumBanner_Low_Ecpm; set => S.MediumBanner_Low_Ecpm = value; }

    private static AdWaterfall SmallLadder => S.SmallLadder;
    private static AdWaterfall AdaptiveLadder => S.AdaptiveLadder;
    private static AdWaterfall SmartLadder => S.SmartLadder;
    private static AdWaterfall MediumLadder => S.MediumLadder;

    /// <summary>
    /// Medium handlers run when High falls through, Low handlers when Medium does. They sit in the
    /// same list as the load the family arms for itself.
    /// </summary>
    public static event SmallBannerMediumEcpm? SmallBannerMediumECPM { add => SmallLadder.Medium += Wrap(value); remove => SmallLadder.Medium -= Wrap(value); }
    public static event SmallBannerLowECPM? SmallBannerLowEcpm { add => SmallLadder.Low += Wrap(value); remove => SmallLadder.Low -= Wrap(value); }
    /// <summary>
    /// This ladder is cleared as a whole by a High load, a refresh or a load without internet, and
    /// handlers added through these two events go with the armed reload.
    /// </summary>
    public static event SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm { add => AdaptiveLadder.Medium += Wrap(value); remove => AdaptiveLadder.Medium -= Wrap(value); }
    public static event SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm { add => AdaptiveLadder.Low += Wrap(value); remove => AdaptiveLadder.Low -= Wrap(value); }
    public static event SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm { add => SmartLadder.Medium += Wrap(value); remove => SmartLadder.Medium -= Wrap(value); }
    public static event SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm { add => SmartLadder.Low += Wrap(value); remove => SmartLadder.Low -= Wrap(value); }
    public static event MediumBannerMediumECPM? MediumbannerMediumEcpm { add => MediumLadder.Medium += Wrap(value); remove => MediumLadder.Medium -= Wrap(value); }
    public static event MediumBannerLowECPM? MediumbannerLowEcpm { add => MediumLadder.Low += Wrap(value); remove => MediumLadder.Low -= Wrap(value); }

    /// <summary>
    /// 0, 1 or 2 for High, Medium or Low, and negative when no tier is set, which is why the loads
    /// and shows test the sign before using it.
    /// </summary>
    private static int SmallTier => SmallLadder.Tier;
    private static int AdaptiveTier => AdaptiveLadder.Tier;
    private static int SmartTier => SmartLadder.Tier;
    private static int MediumTier => MediumLadder.Tier;

    private BannerFamily? small, adaptive, smart, medium;

    /// <summary>
    /// Built on first use, because its delegates need this instance. Reload must be the same method
    /// that the load arms: delegates are equal by target and method, so Disarm(t, Reload) removes
    /// what Arm added. The events named are the High ones, and the family adds the tier to them, so
    /// a Low load reports Loaded + 2. Clicked is unset, so Bind hooks no click handler.
    /// </summary>
    private BannerFamily Small => small ??= new BannerFamily
    {
        Name = "smallBanner",
        Ladder = SmallLadder,
        Reload = LoadSmallBanner,
        TieredClose = true,
        SetStatus = s => smallBannerStatus = s,
        SetLoaded = v => isSmallBannerLoaded = v,
        Loaded = AdmobGAEvents.SmallBannerLoaded_H_Ecpm,
        NoInventory = AdmobGAEvents.SmallBannerNoInventory_H_Ecpm,
        Displayed = AdmobGAEvents.SmallBannerDisplayed_H_Ecpm,
        Closed = AdmobGAEvents.SmallBannerClosed_H_Ecpm,
    };

    /// <summary>
    /// AfterFail replaces the plain fall-through here, so AdaptiveFailed has to move the ladder
    /// itself.
    /// </summary>
    private BannerFamily Adaptive => adaptive ??= new BannerFamily
    {
        Name = "smallAdaptiveBanner",
        Ladder = AdaptiveLadder,
        Reload = LoadSmallAdaptiveBanner,
        SetStatus = s => smallAdaptiveBannerStatus = s,
        SetLoaded = v =>
        {
            isSmallAdaptiveBannerLoaded = v;
            // Only success ends the request here. A failure reports false just before AfterFail
            // runs, and AdaptiveFailed still has to see whether a request was standing.
            if (v) isSmallAdaptiveBannerLoadRquest = false;
        },
        Loaded = AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm,
        NoInventory = AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm,
        Displayed = AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm,
        Closed = AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm,
        Clicked = AdmobGAEvents.SmallAdaptiveBannerClicked,
        AfterFail = AdaptiveFailed,
    };

    /// <summary>
    /// The two text functions replace the usual tiered log lines: the High tier is logged without a
    /// suffix, the lower ones with their letter.
    /// </summary>
    private BannerFamily Smart => smart ??= new BannerFamily
    {
        Name = "smallSmartBanner",
        Ladder = SmartLadder,
        Reload = LoadSmallSmartBanner,
        SetStatus = s => smallSmartBannerStatus = s,
        SetLoaded = v => isSmallSmartBannerLoaded = v,
        Loaded = AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm,
        NoInventory = AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm,
        Displayed = AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm,
        Closed = AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm,
        Clicked = AdmobGAEvents.SmallSmartBannerClicked,
        LoadedText = t => t switch
        {
            0 => "KX >> Admob:smallSmartBanner:Loaded",
            1 => "KX >> Admob:smallSmartBanner:Loaded_M_Ecpm)",
            _ => "KX >> Admob:smallSmartBanner:Loaded_L_Ecpm)",
        },
        DisplayedText = t => t == 0 ? "KX >> Admob:smallSmartBanner:Displayed" : $"KX >> Admob:smallSmartBanner:Displayed_{TierLetter[t]}_Ecpm",
    };

    /// <summary>
    /// A failure puts the status back to NotLoaded, where the other families keep the default
    /// NoInventory. Either value lets the armed reload past the Loading check.
    /// </summary>
    private BannerFamily Medium => medium ??= new BannerFamily
    {
        Name = "mediumBanner",
        Ladder = MediumLadder,
        Reload = LoadMediumBanner,
        FailStatus = AdLoadingStatus.NotLoaded,
        SetStatus = s => mediumBannerStatus = s,
        SetLoaded = v => isMediumBannerLoaded = v,
        Loaded = AdmobGAEvents.MediumBannerLoaded_H_Ecpm,
        NoInventory = AdmobGAEvents.MediumBannerNoInventory_H_Ecpm,
        Displayed = AdmobGAEvents.MediumBannerDisplayed_H_Ecpm,
        Closed = AdmobGAEvents.MediumBannerClosed_H_Ecpm,
    };

    // A handler of one of the named no-argument delegate types as an Action on the same target and
    // method, so that removing it finds the one added; built from the method itself, which trimming keeps.
    private static Action? Wrap(Delegate? d)
    {
        // Adding or removing null leaves a delegate list as it was, so a null handler is harmless
        // to the events above.
        if (d is null) return null;
        Action? all = null;
        // The Target and Method of a combined delegate describe only its last handler, so each one
        // is converted by itself. Handlers A and B come out as the list A, B, and removing the
        // same pair later finds an equal list.
        foreach (var one in d.GetInvocationList())
            all += (Action)Delegate.CreateDelegate(typeof(Action), one.Target, one.Method);
        return all;
    }

    /// <summary>
    /// Used by the small, adaptive and smart banners alike. Anything but 0 and 1 gets the Low unit,
    /// so callers must turn away a negative tier first.
    /// </summary>
    private string SmallUnit(int t) => t switch { 0 => ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, 1 => ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, _ => ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM };

    private string MediumUnit(int t) => t switch { 0 => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, 1 => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, _ => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM };

    /// <summary>
    /// The slot lookups accept the -1 of a ladder with no tier and answer null, unlike the unit
    /// lookups, which fall back to Low.
    /// </summary>
    private BannerView? SmallSlot(int t) => t switch { 0 => SmallBanner_High_ECPM, 1 => SmallBanner_Medium_ECPM, 2 => SmallBanner_Low_ECPM, _ => null };
    private BannerView? AdaptiveSlot(int t) => t switch { 0 => SmallAdaptiveBannerhighEcpm, 1 => SmallAdaptiveBannerMediumEcpm, 2 => SmallAdaptiveBannerLowEcpm, _ => null };
    private BannerView? SmartSlot(int t) => t switch { 0 => SmallSmartBannerHighEcpm, 1 => SmallSmartBannermediumEcpm, 2 => SmallSmartBannerLowEcpm, _ => null };
    private BannerView? MediumSlot(int t) => t switch { 0 => MediumBannerHighEcpm, 1 => MediumBannerMediumEcpm, 2 => MediumBannerLowEcpm, _ => null };

    /// <summary>
    /// Ready means that the loaded callback has arrived; a view that was requested but not yet
    /// answered is not ready. A failed callback clears the flag again.
    /// </summary>
    public override bool IsSmallBannerReady() => isSmallBannerLoaded;
    public override bool IsSmallAdaptiveBannerReady() => isSmallAdaptiveBannerLoaded;
    public override bool IsSmallSmartBannerReady() => isSmallSmartBannerLoaded;
    public override bool IsMediumBannerReady() => isMediumBannerLoaded;
    public override bool IsMediumBannerBeingDisplayed() => isMBannerBeingDisplayed;

    // ------------------------------------------------------------ small banner

    public override void LoadSmallBanner()
    {
        // A banner that is loaded or loading is not requested twice. After a failure the family
        // has already set the status to NoInventory and cleared the loaded flag, so the reload run
        // by the ladder passes these checks.
        if (!isAdmobInitialized || !PreferenceManager.GetAdsStatus() || IsSmallBannerReady()
            || smallBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads || !HasInternet) return;
        int t = SmallTier;
        if (t < 0) return;
        Logging.Log($"KX >> Admob:smallBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadSmallBanner_H_Ecpm, t));
        // If High fails, the ladder is set to 1 and calls this method again, which then reads tier
        // 1 and requests the Medium unit. At Low, Arm does nothing, so a failure there ends the
        // attempt.
        SmallLadder.Arm(t, LoadSmallBanner);

        var view = new BannerView(SmallUnit(t), AdSize.Banner, AdPosition.Top);
        if (t == 0) SmallBanner_High_ECPM = view;
        else if (t == 1) SmallBanner_Medium_ECPM = view;
        else SmallBanner_Low_ECPM = view;
        // Bound before the request goes out, so its answer finds the handlers in place. The tier
        // is fixed at binding: a late callback from High is ignored once the ladder stands at
        // Medium.
        Small.Bind(view, t);
        view.LoadAd(new AdRequest());
    }

    public override void ShowSmallBanner(BannerPosition pos)
    {
        // Runs before the checks, so a small banner already on screen is hidden even when they
        // then stop the new one from being shown.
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
                // A filled slot is enough here; the loaded flag is not asked, as it is for the
                // adaptive banner.
                if (handle is not null)
                {
                    // Shared with the adaptive banner: while this is true, ShowSmallAdaptiveBanner
                    // returns without showing anything.
                    IsSBannerBeingDisplayed = true;
                    Logging.Log($"KX >> Admob:smallBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    Display(handle, pos);
                    return;
                }
                Logging.Log(t switch { 0 => "KX >> SmallBanner_High_Ecpm Null", 1 => "KX >> SmallBanner_Medium_Ecpm Null", _ => "KX >> SmallBanner_LowEcpm Null" });
            }
            // Reached with an empty slot or with no tier set; in the second case the load returns
            // without a request too.
            LoadSmallBanner();
        }
        catch (Exception e)
        {
            // Errors are logged and not passed on, so a caller such as EndOfLevelStep still goes
            // on to its medium banner.
            Logging.Log("Small Banner Error: " + e.Message);
        }
    }

    private static void Display(BannerView handle, BannerPosition pos)
    {
        // The cast carries over only the number, so BannerPosition.BottomLeft arrives as 4. Both
        // enums must keep the same order.
        handle.Hide(); handle.Show(); handle.SetPosition((AdPosition)pos);
    }

    public override void HideSmallBannerEvent()
    {
        if (IsSBannerBeingDisplayed) Logging.Log("KX >> Admob:smallBanner:Hide");
        // Goes through all the tiers, because the ladder may have moved since the banner was
        // shown. With no small view in any slot the shared flag is left alone, as it may then
        // stand for an adaptive banner.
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
        // This call sends no request of its own; it starts the initialization and returns.
        if (!isAdmobInitialized)
        {
            InitLazily(anyScene: false);
            return;
        }
        if (!PreferenceManager.GetAdsStatus() || IsSmallAdaptiveBannerReady()
            || smallAdaptiveBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads) return;
        // Without internet the armed reloads are dropped as well, so no later fall-through starts
        // one of them.
        if (!HasInternet)
        {
            Logging.Log("KX >> Admob: smallAdaptiveBanner:LoadRequest_NoInternet");
            SmallAdaptiveBannerhighEcpm = null;
            AdaptiveLadder.Disarm();
            return;
        }
        int t = AdaptiveTier;
        if (t < 0) return;
        // Marks a request as standing until a view loads or the Low tier fails. AdaptiveFailed
        // uses it to tell a failed request from a failure that comes after a banner had loaded.
        isSmallAdaptiveBannerLoadRquest = true;
        // Clears older reloads so that Arm below leaves exactly one for this tier. At Medium only
        // the Low list needs it, since that is where a Medium load arms itself.
        if (t == 0) AdaptiveLadder.Disarm();
        else if (t == 1) AdaptiveLadder.Low = null;
        // The slot is about to be overwritten, so the view it holds is destroyed while it can
        // still be reached.
        AdaptiveSlot(t)?.Destroy();
        Logging.Log($"KX >> Admob:smallAdaptiveBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm, t));
        AdaptiveLadder.Arm(t, LoadSmallAdaptiveBanner);

        var view = new BannerView(SmallUnit(t), AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(320), AdPosition.TopLeft);
        if (t == 0) SmallAdaptiveBannerhighEcpm = view;
        else if (t == 1) SmallAdaptiveBannerMediumEcpm = view;
        else SmallAdaptiveBannerLowEcpm = view;
        Adaptive.Bind(view, t);
        view.LoadAd(new AdRequest());
        // Keeps the banner off the screen while it loads and afterwards, until a show call
        // displays it.
        view.Hide();
    }

    // Unlike the other banners, the adaptive one starts again from the top after the Low tier.
    private void AdaptiveFailed(int t)
    {
        // With a request standing, failures at 0, 1 and 2 try High, Medium and Low once each; the
        // last sets the ladder back to 0, clears the flag and stops, so the next load begins at
        // High. Without one, the views are rebuilt from High at once.
        if (t == 2)
        {
            AdaptiveLadder.Set(0);
            if (!isSmallAdaptiveBannerLoadRquest) RefreshSmallAdaptiveBannerLoad();
            else isSmallAdaptiveBannerLoadRquest = false;
            return;
        }
        AdaptiveLadder.FallThrough(t);
        // Read after the fall-through, because an armed reload sets the flag when it sends its
        // request. A banner that had loaded has no reload armed, so its failure arrives here with
        // the flag false and the refresh requests the next tier.
        if (!isSmallAdaptiveBannerLoadRquest) RefreshSmallAdaptiveBannerLoad();
    }

    public void RefreshSmallAdaptiveBannerLoad()
    {
        // Also clears the shared display flag, so the adaptive banner can be shown again once the
        // new view has loaded.
        HideSmallAdaptiveBanner();
        SmallAdaptiveBannerhighEcpm?.Destroy();
        SmallAdaptiveBannerhighEcpm = null;
        SmallAdaptiveBannerMediumEcpm?.Destroy();
        SmallAdaptiveBannerMediumEcpm = null;
        SmallAdaptiveBannerLowEcpm?.Destroy();
        SmallAdaptiveBannerLowEcpm = null;
        AdaptiveLadder.Disarm();
        // Must come before the load, which returns at once while the banner counts as ready. The
        // tier is not changed here, so loading resumes where the ladder stands.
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
            // The flag is also true while the adaptive banner itself is up, so a second call with
            // another position does not move it; it has to be hidden first.
            if (!isAdmobBannerInitialized || IsSBannerBeingDisplayed) return;
            int t = AdaptiveTier;
            if (t >= 0)
            {
                Logging.Log($"KX >> Admob:smallAdaptiveBanner:ShowCall_{TierLetter[t]}_Ecpm");
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm, t));
                var handle = AdaptiveSlot(t);
                // Needs both the view and its loaded callback. A view that is still loading is not
                // displayed, and the call goes on to the load instead.
                if (handle is not null && IsSmallAdaptiveBannerReady())
                {
                    IsSBannerBeingDisplayed = true;
                    Logging.Log($"KX >> Admob:smallAdaptiveBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    Display(handle, pos);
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
        // Cleared without looking at the slots, unlike in the small banner's hide.
        IsSBannerBeingDisplayed = false;
    }

    // ------------------------------------------------------------ small smart banner

    public void LoadSmallSmartBanner()
    {
        if (!PreferenceManager.GetAdsStatus() || IsSmallSmartBannerReady()
            || smallSmartBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads || !HasInternet) return;
        int t = SmartTier;
        if (t < 0) return;
        // Frees the earlier view of this tier only; the other two slots are not touched.
        SmartSlot(t)?.Destroy();
        Logging.Log(t == 0 ? "KX >> Admob:smallSmartBanner:LoadRequest" : $"KX >> Admob:smallSmartBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm, t));
        SmartLadder.Arm(t, LoadSmallSmartBanner);

        // Asks for the small banner's unit in the smart size, and the show call replaces the
        // position given here.
        var view = new BannerView(SmallUnit(t), AdSize.SmartBanner, AdPosition.Top);
        if (t == 0) SmallSmartBannerHighEcpm = view;
        else if (t == 1) SmallSmartBannermediumEcpm = view;
        else SmallSmartBannerLowEcpm = view;
        Smart.Bind(view, t);
        view.LoadAd(new AdRequest());
        view.Hide();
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
                // No display flag is set or read for this family, so a smart banner neither blocks
                // an adaptive one nor waits for it.
                if (handle is not null)
                {
                    Logging.Log($"KX >> Admob:smallSmartBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    Display(handle, pos);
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
        // Looks at the current tier's slot alone. With no tier set the lookup gives null, and the
        // method returns before it logs.
        var h = SmartSlot(SmartTier);
        if (h is null) return;
        Logging.Log("KX >> Admob:smallSmartBanner:Hide");
        h.Hide();
    }

    // ------------------------------------------------------------ medium banner

    public override void LoadMediumBanner()
    {
        // The same conditions as for the small banner, on this family's own status and loaded
        // flag.
        if (!isAdmobInitialized || !PreferenceManager.GetAdsStatus() || IsMediumBannerReady()
            || mediumBannerStatus == AdLoadingStatus.Loading || adsStatus != AdType.Ads || !HasInternet) return;
        int t = MediumTier;
        if (t < 0) return;
        Logging.Log($"KX >> Admob:mediumBanner:LoadRequest_{TierLetter[t]}_Ecpm");
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.LoadMediumBanner_H_Ecpm, t));
        MediumLadder.Arm(t, LoadMediumBanner);

        // This family has its own ad units. The centre is only a starting position, since Display
        // sets the one the caller asks for.
        var view = new BannerView(MediumUnit(t), AdSize.MediumRectangle, AdPosition.Center);
        if (t == 0) MediumBannerHighEcpm = view;
        else if (t == 1) MediumBannerMediumEcpm = view;
        else MediumBannerLowEcpm = view;
        Medium.Bind(view, t);
        view.LoadAd(new AdRequest());
        // Hidden from the start, so that a load made ahead of time does not put the rectangle on
        // screen.
        view.Hide();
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
                    // This is what IsMediumBannerBeingDisplayed reports. It is separate from the
                    // small and adaptive banners' flag, so a medium banner can be up together with
                    // one of them.
                    isMBannerBeingDisplayed = true;
                    Logging.Log($"KX >> Admob:mediumBanner:WillDisplay_{TierLetter[t]}_Ecpm");
                    Display(handle, pos);
                    return;
                }
                Logging.Log(t switch { 0 => "KX >> MediumBanner_High_Ecpm Null", 1 => "KX >> MediumBanner_Medium_Ecpm Null", _ => "KX >> Admob:mediumBanner:AdNotLoaded" });
            }
            // An empty slot leads to a load and nothing more: the new view stays hidden until a
            // later show call finds it in its slot.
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
        // Suppose High is on screen and then reports a failure: the ladder moves to Medium while
        // the shown view remains in slot 0. Hiding only the current tier would miss it.
        for (int t = 0; t < 3; t++)
        {
            var h = MediumSlot(t);
            if (h is null) continue;
            h.Hide();
            isMBannerBeingDisplayed = false;
        }
    }
}
