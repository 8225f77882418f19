/*
 * Reads the advert settings into one checked object and hands them to the simulated SDK. Read
 * starts from the built-in defaults, replaces what settings.json gives and throws
 * SettingsException with the field's path on a bad value. Load does this at start-up, stores the
 * result for the running engine and applies it; Current reads lazily if nothing is stored yet.
 * Waterfalls is the one list of unit fields, and through UnitFields it drives the defaults, the
 * reading, the key check and the tier registration alike.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>
/// The "ads" and "device" sections of settings.json: ad unit identifiers, the application and
/// test-device identifiers, the test-adverts switch, and how the simulated network and consent
/// form behave. Checked at start-up, where a bad field names itself; each game (engine) then reads its
/// own copy once, on first use.
/// </summary>
public sealed partial class AdsSettings
{
    public const string DefaultAppId = "ca-app-pub-1000000000000001~1000000000";
    public const string DefaultTestDeviceId = "5FF61ED8CED2C308E46338C1306A9A78";

    public string AppId { get; private set; } = DefaultAppId;
    public bool EnableTestAds { get; private set; } = true;
    public string TestDeviceId { get; private set; } = DefaultTestDeviceId;
    /// <summary>
    /// Filled with generated ids before any setting is read, so a unit left out of settings.json
    /// keeps a well-formed id.
    /// </summary>
    public AdmobId Android { get; } = Defaults("1000000000000001", 1000000000);
    public AdmobId Test { get; } = Defaults("0000000000000000", 0);
    public string AppOpenHigh { get; private set; } = "ca-app-pub-1000000000000001/2000000001";
    public string AppOpenMedium { get; private set; } = "ca-app-pub-1000000000000001/2000000002";
    public string AppOpenLow { get; private set; } = "ca-app-pub-1000000000000001/2000000003";
    public AdNetworkConfig Network { get; } = new();
    public ConsentConfig Consent { get; } = new();

    /// <summary>
    /// Empty until Load or the first use of Current fills it; after that the running game does not
    /// see changes to the file unless Load runs again.
    /// </summary>
    private static readonly EngineSlot<AdsSettings?> current = new();

    /// <summary>The settings in force in this game, read on its first use; outside any game, read afresh.</summary>
    public static AdsSettings Current => Engine.Running is null ? Read() : (current.Value ??= Read());

    /// <summary>Reads, checks and applies the sections (start-up); throws <see cref="SettingsException"/>.</summary>
    public static void Load()
    {
        // Read comes first because it can throw: a bad field then stops the start before the slot
        // or the simulated SDK has been touched.
        var read = Read();
        // With no engine running there is no slot to fill, and Current reads afresh on each use.
        if (Engine.Running is not null) current.Value = read;
        Device.ApplySettings();
        read.ApplyToPlatform();
    }

    /// <summary>Hands the simulated SDK its network, consent answer and the tier of every unit.</summary>
    public void ApplyToPlatform()
    {
        // Has to be set before Configure, which receives the consent object with the device id in
        // it.
        Consent.DeviceHashedId = TestDeviceId;
        AdsRuntime.Configure(Network, Consent);
        // Both records are registered whichever one is in use, so the tier of a unit is known with
        // test adverts on or off.
        foreach (var id in new[] { Android, Test })
        {
            foreach (var (field, tier) in UnitFields())
                AdsRuntime.SetUnitTier((string)field.GetValue(id)!, tier);
        }
        // The app-open units are not fields of AdmobId, so the loop above misses them.
        AdsRuntime.SetUnitTier(AppOpenHigh, AdTier.High);
        AdsRuntime.SetUnitTier(AppOpenMedium, AdTier.Medium);
        AdsRuntime.SetUnitTier(AppOpenLow, AdTier.Low);
    }

    // ASCII digits only (\d takes every script's digits) and nothing after the last one (\z, not $,
    // which lets a final line break through).
    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}/[0-9]{10}\z")]
    private static partial Regex UnitIdForm();

    /// <summary>
    /// Differs from a unit id only in the tilde, so an application id put in a unit field is
    /// refused, and the reverse.
    /// </summary>
    [GeneratedRegex(@"^ca-app-pub-[0-9]{16}~[0-9]{10}\z")]
    private static partial Regex AppIdForm();

    /// <summary>
    /// Lower-case digits are refused, not converted.
    /// </summary>
    [GeneratedRegex(@"^[0-9A-F]{32}\z")]
    private static partial Regex DeviceIdForm();

    /// <summary>An ad unit identifier: publisher prefix, 16-digit publisher number, slash, 10-digit unit.</summary>
    public static bool IsUnitId(string s) => UnitIdForm().IsMatch(s);

    /// <summary>
    /// The waterfall of each advert kind, its units in slot order: high, medium, low eCPM.
    /// A unit's tier is its slot; the field names do not say it reliably ("MEDIUMBANNER_..._LOW").
    /// </summary>
    internal static readonly string[][] Waterfalls =
    {
        new[] { nameof(AdmobId.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM), nameof(AdmobId.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM), nameof(AdmobId.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM) },
        new[] { nameof(AdmobId.ADMOB_BANNER_AD_ID_HIGH__ECPM), nameof(AdmobId.ADMOB_BANNER_AD_ID_MEDIUM__ECPM), nameof(AdmobId.ADMOB_BANNER_AD_ID_LOW__ECPM) },
        new[] { nameof(AdmobId.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM), nameof(AdmobId.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM), nameof(AdmobId.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM) },
        new[] { nameof(AdmobId.ADMOB_REWARDED_AD_ID_High_ECPM), nameof(AdmobId.ADMOB_REWARDED_AD_ID_Medium_ECPM), nameof(AdmobId.ADMOB_REWARDED_AD_ID_Low_ECPM) },
        new[] { nameof(AdmobId.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM), nameof(AdmobId.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM), nameof(AdmobId.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM) },
    };

    /// <summary>The fifteen unit fields of a record with the tier each belongs to, in declaration order.</summary>
    internal static IEnumerable<(FieldInfo field, AdTier tier)> UnitFields()
    {
        foreach (var waterfall in Waterfalls)
        {
            // The slot number is cast straight to the tier, so AdTier must count High, Medium, Low
            // from 0. GetField finds public fields only; turning one into a property would make it
            // null here.
            for (int slot = 0; slot < waterfall.Length; slot++)
                yield return (typeof(AdmobId).GetField(waterfall[slot])!, (AdTier)slot);
        }
    }

    private static AdmobId Defaults(string publisher, long firstUnit)
    {
        var id = new AdmobId();
        long n = firstUnit;
        // The counter rises before use: a first unit of 1000000000 yields 1000000001 to
        // 1000000015, and 0 yields 0000000001 to 0000000015. D10 pads to the ten digits that
        // UnitIdForm demands.
        foreach (var (f, _) in UnitFields()) f.SetValue(id, $"ca-app-pub-{publisher}/{++n:D10}");
        return id;
    }

    private static AdsSettings Read()
    {
        // Each setting below passes the current value as its fallback, so a missing key leaves the
        // default in place.
        var s = new AdsSettings();
        s.AppId = Checked("ads.appId", GameSettings.GetString("ads.appId", s.AppId), AppIdForm(), "must be an application id like ca-app-pub-0123456789012345~0123456789");
        s.EnableTestAds = GameSettings.GetBool("ads.enableTestAds", s.EnableTestAds);
        s.TestDeviceId = Checked("ads.testDeviceId", GameSettings.GetString("ads.testDeviceId", s.TestDeviceId), DeviceIdForm(), "must be 32 upper-case hexadecimal characters");
        ReadUnits("ads.android", s.Android);
        ReadUnits("ads.test", s.Test);
        // Copied after AppId has been checked. The id is not one of the unit fields, so a section
        // that tries to set ADMOB_APP_ID itself is refused by KnownKeys.
        s.Android.ADMOB_APP_ID = s.AppId;
        s.Test.ADMOB_APP_ID = s.AppId;
        // Done before the values are read: a misspelt key would otherwise go unnoticed and its
        // default be used.
        KnownKeys("ads.appOpen", "AD_UNIT_ID", "AD_Unit_ID_M", "AD_Unit_ID_L");
        s.AppOpenHigh = Unit("ads.appOpen.AD_UNIT_ID", s.AppOpenHigh);
        s.AppOpenMedium = Unit("ads.appOpen.AD_Unit_ID_M", s.AppOpenMedium);
        s.AppOpenLow = Unit("ads.appOpen.AD_Unit_ID_L", s.AppOpenLow);

        var net = s.Network;
        string[] tiers = { "high", "medium", "low" };
        // Index 0, 1, 2 is high, medium, low, the same order as the waterfall slots.
        for (int i = 0; i < 3; i++)
        {
            // A share between 0 and 1, not a percentage.
            net.FillRate[i] = GameSettings.GetNumber($"ads.network.fillRate.{tiers[i]}", net.FillRate[i], 0, 1);
            net.LatencySeconds[i] = GameSettings.GetNumber($"ads.network.latencySeconds.{tiers[i]}", net.LatencySeconds[i], 0, 120);
        }
        net.InitSeconds = GameSettings.GetNumber("ads.network.initSeconds", net.InitSeconds, 0, 120);
        net.InterstitialSeconds = GameSettings.GetNumber("ads.network.interstitialSeconds", net.InterstitialSeconds, 0, 600);
        net.RewardedSeconds = GameSettings.GetNumber("ads.network.rewardedSeconds", net.RewardedSeconds, 0, 600);
        net.AppOpenSeconds = GameSettings.GetNumber("ads.network.appOpenSeconds", net.AppOpenSeconds, 0, 600);
        // With no such element the pattern fails and the built-in adapter list stays.
        if (GameSettings.GetElement("ads.network.adapters") is JsonElement adapters)
        {
            // An empty list is refused because AdmobAdsManager starts its first loads while going
            // through the adapters.
            if (adapters.ValueKind != JsonValueKind.Array || adapters.GetArrayLength() == 0)
                throw new SettingsException("ads.network.adapters", "must be a non-empty list of {\"name\", \"ready\", \"description\"}");
            // A given list replaces the built-in one; entries are not merged.
            net.Adapters.Clear();
            int i = 0;
            foreach (var a in adapters.EnumerateArray())
            {
                // The path counts from 0, so a fault in the second entry is reported under
                // ads.network.adapters[1].
                string at = $"ads.network.adapters[{i++}]";
                if (a.ValueKind != JsonValueKind.Object) throw new SettingsException(at, "must be an object");
                foreach (var p in a.EnumerateObject())
                    if (p.Name is not ("name" or "ready" or "description")) throw new SettingsException($"{at}.{p.Name}", "is not a known adapter field");
                string name = a.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0
                    ? n.GetString()! : throw new SettingsException(at + ".name", "must be a non-empty string");
                // A missing "ready" counts as true. Only JSON true or false is accepted, so the
                // text "true" throws.
                bool ready = !a.TryGetProperty("ready", out var r) || r.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new SettingsException(at + ".ready", "must be true or false"),
                };
                // Read after "ready", since the default text depends on it. An empty description
                // is allowed, unlike an empty name.
                string desc = !a.TryGetProperty("description", out var d) ? (ready ? "Ready" : "Not ready")
                    : d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new SettingsException(at + ".description", "must be a string");
                net.Adapters.Add(new AdapterSetting(name, ready, desc));
            }
        }

        // The comparison is exact and case-sensitive; "Consent" throws. Without the key the answer
        // is consent.
        string answer = GameSettings.GetString("ads.consent.headlessAnswer", "consent");
        s.Consent.HeadlessConsents = answer switch
        {
            "consent" => true,
            "decline" => false,
            _ => throw new SettingsException("ads.consent.headlessAnswer", "must be \"consent\" or \"decline\""),
        };
        return s;
    }

    /// <summary>
    /// Overwrites the record in place: each field offers its present id as the fallback and takes
    /// back the checked result.
    /// </summary>
    private static void ReadUnits(string section, AdmobId into)
    {
        var names = new List<string>();
        foreach (var (f, _) in UnitFields()) names.Add(f.Name);
        KnownKeys(section, names.ToArray());
        foreach (var (f, _) in UnitFields())
            f.SetValue(into, Unit($"{section}.{f.Name}", (string)f.GetValue(into)!));
    }

    private static void KnownKeys(string section, params string[] known)
    {
        // A missing section is fine and leaves the defaults; one that is present but not an object
        // is an error.
        if (GameSettings.GetElement(section) is not JsonElement e) return;
        if (e.ValueKind != JsonValueKind.Object) throw new SettingsException(section, "must be an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) throw new SettingsException($"{section}.{p.Name}", "is not a known ad unit field");
    }

    private static string Unit(string path, string fallback) =>
        Checked(path, GameSettings.GetString(path, fallback), UnitIdForm(), "must be an ad unit id like ca-app-pub-0123456789012345/0123456789");

    /// <summary>
    /// The fallback passes through the same check as a configured value, so a badly formed default
    /// would fail at start-up as well.
    /// </summary>
    private static string Checked(string path, string value, Regex form, string problem) =>
        form.IsMatch(value) ? value : throw new SettingsException(path, problem);
}
