/*
 * Checks how ad and analytics events turn into names, observer calls, log lines and lines of an
 * events file. One theory sends each AdmobGAEvents member through AdmobGA_Helper.GA_Log and
 * collects what reaches the static hook Constant.DesignEventObserver. The other tests start from
 * an AdsKit, call the helper, the ads manager, LogEvents or the AnalyticsStarter component, and
 * then read kit.Log, the observer's list or the file at AnalyticsSdk.EventsPath. Much of the state
 * involved is static (the observer, the initialised flag, the collection switch), so each test
 * sets what it depends on before the call it measures.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

/// <summary>
/// xUnit builds a new instance of this class for each case and runs the cases of one class one
/// after another. The instance therefore carries nothing between cases, while static members such
/// as Constant.DesignEventObserver outlive them. Running in sequence is what lets these cases share
/// that one hook without mixing up their lists.
/// </summary>
public class AnalyticsTests
{
    // Every member, its value and the event name it reports (null: it reports nothing).
    [Theory]
    [InlineData(AdmobGAEvents.Initializing, 0, "Admob_Initializing")]
    [InlineData(AdmobGAEvents.Initialized, 1, "Admob_Initialized")]
    [InlineData(AdmobGAEvents.LoadInterstitialHighAd, 2, "Admob_iAd_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadInterstitialMediumAd, 3, "Admob_iAd_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadInterstitialLowAd, 4, "Admob_iAd_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.LoadVideoAd_High_ECPM, 5, "Admob_vAd_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadVideoAd_Medium_ECPM, 6, "Admob_vAd_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadVideoAd_Low_ECPM, 7, "Admob_vAd_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.LoadRewardedAd_H_Ecpm, 8, "Admob_rAd_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadRewardedAd_M_Ecpm, 9, "Admob_rAd_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadRewardedAd_L_Ecpm, 10, "Admob_rAd_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.LoadRewardedInterstitialAd, 11, null)]
    [InlineData(AdmobGAEvents.InterstitialAdLoadedHigh, 12, "Admob_iAd_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdLoadedMedium, 13, "Admob_iAd_Loaded_M_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdLoadedLow, 14, "Admob_iAd_Loaded_L_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdLoaded_H_ECPM, 15, "Admob_vAd_Loaded_H_ECPM")]
    [InlineData(AdmobGAEvents.VideoAdLoaded_M_ECPM, 16, "Admob_vAd_Loaded_M_ECPM")]
    [InlineData(AdmobGAEvents.VideoAdLoaded_L_ECPM, 17, "Admob_vAd_Loaded_L_ECPM")]
    [InlineData(AdmobGAEvents.RewardedAdLoaded_H_Ecpm, 18, "Admob_rAd_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdLoaded_M_Ecpm, 19, null)]
    [InlineData(AdmobGAEvents.RewardedAdLoaded_L_Ecpm, 20, null)]
    [InlineData(AdmobGAEvents.ShowInterstitialAdHigh, 21, "Admob_iAd_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowInterstitialAdMedium, 22, "Admob_iAd_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowInterstitialAdLow, 23, "Admob_iAd_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowInterstitialAdHigh_Offline, 24, null)]
    [InlineData(AdmobGAEvents.ShowInterstitialAdMedium_Offline, 25, null)]
    [InlineData(AdmobGAEvents.ShowInterstitialAdLow_Offline, 26, null)]
    [InlineData(AdmobGAEvents.ShowVideoAd_H_ECPM, 27, "Admob_vAd_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowVideoAd_M_ECPM, 28, "Admob_vAd_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowVideoAd_L_ECPM, 29, "Admob_vAd_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowRewardedAd_H_Ecpm, 30, "Admob_rAd_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowRewardedAd_M_Ecpm, 31, "Admob_rAd_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowRewardedAd_L_Ecpm, 32, "Admob_rAd_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowRewardedInterstitialAd, 33, null)]
    [InlineData(AdmobGAEvents.InterstitialAdWillDisplayHigh, 34, "Admob_iAd_WillDisplay_H_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdWillDisplayMedium, 35, "Admob_iAd_WillDisplay_M_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdWillDisplayLow, 36, "Admob_iAd_WillDisplay_L_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdWillDisplay_H_ECPM, 37, "Admob_vAd_WillDisplay_H_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdWillDisplay_M_ECPM, 38, "Admob_vAd_WillDisplay_M_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdWillDisplay_L_ECPM, 39, "Admob_vAd_WillDisplay_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdWillDisplay_H_Ecpm, 40, "Admob_rAd_WillDisplay_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdWillDisplay_M_Ecpm, 41, "Admob_rAd_WillDisplay_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdWillDisplay_L_Ecpm, 42, "Admob_rAd_WillDisplay_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdWillDisplay, 43, null)]
    [InlineData(AdmobGAEvents.InterstitialAdDisplayedHigh, 44, "Admob_iAd_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdDisplayedMedium, 45, "Admob_iAd_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdDisplayedLow, 46, "Admob_iAd_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdDisplayed_H_ECPM, 47, "Admob_vAd_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdDisplayed_M_ECPM, 48, "Admob_vAd_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdDisplayed_L_ECPM, 49, "Admob_vAd_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdDisplayed_H_Ecpm, 50, "Admob_rAd_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdDisplayed_M_Ecpm, 51, "Admob_rAd_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdDisplayed_L_Ecpm, 52, "Admob_rAd_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdDisplayed, 53, null)]
    [InlineData(AdmobGAEvents.InterstitialAdNoInventoryHigh, 54, "Admob_iAd_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdNoInventoryMedium, 55, "Admob_iAd_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdNoInventorylow, 56, "Admob_iAd_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdNoInventory_H_ECPM, 57, "Admob_vAd_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdNoInventory_M_ECPM, 58, "Admob_vAd_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdNoInventory_L_ECPM, 59, "Admob_vAd_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdNoInventory_H_ECPM, 60, "Admob_rAd_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdNoInventory_M_ECPM, 61, "Admob_rAd_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdNoInventory_L_ECPM, 62, "Admob_rAd_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdStarted_H_ECPM, 63, "Admob_rAd_Started_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdStarted_M_ECPM, 64, "Admob_rAd_Started_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdStarted_L_ECPM, 65, "Admob_rAd_Started_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdReward_H_ECPM, 66, "Admob_rAd_Reward_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdReward_M_ECPM, 67, "Admob_rAd_Reward_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdReward_L_ECPM, 68, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdReward, 69, null)]
    [InlineData(AdmobGAEvents.InterstitialAdClicked, 70, "Admob_iAd_Clicked")]
    [InlineData(AdmobGAEvents.VideoAdClicked, 71, "Admob_vAd_Clicked")]
    [InlineData(AdmobGAEvents.RewardedAdClicked, 72, "Admob_rAd_Clicked")]
    [InlineData(AdmobGAEvents.InterstitialAdClosed_High_ECPM, 73, "Admob_iAd_Closed_H_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdClosed_Medium_ECPM, 74, "Admob_iAd_Closed_M_Ecpm")]
    [InlineData(AdmobGAEvents.InterstitialAdClosed_Low_ECPM, 75, "Admob_iAd_Closed_L_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdClosed_High_ECPM, 76, "Admob_vAd_Closed_H_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdClosed_Medium_ECPM, 77, "Admob_vAd_Closed_M_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdClosed_Low_ECPM, 78, "Admob_vAd_Closed_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdClosed_H_ECPM, 79, "Admob_rAd_Closed_H_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdClosed_M_ECPM, 80, "Admob_rAd_Closed_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdClosed_L_ECPM, 81, "Admob_rAd_Closed_L_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdClosed, 82, null)]
    [InlineData(AdmobGAEvents.AdaptersInitialized, 83, "Admob_Adapters_Initialized")]
    [InlineData(AdmobGAEvents.AdaptersNotInitialized, 84, "Admob_Adapters_NotInitialized")]
    [InlineData(AdmobGAEvents.RewardedAdFailedToShow, 85, "Admob_rAd_RewardFailedToShow")]
    [InlineData(AdmobGAEvents.LoadSmallBanner_H_Ecpm, 86, "Admob_SB_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallBanner_M_Ecpm, 87, "Admob_SB_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallBanner_L_Ecpm, 88, "Admob_SB_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm, 89, "Admob_AB_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallAdaptiveBanner_M_Ecpm, 90, "Admob_AB_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallAdaptiveBanner_L_Ecpm, 91, "Admob_AB_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallSmartBanner_H_Ecpm, 92, "Admob_SMB_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallSmartBanner_M_Ecpm, 93, "Admob_SMB_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadSmallSmartBanner_L_Ecpm, 94, "Admob_SMB_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.LoadMediumBanner_H_Ecpm, 95, "Admob_MB_Request_H_Ecpm")]
    [InlineData(AdmobGAEvents.LoadMediumBanner_M_Ecpm, 96, "Admob_MB_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadMediumBanner_L_Ecpm, 97, "Admob_MB_Request_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallBanner_H_Ecpm, 98, "Admob_SB_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallBanner_M_Ecpm, 99, "Admob_SB_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallBanner_L_Ecpm, 100, "Admob_SB_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm, 101, "Admob_AB_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallAdaptiveBanner_M_Ecpm, 102, "Admob_AB_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallAdaptiveBanner_L_Ecpm, 103, "Admob_AB_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallSmartBanner_H_Ecpm, 104, "Admob_SMB_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallSmartBanner_M_Ecpm, 105, "Admob_SMB_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowSmallSmartBanner_L_Ecpm, 106, "Admob_SMB_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.ShowMediumBanner_H_Ecpm, 107, "Admob_MB_ShowCall_H_Ecpm")]
    [InlineData(AdmobGAEvents.ShowMediumBanner_M_Ecpm, 108, "Admob_MB_ShowCall_M_Ecpm")]
    [InlineData(AdmobGAEvents.ShowMediumBanner_L_Ecpm, 109, "Admob_MB_ShowCall_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerLoaded_H_Ecpm, 110, "Admob_SB_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerLoaded_M_Ecpm, 111, "Admob_SB_Loaded_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerLoaded_L_Ecpm, 112, "Admob_SB_Loaded_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm, 113, "Admob_AB_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerLoaded_M_Ecpm, 114, "Admob_AB_Loaded_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerLoaded_L_Ecpm, 115, "Admob_AB_Loaded_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerLoaded_H_Ecpm, 116, "Admob_SMB_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerLoaded_M_Ecpm, 117, "Admob_SMB_Loaded_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerLoaded_L_Ecpm, 118, "Admob_SMB_Loaded_L_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerLoaded_H_Ecpm, 119, "Admob_MB_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerLoaded_M_Ecpm, 120, "Admob_MB_Loaded_M_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerLoaded_L_Ecpm, 121, "Admob_MB_Loaded_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerNoInventory_H_Ecpm, 122, "Admob_SB_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerNoInventory_M_Ecpm, 123, "Admob_SB_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerNoInventory_L_Ecpm, 124, "Admob_SB_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm, 125, "Admob_AB_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerNoInventory_M_Ecpm, 126, "Admob_AB_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerNoInventory_L_Ecpm, 127, "Admob_AB_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerNoInventory_H_Ecpm, 128, "Admob_SMB_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerNoInventory_M_Ecpm, 129, "Admob_SMB_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerNoInventory_L_Ecpm, 130, "Admob_SMB_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerNoInventory_H_Ecpm, 131, "Admob_MB_NoInventory_H_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerNoInventory_M_Ecpm, 132, "Admob_MB_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerNoInventory_L_Ecpm, 133, "Admob_MB_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerDisplayed_H_Ecpm, 134, "Admob_SB_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerDisplayed_M_Ecpm, 135, "Admob_SB_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerDisplayed_L_Ecpm, 136, "Admob_SB_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, 137, "Admob_AB_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerDisplayed_M_Ecpm, 138, "Admob_AB_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerDisplayed_L_Ecpm, 139, "Admob_AB_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerDisplayed_H_Ecpm, 140, "Admob_SMB_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerDisplayed_M_Ecpm, 141, "Admob_SMB_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.SmallSmartBannerDisplayed_L_Ecpm, 142, "Admob_SMB_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerDisplayed_H_Ecpm, 143, "Admob_MB_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerDisplayed_M_Ecpm, 144, "Admob_MB_Displayed_M_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerDisplayed_L_Ecpm, 145, "Admob_MB_Displayed_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallBannerClicked, 146, null)]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerClicked, 147, null)]
    [InlineData(AdmobGAEvents.SmallSmartBannerClicked, 148, null)]
    [InlineData(AdmobGAEvents.MediumBannerClicked, 149, null)]
    [InlineData(AdmobGAEvents.SmallBannerClosed_H_Ecpm, 150, null)]
    [InlineData(AdmobGAEvents.SmallBannerClosed_M_Ecpm, 151, null)]
    [InlineData(AdmobGAEvents.SmallBannerClosed_L_Ecpm, 152, null)]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm, 153, null)]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerClosed_M_Ecpm, 154, null)]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerClosed_L_Ecpm, 155, null)]
    [InlineData(AdmobGAEvents.SmallSmartBannerClosed_H_Ecpm, 156, null)]
    [InlineData(AdmobGAEvents.SmallSmartBannerClosed_M_Ecpm, 157, null)]
    [InlineData(AdmobGAEvents.SmallSmartBannerClosed_L_Ecpm, 158, null)]
    [InlineData(AdmobGAEvents.MediumBannerClosed_H_Ecpm, 159, null)]
    [InlineData(AdmobGAEvents.MediumBannerClosed_M_Ecpm, 160, null)]
    [InlineData(AdmobGAEvents.MediumBannerClosed_L_Ecpm, 161, null)]
    [InlineData(AdmobGAEvents.SmallBannerOflline, 162, null)]
    [InlineData(AdmobGAEvents.InterstialOffline, 163, "Admob_iad_ShowCall_Offline")]
    [InlineData(AdmobGAEvents.RewardOFline, 164, null)]
    [InlineData(AdmobGAEvents.AdapterNotReadyNoInternet, 165, "Adapter_Not_Ready_No_Internet")]
    [InlineData(AdmobGAEvents.offlineInit, 166, "Admob_Init_WithOutInternet")]
    [InlineData(AdmobGAEvents.RewardedInterstitialNoInventory_H_ECPM, 167, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialNoInventory_M_ECPM, 168, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialNoInventory_L_ECPM, 169, null)]
    [InlineData(AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM, 170, null)]
    [InlineData(AdmobGAEvents.LoadRewardedInterstitialAd_M_ECPM, 171, null)]
    [InlineData(AdmobGAEvents.LoadRewardedInterstitialAd_L_ECPM, 172, null)]
    [InlineData(AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM, 173, null)]
    [InlineData(AdmobGAEvents.ShowRewardedInterstitialAd_M_ECPM, 174, null)]
    [InlineData(AdmobGAEvents.ShowRewardedInterstitialAd_L_ECPM, 175, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdDisplayed_H_ECPM, 176, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdDisplayed_M_ECPM, 177, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdDisplayed_L_ECPM, 178, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdReward_H_ECPM, 179, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdReward_M_ECPM, 180, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdReward_L_ECPM, 181, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdClosed_H_ECPM, 182, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdClosed_M_ECPM, 183, null)]
    [InlineData(AdmobGAEvents.RewardedInterstitialAdClosed_L_ECPM, 184, null)]
    public void Each_member_has_its_value_and_event_name(AdmobGAEvents member, int value, string? name)
    {
        // No AdsKit instance is made in this theory, so the static reset is called directly, and
        // it comes before the host is created. The tests below that need the ads layer build a kit
        // instead.
        AdsKit.ResetLayer();
        // The host is held only for its lifetime: nothing below reads the variable, and the using
        // declaration disposes it when the case ends, also when an assertion fails.
        using var host = TestHost.Create();
        // Pins the number as well as the name. Inserting or removing a member in the middle of an
        // enumeration without explicit values shifts all that follow, and the rows from that point
        // on would then fail here, before any event is logged.
        Assert.Equal(value, (int)member);
        // Collects the reported names in call order. A list rather than a single string lets the
        // last assertion tell no report, one report and repeated reports apart.
        var seen = new List<string>();
        // The hook has to be in place before GA_Log runs, because names are delivered only while
        // the call is being made; nothing could be collected afterwards.
        Constant.DesignEventObserver = seen.Add;
        AdmobGA_Helper.GA_Log(member);
        // Detaches the list once the call is over. The hook is static, so it would otherwise go on
        // feeding this case's list after the case has finished.
        Constant.DesignEventObserver = null;
        // A null name becomes an empty expected sequence, any other name a sequence of one. Member
        // 11 must therefore leave the list empty, while member 0 must leave exactly
        // Admob_Initializing; reporting the same name twice fails as well. The comparison is
        // case-sensitive, so Admob_vAd_Loaded_H_ECPM and Admob_vAd_Request_H_Ecpm must keep their
        // different endings, and so must the lower-case iad in member 163.
        Assert.Equal(name is null ? Array.Empty<string>() : new[] { name }, seen);
    }

    /// <summary>
    /// Complements the theory above, which can check only the members that have a row. A new member
    /// makes this test fail, which is the reminder to raise the count and to add a row with the
    /// member's value and event name.
    /// </summary>
    [Fact]
    public void The_enumeration_has_185_members_and_no_gaps()
    {
        // Enum.GetValues returns the values sorted by their unsigned number, not in order of
        // declaration, so moving a member with an explicit value within the source makes no
        // difference here. Two names for one number would yield that number twice.
        var values = Enum.GetValues<AdmobGAEvents>().Select(v => (int)v).ToArray();
        // Range(0, 185) runs from 0 to 184, because the second argument is a count and not an
        // upper bound. The sequence comparison catches a gap (0, 1, 3), a duplicate (0, 1, 1) and
        // a wrong total alike.
        Assert.Equal(Enumerable.Range(0, 185), values);
    }

    /// <summary>
    /// Colons and dots both turn into underscores, at every position: a:b.c:d.e has four separators
    /// and comes out as a_b_c_d_e. The first row holds neither character and must pass through
    /// unchanged, with its casing and its existing underscores kept.
    /// </summary>
    [Theory]
    [InlineData("Admob_iAd_Closed_H_Ecpm", "Admob_iAd_Closed_H_Ecpm")]
    [InlineData("Level:1", "Level_1")]
    [InlineData("v1.2", "v1_2")]
    [InlineData("a:b.c:d.e", "a_b_c_d_e")]
    public void Design_events_are_normalised_and_kept_in_the_events_file(string given, string expected)
    {
        // A kit is needed here because the events land in a real file. It is disposed at the end
        // of the test, after the file has been read.
        using var kit = new AdsKit();
        // LogDesignEvent does two things that are both checked: it returns the normalised name,
        // and it records the event, which accounts for the first of the two lines expected below.
        Assert.Equal(expected, Constant.LogDesignEvent(given));
        // The second route to the same file. It is given the raw name, not the result of the call
        // above, so this route has to normalise the name as well.
        AdmobGA_Helper.LogGAEvent(given);
        // Each line of the file is a JSON document of its own, so the lines are parsed one by one,
        // and an empty line would make Parse throw. The file is read at once, but Select is lazy:
        // parsing happens only when the assertion below walks the sequence.
        var names = File.ReadAllLines(AnalyticsSdk.EventsPath!)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        // Expects exactly two lines, one for each call. For Level:1 that is Level_1 twice. An
        // event written while the kit was being set up, or one written twice by either call, would
        // make the sequence too long and fail the test.
        Assert.Equal(new[] { expected, expected }, names);
    }

    /// <summary>
    /// The second argument is the log line expected for mission Parking and level 12, or null when
    /// analytics is off. The flag Constant.analyticsInitialized is the only input that differs
    /// between the two cases.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "event Is:: LevelComplete_Parking_Level_12")]
    public void Level_events_act_only_once_analytics_is_initialised(bool initialised, string? line)
    {
        // The manager comes from kit.Create alone and no start-up is run, so the flag set two
        // lines below is what decides the outcome, not the state of the ads.
        using var kit = new AdsKit();
        var m = kit.Create();
        // Assigned after the manager exists and before either event call, so that the row's value
        // is the one in force while both calls run.
        Constant.analyticsInitialized = initialised;
        var seen = new List<string>();
        // Listens to design events only. The level event is looked for in kit.Log instead, because
        // it does not arrive at this hook, as the last assertion shows.
        Constant.DesignEventObserver = seen.Add;
        m.MissionOrLevelCompletedEventLog("Parking", 12);
        m.DesignEvent("Shop:Open");
        // Contains compares whole log entries here, so the level line must match from its first
        // character to its last. With a null line the search falls back to a lone dash and the
        // expected answer is false.
        Assert.Equal(line is not null, kit.Log.Contains(line ?? "-"));
        // With the flag on, the list holds Shop_Open and nothing else: the design event arrives
        // normalised, and the level event that was sent before it leaves no entry. With the flag
        // off, neither call may reach the observer.
        Assert.Equal(initialised ? new[] { "Shop_Open" } : Array.Empty<string>(), seen);
    }

    /// <summary>
    /// LogEvents is reached through its static Instance, so no manager has to be created; the kit
    /// alone provides the log and the events file.
    /// </summary>
    [Fact]
    public void LogEvents_writes_the_event_file_and_the_log()
    {
        using var kit = new AdsKit();
        // The three arguments end up as the event name, a parameter key and that parameter's
        // value, as the file assertions below show for Garage, Truck and 3.
        LogEvents.Instance.Event("Garage", "Truck", "3");
        // This second call is checked only through the number of lines. It also shows that a
        // further event is added after the first one and does not replace it.
        LogEvents.Instance.EventCompleted("Level", "Number", "7");
        // The separators differ in length, five equals signs before Truck and six before 3, and
        // the entry is compared as a whole, so changing either one breaks this assertion.
        Assert.Contains("Garage=====Truck======3", kit.Log);
        var lines = File.ReadAllLines(AnalyticsSdk.EventsPath!);
        // One line for each call. Checking the count before parsing also ensures that the index
        // used below exists.
        Assert.Equal(2, lines.Length);
        // JsonDocument rents pooled memory and has to be disposed. The elements read from it are
        // valid only until then, so the assertions stay within its scope.
        using var doc = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("Garage", doc.RootElement.GetProperty("name").GetString());
        // The value must be stored as JSON text. GetString throws on a JSON number, so writing 3
        // without quotes would fail here even though the digits are the same.
        Assert.Equal("3", doc.RootElement.GetProperty("params").GetProperty("Truck").GetString());
    }

    /// <summary>
    /// The two rows differ in the logged error only. Collection has to end up enabled in both, so a
    /// failed dependency check is reported but does not stop the starter.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, false)]
    [InlineData(DependencyStatus.UnavailableMissing, true)]
    public void The_starter_enables_collection_whatever_the_dependency_check_says(DependencyStatus status, bool errorLogged)
    {
        using var kit = new AdsKit();
        // The result is scripted before the component exists, so it is already in place whenever
        // the starter asks for it.
        AnalyticsSdk.DependencyCheckResult = status;
        // Switches collection off first, so that finding it on at the end can only be the outcome
        // of what runs afterwards. Without this line the test could pass on a value left from
        // before.
        AnalyticsSdk.SetAnalyticsCollectionEnabled(false);
        // The starter is attached to a new object inside the scene callback, and the test never
        // calls one of its methods: being present in the running scene has to be enough.
        kit.Host.Scene(() => new GameObject("analytics").AddComponent<AnalyticsStarter>());
        // Advances the host before anything is asserted, because the starter does its work as the
        // scene runs.
        kit.Host.Run(2);
        Assert.True(AnalyticsSdk.CollectionEnabled);
        // Looks for the status name anywhere in a log entry, so the wording around it may change
        // freely. For Available the same search must find nothing.
        Assert.Equal(errorLogged, kit.Log.Any(l => l.Contains("UnavailableMissing", StringComparison.Ordinal)));
    }
}
