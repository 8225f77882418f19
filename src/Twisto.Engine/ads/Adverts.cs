/*
 * Simulates an advert SDK's banners and full-screen adverts, with AdsRuntime deciding how loads
 * and shows turn out and AdOverlay holding what is displayed. A banner is constructed first and
 * then loaded, while a full-screen advert comes into being only when a static Load is filled and
 * its completion receives it. Handlers belong on a full-screen advert between that completion and
 * Show, because ShowAd queues the opening or failure events straight away. The overlay-side events
 * then come through the internal Earned, Clicked and Closed. State flags change at the call or
 * load result, while most events go out later through AdsRuntime.
 */
namespace Twisto.Platform.Ads;

/// <summary>
/// A banner for an ad unit, a size and a position. It appears once loaded, unless hidden.
/// Its callbacks arrive on the SDK's worker thread.
/// </summary>
public sealed class BannerView
{
    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool IsVisible { get; private set; } = true;
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Load requests sent for this banner.</summary>
    public int Requests { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdClicked;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdsRuntime.ThrowIfBroken("BannerView");
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        // Registered last, once the properties are set, and before any load: the overlay may hold
        // a banner that is not loaded yet, which IsOnScreen reports as false.
        AdOverlay.AddBanner(this);
    }

    public void LoadAd(AdRequest request)
    {
        AdsRuntime.ThrowIfBroken(nameof(LoadAd));
        Requests++;
        // The outcome is drawn at the call, not when the latency has passed, so requests take
        // their outcomes in the order they were made.
        var outcome = AdsRuntime.NextLoad(AdUnitId);
        // No event follows this outcome, neither loaded nor failed, so a caller that waits for one
        // needs its own time limit.
        if (outcome == LoadOutcome.Never) return;
        AdsRuntime.After(AdsRuntime.LatencyOf(AdUnitId), () =>
        {
            // A banner destroyed during the latency stays unloaded and raises nothing for this
            // request.
            if (IsDestroyed) return;
            if (outcome == LoadOutcome.Fill)
            {
                // Set before the events so that a loaded handler already sees IsOnScreen as true
                // for a visible banner. A failed load leaves the flag alone, so a banner filled
                // earlier stays up when a later request fails.
                IsLoaded = true;
                OnBannerAdLoaded?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue(1_500, "USD"));
            }
            else
            {
                OnBannerAdLoadFailed?.Invoke(LoadAdError.NoFill());
            }
        }, onWorker: true);
    }

    public void Show()
    {
        AdsRuntime.ThrowIfBroken(nameof(Show));
        IsVisible = true;
    }

    public void Hide()
    {
        AdsRuntime.ThrowIfBroken(nameof(Hide));
        IsVisible = false;
    }

    public void SetPosition(AdPosition position)
    {
        AdsRuntime.ThrowIfBroken(nameof(SetPosition));
        Position = position;
    }

    public void Destroy()
    {
        AdsRuntime.ThrowIfBroken(nameof(Destroy));
        // This flag is final: a later Show sets IsVisible again, but IsOnScreen stays false and
        // pending loads are dropped.
        IsDestroyed = true;
        IsVisible = false;
    }

    /// <summary>True while it is on screen: loaded, shown and not destroyed.</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;

    /// <summary>The player taps it: the landing page opens and is left again.</summary>
    public void Click()
    {
        if (!IsOnScreen) return;
        // The three events share one delivery, which keeps them in order: clicked, opened, closed.
        AdsRuntime.Deliver(() =>
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }
}

/// <summary>Which overlay a full-screen advert is drawn as.</summary>
public enum FullScreenKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>
/// A loaded full-screen advert: it can be shown once. Its callbacks arrive on the SDK's worker
/// thread, in the order a real advert sends them.
/// </summary>
public abstract class FullScreenAd
{
    /// <summary>
    /// Held from ShowAd until Earned hands it the reward; null for the kinds that give none.
    /// </summary>
    private Action<Reward>? onReward;

    public string AdUnitId { get; }
    public FullScreenKind Kind { get; }
    public bool WasShown { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool RewardEarned { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    protected FullScreenAd(string unitId, FullScreenKind kind)
    {
        AdUnitId = unitId;
        Kind = kind;
    }

    /// <summary>Whether it can be shown now.</summary>
    public bool CanShowAd()
    {
        AdsRuntime.ThrowIfBroken(nameof(CanShowAd));
        return !WasShown && !IsDestroyed;
    }

    public void Destroy()
    {
        AdsRuntime.ThrowIfBroken(nameof(Destroy));
        // Only marks the advert: later shows fail, but Earned, Clicked and Closed do not look at
        // this flag and still deliver.
        IsDestroyed = true;
    }

    protected void ShowAd(Action<Reward>? rewardCallback)
    {
        AdsRuntime.ThrowIfBroken("Show");
        onReward = rewardCallback;
        // The order of the tests matters. A spent or destroyed advert fails without using up a
        // NextShow outcome, whereas one blocked by another full-screen advert has already drawn
        // its own.
        if (!CanShowAd() || AdsRuntime.NextShow(AdUnitId) == ShowOutcome.Fail || AdOverlay.FullScreenUp)
        {
            // Built before WasShown is set, because CanShowAd is asked again here. With the flag
            // set first, a fresh advert drawing ShowOutcome.Fail would report that it had already
            // been shown.
            var error = new AdError(1, !CanShowAd() ? "The ad has already been shown or destroyed." : "The ad failed to show full screen content.");
            // An advert that failed to show is spent, as a real one is.
            WasShown = true;
            AdsRuntime.Deliver(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        // Marked before the overlay gets it, so a second Show from then on takes the failure path.
        WasShown = true;
        AdOverlay.ShowFullScreen(this);
        AdsRuntime.Deliver(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(12_000, "USD"));
        });
    }

    internal bool Rewards => Kind is FullScreenKind.Rewarded or FullScreenKind.RewardedInterstitial;

    internal void Earned()
    {
        // The reward is given at most once per advert, and only for the two rewarded kinds; a
        // repeated call ends here.
        if (RewardEarned || !Rewards) return;
        RewardEarned = true;
        var cb = onReward;
        if (cb is not null) AdsRuntime.Deliver(() => cb(new Reward("coins", 10)));
    }

    internal void Clicked() => AdsRuntime.Deliver(() => OnAdClicked?.Invoke());

    /// <summary>
    /// The event is read when the delivery runs, so a handler attached or removed before then still
    /// counts.
    /// </summary>
    internal void Closed() => AdsRuntime.Deliver(() => OnAdFullScreenContentClosed?.Invoke());

    /// <summary>Loads an advert: the completion runs on the worker thread after the tier's latency.</summary>
    protected static void LoadInto<T>(string unitId, Func<T> make, Action<T?, LoadAdError?> completion) where T : FullScreenAd
    {
        var outcome = AdsRuntime.NextLoad(unitId);
        if (outcome == LoadOutcome.Never) return;
        AdsRuntime.After(AdsRuntime.LatencyOf(unitId), () =>
        {
            switch (outcome)
            {
                // The advert is made only on a fill, inside the delayed callback, so a failed load
                // creates no object.
                case LoadOutcome.Fill: completion(make(), null); break;
                // Both arguments are null here, so a completion must check the advert itself: a
                // null error does not prove that one arrived.
                case LoadOutcome.Empty: completion(null, null); break;
                default: completion(null, LoadAdError.NoFill()); break;
            }
        }, onWorker: true);
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    /// <summary>
    /// Private, so callers can get an instance only through a filled Load.
    /// </summary>
    private InterstitialAd(string unitId) : base(unitId, FullScreenKind.Interstitial) { }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> completion)
    {
        AdsRuntime.ThrowIfBroken("InterstitialAd.Load");
        LoadInto(adUnitId, () => new InterstitialAd(adUnitId), completion);
    }

    /// <summary>
    /// No reward callback is needed: Rewards is false for this kind, so Earned returns before
    /// looking for one.
    /// </summary>
    public void Show() => ShowAd(null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(unitId, FullScreenKind.Rewarded) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> completion)
    {
        // Checked before LoadInto, so if it throws, the caller gets the exception directly, no
        // outcome is drawn and the completion never runs.
        AdsRuntime.ThrowIfBroken("RewardedAd.Load");
        LoadInto(adUnitId, () => new RewardedAd(adUnitId), completion);
    }

    /// <summary>Shows it; the callback runs once the advert has been watched to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string unitId) : base(unitId, FullScreenKind.RewardedInterstitial) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> completion)
    {
        AdsRuntime.ThrowIfBroken("RewardedInterstitialAd.Load");
        LoadInto(adUnitId, () => new RewardedInterstitialAd(adUnitId), completion);
    }

    /// <summary>
    /// Follows the same path as a rewarded advert, since Rewards accepts both kinds.
    /// </summary>
    public void Show(Action<Reward> userRewardEarnedCallback) => ShowAd(userRewardEarnedCallback);
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string unitId) : base(unitId, FullScreenKind.AppOpen) { }

    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> completion)
    {
        AdsRuntime.ThrowIfBroken("AppOpenAd.Load");
        LoadInto(adUnitId, () => new AppOpenAd(adUnitId), completion);
    }

    /// <summary>
    /// Like an interstitial, it passes null because this kind earns nothing.
    /// </summary>
    public void Show() => ShowAd(null);
}
