/*
 * Keeps the advertising layer's state at two lifetimes: Constant holds flags in memory for one
 * running game, and PreferenceManager keeps values in PlayerPrefs under fixed keys. The Constant
 * properties go through F to the game's own Flags object, so callers use static names without
 * sharing state between engines. Constant also passes design events on: LogDesignEvent cleans the
 * name, shows it to the observer if there is one, and gives it to AnalyticsSdk.
 */
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>The advertising layer's flags, one set per game (engine), shared by its scenes.</summary>
public static class Constant
{
    /// <summary>
    /// The initial values here are what a new game starts with; plain static fields in their place
    /// would be shared by all engines in the process.
    /// </summary>
    private sealed class Flags
    {
        public bool isAdPlaying = false;
        public bool analyticsInitialized = false;
        public bool showInterstitial = true;
        public bool isGamePaused = false;
        public bool IsBanner = false;
        public bool firstAppOpenShown = false;
        public bool BackFromGamePlay = false;
        public string adsRemoteConfigStatus = "1";
        public Action<string>? DesignEventObserver;
    }

    private static readonly EngineLocal<Flags> flags = new(static () => new Flags());
    private static Flags F => flags.Value;

    public static bool isAdPlaying { get => F.isAdPlaying; set => F.isAdPlaying = value; }
    public static bool analyticsInitialized { get => F.analyticsInitialized; set => F.analyticsInitialized = value; }
    public static bool showInterstitial { get => F.showInterstitial; set => F.showInterstitial = value; }
    public static bool isGamePaused { get => F.isGamePaused; set => F.isGamePaused = value; }
    public static bool IsBanner { get => F.IsBanner; set => F.IsBanner = value; }
    public static bool firstAppOpenShown { get => F.firstAppOpenShown; set => F.firstAppOpenShown = value; }
    public static bool BackFromGamePlay { get => F.BackFromGamePlay; set => F.BackFromGamePlay = value; }
    public static string adsRemoteConfigStatus { get => F.adsRemoteConfigStatus; set => F.adsRemoteConfigStatus = value; }

    /// <summary>Sees every normalised design-event name (tests only).</summary>
    internal static Action<string>? DesignEventObserver { get => F.DesignEventObserver; set => F.DesignEventObserver = value; }

    /// <summary>
    /// The sink for design events: the name is normalised and recorded by the analytics stand-in, which
    /// keeps it in the events file on this machine.
    /// </summary>
    public static string LogDesignEvent(string eventName)
    {
        // Both separators become underscores, so "Level:1.Start" is recorded and returned as
        // "Level_1_Start"; a null name throws here.
        if (eventName.Contains(':')) eventName = eventName.Replace(":", "_");
        if (eventName.Contains('.')) eventName = eventName.Replace(".", "_");
        DesignEventObserver?.Invoke(eventName);
        AnalyticsSdk.LogEvent(eventName);
        return eventName;
    }
}

/// <summary>The advert-related keys of the progress store.</summary>
public static class PreferenceManager
{
    private const string RemoveAdsKey = "RemoveAds";
    private const string PrivacyPolicyKey = "PrivacyPolicyAgreeStatus";
    private const string RewardToBeGivenKey = "rewardToBeGiven";
    private const string RewardTypeKey = "RewardType";

    /// <summary>
    /// True means adverts are still on: the key stores their removal, so 0 or no entry gives true,
    /// and SetAdsStatus(1) makes this false.
    /// </summary>
    public static bool GetAdsStatus() => PlayerPrefs.GetInt(RemoveAdsKey, 0) == 0;
    public static void SetAdsStatus(int value) => PlayerPrefs.SetInt(RemoveAdsKey, value);
    public static int Get_PrivacyPolicyAgreeStatus() => PlayerPrefs.GetInt(PrivacyPolicyKey, 0);
    public static void Set_PrivacyPolicyAgreeStatus(int val) => PlayerPrefs.SetInt(PrivacyPolicyKey, val);
    public static int GetRewardStatus() => PlayerPrefs.GetInt(RewardTypeKey, 0);

    public static int RewardToBeGiven
    {
        // A store without this key gives 200, so a reader cannot tell an unset reward from one set
        // to 200.
        get => PlayerPrefs.GetInt(RewardToBeGivenKey, 200);
        set => PlayerPrefs.SetInt(RewardToBeGivenKey, value);
    }
}
