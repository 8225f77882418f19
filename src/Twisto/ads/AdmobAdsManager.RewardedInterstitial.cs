/*
 * Keeps the rewarded interstitial flow on the same three-tier ladder, 0 high, 1 medium, 2 low, but
 * readiness rests on a handle plus a loaded flag per tier. The load method arms the ladder, logs
 * and marks the status Loading without calling the SDK. SendRewardedInterstitialRequest is the
 * path that does call it, and its completion handler stores the ad, binds the events and raises
 * the flag. Closing an ad lowers the flag, invokes the stored reward callback and starts the cycle
 * again from the high tier.
 */
using Twisto.Platform.Ads;

namespace Twisto.Ads;

// Rewarded interstitials: requested, but no request is sent, so the kind never becomes ready.
public sealed partial class AdmobAdsManager
{
    // ------------------------------------------------------------ rewarded interstitial

    public override bool IsRewardedInterstitialAdReady() =>
        (rewardedInterstitialAdHighECPM is not null && rewardedInterstitialHighECPMLoaded)
        || (rewardedInterstitialAdMediumECPM is not null && rewardedInterstitialMediumECPMLoaded)
        || (rewardedInterstitialAdLowECPM is not null && rewardedInterstitialLowECPMLoaded);

    /// <summary>Records the request but sends none: this kind never becomes ready.</summary>
    public override void LoadRewardedInterstitial()
    {
        // Once a branch below has set Loading, further calls stop here for as long as the status
        // stays that way.
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || riAdStatus == AdLoadingStatus.Loading || !HasInternet) return;
        // The three tier tests are independent, not an else chain: each flag that is set runs its
        // own branch. Arming one upper tier disarms the other, and low touches neither.
        if (RewardInterstitial_High_ECPM)
        {
            RewardInterstitialLadder.Arm(0, LoadRewardedInterstitial);
            RewardInterstitialLadder.Disarm(1, LoadRewardedInterstitial);
            Logging.Log("KX >> Admob:riad:LoadRequest_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM);
            // The request object is built and discarded; nothing is passed to the SDK.
            _ = new AdRequest();
            riAdStatus = AdLoadingStatus.Loading;
        }
        if (RewardInterstitial_Medium_Ecpm)
        {
            RewardInterstitialLadder.Disarm(0, LoadRewardedInterstitial);
            RewardInterstitialLadder.Arm(1, LoadRewardedInterstitial);
            Logging.Log("KX >> Admob:riad:LoadRequest_M_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_M_ECPM);
            _ = new AdRequest();
            riAdStatus = AdLoadingStatus.Loading;
        }
        if (RewardInterstitial_Low_Ecpm)
        {
            Logging.Log("KX >> Admob:riad:LoadRequest_L_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadRewardedInterstitialAd_L_ECPM);
            _ = new AdRequest();
            riAdStatus = AdLoadingStatus.Loading;
        }
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback)
    {
        int t = RewardInterstitialLadder.Tier;
        // A negative tier means there is none to show, and the callback stored by an earlier call
        // is then kept.
        if (t < 0) return;
        Logging.Log($"KX >> Admob:riad:ShowCall_{TierLetter[t]}_ECPM");
        NotifyReward = callback;
        AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM, t));
        // Handle and flag are picked as a pair, and both are needed: closing an ad lowers the flag
        // but leaves the handle in place, so a non-null handle may be one already used.
        var (ad, loaded) = t switch
        {
            0 => (rewardedInterstitialAdHighECPM, rewardedInterstitialHighECPMLoaded),
            1 => (rewardedInterstitialAdMediumECPM, rewardedInterstitialMediumECPMLoaded),
            _ => (rewardedInterstitialAdLowECPM, rewardedInterstitialLowECPMLoaded),
        };
        if (ad is null || !loaded) return;
        Logging.Log($"KX >> Admob:riad:WillDisplay_{TierLetter[t]}_ECPM");
        ad.Show(userEarnedRewardCallback);
    }

    /// <summary>
    /// Satisfies the callback that Show requires and does nothing with the reward; NotifyReward is
    /// invoked by the closed handler instead.
    /// </summary>
    public void userEarnedRewardCallback(Reward reward) { }

    // The handling of a received rewarded interstitial. No request is ever sent, so nothing reaches
    // it; it is kept so that sending the request is the only change needed to make the kind live.
    private void RewardedInterstitialLoadCompleted(int t, RewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (error is not null || ad is null)
        {
            // Covers the case of no ad and no error, where the text is empty. It is read before
            // the switch to the main thread, so the queued work only needs the string.
            string message = error?.GetMessage() ?? "";
            Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", message));
            OnMain(() =>
            {
                riAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log($"KX >> Admob:riad:NoInventory_{TierLetter[t]}_Ecpm :: " + message);
                AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM, t));
                // Here a failed load itself moves the ladder, whereas for the other two kinds only
                // a failed show does. A failure at 0 or 1 falls through, and one at 2 starts again
                // from 0.
                if (t == 2) RewardInterstitialLadder.Set(0);
                else RewardInterstitialLadder.FallThrough(t);
            });
            return;
        }
        if (t == 0) rewardedInterstitialAdHighECPM = ad;
        else if (t == 1) rewardedInterstitialAdMediumECPM = ad;
        else rewardedInterstitialAdLowECPM = ad;
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            riAdStatus = AdLoadingStatus.NotLoaded;
            Logging.Log($"KX >> Admob:riad:Displayed_{TierLetter[t]}_Ecpm");
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            // The order matters: the flag and the status must be reset before the final
            // LoadRewardedInterstitial, whose guard would otherwise return at once, and the ladder
            // is set to 0 first so that the new round begins at high.
            SetRewardInterstitialLoaded(t, false);
            RewardInterstitialLadder.Disarm(t, LoadRewardedInterstitial);
            riAdStatus = AdLoadingStatus.NotLoaded;
            Logging.Log($"KX >> Admob:riad:Closed_{TierLetter[t]}_Ecpm");
            AdmobGA_Helper.GA_Log(Ev(AdmobGAEvents.RewardedInterstitialAdClosed_H_ECPM, t));
            NotifyReward?.Invoke();
            RewardInterstitialLadder.Set(0);
            LoadRewardedInterstitial();
        });
        // Logs and returns the ladder to 0; NotifyReward is not invoked here.
        ad.OnAdPaid += _ => OnMain(() =>
        {
            Logging.Log($"KX >> give reward to user after watching riAd_{TierLetter[t]}_Ecpm");
            RewardInterstitialLadder.Set(0);
        });
        Logging.Log($"KX >> Admob:riad:Loaded_{TierLetter[t]}_ECPM");
        // Raised last, after the handle is stored and the events are bound, so the ad does not
        // count as ready before its handlers are in place.
        SetRewardInterstitialLoaded(t, true);
    }

    private void SetRewardInterstitialLoaded(int t, bool loaded)
    {
        if (t == 0) rewardedInterstitialHighECPMLoaded = loaded;
        else if (t == 1) rewardedInterstitialMediumECPMLoaded = loaded;
        else rewardedInterstitialLowECPMLoaded = loaded;
    }

    /// <summary>Sends the rewarded-interstitial request of a tier (not used: the kind stays dormant).</summary>
    internal void SendRewardedInterstitialRequest(int t, string unitId) =>
        RewardedInterstitialAd.Load(unitId, new AdRequest(), (ad, error) => RewardedInterstitialLoadCompleted(t, ad, error));
}
