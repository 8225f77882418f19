/*
 * Checks the way from launch to the first advert requests: the memory test, the consent step, SDK
 * initialisation by adapter status, then the loads. Each test sets up the device, consent or
 * adapter settings on a new AdsKit, starts the service and runs time forward. Results are read
 * from the log lines, the stored agreement status and the service's flags. Settings that steer a
 * step must be in place before that step is reached, so the order of the set-up lines matters.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

public class StartupTests
{
    /// <summary>
    /// The rows sit on both sides of each boundary. 1024 MB still means no adverts and quality 0,
    /// 1025 to 4096 gives quality 1, and 4097 gives quality 2.
    /// </summary>
    [Theory]
    [InlineData(1024, AdType.NOAds, 0, "KX >> System Memory is less than or equal to 1024, Not Showing Ads")]
    [InlineData(1025, AdType.Ads, 1, "KX >> System Memory is greater than 1024, Showing Ads")]
    [InlineData(4096, AdType.Ads, 1, "KX >> System Memory is greater than 1024, Showing Ads")]
    [InlineData(4097, AdType.Ads, 2, "KX >> System Memory is greater than 1024, Showing Ads")]
    public void Memory_decides_eligibility_and_quality(int mb, AdType expected, int quality, string line)
    {
        using var kit = new AdsKit(memoryMB: mb);
        var m = kit.Started();
        Assert.Equal(expected, MediationHandler.adsStatus);
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        // First throws if no such line was logged, so a skipped memory check fails here too.
        Assert.Equal(line, kit.Log.First(l => l.StartsWith("KX >> System Memory", StringComparison.Ordinal)));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);

        // An ineligible device never asks for a banner or an interstitial, even when screens ask.
        m.ShowSmallBanner(BannerPosition.Top);
        m.ShowMediumBanner(BannerPosition.Center);
        m.LoadInterstitial();
        kit.Seconds(1);
        // Lines with ":riad:" are left out because they are neither banner nor interstitial
        // requests. The colons keep ":iad:" lines in the count.
        bool requested = kit.Log.Any(l => l.Contains(":LoadRequest_", StringComparison.Ordinal) && !l.Contains(":riad:", StringComparison.Ordinal));
        Assert.Equal(expected == AdType.Ads, requested);
    }

    [Fact]
    public void Start_up_logs_in_order_and_the_first_loads_follow()
    {
        using var kit = new AdsKit();
        kit.Started(leaveSplash: false);
        kit.Seconds(0.5f);
        string[] order =
        {
            "KX >> System Memory is greater than 1024, Showing Ads",
            "KX >> UMP:Requesting",
            "KX >> UMP:LoadingAndShowingForm",
            "KX >> UMP:ConsetGathered",
            "KX >> Admob:AttemptingInit",
            "KX >> Adapter: com.twisto.ads.MobileAds is initialized.",
            "KX >> Admob:Initialized",
            "KX >> Admob:smallBanner:LoadRequest_H_Ecpm",
            "KX >> Admob:mediumBanner:LoadRequest_H_Ecpm",
            "KX >> Admob:iad:LoadRequest_H_Ecpm",
            "KX >> Admob:riad:LoadRequest_H_Ecpm",
        };
        // Turns each expected line into its place in the log. Other lines may stand in between, as
        // the places need only rise.
        var at = order.Select(kit.IndexOf).ToArray();
        // Checked before the order, since an absent line gives -1 and a -1 at the front would
        // still count as sorted.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.Contains("KX >> AppOpen:H_ECPM_Loaded", kit.Log);
        // The rewarded video waits for a screen to ask for it.
        Assert.DoesNotContain("KX >> Admob:rad:LoadRequest_H_Ecpm", kit.Log);
        Assert.Equal(1, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
    }

    /// <summary>Counts the scaled time a game component sees, to show the game plays on.</summary>
    private sealed class Clockwork : MonoBehaviour
    {
        /// <summary>
        /// Grows by the scaled step, so it stands still while the time scale is 0.
        /// </summary>
        public float Seen;
        protected internal override void Update() => Seen += Time.deltaTime;
    }

    /// <summary>
    /// Without an earlier agreement time is held from the start; with one it runs at 1 even before
    /// consent is gathered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Consent_holds_time_until_it_completes_then_the_game_plays_on(bool agreedBefore)
    {
        using var kit = new AdsKit(agreedBefore: agreedBefore);
        kit.Create();
        var clock = new GameObject("clock").AddComponent<Clockwork>();
        // Long enough for the consent step to have begun and short enough that it has not yet
        // finished.
        kit.Host.Run(2);
        Assert.Equal(agreedBefore ? 1f : 0f, Time.timeScale);
        Assert.True(kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300));
        Assert.Equal(1f, Time.timeScale);
        // Read after consent, so whatever the clock gathered earlier does not count towards the
        // 0.9 s asked of the next second.
        float before = clock.Seen;
        kit.Seconds(1);
        Assert.True(clock.Seen - before > 0.9f, "the game's time did not move after consent");
    }

    /// <summary>
    /// The ways the consent step can end. Declining is still a completed answer: it is gathered and
    /// sets the agreement status, but the SDK is not started. Either failure leaves the status at
    /// 0.
    /// </summary>
    public enum ConsentCase { Consents, Declines, UpdateFails, FormFails }

    [Theory]
    [InlineData(ConsentCase.Consents, true, true, true)]
    [InlineData(ConsentCase.Declines, true, true, false)]
    [InlineData(ConsentCase.UpdateFails, false, false, false)]
    [InlineData(ConsentCase.FormFails, false, false, false)]
    public void Consent_outcomes(ConsentCase c, bool gathered, bool agreed, bool initialises)
    {
        using var kit = new AdsKit();
        // The outcome is chosen before Create, because the consent step begins with the service.
        var cc = ConsentInformation.Config;
        if (c == ConsentCase.Declines) cc.HeadlessConsents = false;
        if (c == ConsentCase.UpdateFails) cc.UpdateError = "update failed";
        if (c == ConsentCase.FormFails) cc.FormError = "form failed";
        kit.Create();
        kit.Seconds(2);
        // Holds for every outcome: a failed update or form must give time back just as an answer
        // does.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(gathered, kit.Log.Contains("KX >> UMP:ConsetGathered"));
        // An update failure ends the step before the form is tried, while a form failure comes
        // after this line has been logged.
        Assert.Equal(c != ConsentCase.UpdateFails, kit.Log.Contains("KX >> UMP:LoadingAndShowingForm"));
        Assert.Equal(agreed ? 1 : 0, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
        Assert.Equal(initialises, kit.Log.Contains("KX >> Admob:AttemptingInit"));
        if (c is ConsentCase.UpdateFails or ConsentCase.FormFails)
            Assert.Contains(kit.Log, l => l.Contains(c == ConsentCase.UpdateFails ? "update failed" : "form failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_answer_is_kept_in_the_data_folder_and_withdrawing_asks_again()
    {
        // A new folder name gives the first kit no earlier answer to find. Both kits then use that
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "twisto-consent-" + Guid.NewGuid().ToString("N"));
        using (var first = new AdsKit(dataDir: dir))
        {
            first.Started();
            Assert.Equal(true, ConsentInformation.StoredAnswer);
        }
        // The first kit is disposed of by now, so the second has to get the answer from the
        // folder.
        using (var second = new AdsKit(dataDir: dir))
        {
            var m = second.Started();
            Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
            Assert.Equal(1, PreferenceManager.Get_PrivacyPolicyAgreeStatus());

            m.WithdrawConsent();
            // Withdrawing clears the answer at once but leaves the agreement status at 1.
            Assert.Null(ConsentInformation.StoredAnswer);
            Assert.Equal(1, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
            // Null does not equal true, so this waits until the form has been asked and answered
            // again.
            Assert.True(second.Host.RunUntil(() => ConsentInformation.StoredAnswer == true, 300));
        }
    }

    /// <summary>
    /// Each row holds the adapters, whether the device is online, whether the service should count
    /// as initialised, and the log lines expected. In the third row a ready adapter initialises the
    /// service, but its name has no "MobileAds" in it, so no interstitial load should follow.
    /// </summary>
    public static TheoryData<AdapterSetting[], bool, bool, string[]> AdapterCases => new()
    {
        {
            new[] { new AdapterSetting("com.twisto.ads.MobileAds", true, "Ready"), new AdapterSetting("com.example.Other", false, "Timeout") },
            true, true,
            new[] { "KX >> Adapter: com.twisto.ads.MobileAds is initialized.", "KX >> Admob:Initialized", "KX >> Adapter: Timeout not ready.Name=com.example.Other" }
        },
        {
            new[] { new AdapterSetting("com.example.Other", false, "Timeout") },
            true, false,
            new[] { "KX >> Adapter: Timeout not ready.Name=com.example.Other" }
        },
        {
            new[] { new AdapterSetting("com.example.ExampleClass", true, "Ready") },
            true, true,
            new[] { "KX >> Adapter: com.example.ExampleClass is initialized." }
        },
        {
            new[] { new AdapterSetting("com.twisto.ads.MobileAds", true, "Ready") },
            false, false,
            Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(AdapterCases))]
    public void Initialisation_goes_by_the_adapters(AdapterSetting[] adapters, bool online, bool initialised, string[] lines)
    {
        using var kit = new AdsKit();
        // The settings already in the list are removed first, so the row's adapters are the whole
        // answer.
        AdsRuntime.Config.Adapters.Clear();
        AdsRuntime.Config.Adapters.AddRange(adapters);
        var m = kit.Create();
        // Online through consent, then the network drops for the offline row.
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        if (!online) Device.internetReachability = NetworkReachability.NotReachable;
        var designEvents = new List<string>();
        // Has to be set before the next second is run, since the offline event is raised during
        // it.
        Constant.DesignEventObserver = designEvents.Add;
        kit.Seconds(1);
        Assert.Equal(initialised, m.isAdmobInitialized);
        Assert.Equal(initialised, m.isAdmobBannerInitialized);
        foreach (var l in lines) Assert.Contains(l, kit.Log);
        // A failed start leaves nothing pending, so a later load or show may start the SDK again.
        if (!initialised) Assert.False(m.isAdmobInitCallPending);
        bool loads = kit.Log.Contains("KX >> Admob:iad:LoadRequest_H_Ecpm");
        // Being initialised is not enough for the loads to start; one of the adapters must also be
        // named for MobileAds. The second row fails the first condition, the third row the second.
        Assert.Equal(initialised && adapters.Any(a => a.Name.Contains("MobileAds")), loads);
        if (!online) Assert.Contains("User_Without_Internet", designEvents);
    }

    [Fact]
    public void Ready_adapter_without_internet_clears_the_pending_start()
    {
        using var kit = new AdsKit();
        var m = kit.Create();
        var designEvents = new List<string>();
        Constant.DesignEventObserver = designEvents.Add;
        // The order of the waits picks the case. Dropping the network straight after consent would
        // stop the start before it is asked for, as in the offline adapter row; here it drops
        // while the start is pending, which raises a different event.
        kit.Host.RunUntil(() => kit.Log.Contains("KX >> UMP:ConsetGathered"), 300);
        // Online when the SDK is asked to start, offline when the adapters answer.
        kit.Host.RunUntil(() => m.isAdmobInitCallPending, 300);
        Device.internetReachability = NetworkReachability.NotReachable;
        kit.Seconds(1);
        Assert.False(m.isAdmobInitialized);
        Assert.False(m.isAdmobInitCallPending);
        Assert.Contains("Admob_Init_WithOutInternet", designEvents);

        // Back online, a show in a later scene starts the SDK lazily.
        Device.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        m.ShowInterstitial();
        // Read before any frame is run, so the show call itself must have asked for the start. The
        // following second lets it complete.
        Assert.True(m.isAdmobInitCallPending);
        kit.Seconds(1);
        Assert.True(m.isAdmobInitialized);
    }
}
