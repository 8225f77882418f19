/*
 * Checks that the game keeps running, and keeps or gives up its input and its time scale at the
 * right moments, when adverts throw, hang, have no service behind them or cover the screen.
 * EagerScreen plays the part of a busy game screen, and its counters show whether frames and game
 * time moved on. The last tests swap the ad service for RecordingAdService and compare the calls
 * that the banner panels make. Components are created inside Host.Scene, and frames are then run
 * by hand before the results are read.
 */
using System.Numerics;
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

public class RobustnessTests
{
    /// <summary>A screen that keeps asking for adverts the way the game's screens do.</summary>
    private sealed class EagerScreen : MonoBehaviour
    {
        /// <summary>
        /// Flipped on every 20th frame, so the banner scripts on it are enabled and disabled in
        /// turn.
        /// </summary>
        public GameObject Panel = null!;
        public int Frames;
        public int Rewards;
        public float Played;
        protected internal override void Update()
        {
            // Both counters are raised before any advert call, so a throw further down cannot take
            // this frame out of them. Over 600 frames the calls below are reached 600 / 20 = 30
            // times.
            Frames++;
            Played += Time.deltaTime;
            if (Frames % 20 != 0) return;
            AdCalls.EndOfLevelStep();
            AdCalls.Guarded(() => AdCalls.RewardPattern(() => Rewards++));
            AdCalls.Guarded(AdCalls.PreloadPattern);
            Panel.SetActive(!Panel.activeSelf);
        }
    }

    /// <summary>
    /// Builds the screen and a panel that carries both banner scripts, so one flip of the panel
    /// exercises the small and the medium banner together. Call it inside Host.Scene, as the tests
    /// here do.
    /// </summary>
    private static EagerScreen Screen()
    {
        var screen = new GameObject("screen").AddComponent<EagerScreen>();
        var panel = new GameObject("panel");
        var small = panel.AddComponent<ShowSmallBanner>();
        small.ShowSBanner = small.HideMBanner = true;
        panel.AddComponent<ShowMediumBanner>().ShowMBanner = true;
        screen.Panel = panel;
        return screen;
    }

    [Fact]
    public void The_game_plays_on_when_every_ads_SDK_call_throws()
    {
        using var kit = new AdsKit();
        // Set before Create, so that start-up and consent already run against a throwing SDK.
        AdsRuntime.Config.ThrowOnEveryCall = true;
        kit.Create();
        kit.Host.Run(30);
        SceneManager.LoadScene(1);
        // The scene change gets a frame of its own before the screen is built, so the screen
        // belongs to the new scene.
        kit.Host.Run(1);
        EagerScreen? screen = null;
        kit.Host.Scene(() => screen = Screen());
        kit.Host.Run(600);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(600, screen!.Frames);
        // Frames run at time scale 0 would add nothing to Played. More than 9.9 s in 600 frames
        // means an average step above 0.0165 s, so time was not held for any notable stretch.
        Assert.True(screen.Played > 9.9f);
        Assert.Contains("KX >> UMP:ConsetGathered", kit.Log);
        Assert.Equal(1, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
        Assert.False(AdOverlay.FullScreenUp);
        Assert.True(Input.GameInputEnabled);
    }

    [Fact]
    public void An_advert_callback_that_hangs_is_left_behind_and_the_game_plays_on()
    {
        using var host = TestHost.Create();
        // With a limit of zero the frame gives up on the callback at once, so the test need not
        // sit through a real timeout.
        var worker = new WorkerThread { CallbackTimeout = TimeSpan.Zero };
        AdsRuntime.Worker = worker;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var finished = new ManualResetEventSlim();
        // -1 stands for "did not run"; managed thread ids are positive.
        int stuckOn = -1, nextOn = -1;
        Engine? nextSaw = null;
        AdsRuntime.Deliver(() =>
        {
            stuckOn = Environment.CurrentManagedThreadId;
            started.Set();
            // Blocks until the finally block below sets the event. The one-minute bound lets the
            // thread end even if that signal does not come.
            release.Wait(TimeSpan.FromMinutes(1));
            finished.Set();
        });
        try
        {
            long frame = Time.frameCount;
            host.Run(3);
            Assert.Equal(frame + 3, Time.frameCount);
            Assert.Contains("ads: a callback did not finish within 0 s; the game goes on without it", host.Log);
            // Waited for after the frames, because with a zero limit they can pass before the
            // worker thread has even begun the callback.
            Assert.True(started.Wait(TimeSpan.FromMinutes(1)), "the callback never began");

            // The next callback gets a thread of its own, still with its game.
            worker.CallbackTimeout = TimeSpan.FromMinutes(1);
            // The limit is now a minute, so the frame waits for this callback to return and both
            // values are set before they are read.
            AdsRuntime.Deliver(() => (nextOn, nextSaw) = (Environment.CurrentManagedThreadId, Engine.Running));
            host.Run(1);
            Assert.NotEqual(-1, nextOn);
            Assert.NotEqual(stuckOn, nextOn);
            Assert.NotEqual(Environment.CurrentManagedThreadId, nextOn);
            Assert.Same(host.Engine, nextSaw);
            // A single timeout line shows that the second callback finished within its limit.
            Assert.Single(host.Log, l => l.StartsWith("ads: a callback did not finish", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails. Waiting for the callback to end keeps it from
            // touching the events after the using declarations have disposed of them.
            release.Set();
            Assert.True(finished.Wait(TimeSpan.FromMinutes(1)), "the hung callback never ended");
        }
    }

    [Fact]
    public void Screens_without_an_ad_service_carry_on()
    {
        // Neither Create nor Started is called on this kit, so the screen's advert calls find no
        // service. In 200 frames they are made ten times.
        using var kit = new AdsKit();
        EagerScreen? screen = null;
        kit.Host.Scene(() => screen = Screen());
        kit.Host.Run(200);
        Assert.Equal(200, screen!.Frames);
        Assert.DoesNotContain(kit.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_screen_advert_takes_the_input_from_the_game_beneath()
    {
        using var kit = new AdsKit();
        var m = kit.Started();
        // Switched off after Started, so consent has already been answered unattended and the
        // interstitial below stays up until it is clicked away.
        AdsRuntime.AutoViewer = false;
        kit.Seconds(0.5f);
        int gameClicks = 0;
        kit.Host.Scene(() =>
        {
            var canvas = new GameObject("GameCanvas");
            // A button stretched over the whole canvas counts any click that reaches the game.
            canvas.AddComponent<Canvas>().sortingOrder = 10;
            canvas.AddComponent<RectTransform>().Stretch();
            var b = new GameObject("Everywhere", canvas.transform);
            b.AddComponent<RectTransform>().Stretch();
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        });
        var centre = new Vector2(640, 360);
        kit.Host.Keys.Click(centre);
        kit.Host.Run(3);
        Assert.Equal(1, gameClicks);

        m.ShowInterstitial();
        kit.Host.Run(2);
        kit.Host.Keys.Hold(Key.W);
        kit.Host.Keys.Click(centre);
        kit.Host.Run(3);
        Assert.Equal(1, gameClicks);
        // W is still held down here, but the game may not see it. Once the advert closes, the same
        // unbroken hold reads as pressed again.
        Assert.False(Input.GetKey(Key.W));

        // The close button waits for the countdown, then takes the click.
        var close = UiSystem.ScreenCenterOf(AdOverlay.CloseButton!.gameObject);
        kit.Host.Keys.Click(close);
        kit.Host.Run(3);
        Assert.True(AdOverlay.FullScreenUp);
        kit.Seconds(1);
        kit.Host.Keys.Click(close);
        kit.Host.Run(3);
        Assert.False(AdOverlay.FullScreenUp);
        Assert.True(Input.GetKey(Key.W));
        kit.Host.Keys.Click(centre);
        kit.Host.Run(3);
        // The two clicks at the centre without an advert make 1 + 1 = 2. The centre click under
        // the advert and both clicks on its close button added nothing.
        Assert.Equal(2, gameClicks);
    }

    [Fact]
    public void In_the_window_the_consent_form_waits_for_the_player()
    {
        using var kit = new AdsKit();
        // Has to come before Create; otherwise the form would be answered without the player.
        AdsRuntime.AutoViewer = false;
        kit.Create();
        kit.Seconds(1);
        Assert.True(AdOverlay.ConsentFormUp);
        // Game time is held while the form is up, yet the form's buttons must still take clicks at
        // time scale 0.
        Assert.Equal(0f, Time.timeScale);
        var decline = GameObject.Find("DoNotConsentButton")!;
        kit.Host.Keys.Click(UiSystem.ScreenCenterOf(decline));
        kit.Host.Run(3);
        Assert.False(AdOverlay.ConsentFormUp);
        Assert.Equal(1f, Time.timeScale);
        // The stored answer has three states: true, false, and null for no answer. Declining must
        // store false, not leave null.
        Assert.Equal(false, ConsentInformation.StoredAnswer);
        kit.Seconds(1);
        // Declining records the agreement step but starts no adverts.
        Assert.Equal(1, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
        Assert.DoesNotContain("KX >> Admob:AttemptingInit", kit.Log);
    }
}

/// <summary>An ad service that only records what it was asked.</summary>
public sealed class RecordingAdService : MediationHandler
{
    /// <summary>
    /// Holds calls in the order they came. Showing and hiding the small and medium banners are
    /// recorded; the remaining overrides do nothing, and the readiness queries answer false.
    /// </summary>
    public readonly List<string> Calls = new();
    public override bool IsRewardedAdReady() => false;
    public override bool IsRewardedInterstitialAdReady() => false;
    public override bool IsMediumBannerReady() => false;
    public override bool IsSmallBannerReady() => false;
    public override bool IsSmallAdaptiveBannerReady() => false;
    public override bool IsSmallSmartBannerReady() => false;
    public override bool IsInterstitialAdReady() => false;
    public override void LoadSmallBanner() { }
    public override void LoadMediumBanner() { }
    public override void LoadSmallAdaptiveBanner() { }
    public override void LoadInterstitial() { }
    public override void LoadRewardedVideo() { }
    public override void LoadRewardedInterstitial() { }
    public override void ShowInterstitial() { }
    public override void ShowSmallBanner(BannerPosition pos) => Calls.Add($"ShowSmallBanner {pos}");
    public override void ShowSmallAdaptiveBanner(BannerPosition pos) { }
    public override void ShowSmallSmartBanner(BannerPosition pos) { }
    public override void ShowMediumBanner(BannerPosition pos) => Calls.Add($"ShowMediumBanner {pos}");
    public override void HideSmallBannerEvent() => Calls.Add("HideSmallBannerEvent");
    public override void HideSmallAdaptiveBannerEvent() { }
    public override void HideSmallSmartBannerEvent() { }
    public override void HideMediumBannerEvent() => Calls.Add("HideMediumBannerEvent");
    public override void ShowRewardedVideo(RewardUserDelegate callback) { }
    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback) { }
    public override bool IsMediumBannerBeingDisplayed() => false;
}

public class BannerPlacementTests
{
    /// <summary>
    /// The order inside onEnable matters: the small banner is shown before the medium one is
    /// hidden. The first row shows that a small-banner panel asks for its banner to be hidden on
    /// leaving even when it did not show one.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "", "HideSmallBannerEvent")]
    [InlineData(true, false, false, "ShowSmallBanner Bottom", "HideSmallBannerEvent")]
    [InlineData(true, true, false, "ShowSmallBanner Bottom,HideMediumBannerEvent", "HideSmallBannerEvent")]
    [InlineData(false, true, false, "HideMediumBannerEvent", "HideSmallBannerEvent")]
    [InlineData(false, false, true, "ShowMediumBanner Center", "HideMediumBannerEvent")]
    public void Panels_show_their_banner_while_visible_and_hide_it_when_they_go(bool showS, bool hideM, bool medium, string onEnable, string onDisable)
    {
        using var kit = new AdsKit();
        RecordingAdService? service = null;
        GameObject? panel = null;
        kit.Host.Scene(() =>
        {
            service = new GameObject("ads").AddComponent<RecordingAdService>();
            panel = new GameObject("panel");
            // Inactive while the scripts are added and their flags set, so they are first enabled
            // by SetActive(true) below, with the row's values in place.
            panel.SetActive(false);
            if (medium) panel.AddComponent<ShowMediumBanner>().ShowMBanner = true;
            else
            {
                var s = panel.AddComponent<ShowSmallBanner>();
                s.ShowSBanner = showS;
                s.HideMBanner = hideM;
            }
        });
        panel!.SetActive(true);
        // Joining the calls compares their number and order as well as their names; an empty
        // string means no calls at all.
        Assert.Equal(onEnable, string.Join(",", service!.Calls));
        // Cleared so that the second comparison sees the calls made on disabling and nothing
        // earlier.
        service.Calls.Clear();
        panel.SetActive(false);
        Assert.Equal(onDisable, string.Join(",", service.Calls));
    }
}
