/*
 * Loads one app-open advert through a high, medium and low tier and shows it when AdmobAdsManager
 * reports a resume. LoadTier tries a unit and, on failure, moves the tier flags on and tries the
 * next; Hold keeps the advert that arrives with its load time. ShowAdIfAvailable shows a held
 * advert, or starts a load when there is none or it has expired. Before showing, it attaches the
 * handlers for the flagged tier, and these drop the advert afterwards and start the next load.
 */
using System.Globalization;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>
/// Holds at most one app-open advert, loaded through three tiers, and shows it on request.
/// A plain object made on first use, one per game (engine). The SDK calls its handlers on its own
/// thread; they touch only this object's fields, start loads and log.
/// </summary>
public sealed class AppOpenAdManager
{
    private static readonly EngineLocal<AppOpenAdManager> instance = new(static () => new AppOpenAdManager());

    // The ad units are settings; nothing in the code writes them.
    public static string AD_UNIT_ID => AdsSettings.Current.AppOpenHigh;
    public static string AD_Unit_ID_M => AdsSettings.Current.AppOpenMedium;
    public static string AD_Unit_ID_L => AdsSettings.Current.AppOpenLow;

    public AppOpenAd? ad;
    /// <summary>
    /// These flags choose the set of handlers attached in ShowAdIfAvailable. A failed load moves
    /// them to the next tier before that tier is tried.
    /// </summary>
    public bool High_Ecpm = true;
    public bool Medium_Ecpm;
    public bool Low_Ecpm;
    /// <summary>
    /// Taken from the engine's clock, the one IsAdAvailable compares with; mixing in the system
    /// time would break the four-hour limit.
    /// </summary>
    public DateTime loadTime;
    public bool isShowingAd;

    public static AppOpenAdManager Instance => instance.Value;

    /// <summary>An advert is held and younger than four hours on the engine's clock.</summary>
    public bool IsAdAvailable => ad is not null && (Engine.Current.Clock.Now - loadTime).TotalHours < 4;

    public void LoadAd_H()
    {
        // The ads status is asked at the top of the ladder; the steps down to lower tiers go
        // straight to LoadTier.
        if (PreferenceManager.GetAdsStatus()) LoadTier(0);
    }

    public void LoadAd_M() => LoadTier(1);

    public void LoadAd_L() => LoadTier(2);

    /// <summary>
    /// Indexed by tier, like LoadedText: 0 high, 1 medium, 2 low.
    /// </summary>
    private static readonly string[] FailText = { "KX >> AppOpen:High_Ecpm_Fail", "KX >> AppOpen:Medium_Ecpm_Fail", "KX >> AppOpen:Low_Ecpm_Fail" };
    private static readonly string[] LoadedText = { "KX >> AppOpen:H_ECPM_Loaded", "KX >> AppOpen:Medium_Ecpm_Loaded", "KX >> AppOpen:Low_Ecpm_Loaded" };

    // A failed tier hands over to the next; after Low the ladder starts at High again, without a load.
    private void LoadTier(int t)
    {
        string unit = t switch { 0 => AD_UNIT_ID, 1 => AD_Unit_ID_M, _ => AD_Unit_ID_L };
        // The callback keeps t, so a late answer is still logged and handled under the tier that
        // asked for it.
        AppOpenAd.Load(unit, ScreenOrientation.Landscape, new AdRequest(), (loaded, error) =>
        {
            // An answer without an advert counts as a failure even when no error comes with it.
            if (error is not null || loaded is null)
            {
                // High goes to 1, Medium to 2, and Low wraps to 0.
                int next = (t + 1) % 3;
                High_Ecpm = next == 0; Medium_Ecpm = next == 1; Low_Ecpm = next == 2;
                Logging.Log(FailText[t]);
                LogFailure(error);
                // Stopping at 0 ends the round. Without the test, a device with no fill would
                // request adverts in an endless loop; the next call to ShowAdIfAvailable starts a
                // new round instead.
                if (next != 0) LoadTier(next);
                return;
            }
            Logging.Log(LoadedText[t]);
            Hold(loaded);
        });
    }

    private void Hold(AppOpenAd loaded)
    {
        ad = loaded;
        loadTime = Engine.Current.Clock.Now;
    }

    /// <summary>
    /// The error may be null here, when neither advert nor error arrived; the reason is then left
    /// blank.
    /// </summary>
    private static void LogFailure(LoadAdError? error) =>
        Logging.Log(string.Format(CultureInfo.InvariantCulture, "KX >> AppOpen:Failed to load the ad. (reason: {0}) ", error?.GetMessage() ?? ""));

    public void ShowAdIfAvailable()
    {
        if (!PreferenceManager.GetAdsStatus()) return;
        // Works on a local copy because the SDK's thread may replace or clear the field while this
        // method runs.
        var held = ad;
        if (held is not null && !IsAdAvailable)
        {
            // An app-open advert expires four hours after its load: a fresh one is fetched instead.
            Logging.Log("KX >> AppOpen:expired, loading a new one");
            // At 3 hours 59 minutes the advert is still shown; at exactly four hours it is
            // dropped. Clearing the local as well leads into the load below.
            ad = null;
            held.Destroy();
            held = null;
        }
        if (held is null)
        {
            // This call shows nothing. The advert being fetched is held for a later call.
            LoadAd_H();
            return;
        }
        // Handlers are attached only now, when the advert is about to be shown, and to the one
        // tier flagged.
        if (High_Ecpm)
        {
            held.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent;
            held.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent;
            held.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent;
            held.OnAdImpressionRecorded += HandleAdDidRecordImpression;
            held.OnAdPaid += HandlePaidEvent;
            Logging.Log("KX >> AppOpen:H_ECPM_Show");
        }
        else if (Medium_Ecpm)
        {
            held.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent_M;
            held.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent_M;
            held.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent_M;
            held.OnAdImpressionRecorded += HandleAdDidRecordImpression_M;
            held.OnAdPaid += HandlePaidEvent_M;
            Logging.Log("KX >> AppOpen:M_ECPM_Show");
        }
        else
        {
            held.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent_L;
            held.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent_L;
            held.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent_L;
            held.OnAdImpressionRecorded += HandleAdDidRecordImpression_L;
            held.OnAdPaid += HandlePaidEvent_L;
            Logging.Log("KX >> AppOpen:L_ECPM_Show");
        }
        // Set before Show, so that the resume caused by the advert finds it raised and
        // AdmobAdsManager does not ask for another advert straight away.
        AdmobAdsManager.ForeGroundedAD = true;
        held.Show();
    }

    /// <summary>
    /// Shared by the three tiers. The used advert is released before the next load begins, so it
    /// cannot be shown twice.
    /// </summary>
    private void Dismissed()
    {
        Logging.Log("KX >> AppOpen:Closed app open ad");
        isShowingAd = false;
        ad = null;
        LoadAd_H();
    }

    private static void Paid(AdValue value) => Logging.Log(string.Format(CultureInfo.InvariantCulture,
        "KX >> AppOpen:Received paid event. (currency: {0}, value: {1} ", value.CurrencyCode, value.Value));

    public void HandleAdDidDismissFullScreenContent() => Dismissed();

    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        EngineLog.Log("KX >>Closed app open ad" + error);
        // An advert that could not be shown is given up, and the search goes on at the medium
        // tier.
        ad = null;
        LoadAd_M();
    }

    public void HandleAdDidPresentFullScreenContent() => isShowingAd = true;
    public void HandleAdDidRecordImpression() { }
    public void HandlePaidEvent(AdValue value) => Paid(value);

    public void HandleAdDidDismissFullScreenContent_M() => Dismissed();

    public void HandleAdFailedToPresentFullScreenContent_M(AdError error)
    {
        ad = null;
        LoadAd_M();
    }

    public void HandleAdDidPresentFullScreenContent_M() => isShowingAd = true;
    public void HandleAdDidRecordImpression_M() { }
    public void HandlePaidEvent_M(AdValue value) => Paid(value);

    public void HandleAdDidDismissFullScreenContent_L() => Dismissed();

    public void HandleAdFailedToPresentFullScreenContent_L(AdError error)
    {
        Logging.Log("KX >> AppOpen:Closed app open ad" + error.GetMessage());
        // After the low tier the search returns to High, which asks the ads status again.
        ad = null;
        LoadAd_H();
    }

    public void HandleAdDidPresentFullScreenContent_L() => isShowingAd = true;
    public void HandleAdDidRecordImpression_L() { }
    public void HandlePaidEvent_L(AdValue value) => Paid(value);
}
