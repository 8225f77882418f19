using Twisto.Ads;
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

/// <summary>Helpers for driving the menu scenes as a player would: by clicking what is on screen.</summary>
internal static class MenuKit
{
    /// <summary>A host with the game's four scenes; a new engine starts the menu flag at its start value.</summary>
    public static TestHost Game()
    {
        GameSettings.Clear();
        return TestHost.Create(SceneCatalog.Build);
    }

    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not on screen");

    /// <summary>Clicks the middle of the named control with the pointer and runs the two frames of the click.</summary>
    public static void Click(this TestHost host, string name)
    {
        // A player waits for a full-screen advert or the consent form to go before tapping on.
        Assert.True(host.RunUntil(() => !UiSystem.ModalActive, 60 * 30), "an advert stayed up");
        var go = Find(name);
        var at = UiSystem.ScreenCenterOf(go);
        var reached = UiSystem.SelectableAt(UiSystem.ScreenToCanvas(at));
        Assert.True(reached is not null && ReferenceEquals(reached.gameObject, go), $"a click on '{name}' reaches {reached?.gameObject.name ?? "nothing"}");
        host.Keys.Click(at);
        host.Run(2);
    }

    public static Button ButtonOf(string name) => Find(name).GetComponent<Button>()!;

    public static int BuildIndex => SceneManager.GetActiveScene().buildIndex;
}

/// <summary>An ad service that records every call and answers "ready" as the test says.</summary>
public sealed class FakeAds : MediationHandler
{
    public readonly List<string> Calls = new();
    public bool RewardedReady;
    public bool RewardedInterstitialReady;
    public bool InterstitialReady;
    /// <summary>Rewards are paid at once when a rewarded advert is shown.</summary>
    public bool PayAtOnce = true;

    private bool Note(string call, bool answer = false)
    {
        Calls.Add(call);
        return answer;
    }

    public override bool IsRewardedAdReady() => Note("IsRewardedAdReady", RewardedReady);
    public override bool IsRewardedInterstitialAdReady() => Note("IsRewardedInterstitialAdReady", RewardedInterstitialReady);
    public override bool IsMediumBannerReady() => Note("IsMediumBannerReady");
    public override bool IsSmallBannerReady() => Note("IsSmallBannerReady");
    public override bool IsSmallAdaptiveBannerReady() => Note("IsSmallAdaptiveBannerReady");
    public override bool IsSmallSmartBannerReady() => Note("IsSmallSmartBannerReady");
    public override bool IsInterstitialAdReady() => Note("IsInterstitialAdReady", InterstitialReady);
    public override void LoadSmallBanner() => Note("LoadSmallBanner");
    public override void LoadMediumBanner() => Note("LoadMediumBanner");
    public override void LoadSmallAdaptiveBanner() => Note("LoadSmallAdaptiveBanner");
    public override void LoadInterstitial() => Note("LoadInterstitial");
    public override void LoadRewardedVideo() => Note("LoadRewardedVideo");
    public override void LoadRewardedInterstitial() => Note("LoadRewardedInterstitial");
    public override void ShowInterstitial() => Note("ShowInterstitial");
    public override void ShowSmallBanner(BannerPosition pos) => Note($"ShowSmallBanner({pos})");
    public override void ShowSmallAdaptiveBanner(BannerPosition pos) => Note($"ShowSmallAdaptiveBanner({pos})");
    public override void ShowSmallSmartBanner(BannerPosition pos) => Note($"ShowSmallSmartBanner({pos})");
    public override void ShowMediumBanner(BannerPosition pos) => Note($"ShowMediumBanner({pos})");
    public override void HideSmallBannerEvent() => Note("HideSmallBanner");
    public override void HideSmallAdaptiveBannerEvent() => Note("HideSmallAdaptiveBanner");
    public override void HideSmallSmartBannerEvent() => Note("HideSmallSmartBanner");
    public override void HideMediumBannerEvent() => Note("HideMediumBanner");
    public override bool IsMediumBannerBeingDisplayed() => Note("IsMediumBannerBeingDisplayed");

    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        Note("ShowRewardedVideo");
        if (PayAtOnce) callback();
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback)
    {
        Note("ShowRewardedInterstitialAd");
        if (PayAtOnce) callback();
    }

    /// <summary>Puts a fake ad service into the current scene.</summary>
    public static FakeAds AddTo() => new GameObject("FakeAds").AddComponent<FakeAds>();
}
