/*
 * Maps each advertising step to an analytics event name and sends it on through
 * Constant.LogDesignEvent. The names are worked out once into an array indexed by the enum value:
 * NameByRule derives them from the member names, then the Fixed names, the Unnamed list and a
 * cut-off near the end of the enum overrule it in that order. GA_Log and EventName only look up
 * that array, so renaming an enum member can change or remove the event it reports. Logging, at
 * the end, passes diagnostic text to the engine log.
 */
namespace Twisto.Ads;

/// <summary>Turns advertising steps into analytics event names and hands them to the design-event sink.</summary>
public static class AdmobGA_Helper
{
    // Built once, on first use (after the rule tables below exist), by whichever game asks first.
    private static readonly Lazy<string?[]> table = new(BuildNames);

    private static string?[] names => table.Value;

    /// <summary>Reports one step; members without an event name report nothing.</summary>
    public static void GA_Log(AdmobGAEvents log)
    {
        int i = (int)log;
        // A number cast to the enum need not be a declared member; such values are ignored instead
        // of breaking the lookup.
        if (i < 0 || i >= names.Length) return;
        var name = names[i];
        if (name is not null) LogGAEvent(name);
    }

    /// <summary>
    /// Sends the text unchanged and unchecked, so callers may use names that are not in the table.
    /// </summary>
    public static void LogGAEvent(string log) => Constant.LogDesignEvent(log);

    /// <summary>The event name of a member, or null when it has none.</summary>
    public static string? EventName(AdmobGAEvents e)
    {
        int i = (int)e;
        return i >= 0 && i < names.Length ? names[i] : null;
    }

    /// <summary>
    /// Names the rule cannot build. "RewardedAdFailedToShow", for one, has a known kind but no
    /// known moment, and "offlineInit" has no kind, so NameByRule returns null for both.
    /// </summary>
    private static readonly (string member, string name)[] Fixed =
    {
        (nameof(AdmobGAEvents.Initializing), "Admob_Initializing"),
        (nameof(AdmobGAEvents.Initialized), "Admob_Initialized"),
        (nameof(AdmobGAEvents.AdaptersInitialized), "Admob_Adapters_Initialized"),
        (nameof(AdmobGAEvents.AdaptersNotInitialized), "Admob_Adapters_NotInitialized"),
        (nameof(AdmobGAEvents.RewardedAdFailedToShow), "Admob_rAd_RewardFailedToShow"),
        (nameof(AdmobGAEvents.InterstialOffline), "Admob_iad_ShowCall_Offline"),
        (nameof(AdmobGAEvents.AdapterNotReadyNoInternet), "Adapter_Not_Ready_No_Internet"),
        (nameof(AdmobGAEvents.offlineInit), "Admob_Init_WithOutInternet"),
    };

    // Members that report nothing: the rewarded-interstitial family, banner clicks and closes, offline variants.
    private static readonly AdmobGAEvents[] Unnamed =
    {
        AdmobGAEvents.LoadRewardedInterstitialAd, AdmobGAEvents.RewardedAdLoaded_M_Ecpm, AdmobGAEvents.RewardedAdLoaded_L_Ecpm,
        AdmobGAEvents.ShowInterstitialAdHigh_Offline, AdmobGAEvents.ShowInterstitialAdMedium_Offline, AdmobGAEvents.ShowInterstitialAdLow_Offline,
        AdmobGAEvents.ShowRewardedInterstitialAd, AdmobGAEvents.RewardedInterstitialAdWillDisplay, AdmobGAEvents.RewardedInterstitialAdDisplayed,
        AdmobGAEvents.RewardedAdReward_L_ECPM, AdmobGAEvents.RewardedInterstitialAdReward, AdmobGAEvents.RewardedInterstitialAdClosed,
        AdmobGAEvents.SmallBannerClicked, AdmobGAEvents.SmallAdaptiveBannerClicked, AdmobGAEvents.SmallSmartBannerClicked, AdmobGAEvents.MediumBannerClicked,
        AdmobGAEvents.SmallBannerClosed_H_Ecpm, AdmobGAEvents.SmallBannerClosed_M_Ecpm, AdmobGAEvents.SmallBannerClosed_L_Ecpm,
        AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerClosed_M_Ecpm, AdmobGAEvents.SmallAdaptiveBannerClosed_L_Ecpm,
        AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm, AdmobGAEvents.SmallSmartBannerClosed_M_Ecpm, AdmobGAEvents.SmallSmartBannerClosed_L_Ecpm,
        AdmobGAEvents.MediumBannerClosed_H_Ecpm, AdmobGAEvents.MediumBannerClosed_M_Ecpm, AdmobGAEvents.MediumBannerClosed_L_Ecpm,
        AdmobGAEvents.SmallBannerOflline, AdmobGAEvents.RewardOFline,
    };

    /// <summary>
    /// Compared with the start of the member name once "Load" or "Show" is cut off. A
    /// rewarded-interstitial member therefore matches "Rewarded", not "Interstitial".
    /// </summary>
    private static readonly (string prefix, string code)[] Kinds =
    {
        ("SmallAdaptiveBanner", "AB"), ("SmallSmartBanner", "SMB"), ("SmallBanner", "SB"), ("MediumBanner", "MB"),
        ("Interstitial", "iAd"), ("Video", "vAd"), ("Rewarded", "rAd"),
    };

    /// <summary>
    /// Matched by prefix, so tier suffixes behind the moment do not matter. No entry begins with
    /// another, so their order does not decide the result.
    /// </summary>
    private static readonly string[] Moments = { "Loaded", "WillDisplay", "Displayed", "NoInventory", "Started", "Reward", "Closed", "Clicked" };

    private static string?[] BuildNames()
    {
        var members = Enum.GetValues<AdmobGAEvents>();
        // Sized by the member count but indexed by value, so the enum has to run from 0 without
        // gaps; an explicit larger value would fall outside the array.
        var table = new string?[members.Length];
        foreach (var m in members) table[(int)m] = NameByRule(m.ToString());
        // Must follow the rule pass, which would otherwise overwrite these names with null.
        foreach (var (member, name) in Fixed) table[(int)Enum.Parse<AdmobGAEvents>(member)] = name;
        // Needed because the rule is generous with "Load" and "Show" members: it would name
        // LoadRewardedInterstitialAd "Admob_rAd_Request_L_Ecpm", as if it were a rewarded video
        // request at the low tier.
        foreach (var m in Unnamed) table[(int)m] = null;
        // Clears this member and everything after it, whatever the earlier passes wrote. A member
        // added at the end of the enum thus reports nothing; one that should report has to stand
        // before this point.
        for (int i = (int)AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM; i < table.Length; i++) table[i] = null;
        return table;
    }

    /// <summary>"Admob_" + kind code + "_" + moment + tier suffix, read off the member's own name.</summary>
    private static string? NameByRule(string member)
    {
        string moment;
        string rest;
        // "Loaded" also begins with "Load" but is an outcome, not a request, hence the second
        // test.
        if (member.StartsWith("Load", StringComparison.Ordinal) && !member.StartsWith("Loaded", StringComparison.Ordinal)) { moment = "Request"; rest = member[4..]; }
        else if (member.StartsWith("Show", StringComparison.Ordinal)) { moment = "ShowCall"; rest = member[4..]; }
        else { moment = ""; rest = member; }

        string? code = null;
        string after = "";
        foreach (var (prefix, c) in Kinds)
        {
            if (!rest.StartsWith(prefix, StringComparison.Ordinal)) continue;
            code = c;
            after = rest[prefix.Length..];
            break;
        }
        // Without a known kind there is no code to put in the name, so the member stays silent
        // unless Fixed lists it.
        if (code is null) return null;
        if (moment.Length == 0)
        {
            // Some kinds carry "Ad" between kind and moment: "RewardedAdLoaded_M_Ecpm" leaves
            // "AdLoaded_M_Ecpm", which must become "Loaded_M_Ecpm" before the moment can match.
            if (after.StartsWith("Ad", StringComparison.Ordinal)) after = after[2..];
            foreach (var m in Moments)
                if (after.StartsWith(m, StringComparison.Ordinal)) { moment = m; break; }
            if (moment.Length == 0) return null;
        }
        // Clicks are counted per kind, without a tier.
        if (moment == "Clicked") return $"Admob_{code}_{moment}";

        // The tier: _H_/_M_/_L_ markers, else the words High/Medium/Low (not the MediumBanner kind).
        string tierPart = after;
        // ShowInterstitialAdHigh_Offline holds "High" and gives H. Text with no marker at all
        // falls to L, so a member that omits its tier is named as low.
        char tier = tierPart.Contains("_H_") || tierPart.Contains("High") ? 'H'
            : tierPart.Contains("_M_") || tierPart.Contains("Medium") ? 'M'
            : 'L';
        // This one combination is spelled in capitals; changing it would split the event's history
        // under two names.
        string ecpm = code == "vAd" && moment == "Loaded" ? "ECPM" : "Ecpm";
        return $"Admob_{code}_{moment}_{tier}_{ecpm}";
    }
}

/// <summary>The advertising layer's diagnostic log.</summary>
public static class Logging
{
    public static void Log(object message) => Platform.EngineLog.Log(message);
}
