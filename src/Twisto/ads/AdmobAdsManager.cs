/*
 * Starts the advert SDK once consent allows it and keeps the state that the advert families share.
 * Awake picks the unit ids and grades the device by memory, then Start asks for consent; gathered
 * consent leads through InitAdmob and Init to OnAdaptersInitialized, where the MobileAds adapter
 * triggers the first loads. Tier flags, ladders and the resume flag sit in one Shared object per
 * engine, reached through S, so static callers and the manager see the same values. On resume,
 * OnApplicationPause asks AppOpenAdManager for an advert unless ForeGroundedAD is set.
 */
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

public delegate void MediumECPM();
public delegate void LowECPM();
public delegate void SmallBannerMediumEcpm();
public delegate void SmallBannerLowECPM();
public delegate void SmallAdaptiveBannerMediumECPM();
public delegate void SmallAdaptiveBannerLowECPM();
public delegate void SmallSmartBannerMediumECPM();
public delegate void SmallSmartBannerLowECPM();
public delegate void MediumBannerMediumECPM();
public delegate void MediumBannerLowECPM();
public delegate void RewardVideoMediumEcpm();
public delegate void RewardVideoLowEcpm();
public delegate void RewardInterstitialMediumEcpm();
public delegate void RewardInterstitialLowEcpm();

/// <summary>
/// The ad service: device eligibility, consent, SDK start-up, every advert family with its
/// three-tier waterfall, and the app-open advert on resume. Lives on an object kept across scenes.
/// </summary>
public sealed partial class AdmobAdsManager : MediationHandler
{
    // Settings (filled by the scene).
    public bool enableTestAds;
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId IosAndroid_ID = new();
    public AdmobId TestAdmob_ID = new();
    /// <summary>
    /// Awake overwrites this with a reference to the test or Android record, so a value filled in
    /// by the scene does not survive.
    /// </summary>
    public AdmobId ADMOB_ID = new();

    // Initialisation state.
    public bool isAdmobInitialized;
    public bool isAdmobBannerInitialized;
    /// <summary>
    /// Set by Init and cleared when an adapter is not ready, when the device is offline, or when
    /// the MobileAds adapter is handled. InitLazily reads it so that several loads finding the SDK
    /// down do not each start it.
    /// </summary>
    public bool isAdmobInitCallPending;

    // Per-family state.
    public bool IsSBannerBeingDisplayed;
    public bool isMBannerBeingDisplayed;
    public bool isSmallAdaptiveBannerLoaded;
    public bool isSmallSmartBannerLoaded;
    public bool isSmallAdaptiveBannerLoadRquest;
    public bool isRewardedLoadedCallBackPending;
    public bool rewardedInterstitialHighECPMLoaded;
    public bool rewardedInterstitialMediumECPMLoaded;
    public bool rewardedInterstitialLowECPMLoaded;

    // What crosses scenes with the manager: one set per game (engine). The tier flags of every family
    // and the reloads armed on their ladders live here too.
    private sealed class Shared
    {
        public RewardUserDelegate? NotifyReward;
        /// <summary>
        /// Raised by AppOpenAdManager just before it shows an advert and lowered by the next resume
        /// outside scene 0.
        /// </summary>
        public bool ForeGroundedAD;
        public bool isSmallBannerLoaded;
        public bool isMediumBannerLoaded;

        /// <summary>
        /// In each family the three flags mark the current tier. High starts true, so a fresh
        /// ladder stands at tier 0.
        /// </summary>
        public bool SmallBanner_High_Ecpm = true, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm;
        public bool smallAdaptiveBanner_High_Ecpm = true, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm;
        public bool SmallSmartBanner_High_Ecpm = true, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm;
        public bool MediumBanner_High_Ecpm = true, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm;
        public bool Interstitial_High = true, Interstitial_Medium, Interstitial_Low;
        public bool RewardVideo_High_ECPM = true, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm;
        public bool RewardInterstitial_High_ECPM = true, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm;

        public readonly AdWaterfall SmallLadder, AdaptiveLadder, SmartLadder, MediumLadder;
        public readonly AdWaterfall InterstitialLadder, RewardLadder, RewardInterstitialLadder;

        /// <summary>
        /// The ladders are built in the constructor because their lambdas read and write this
        /// instance's flags, which C# does not let a field initialiser do.
        /// </summary>
        public Shared()
        {
            // A ladder gets a reader that turns its three flags into a tier number and a writer
            // that sets all three from one number: writing 1 gives High false, Medium true, Low
            // false. Writing them together keeps two tiers of a family from being current at once.
            SmallLadder = new(() => TierOf(SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm),
                t => { SmallBanner_High_Ecpm = t == 0; SmallBanner_Medium_Ecpm = t == 1; SmallBanner_LowEcpm = t == 2; });
            AdaptiveLadder = new(() => TierOf(smallAdaptiveBanner_High_Ecpm, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm),
                t => { smallAdaptiveBanner_High_Ecpm = t == 0; SmallAdaptiveBanner_Medium_Ecpm = t == 1; SmallAdaptiveBanner_Low_Ecpm = t == 2; });
            SmartLadder = new(() => TierOf(SmallSmartBanner_High_Ecpm, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm),
                t => { SmallSmartBanner_High_Ecpm = t == 0; SmallSmartBanner_Medium_Ecpm = t == 1; SmallSmartBanner_Low_Ecpm = t == 2; });
            MediumLadder = new(() => TierOf(MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm),
                t => { MediumBanner_High_Ecpm = t == 0; MediumBanner_Medium_Ecpm = t == 1; MediumBanner_Low_Ecpm = t == 2; });
            InterstitialLadder = new(() => TierOf(Interstitial_High, Interstitial_Medium, Interstitial_Low),
                t => { Interstitial_High = t == 0; Interstitial_Medium = t == 1; Interstitial_Low = t == 2; });
            RewardLadder = new(() => TierOf(RewardVideo_High_ECPM, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm),
                t => { RewardVideo_High_ECPM = t == 0; RewardVideo_Medium_Ecpm = t == 1; RewardVideo_Low_Ecpm = t == 2; });
            RewardInterstitialLadder = new(() => TierOf(RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm),
                t => { RewardInterstitial_High_ECPM = t == 0; RewardInterstitial_Medium_Ecpm = t == 1; RewardInterstitial_Low_Ecpm = t == 2; });
        }
    }

    private static readonly EngineLocal<Shared> shared = new(static () => new Shared());
    /// <summary>
    /// Asks for the value on each use instead of keeping the object, so the caller gets the set of
    /// the engine it runs in.
    /// </summary>
    private static Shared S => shared.Value;

    /// <summary>
    /// These static properties let code that holds no manager, such as AppOpenAdManager, read and
    /// write the shared set.
    /// </summary>
    public static RewardUserDelegate? NotifyReward { get => S.NotifyReward; set => S.NotifyReward = value; }
    public static bool ForeGroundedAD { get => S.ForeGroundedAD; set => S.ForeGroundedAD = value; }
    public static bool isSmallBannerLoaded { get => S.isSmallBannerLoaded; set => S.isSmallBannerLoaded = value; }
    public static bool isMediumBannerLoaded { get => S.isMediumBannerLoaded; set => S.isMediumBannerLoaded = value; }

    private static string[] TierLetter => AdWaterfall.Letter;

    /// <summary>
    /// True for any kind of connection. It reports a network, not a reachable ad server, so a load
    /// can still fail afterwards.
    /// </summary>
    private static bool HasInternet => Device.internetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Scene 0 is treated apart: resuming there shows no advert, and InitLazily stays idle there
    /// unless its caller passes anyScene.
    /// </summary>
    private static int ActiveBuildIndex => SceneManager.GetActiveScene().buildIndex;

    private static int TierOf(bool high, bool medium, bool low) => AdWaterfall.TierOf(high, medium, low);

    private static AdmobGAEvents Ev(AdmobGAEvents high, int t) => AdWaterfall.Event(high, t);

    /// <summary>The hand-off: an SDK callback's work runs on the main thread during the next frame.</summary>
    private static void OnMain(Action work) => AdsSdk.ExecuteOnMainThread(work);

    // ------------------------------------------------------------ creation and scene start

    protected override void Awake()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        // Consent callbacks and resume events arrive after the first scene may have gone, so the
        // object has to outlive it.
        DontDestroyOnLoad(gameObject);
        // enableTestAds and both records must be filled before Awake runs, because the choice is
        // made once here.
        ADMOB_ID = enableTestAds ? TestAdmob_ID : AndroidAdmob_ID;
        int memory = Device.systemMemorySize;
        // Exactly 1024 falls on the no-ads side. Quality follows the same figure: 1024 gives level
        // 0, 3000 gives level 1, 4096 still level 1, and 6000 level 2.
        if (memory > 1024)
        {
            Logging.Log("KX >> System Memory is greater than 1024, Showing Ads");
            adsStatus = AdType.Ads;
            QualitySettings.SetQualityLevel(memory <= 4096 ? 1 : 2);
        }
        else
        {
            Logging.Log("KX >> System Memory is less than or equal to 1024, Not Showing Ads");
            adsStatus = AdType.NOAds;
            QualitySettings.SetQualityLevel(0);
        }
    }

    protected override void Start() => RequestConsent();

    // ------------------------------------------------------------ consent

    private static ConsentRequestParameters ConsentRequest() => new()
    {
        TagForUnderAgeOfConsent = false,
        ConsentDebugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = new List<string> { AdsSettings.Current.TestDeviceId },
        },
    };

    public void RequestConsent()
    {
        // Game time stands still until the player has answered, but only while no agreement is
        // stored. Each outcome in OnConsentInfoUpdated has to set the scale back to 1, or the game
        // would stay frozen.
        if (PreferenceManager.Get_PrivacyPolicyAgreeStatus() == 0) Time.timeScale = 0f;
        var request = ConsentRequest();
        Logging.Log("KX >> UMP:Requesting");
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    /// <summary>
    /// Runs when the consent state has been refreshed. An error here ends the attempt: time runs
    /// again, but the SDK is not started and no agreement is stored, so the next request freezes
    /// the game again.
    /// </summary>
    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Time.timeScale = 1f;
            EngineLog.Error(error.ToString());
            return;
        }
        Logging.Log("KX >> UMP:LoadingAndShowingForm");
        // The callback also runs when no form was needed, so the steps below cover both a fresh
        // answer and one given earlier.
        ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
        {
            // Comes before the error check so that a failed form releases the game too.
            Time.timeScale = 1f;
            if (formError is not null)
            {
                EngineLog.Error(formError.ToString());
                return;
            }
            Logging.Log("KX >> UMP:ConsetGathered");
            try
            {
                // Init calls Initialize again with its own callback; this first call only waits
                // for the SDK, and the adapter states are read in the second.
                if (ConsentInformation.CanRequestAds()) AdsSdk.Initialize(_ => InitAdmob());
            }
            catch (Exception e)
            {
                // A failing SDK must not cost the recorded agreement below.
                EngineLog.Error("Ads SDK start failed: " + e.Message);
            }
            // Reached even if ads may not be requested or the SDK failed to start. What it records
            // is that the form step finished without error, so later starts do not freeze time.
            PreferenceManager.Set_PrivacyPolicyAgreeStatus(1);
        });
    }

    /// <summary>Forgets the stored consent and asks again.</summary>
    public void WithdrawConsent()
    {
        // The stored state must go first, since the new request would otherwise find the old
        // answer. The agreement status is left as it is, so a player who agreed before is not
        // frozen this time.
        ConsentInformation.Reset();
        RequestConsent();
    }

    // ------------------------------------------------------------ SDK start-up

    public void InitAdmob()
    {
        // Offline, nothing is started and the pending flag stays down, which leaves InitLazily
        // free to try once the network is back.
        if (HasInternet) Init();
        else Constant.LogDesignEvent("User_Without_Internet");
    }

    public void Init()
    {
        // Raised before the SDK call so that a lazy start arriving before the callback does not
        // begin a second one.
        isAdmobInitCallPending = true;
        AdmobGA_Helper.GA_Log(AdmobGAEvents.Initializing);
        AdsSdk.Initialize(OnAdaptersInitialized);
    }

    private void OnAdaptersInitialized(InitializationStatus status)
    {
        Logging.Log("KX >> Admob:AttemptingInit");
        // Each adapter is judged by itself, so one that is not ready does not stop the others from
        // being reported or from starting the loads.
        foreach (var (className, adapter) in status.getAdapterStatusMap())
        {
            // Lowering the pending flag here lets a later load or show try the start again. The
            // event name tells a missing network apart from an adapter that failed while online.
            if (adapter.InitializationState == AdapterState.NotReady)
            {
                isAdmobInitCallPending = false;
                Logging.Log("KX >> Adapter: " + adapter.Description + " not ready.Name=" + className);
                AdmobGA_Helper.GA_Log(HasInternet ? AdmobGAEvents.AdaptersNotInitialized : AdmobGAEvents.AdapterNotReadyNoInternet);
            }
            else if (HasInternet)
            {
                Logging.Log("KX >> Adapter: " + className + " is initialized.");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.Initialized);
                MediationAdapterConsent(className);
            }
            else
            {
                // The adapter is ready but the network has gone since Init: no load is started,
                // and the flag is lowered so that a lazy start can repeat the attempt.
                isAdmobInitCallPending = false;
                AdmobGA_Helper.GA_Log(AdmobGAEvents.offlineInit);
            }
        }
    }

    public void MediationAdapterConsent(string AdapterClassname)
    {
        // The two name tests are independent and case-sensitive; a name containing both texts runs
        // both blocks. This one raises the ready flags without starting any load.
        if (AdapterClassname.Contains("ExampleClass"))
        {
            isAdmobInitialized = true;
            isAdmobBannerInitialized = true;
        }
        // Only this adapter starts the first loads. The flags are set before the load calls, so
        // code that asks whether the SDK is up already gets yes.
        if (AdapterClassname.Contains("MobileAds"))
        {
            isAdmobInitCallPending = false;
            isAdmobInitialized = true;
            isAdmobBannerInitialized = true;
            Logging.Log("KX >> Admob:Initialized");
            LoadSmallBanner();
            LoadMediumBanner();
            LoadInterstitial();
            // App-open adverts have their own object and ladder, so their first load is started
            // there, and only if the ads status allows it.
            AppOpenAdManager.Instance.LoadAd_H();
            LoadRewardedInterstitial();
        }
    }

    /// <summary>Lazy start: a load or show that finds the SDK down starts it, if nothing is pending and the device is online.</summary>
    private void InitLazily(bool anyScene)
    {
        if (!isAdmobInitCallPending && HasInternet && (anyScene || ActiveBuildIndex != 0)) Init();
    }

    // ------------------------------------------------------------ resume

    protected override void OnApplicationPause(bool paused)
    {
        // The engine reports both directions through this method; only the return to the game
        // matters here.
        if (paused) return;
        if (ActiveBuildIndex == 0) return;
        // Showing a full-screen advert can itself pause and resume the game. The first resume
        // after it lowers the flag and shows nothing; the one after that may show an advert again.
        // Without this, closing an advert could open the next.
        if (ForeGroundedAD)
        {
            ForeGroundedAD = false;
            return;
        }
        if (isAdmobInitialized) AppOpenAdManager.Instance.ShowAdIfAvailable();
    }

    // ------------------------------------------------------------ level and design events

    public void MissionOrLevelStartedEventLog(string GameMode, int LevelNumber) => LevelEvent("LevelStarted_", GameMode, LevelNumber);
    public void MissionOrLevelFailEventLog(string GameMode, int LevelNumber) => LevelEvent("LevelFail_", GameMode, LevelNumber);
    public void MissionOrLevelCompletedEventLog(string GameMode, int LevelNumber) => LevelEvent("LevelComplete_", GameMode, LevelNumber);

    /// <summary>
    /// Builds one line from the three parts: mode "Race" and level 3 passed to
    /// MissionOrLevelStartedEventLog give "LevelStarted_Race_Level_3" after the "event Is:: " lead.
    /// The invariant culture keeps the number's form the same on every device.
    /// </summary>
    private static void LevelEvent(string what, string gameMode, int level)
    {
        if (!Constant.analyticsInitialized) return;
        Logging.Log("event Is:: " + what + gameMode + "_Level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void DesignEvent(string str)
    {
        // Events raised before analytics is up are dropped, not queued.
        if (!Constant.analyticsInitialized) return;
        Constant.LogDesignEvent(str);
    }
}
