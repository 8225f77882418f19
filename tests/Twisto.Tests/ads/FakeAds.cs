/*
 * Replaces the real ad service with a MediationHandler that shows nothing: each override passes
 * through Call or Ask, which record the call and then throw if told to. A test sets the ready
 * flags and Throws, runs the code that uses adverts, then reads Calls in order and invokes
 * LastReward itself to play the part of a watched video.
 */
using Twisto.Ads;

namespace Twisto.Tests.Ads;

/// <summary>An ad service that records calls, answers readiness as told, and can throw on every call.</summary>
public sealed class FakeAds : MediationHandler
{
    /// <summary>
    /// Entries are method names in call order; the banner shows add their position, as in
    /// "ShowSmallBanner(Top)".
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// False until a test sets them, and read at each question, so a change counts from the next
    /// call on.
    /// </summary>
    public bool RewardedReady, RewardedInterstitialReady, InterstitialReady;
    public bool Throws;
    /// <summary>
    /// Null until a rewarded show gets through without throwing.
    /// </summary>
    public RewardUserDelegate? LastReward;

    private void Call(string what)
    {
        // Recorded before the throw, so a failed call can still be found in Calls.
        Calls.Add(what);
        if (Throws) throw new InvalidOperationException("ads down: " + what);
    }

    /// <summary>
    /// With Throws set the caller gets the exception and no answer, whatever the flag says.
    /// </summary>
    private bool Ask(string what, bool answer)
    {
        Call(what);
        return answer;
    }

    public override bool IsRewardedAdReady() => Ask(nameof(IsRewardedAdReady), RewardedReady);
    public override bool IsRewardedInterstitialAdReady() => Ask(nameof(IsRewardedInterstitialAdReady), RewardedInterstitialReady);
    /// <summary>
    /// Banner questions have no flag and answer false, so code under test sees no banner as ready
    /// or displayed.
    /// </summary>
    public override bool IsMediumBannerReady() => Ask(nameof(IsMediumBannerReady), false);
    public override bool IsSmallBannerReady() => Ask(nameof(IsSmallBannerReady), false);
    public override bool IsSmallAdaptiveBannerReady() => Ask(nameof(IsSmallAdaptiveBannerReady), false);
    public override bool IsSmallSmartBannerReady() => Ask(nameof(IsSmallSmartBannerReady), false);
    public override bool IsInterstitialAdReady() => Ask(nameof(IsInterstitialAdReady), InterstitialReady);
    public override void LoadSmallBanner() => Call(nameof(LoadSmallBanner));
    public override void LoadMediumBanner() => Call(nameof(LoadMediumBanner));
    public override void LoadSmallAdaptiveBanner() => Call(nameof(LoadSmallAdaptiveBanner));
    public override void LoadInterstitial() => Call(nameof(LoadInterstitial));
    public override void LoadRewardedVideo() => Call(nameof(LoadRewardedVideo));
    public override void LoadRewardedInterstitial() => Call(nameof(LoadRewardedInterstitial));
    public override void ShowInterstitial() => Call(nameof(ShowInterstitial));
    public override void ShowSmallBanner(BannerPosition pos) => Call($"{nameof(ShowSmallBanner)}({pos})");
    public override void ShowSmallAdaptiveBanner(BannerPosition pos) => Call($"{nameof(ShowSmallAdaptiveBanner)}({pos})");
    public override void ShowSmallSmartBanner(BannerPosition pos) => Call($"{nameof(ShowSmallSmartBanner)}({pos})");
    public override void ShowMediumBanner(BannerPosition pos) => Call($"{nameof(ShowMediumBanner)}({pos})");
    public override void HideSmallBannerEvent() => Call(nameof(HideSmallBannerEvent));
    public override void HideSmallAdaptiveBannerEvent() => Call(nameof(HideSmallAdaptiveBannerEvent));
    public override void HideSmallSmartBannerEvent() => Call(nameof(HideSmallSmartBannerEvent));
    public override void HideMediumBannerEvent() => Call(nameof(HideMediumBannerEvent));
    public override bool IsMediumBannerBeingDisplayed() => Ask(nameof(IsMediumBannerBeingDisplayed), false);

    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        // Call comes first: when it throws, LastReward keeps the callback of an earlier show. The
        // callback is only stored here, so no reward is paid until a test invokes it.
        Call(nameof(ShowRewardedVideo));
        LastReward = callback;
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback)
    {
        Call(nameof(ShowRewardedInterstitialAd));
        LastReward = callback;
    }
}
