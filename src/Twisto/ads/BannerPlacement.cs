using Twisto.Platform;

namespace Twisto.Ads;

/// <summary>On a panel: shows the small banner while the panel is visible, and hides it when it goes.</summary>
public sealed class ShowSmallBanner : MonoBehaviour
{
    public BannerPosition SmallBannerPos = BannerPosition.Bottom;
    public bool ShowSBanner;
    public bool HideMBanner;

    protected override void OnEnable() => AdCalls.Guarded(() =>
    {
        var ads = AdCalls.Find();
        if (ads is null) return;
        if (ShowSBanner) ads.ShowSmallBanner(SmallBannerPos);
        if (HideMBanner) ads.HideMediumBannerEvent();
    });

    protected override void OnDisable() => AdCalls.Guarded(() => AdCalls.Find()?.HideSmallBannerEvent());
}

/// <summary>On a panel: shows the medium banner while the panel is visible, and hides it when it goes.</summary>
public sealed class ShowMediumBanner : MonoBehaviour
{
    public BannerPosition MediumBannerPos = BannerPosition.Center;
    public bool ShowMBanner;

    protected override void OnEnable() => AdCalls.Guarded(() =>
    {
        var ads = AdCalls.Find();
        if (ads is not null && ShowMBanner) ads.ShowMediumBanner(MediumBannerPos);
    });

    protected override void OnDisable() => AdCalls.Guarded(() => AdCalls.Find()?.HideMediumBannerEvent());
}
