using Twisto.Platform;

namespace Twisto.Ads;

public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}

public enum AdType
{
    NOAds = 0,
    Ads = 1,
}

public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Called once when the player has earned a reward.</summary>
public delegate void RewardUserDelegate();

/// <summary>The ad service every screen calls. Game code finds it anew at each use (see <see cref="AdCalls"/>).</summary>
public abstract class MediationHandler : MonoBehaviour
{
    // The advert status flags cross scenes with the manager, one set per game (engine).
    private sealed class Statuses
    {
        public AdLoadingStatus iAdStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus smallBannerStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus smallAdaptiveBannerStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus smallSmartBannerStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus mediumBannerStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus vAdStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus rAdStatus = AdLoadingStatus.NotLoaded;
        public AdLoadingStatus riAdStatus = AdLoadingStatus.NotLoaded;
        public AdType adsStatus = AdType.NOAds;
    }

    private static readonly EngineLocal<Statuses> statuses = new(static () => new Statuses());
    private static Statuses St => statuses.Value;

    public static AdLoadingStatus iAdStatus { get => St.iAdStatus; set => St.iAdStatus = value; }
    public static AdLoadingStatus smallBannerStatus { get => St.smallBannerStatus; set => St.smallBannerStatus = value; }
    public static AdLoadingStatus smallAdaptiveBannerStatus { get => St.smallAdaptiveBannerStatus; set => St.smallAdaptiveBannerStatus = value; }
    public static AdLoadingStatus smallSmartBannerStatus { get => St.smallSmartBannerStatus; set => St.smallSmartBannerStatus = value; }
    public static AdLoadingStatus mediumBannerStatus { get => St.mediumBannerStatus; set => St.mediumBannerStatus = value; }
    public static AdLoadingStatus vAdStatus { get => St.vAdStatus; set => St.vAdStatus = value; }
    public static AdLoadingStatus rAdStatus { get => St.rAdStatus; set => St.rAdStatus = value; }
    public static AdLoadingStatus riAdStatus { get => St.riAdStatus; set => St.riAdStatus = value; }
    public static AdType adsStatus { get => St.adsStatus; set => St.adsStatus = value; }

    public abstract bool IsRewardedAdReady();
    public abstract bool IsRewardedInterstitialAdReady();
    public abstract bool IsMediumBannerReady();
    public abstract bool IsSmallBannerReady();
    public abstract bool IsSmallAdaptiveBannerReady();
    public abstract bool IsSmallSmartBannerReady();
    public abstract bool IsInterstitialAdReady();
    public abstract void LoadSmallBanner();
    public abstract void LoadMediumBanner();
    public abstract void LoadSmallAdaptiveBanner();
    public abstract void LoadInterstitial();
    public abstract void LoadRewardedVideo();
    public abstract void LoadRewardedInterstitial();
    public abstract void ShowInterstitial();
    public abstract void ShowSmallBanner(BannerPosition pos);
    public abstract void ShowSmallAdaptiveBanner(BannerPosition pos);
    public abstract void ShowSmallSmartBanner(BannerPosition pos);
    public abstract void ShowMediumBanner(BannerPosition pos);
    public abstract void HideSmallBannerEvent();
    public abstract void HideSmallAdaptiveBannerEvent();
    public abstract void HideSmallSmartBannerEvent();
    public abstract void HideMediumBannerEvent();
    public abstract void ShowRewardedVideo(RewardUserDelegate callback);
    public abstract void ShowRewardedInterstitialAd(RewardUserDelegate callback);
    public abstract bool IsMediumBannerBeingDisplayed();

    public void hideSmallBanner() => HideSmallBannerEvent();
    public void HideSmallAdaptiveBanner() => HideSmallAdaptiveBannerEvent();
    public void hideMediumBanner() => HideMediumBannerEvent();
}

/// <summary>
/// How game code calls the ad service: look it up at each use and run the block guarded, so a
/// missing or failing service never stops the caller.
/// </summary>
public static class AdCalls
{
    /// <summary>The scene object implementing the ad service, or null when there is none.</summary>
    public static MediationHandler? Find() => GameObject.FindObjectOfType<MediationHandler>();

    /// <summary>The ad service; throws when there is none (inside <see cref="Guarded"/> that is swallowed).</summary>
    public static MediationHandler Service => Find() ?? throw new InvalidOperationException("no ad service in the scene");

    /// <summary>Runs a block of advert calls; any error inside it is caught and ignored.</summary>
    public static void Guarded(Action block)
    {
        try
        {
            block();
        }
        catch (Exception)
        {
            // Adverts never stop the game.
        }
    }

    /// <summary>The interstitial pattern: show if ready, else load.</summary>
    public static void InterstitialPattern()
    {
        var ads = Service;
        if (ads.IsInterstitialAdReady()) ads.ShowInterstitial();
        else ads.LoadInterstitial();
    }

    /// <summary>The reward pattern: rewarded video, else rewarded interstitial, else load both. True when an advert was shown.</summary>
    public static bool RewardPattern(RewardUserDelegate callback)
    {
        var ads = Service;
        if (ads.IsRewardedAdReady()) ads.ShowRewardedVideo(callback);
        else if (Service.IsRewardedInterstitialAdReady()) Service.ShowRewardedInterstitialAd(callback);
        else
        {
            Service.LoadRewardedVideo();
            Service.LoadRewardedInterstitial();
            return false;
        }
        return true;
    }

    /// <summary>The pre-loading pattern of a screen that opens.</summary>
    public static void PreloadPattern()
    {
        if (!Service.IsInterstitialAdReady()) Service.LoadInterstitial();
        if (!Service.IsRewardedAdReady()) Service.LoadRewardedVideo();
    }

    /// <summary>The end-of-level ad step, one guarded block.</summary>
    public static void EndOfLevelStep() => Guarded(() =>
    {
        InterstitialPattern();
        var ads = Find();
        if (ads != null)
        {
            ads.ShowSmallBanner(BannerPosition.Top);
            ads.ShowMediumBanner(BannerPosition.BottomLeft);
        }
    });
}
