using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>The rewarded-coins buttons: they show an advert when one is ready, and say so when none is.</summary>
public static class RewardNotice
{
    public const string NoAdvertText = "No advert is ready yet. Try again in a moment.";

    /// <summary>The reward pattern, with a word on screen when it had nothing to show.</summary>
    public static void Offer(RewardUserDelegate reward)
    {
        bool shown = false;
        AdCalls.Guarded(() => shown = AdCalls.RewardPattern(reward));
        if (!shown) NoAdvert();
    }

    public static void NoAdvert() => ScreenNotice.Show(NoAdvertText);
}
