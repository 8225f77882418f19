using Twisto.Ads;

namespace Twisto.Menus;

/// <summary>The advert steps the menu screens share. Each runs inside one guarded block.</summary>
internal static class MenuAds
{
    /// <summary>Small banner on top, medium banner away, then pre-load an interstitial and a rewarded video.</summary>
    public static void StartStep() => AdCalls.Guarded(static () =>
    {
        var ads = AdCalls.Find();
        if (ads != null)
        {
            ads.ShowSmallBanner(BannerPosition.Top);
            ads.hideMediumBanner();
        }
        AdCalls.PreloadPattern();
    });

    /// <summary>A panel opens over the menu: medium banner at the bottom left, small banner on top.</summary>
    public static void PanelOpenStep() => AdCalls.Guarded(static () =>
    {
        AdCalls.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
        AdCalls.Find()?.ShowSmallBanner(BannerPosition.Top);
    });

    /// <summary>A panel closes: medium banner away, small banner on top.</summary>
    public static void PanelCloseStep() => AdCalls.Guarded(static () =>
    {
        AdCalls.Find()?.hideMediumBanner();
        AdCalls.Find()?.ShowSmallBanner(BannerPosition.Top);
    });

    /// <summary>A forward panel change: small banner, an interstitial if one is ready, and the medium banner under the loading panel.</summary>
    public static void ForwardStep() => AdCalls.Guarded(static () =>
    {
        AdCalls.Find()?.ShowSmallBanner(BannerPosition.Top);
        AdCalls.InterstitialPattern();
        AdCalls.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
    });

    public static void HideMediumBanner() => AdCalls.Guarded(static () => AdCalls.Find()?.hideMediumBanner());

    /// <summary>A scene change from a menu: medium and small banner, then an interstitial if ready.</summary>
    public static void SceneChangeStep() => AdCalls.Guarded(static () =>
    {
        AdCalls.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
        AdCalls.Find()?.ShowSmallBanner(BannerPosition.Top);
        AdCalls.InterstitialPattern();
    });
}
