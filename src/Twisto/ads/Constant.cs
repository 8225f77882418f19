using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>Process-wide flags of the advertising layer.</summary>
public static class Constant
{
    public static bool isAdPlaying = false;
    public static bool analyticsInitialized = false;
    public static bool showInterstitial = true;
    public static bool isGamePaused = false;
    public static bool IsBanner = false;
    public static bool firstAppOpenShown = false;
    public static bool BackFromGamePlay = false;
    public static string adsRemoteConfigStatus = "1";

    /// <summary>Sees every normalised design-event name (tests only).</summary>
    internal static Action<string>? DesignEventObserver;

    /// <summary>
    /// The sink for design events: the name is normalised and recorded by the analytics stand-in, which
    /// keeps it in the events file on this machine.
    /// </summary>
    public static string LogDesignEvent(string eventName)
    {
        if (eventName.Contains(':')) eventName = eventName.Replace(":", "_");
        if (eventName.Contains('.')) eventName = eventName.Replace(".", "_");
        DesignEventObserver?.Invoke(eventName);
        AnalyticsSdk.LogEvent(eventName);
        return eventName;
    }

    /// <summary>Puts the flags back to their process-start values (tests only).</summary>
    internal static void ResetStatics()
    {
        isAdPlaying = false;
        analyticsInitialized = false;
        showInterstitial = true;
        isGamePaused = false;
        IsBanner = false;
        firstAppOpenShown = false;
        BackFromGamePlay = false;
        adsRemoteConfigStatus = "1";
        DesignEventObserver = null;
    }
}

/// <summary>The advert-related keys of the progress store.</summary>
public static class PreferenceManager
{
    private const string RemoveAdsKey = "RemoveAds";
    private const string PrivacyPolicyKey = "PrivacyPolicyAgreeStatus";
    private const string RewardToBeGivenKey = "rewardToBeGiven";
    private const string RewardTypeKey = "RewardType";

    public static bool GetAdsStatus() => PlayerPrefs.GetInt(RemoveAdsKey, 0) == 0;
    public static void SetAdsStatus(int value) => PlayerPrefs.SetInt(RemoveAdsKey, value);
    public static int Get_PrivacyPolicyAgreeStatus() => PlayerPrefs.GetInt(PrivacyPolicyKey, 0);
    public static void Set_PrivacyPolicyAgreeStatus(int val) => PlayerPrefs.SetInt(PrivacyPolicyKey, val);
    public static int GetRewardStatus() => PlayerPrefs.GetInt(RewardTypeKey, 0);

    public static int RewardToBeGiven
    {
        get => PlayerPrefs.GetInt(RewardToBeGivenKey, 200);
        set => PlayerPrefs.SetInt(RewardToBeGivenKey, value);
    }
}
