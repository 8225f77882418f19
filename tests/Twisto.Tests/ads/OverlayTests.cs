/*
 * Checks how adverts are laid over the UI: a banner's rectangle at its anchor, its place beneath a
 * full-screen advert, and the allocation cost of ticking with banners up. The tests go through
 * BannerView and InterstitialAd, then look up the resulting UI objects by name. A load finishes
 * some frames after its request, so time has to be run through AdsKit between LoadAd and an
 * assertion about what is on screen.
 */
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

public class OverlayTests
{
    // Canvas 1280×720; a 300×250 rectangle at each anchor.
    [Theory]
    [InlineData(AdPosition.Top, 490f, 0f)]
    [InlineData(AdPosition.Bottom, 490f, 470f)]
    [InlineData(AdPosition.TopLeft, 0f, 0f)]
    [InlineData(AdPosition.TopRight, 980f, 0f)]
    [InlineData(AdPosition.BottomLeft, 0f, 470f)]
    [InlineData(AdPosition.BottomRight, 980f, 470f)]
    [InlineData(AdPosition.Center, 490f, 235f)]
    public void A_loaded_banner_sits_at_its_anchor(AdPosition position, float x, float y)
    {
        using var kit = new AdsKit();
        // Built at Top and moved before loading, so in the other rows the place comes from
        // SetPosition. Centred x is (1280 − 300) / 2 = 490 and the bottom y is 720 − 250 = 470.
        var view = new BannerView("ca-app-pub-0000000000000000/0000000099", AdSize.MediumRectangle, AdPosition.Top);
        view.SetPosition(position);
        view.LoadAd(new AdRequest());
        kit.Host.Run(1);
        Assert.Null(GameObject.Find("Banner MediumRectangle"));
        kit.Seconds(0.2f);
        var rect = GameObject.Find("Banner MediumRectangle")!.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal((x, y, 300f, 250f), (rect.x, rect.y, rect.width, rect.height));
        view.Hide();
        kit.Host.Run(1);
        Assert.Null(GameObject.Find("Banner MediumRectangle"));
    }

    [Fact]
    public void A_full_screen_advert_covers_banners_made_before_and_after_it()
    {
        using var kit = new AdsKit();
        AdsRuntime.AutoViewer = false;
        var early = new BannerView("ca-app-pub-0000000000000000/0000000095", AdSize.Banner, AdPosition.Top);
        early.LoadAd(new AdRequest());
        InterstitialAd? ad = null;
        InterstitialAd.Load("ca-app-pub-0000000000000000/0000000096", new AdRequest(), (a, _) => ad = a);
        kit.Seconds(0.5f);
        ad!.Show();
        var late = new BannerView("ca-app-pub-0000000000000000/0000000094", AdSize.SmartBanner, AdPosition.Top);
        late.LoadAd(new AdRequest());
        kit.Seconds(0.5f);
        Assert.True(early.IsOnScreen && late.IsOnScreen && AdOverlay.FullScreenUp);
        var order = UiSystem.Ordered.Select(g => g.gameObject.name).ToList();
        // IndexOf gives -1 for an absent name, which would pass the comparisons below, so the
        // on-screen check has to come first.
        int cover = order.IndexOf("FullScreenAdvert");
        Assert.True(order.IndexOf("Banner Banner") < cover);
        Assert.True(order.IndexOf("Banner SmartBanner") < cover);
    }

    [Fact]
    public void Showing_banners_costs_the_frame_no_allocation()
    {
        using var kit = new AdsKit();
        var views = new[]
        {
            new BannerView("ca-app-pub-0000000000000000/0000000097", AdSize.Banner, AdPosition.Top),
            new BannerView("ca-app-pub-0000000000000000/0000000098", AdSize.SmartBanner, AdPosition.Bottom),
        };
        foreach (var v in views) v.LoadAd(new AdRequest());
        kit.Seconds(0.5f);
        Assert.All(views, v => Assert.True(v.IsOnScreen));
        // One tick before the reading keeps first-call costs out of the count, which covers this
        // thread's allocations.
        AdsRuntime.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) AdsRuntime.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
