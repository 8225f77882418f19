/*
 * Drives the four banner kinds of AdmobAdsManager through loading, falling from the High to the
 * Medium and Low units, showing and hiding. Tests script the outcome of coming loads in
 * AdsRuntime, run the start-up or call the manager directly, let simulated time pass, and then
 * check static statuses and tier flags, the order and number of log lines, and the banner handles.
 * Scripts must be in place before the load they are meant for, so several tests pause the start-up
 * at the consent log line. The helpers at the top map a kind to its units, load call, status,
 * flags and log word.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// Load, Status, Tiers and Word treat Medium as their default arm, and UnitsOf gives each other
    /// kind the plain banner units. A new member needs its own arm in them, or it would be tested
    /// as a medium banner.
    /// </summary>
    public enum Kind { Small, Adaptive, Smart, Medium }

    /// <summary>
    /// Small, Adaptive and Smart share the same three units, so an outcome scripted for one of them
    /// can be used up by a load of another.
    /// </summary>
    private static (string h, string m, string l) UnitsOf(AdsKit kit, Kind k) => k == Kind.Medium
        ? (kit.Units.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, kit.Units.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, kit.Units.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM)
        : (kit.Units.ADMOB_BANNER_AD_ID_HIGH__ECPM, kit.Units.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, kit.Units.ADMOB_BANNER_AD_ID_LOW__ECPM);

    private static void Load(AdmobAdsManager m, Kind k)
    {
        switch (k)
        {
            case Kind.Small: m.LoadSmallBanner(); break;
            case Kind.Adaptive: m.LoadSmallAdaptiveBanner(); break;
            case Kind.Smart: m.LoadSmallSmartBanner(); break;
            default: m.LoadMediumBanner(); break;
        }
    }

    private static AdLoadingStatus Status(Kind k) => k switch
    {
        Kind.Small => MediationHandler.smallBannerStatus,
        Kind.Adaptive => MediationHandler.smallAdaptiveBannerStatus,
        Kind.Smart => MediationHandler.smallSmartBannerStatus,
        _ => MediationHandler.mediumBannerStatus,
    };

    /// <summary>
    /// Returns the flags in the order High, Medium, Low. They are static fields of the manager and
    /// mark the tier its next request goes to.
    /// </summary>
    private static (bool h, bool m, bool l) Tiers(Kind k) => k switch
    {
        Kind.Small => (AdmobAdsManager.SmallBanner_High_Ecpm, AdmobAdsManager.SmallBanner_Medium_Ecpm, AdmobAdsManager.SmallBanner_LowEcpm),
        Kind.Adaptive => (AdmobAdsManager.smallAdaptiveBanner_High_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Medium_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Low_Ecpm),
        Kind.Smart => (AdmobAdsManager.SmallSmartBanner_High_Ecpm, AdmobAdsManager.SmallSmartBanner_Medium_Ecpm, AdmobAdsManager.SmallSmartBanner_Low_Ecpm),
        _ => (AdmobAdsManager.MediumBanner_High_Ecpm, AdmobAdsManager.MediumBanner_Medium_Ecpm, AdmobAdsManager.MediumBanner_Low_Ecpm),
    };

    private static string Word(Kind k) => k switch
    {
        Kind.Small => "smallBanner",
        Kind.Adaptive => "smallAdaptiveBanner",
        Kind.Smart => "smallSmartBanner",
        _ => "mediumBanner",
    };

    /// <summary>A start-up whose own banner loads are scripted away, so each test drives its kind alone.</summary>
    private static AdmobAdsManager StartedWithoutBanners(AdsKit kit)
    {
        var m = kit.Create();
        // Stops between consent and the end of initialisation, which is late enough for the kit to
        // be running and early enough to script the start-up's own loads.
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // Scripting the High units is enough, because the start-up asks for those first.
        foreach (var u in new[] { kit.Units.ADMOB_BANNER_AD_ID_HIGH__ECPM, kit.Units.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM })
            AdsRuntime.ScriptLoads(u, LoadOutcome.Never);
        // RunUntil returns false when the limit is reached, so a start-up that never finishes
        // fails here and not in a later assertion.
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        SceneManager.LoadScene(1);
        kit.Host.Run(1);
        return m;
    }

    /// <summary>
    /// All kinds try High, Medium and Low, but they end differently: Adaptive returns to the High
    /// flag, the others stay on Low, and Medium reports NotLoaded where the rest report
    /// NoInventory.
    /// </summary>
    [Theory]
    [InlineData(Kind.Small, AdLoadingStatus.NoInventory, false)]
    [InlineData(Kind.Smart, AdLoadingStatus.NoInventory, false)]
    [InlineData(Kind.Medium, AdLoadingStatus.NotLoaded, false)]
    [InlineData(Kind.Adaptive, AdLoadingStatus.NoInventory, true)]
    public void Every_tier_failing_walks_the_waterfall_once(Kind kind, AdLoadingStatus afterFailure, bool backToHigh)
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        var (h, md, l) = UnitsOf(kit, kind);
        // The start-up's own requests of this kind (small, medium) fail too.
        AdsRuntime.ScriptLoads(h, LoadOutcome.NoFill, LoadOutcome.NoFill);
        // Two outcomes per unit cover the shared units. For Adaptive, the start-up's small banner
        // uses up the first NoFill of each tier and the adaptive load the second.
        AdsRuntime.ScriptLoads(md, LoadOutcome.NoFill, LoadOutcome.NoFill);
        AdsRuntime.ScriptLoads(l, LoadOutcome.NoFill, LoadOutcome.NoFill);
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        SceneManager.LoadScene(1);
        kit.Host.Run(1);
        // The start-up has already requested the small and medium kinds. Loading them again would
        // add a second Low request and break the count at the end.
        if (kind is Kind.Adaptive or Kind.Smart) Load(m, kind);
        kit.Seconds(2);

        Assert.Equal(afterFailure, Status(kind));
        Assert.Equal(backToHigh ? (true, false, false) : (false, false, true), Tiers(kind));
        string w = Word(kind);
        // The smart banner's first request is logged without a tier suffix, unlike its Medium and
        // Low requests.
        string highRequest = kind == Kind.Smart ? $"KX >> Admob:{w}:LoadRequest" : $"KX >> Admob:{w}:LoadRequest_H_Ecpm";
        int[] at = { kit.IndexOf(highRequest), kit.IndexOf($"KX >> Admob:{w}:LoadRequest_M_Ecpm"), kit.IndexOf($"KX >> Admob:{w}:LoadRequest_L_Ecpm") };
        // IndexOf yields -1 for a missing line. This has to be ruled out first, since -1 would
        // pass as smaller than any real position in the order check below.
        Assert.DoesNotContain(-1, at);
        Assert.True(at[0] < at[1] && at[1] < at[2]);
        Assert.Contains($"KX >> Admob:{w}:NoInventory_L_Ecpm :: No fill.", kit.Log);
        // One request per tier: a failure never retries its own tier.
        Assert.Equal(1, kit.Count($"KX >> Admob:{w}:LoadRequest_L_Ecpm"));
    }

    [Fact]
    public void After_falling_to_Low_the_small_and_medium_banners_ask_the_Low_unit_only()
    {
        using var kit = new AdsKit();
        var m = StartedWithoutBanners(kit);
        MediationHandler.adsStatus = AdType.Ads;
        // Puts both kinds straight into the state that a failed waterfall leaves behind, without
        // running one.
        AdmobAdsManager.SmallBanner_High_Ecpm = false;
        AdmobAdsManager.SmallBanner_LowEcpm = true;
        AdmobAdsManager.MediumBanner_High_Ecpm = false;
        AdmobAdsManager.MediumBanner_Low_Ecpm = true;
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_BANNER_AD_ID_LOW__ECPM, LoadOutcome.NoFill, LoadOutcome.NoFill);
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM, LoadOutcome.NoFill, LoadOutcome.NoFill);
        for (int i = 0; i < 2; i++)
        {
            m.LoadSmallBanner();
            m.LoadMediumBanner();
            // Lets the failure arrive before the next round, so that the second request is made
            // after a failed Low load and not during it.
            kit.Seconds(0.5f);
        }
        Assert.Equal(2, kit.Count("KX >> Admob:smallBanner:LoadRequest_L_Ecpm"));
        Assert.Equal(2, kit.Count("KX >> Admob:mediumBanner:LoadRequest_L_Ecpm"));
        // The single High request is the one from the start-up; the loop has added none.
        Assert.Equal(1, kit.Count("KX >> Admob:smallBanner:LoadRequest_H_Ecpm"));
        Assert.True(AdmobAdsManager.SmallBanner_LowEcpm && AdmobAdsManager.MediumBanner_Low_Ecpm);
    }

    [Fact]
    public void High_fails_Medium_fills_and_the_next_show_uses_the_Medium_banner()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // Only the High unit is scripted, and only once, so the Medium request that follows gets
        // the default outcome and fills.
        AdsRuntime.ScriptLoads(kit.Units.ADMOB_BANNER_AD_ID_HIGH__ECPM, LoadOutcome.NoFill);
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        kit.Seconds(1);
        Assert.Equal((false, true, false), Tiers(Kind.Small));
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.smallBannerStatus);
        Assert.True(m.IsSmallBannerReady());
        Assert.Contains("KX >> Admob:smallBanner:Loaded_M_Ecpm", kit.Log);
        m.ShowSmallBanner(BannerPosition.BottomRight);
        kit.Host.Run(1);
        Assert.Contains("KX >> Admob:smallBanner:WillDisplay_M_Ecpm", kit.Log);
        Assert.True(m.SmallBanner_Medium_ECPM!.IsOnScreen);
        Assert.Equal(AdPosition.BottomRight, m.SmallBanner_Medium_ECPM.Position);
        // The High handle still exists after its failed load, so the show call has to pick the
        // right one by tier.
        Assert.False(m.SmallBanner_High_ECPM!.IsOnScreen);
    }

    [Fact]
    public void Show_before_start_up_hides_and_shows_nothing()
    {
        using var kit = new AdsKit();
        // The manager is created but its start-up is not awaited, so no banner handle exists when
        // the show calls arrive.
        var m = kit.Create();
        m.ShowSmallBanner(BannerPosition.Top);
        m.ShowMediumBanner(BannerPosition.Top);
        kit.Host.Run(1);
        Assert.Empty(AdOverlay.Banners);
        Assert.DoesNotContain(kit.Log, l => l.Contains("Banner:LoadRequest", StringComparison.Ordinal));
        Assert.DoesNotContain(kit.Log, l => l.Contains("ShowCall", StringComparison.Ordinal));
    }

    [Fact]
    public void Show_right_after_start_up_shows_the_unloaded_handle_without_a_new_request()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // Delays the start-up load by five seconds, set before that load is made, so the handle
        // exists but is still empty when it is shown.
        AdsRuntime.Config.LatencySeconds[0] = 5;
        Assert.True(kit.Host.RunUntil(() => m.isAdmobInitialized, 300));
        var high = m.SmallBanner_High_ECPM!;
        Assert.False(high.IsLoaded);
        m.ShowSmallBanner(BannerPosition.Bottom);
        // The count stays at the start-up's one request: showing a pending banner must not ask
        // again.
        Assert.Equal(1, high.Requests);
        Assert.Equal(1, kit.Count("KX >> Admob:smallBanner:LoadRequest_H_Ecpm"));
        Assert.True(m.IsSBannerBeingDisplayed);
        Assert.Equal(AdPosition.Bottom, high.Position);
        // It appears where it was asked to, once it has loaded.
        kit.Seconds(5.5f);
        Assert.True(high.IsOnScreen);
        var banner = GameObject.Find("Banner Banner")!;
        var rect = banner.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(320f, rect.width, 3);
        // The banner's largest y equals the canvas height at the bottom position, so y grows
        // downwards from the top edge.
        Assert.Equal(UiSystem.CanvasRect.height, rect.yMax, 3);
    }

    [Fact]
    public void Medium_banner_being_displayed_follows_show_and_hide()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(0.5f);
        m.HideMediumBannerEvent();
        Assert.Equal(1, kit.Count("KX >> Admob:mediumBanner:Hide"));
        Assert.False(m.IsMediumBannerBeingDisplayed());
        m.ShowMediumBanner(BannerPosition.BottomLeft);
        // The flag changes at once with the call, while IsOnScreen is read only after the host has
        // run.
        Assert.True(m.IsMediumBannerBeingDisplayed());
        kit.Host.Run(1);
        Assert.True(m.MediumBannerHighEcpm!.IsOnScreen);
        var rect = GameObject.Find("Banner MediumRectangle")!.GetComponent<RectTransform>()!.WorldRect;
        // Bottom left means x is 0, and a medium rectangle measures 300 by 250.
        Assert.Equal((0f, 300f, 250f), (rect.x, rect.width, rect.height));
        m.HideMediumBannerEvent();
        kit.Host.Run(1);
        Assert.False(m.IsMediumBannerBeingDisplayed());
        Assert.False(m.MediumBannerHighEcpm.IsOnScreen);
    }

    [Fact]
    public void Medium_banner_hide_logs_even_when_none_was_ever_made()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        m.HideMediumBannerEvent();
        Assert.Equal(1, kit.Count("KX >> Admob:mediumBanner:Hide"));
    }

    [Fact]
    public void Adaptive_banner_stays_away_while_a_small_banner_shows()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        m.LoadSmallAdaptiveBanner();
        kit.Seconds(0.5f);
        // Establishes that the adaptive banner is ready, so the refusal below can only come from
        // the small banner on screen. Once that is hidden, the same call succeeds.
        Assert.True(m.IsSmallAdaptiveBannerReady());
        m.ShowSmallBanner(BannerPosition.Top);
        m.ShowSmallAdaptiveBanner(BannerPosition.Bottom);
        Assert.DoesNotContain(kit.Log, l => l.StartsWith("KX >> Admob:smallAdaptiveBanner:ShowCall", StringComparison.Ordinal));
        m.hideSmallBanner();
        m.ShowSmallAdaptiveBanner(BannerPosition.Bottom);
        kit.Host.Run(1);
        Assert.Contains("KX >> Admob:smallAdaptiveBanner:WillDisplay_H_Ecpm", kit.Log);
        Assert.True(m.SmallAdaptiveBannerhighEcpm!.IsOnScreen);
    }

    [Fact]
    public void Without_internet_nothing_loads_but_an_existing_banner_still_shows()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        kit.Seconds(0.5f);
        // The connection is cut only after the start-up has loaded the small banner, which leaves
        // a handle that can be shown offline.
        Device.internetReachability = NetworkReachability.NotReachable;
        m.LoadSmallAdaptiveBanner();
        Assert.Contains("KX >> Admob: smallAdaptiveBanner:LoadRequest_NoInternet", kit.Log);
        m.ShowSmallBanner(BannerPosition.TopLeft);
        kit.Host.Run(1);
        Assert.True(m.SmallBanner_High_ECPM!.IsOnScreen);
        // Still one request, so the offline show used the loaded banner and did not try to fetch
        // another.
        Assert.Equal(1, kit.Count("KX >> Admob:smallBanner:LoadRequest_H_Ecpm"));
    }
}
