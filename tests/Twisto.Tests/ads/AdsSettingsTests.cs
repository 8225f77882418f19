/*
 * Checks the advert and device settings from JSON text to the values the running game uses.
 * Rejected text must raise a SettingsException carrying the exact path of the bad field, and the
 * settings.json beside the program must pass the same validation. The remaining tests follow
 * accepted settings onward, to the record the ads manager picks and to the tier and latency of
 * each unit. Settings are reached through static members that outlive a single test, so the tests
 * reset the advertising layer when they finish, even after a failure.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

public class AdsSettingsTests
{
    /// <summary>
    /// Each case pairs a JSON text with the path the error must name: keys joined by dots, list
    /// positions in brackets. A misspelt "redy" in the first adapter therefore gives
    /// ads.network.adapters[0].redy. In these raw string literals \n and \t stay as two characters
    /// until the JSON reader decodes them, so the identifier really ends in a newline or tab. In
    /// .NET regular expressions $ also matches before a final newline, and \d takes digits of other
    /// scripts, so a looser pattern would let those cases through.
    /// </summary>
    [Theory]
    [InlineData("""{"ads":{"appId":"ca-app-pub-1000000000000001/1000000000"}}""", "ads.appId")]
    [InlineData("""{"ads":{"enableTestAds":"yes"}}""", "ads.enableTestAds")]
    [InlineData("""{"ads":{"testDeviceId":"5f2e8d0c7b1a49e6a3d45c6b7e8f9a01"}}""", "ads.testDeviceId")]
    [InlineData("""{"ads":{"android":{"ADMOB_BANNER_AD_ID_HIGH__ECPM":"ca-app-pub-1000000000000001/123"}}}""", "ads.android.ADMOB_BANNER_AD_ID_HIGH__ECPM")]
    [InlineData("""{"ads":{"test":{"ADMOB_BANNER_AD_ID_HIGH_ECPM":"ca-app-pub-0000000000000000/0000000001"}}}""", "ads.test.ADMOB_BANNER_AD_ID_HIGH_ECPM")]
    [InlineData("""{"ads":{"appOpen":{"AD_Unit_ID_M":7}}}""", "ads.appOpen.AD_Unit_ID_M")]
    [InlineData("""{"ads":{"network":{"fillRate":{"medium":1.5}}}}""", "ads.network.fillRate.medium")]
    [InlineData("""{"ads":{"network":{"latencySeconds":{"low":-1}}}}""", "ads.network.latencySeconds.low")]
    [InlineData("""{"ads":{"network":{"adapters":[]}}}""", "ads.network.adapters")]
    [InlineData("""{"ads":{"network":{"adapters":[{"ready":true}]}}}""", "ads.network.adapters[0].name")]
    [InlineData("""{"ads":{"consent":{"headlessAnswer":"maybe"}}}""", "ads.consent.headlessAnswer")]
    [InlineData("""{"device":{"reachability":"wifi"}}""", "device.reachability")]
    [InlineData("""{"device":{"memoryMB":0}}""", "device.memoryMB")]
    // A section of the wrong shape.
    [InlineData("""{"ads":[]}""", "ads")]
    [InlineData("""{"store":["https://example.com"]}""", "store")]
    [InlineData("""{"device":"local"}""", "device")]
    [InlineData("""{"ads":{"network":[]}}""", "ads.network")]
    [InlineData("""{"ads":{"network":{"fillRate":[0.5,0.5,0.5]}}}""", "ads.network.fillRate")]
    [InlineData("""{"ads":{"android":[]}}""", "ads.android")]
    [InlineData("""{"ads":{"consent":["consent"]}}""", "ads.consent")]
    [InlineData("""{"ads":{"network":{"adapters":["com.twisto.ads.MobileAds"]}}}""", "ads.network.adapters[0]")]
    // A misspelt, unknown or repeated key.
    [InlineData("""{"stor":{}}""", "stor")]
    [InlineData("""{"store":{"listingURL":"https://example.com"}}""", "store.listingURL")]
    [InlineData("""{"ads":{"enableTestAd":true}}""", "ads.enableTestAd")]
    [InlineData("""{"ads":{"network":{"fillRate":{"hihg":0.5}}}}""", "ads.network.fillRate.hihg")]
    [InlineData("""{"ads":{"network":{"latencySecond":{"low":1}}}}""", "ads.network.latencySecond")]
    [InlineData("""{"ads":{"network":{"adapters":[{"name":"x","redy":true}]}}}""", "ads.network.adapters[0].redy")]
    [InlineData("""{"ads":{"network":{"adapters":[{"name":"x","description":false}]}}}""", "ads.network.adapters[0].description")]
    [InlineData("""{"device":{"memoryMb":2048}}""", "device.memoryMb")]
    [InlineData("""{"ads":{"appOpen":{"AD_UNIT_ID_M":"ca-app-pub-1000000000000001/2000000002"}}}""", "ads.appOpen.AD_UNIT_ID_M")]
    [InlineData("""{"ads":{"enableTestAds":true,"enableTestAds":false}}""", "ads.enableTestAds")]
    // An identifier with trailing white space or digits of another script (char.IsDigit takes them).
    [InlineData("""{"ads":{"android":{"ADMOB_BANNER_AD_ID_LOW__ECPM":"ca-app-pub-1000000000000001/1000000006 "}}}""", "ads.android.ADMOB_BANNER_AD_ID_LOW__ECPM")]
    [InlineData("""{"ads":{"android":{"ADMOB_BANNER_AD_ID_LOW__ECPM":"ca-app-pub-1000000000000001/1000000006\n"}}}""", "ads.android.ADMOB_BANNER_AD_ID_LOW__ECPM")]
    [InlineData("""{"ads":{"test":{"ADMOB_REWARDED_AD_ID_Low_ECPM":"ca-app-pub-0000000000000000/0000000012\t"}}}""", "ads.test.ADMOB_REWARDED_AD_ID_Low_ECPM")]
    [InlineData("""{"ads":{"android":{"ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM":"ca-app-pub-1000000000000001/١٠٠٠٠٠٠٠٠١"}}}""", "ads.android.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM")]
    [InlineData("""{"ads":{"test":{"ADMOB_BANNER_AD_ID_HIGH__ECPM":"ca-app-pub-０000000000000000/0000000004"}}}""", "ads.test.ADMOB_BANNER_AD_ID_HIGH__ECPM")]
    [InlineData("""{"ads":{"appOpen":{"AD_Unit_ID_L":"ca-app-pub-1000000000000001/۲۰۰۰۰۰۰۰۰۳"}}}""", "ads.appOpen.AD_Unit_ID_L")]
    [InlineData("""{"ads":{"appId":"ca-app-pub-1000000000000001~1000000000\n"}}""", "ads.appId")]
    [InlineData("""{"ads":{"appId":"ca-app-pub-١000000000000001~1000000000"}}""", "ads.appId")]
    [InlineData("""{"ads":{"testDeviceId":"5F2E8D0C7B1A49E6A3D45C6B7E8F9A01\n"}}""", "ads.testDeviceId")]
    public void A_bad_field_names_itself(string json, string field)
    {
        AdsKit.ResetLayer();
        try
        {
            // Loading and validating share one lambda because either may be the step that rejects
            // the text; the test only requires that one of them does.
            var e = Assert.Throws<SettingsException>(() =>
            {
                GameSettings.LoadText(json);
                GameStartup.ValidateSettings();
            });
            Assert.Equal(field, e.Field);
            // The closing quote and space after the field keep a longer path, such as ads.appId
            // for ads, from matching.
            Assert.StartsWith($"settings: field '{field}' ", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            AdsKit.ResetLayer();
        }
    }

    [Fact]
    public void The_shipped_settings_are_valid_and_every_identifier_has_its_form()
    {
        AdsKit.ResetLayer();
        try
        {
            // BaseDirectory is the folder of the test program, so the settings file has to be
            // copied there by the build.
            string path = Path.Combine(AppContext.BaseDirectory, "settings.json");
            Assert.True(File.Exists(path), "settings.json is not beside the program");
            GameSettings.Load(path);
            GameStartup.ValidateSettings();
            var s = AdsSettings.Current;
            var ids = new List<string> { s.AppOpenHigh, s.AppOpenMedium, s.AppOpenLow };
            // Reflection picks up each public field of AdmobId, so a newly added identifier is
            // checked too. ADMOB_APP_ID is left out because an app identifier has a tilde where a
            // unit identifier has a slash.
            foreach (var record in new[] { s.Android, s.Test })
                foreach (var f in typeof(AdmobId).GetFields())
                    if (f.Name != nameof(AdmobId.ADMOB_APP_ID)) ids.Add((string)f.GetValue(record)!);
            // Three app-open units plus two records of 15, which is five advert kinds at three
            // tiers each: 33 in all. Adding a field to AdmobId changes this number.
            Assert.Equal(3 + 2 * 15, ids.Count);
            // The length follows from the form: 11 characters of "ca-app-pub-", 16 digits, a slash
            // and 10 digits make 38.
            Assert.All(ids, id => Assert.True(id.Length == 38 && AdsSettings.IsUnitId(id), id));
            // TierOf is given nothing but the identifier, so one shared by two slots could not
            // answer with a different tier for each.
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.Matches("^ca-app-pub-[0-9]{16}~[0-9]{10}$", s.AppId);
            Assert.Matches("^[0-9A-F]{32}$", s.TestDeviceId);
            Assert.Equal(AdTier.Medium, AdsRuntime.TierOf(s.Android.ADMOB_REWARDED_AD_ID_Medium_ECPM));
            Assert.Equal(AdTier.Low, AdsRuntime.TierOf(s.AppOpenLow));
        }
        finally
        {
            AdsKit.ResetLayer();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_test_switch_picks_the_record_in_use(bool testAds)
    {
        string flag = testAds ? "true" : "false";
        try
        {
            // The kit must come before the settings text: its constructor clears the settings and
            // sets 2048 MB and a reachable network. Loaded afterwards, the text's 3000 MB and
            // "none" replace those values, which the last two assertions confirm.
            using var kit = new AdsKit();
            GameSettings.LoadText("{\"ads\":{\"enableTestAds\":" + flag + "},\"device\":{\"memoryMB\":3000,\"reachability\":\"none\"}}");
            GameStartup.ValidateSettings();
            // Building scene 0 creates the manager, so this has to follow loading and validation
            // for the switch to be in force.
            var m = kit.Create();
            // Compares references, not contents: ADMOB_ID must be the chosen record itself.
            Assert.Same(testAds ? m.TestAdmob_ID : m.AndroidAdmob_ID, m.ADMOB_ID);
            Assert.StartsWith(testAds ? "ca-app-pub-0000000000000000/" : "ca-app-pub-1000000000000001/", m.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, StringComparison.Ordinal);
            Assert.Equal(3000, Device.systemMemorySize);
            Assert.Equal(NetworkReachability.NotReachable, Device.internetReachability);
        }
        finally
        {
            // Disposing the kit already resets the layer; this also covers a constructor that
            // throws, when there is no kit to dispose.
            AdsKit.ResetLayer();
        }
    }

    /// <summary>Every unit of both records and the app-open waterfall, with the tier of its slot.</summary>
    public static TheoryData<string, string, AdTier> UnitTiers()
    {
        var d = new TheoryData<string, string, AdTier>();
        // Each row must run high, medium, low, because the position is cast to AdTier below. The
        // names are looked up by reflection, so their uneven capitals and double underscores must
        // match the fields of AdmobId exactly.
        string[][] kinds =
        {
            new[] { "ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM", "ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM", "ADMOB_INTERTITIAL_AD_ID_LOW_ECPM" },
            new[] { "ADMOB_BANNER_AD_ID_HIGH__ECPM", "ADMOB_BANNER_AD_ID_MEDIUM__ECPM", "ADMOB_BANNER_AD_ID_LOW__ECPM" },
            new[] { "ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM", "ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM", "ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM" },
            new[] { "ADMOB_REWARDED_AD_ID_High_ECPM", "ADMOB_REWARDED_AD_ID_Medium_ECPM", "ADMOB_REWARDED_AD_ID_Low_ECPM" },
            new[] { "ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM", "ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM", "ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM" },
        };
        // Two records, five kinds and three slots give 30 rows; the app-open units below bring the
        // total to 33.
        foreach (var record in new[] { "android", "test" })
            foreach (var kind in kinds)
                for (int slot = 0; slot < 3; slot++) d.Add(record, kind[slot], (AdTier)slot);
        d.Add("appOpen", "AD_UNIT_ID", AdTier.High);
        d.Add("appOpen", "AD_Unit_ID_M", AdTier.Medium);
        d.Add("appOpen", "AD_Unit_ID_L", AdTier.Low);
        return d;
    }

    [Theory]
    [MemberData(nameof(UnitTiers))]
    public void A_unit_fills_and_answers_at_the_tier_of_its_slot(string record, string field, AdTier tier)
    {
        // No settings text is loaded after this reset, so the identifiers and tiers compared are
        // the ones in force without a settings file.
        AdsKit.ResetLayer();
        try
        {
            // A game started after the settings were read answers at their tiers.
            using var host = TestHost.Create();
            var s = AdsSettings.Current;
            // App-open units are properties of the settings and not fields of AdmobId, so they are
            // picked by name instead of by reflection. A misspelt record field makes GetField
            // return null and the case fails with a NullReferenceException.
            string unit = record switch
            {
                "android" => (string)typeof(AdmobId).GetField(field)!.GetValue(s.Android)!,
                "test" => (string)typeof(AdmobId).GetField(field)!.GetValue(s.Test)!,
                _ => field switch { "AD_UNIT_ID" => s.AppOpenHigh, "AD_Unit_ID_M" => s.AppOpenMedium, _ => s.AppOpenLow },
            };
            Assert.Equal(tier, AdsRuntime.TierOf(unit));
            // The expected latency is read from the configuration, with the tier's number as the
            // index, so changing the default latencies does not break this test.
            Assert.Equal(AdsRuntime.Config.LatencySeconds[(int)tier], AdsRuntime.LatencyOf(unit));
        }
        finally
        {
            AdsKit.ResetLayer();
        }
    }
}
