/*
 * Runs a level from start to result. Awake publishes the instance; Start brings the stored level
 * number into range, resets flags, time scale and volume, and hands over to LevelSetup.Apply.
 * Update then keeps the balance labels, music volume and level visibility in step with PlayerPrefs
 * every frame. The button methods switch panels and, where a scene has to change after a pause,
 * start a delayed step through After. LevelOps works on the same public fields and flags, so this
 * object is the level's shared state.
 */
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// The hub of the level scene: starts the stored level with the stored truck, owns the level's shared
/// objects and flags, and carries the level's button operations.
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    // One per game (engine): a new game never sees the last one's manager (a level left complete).
    private static readonly EngineSlot<GameManager?> current = new();

    public static GameManager? inst { get => current.Peek(); set => current.Value = value; }

    // Scene content.
    public GameObject?[] Levels = Array.Empty<GameObject?>();
    /// <summary>
    /// Indexed by the zero-based level number; Start shows the entry and ObjPanelBtn hides it.
    /// </summary>
    public GameObject?[] ObjectivePanel = Array.Empty<GameObject?>();
    public Text? LeveLTextShow;
    public GameObject? PausePannel;
    public Text? PausePanelText;
    public Text?[] ShowScoreOn = new Text?[2];
    public AudioSource? AudioSoruceMusic;
    public GameObject? LoadingScren;
    public GameObject? Level_Complete;
    public GameObject? LevelFailed;
    public GameObject? ScoreManger;
    public GameObject?[] LevelCompleteSprites = new GameObject?[4];
    public GameObject? Rcc_CanvusPanel;
    /// <summary>The motorbike's on-screen controls.</summary>
    public GameObject? BikeControls;
    /// <summary>The waypoint car.</summary>
    public GameObject? Cars;
    public GameObject? RccTruck_Controller;
    public GameObject? RotatingCam;

    // Kept here for the other level components.
    public GameObject? Rcc_CAm;
    /// <summary>The object carrying the bike follow camera.</summary>
    public GameObject? BikeCam;
    public GameObject? Fill_Image;
    public Image? cooldown;
    public float waitTime = 30f;
    public GameObject? ContifiPart;
    public GameObject? RefreshBtn;
    public GameObject?[] CarBackSrites = Array.Empty<GameObject?>();
    public GameObject?[] ButtonForComp = new GameObject?[2];
    /// <summary>The box-collider object hidden when the player's vehicle is taken onto a transporter.</summary>
    public GameObject? BoxColider;
    public GameObject?[] ColidersInTruck = Array.Empty<GameObject?>();
    public GameObject?[] Vehicles = Array.Empty<GameObject?>();
    public GameObject?[] LifterObj = Array.Empty<GameObject?>();
    /// <summary>
    /// One group per level number; the group's children are the truck variants, picked by truck
    /// number in LevelSetup.Variant.
    /// </summary>
    public GameObject?[] Trukcs = Array.Empty<GameObject?>();
    public GameObject?[] Trucks = Array.Empty<GameObject?>();
    public GameObject?[] TruckSelect = Array.Empty<GameObject?>();
    public GameObject?[] tarelar = Array.Empty<GameObject?>();
    public GameObject?[] CarsForCamera = Array.Empty<GameObject?>();

    // Run-time state.
    public GameObject? CurrnetTruck;
    public int LevelShow;
    /// <summary>
    /// Stays 0 until Rcc_Active has moved the car body, then 1, so a second call cannot move
    /// another child.
    /// </summary>
    public int ValueForInovk;
    /// <summary>
    /// Latched by both LevelOps.Completed and LevelOps.Failed, so true means the level has ended,
    /// not that it was won.
    /// </summary>
    public bool IsGameComplete;
    /// <summary>
    /// Set by LevelOps.Completed only when markComp is passed; it makes Update hide the completion
    /// sprites.
    /// </summary>
    public bool IsGameComp;
    public bool IsOnTarler;
    public bool IsReset;
    public bool IsTruck;
    public bool IsparkingCompletely;
    public bool isParkingWithTarelar;
    public bool IsCarBAckParking;

    // The delayed steps, made once so starting one in play allocates nothing.
    private readonly Action waitForRccActiveStep, waitForEnableNextLevelStep, waitForHomeStep, waitForHOmeStep;

    public GameManager()
    {
        waitForRccActiveStep = WaitForRccActive;
        waitForEnableNextLevelStep = WaitForEnableNextLevel;
        waitForHomeStep = WaitForHome;
        waitForHOmeStep = WaitForHOme;
    }

    protected override void Awake()
    {
        inst = this;
    }

    protected override void Start()
    {
        IsGameComplete = false;
        // LevelNumber.Current already reads PastLast as 0; writing 0 back makes direct reads of
        // the key agree with it.
        if (PlayerPrefs.GetInt(LevelNumber.Key) == LevelNumber.PastLast) PlayerPrefs.SetInt(LevelNumber.Key, 0);
        // pausePannel sets the scale to 0 and Retry loads a scene without restoring it, so each
        // level start does.
        Time.timeScale = 1f;
        AdCalls.Guarded(static () =>
        {
            var ads = AdCalls.Find();
            if (ads != null)
            {
                ads.ShowSmallBanner(BannerPosition.Top);
                ads.hideMediumBanner();
            }
            AdCalls.PreloadPattern();
        });
        IsGameComp = false;
        IsOnTarler = false;
        IsReset = false;
        // Shown numbers are one-based: a stored 4 displays 5, and a stored PastLast, just
        // rewritten to 0, displays 1.
        LevelShow = LevelNumber.Current + 1;
        if (LeveLTextShow != null) LeveLTextShow.text = LevelShow.ToString(System.Globalization.CultureInfo.InvariantCulture);
        IsCarBAckParking = false;
        IsparkingCompletely = false;
        isParkingWithTarelar = false;
        AudioListener.volume = 1f;
        At(ObjectivePanel, LevelNumber.Current)?.SetActive(true);
        // The driving controls stay hidden while the objective is read; ObjPanelBtn shows this
        // panel when it closes the objective.
        Rcc_CanvusPanel?.SetActive(false);
        BikeControls?.SetActive(false);
        IsTruck = false;
        if (Time.timeScale == 0f) Time.timeScale = 1f;
        // Comes after the resets above, so that whatever the level's Setup switches on is not
        // overwritten by the defaults.
        LevelSetup.Apply(this);
        // The qualified name is needed: inside this class plain ScoreManger means the GameObject
        // field, not the type.
        Twisto.Level.ScoreManger.PrepareCount(PlayerPrefs.GetInt("TotalScore"));
    }

    protected override void Update()
    {
        if (IsGameComp)
        {
            // Repeated every frame while the flag is set, so a sprite activated later is hidden
            // again; At tolerates an array shorter than four.
            for (int i = 0; i < 4; i++) At(LevelCompleteSprites, i)?.SetActive(false);
        }
        SetText(PausePanelText);
        SetText(At(ShowScoreOn, 0));
        SetText(At(ShowScoreOn, 1));
        if (AudioSoruceMusic != null) AudioSoruceMusic.volume = PlayerPrefs.GetFloat("MusicVolumeGamePlay");
        // Follows the stored number each frame: once NextBtn has advanced it, the next level's
        // object is activated while the loading panel is still up.
        At(Levels, LevelNumber.Current)?.SetActive(true);
    }

    // The balance text is rebuilt only when the balance changes, so steady frames allocate nothing.
    private int shownScore = int.MinValue;
    /// <summary>
    /// Empty only until the first label is set: shownScore starts at int.MinValue, so even a
    /// balance of 0 differs and builds "0".
    /// </summary>
    private string shownScoreText = "";

    /// <summary>
    /// All three labels share one cached string. When the balance goes from 500 to 1000, the first
    /// non-null label rebuilds it and the others reuse it.
    /// </summary>
    private void SetText(Text? t)
    {
        if (t == null) return;
        int score = PlayerPrefs.GetInt("TotalScore");
        if (score != shownScore)
        {
            shownScore = score;
            shownScoreText = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        t.text = shownScoreText;
    }

    /// <summary>The entry of an array, or null when the index is outside it (that one step is skipped).</summary>
    internal static T? At<T>(T?[] array, int index) where T : class =>
        index >= 0 && index < array.Length ? array[index] : null;

    public void pausePannel()
    {
        PausePannel?.SetActive(true);
        Time.timeScale = 0f;
        AudioSoruceMusic?.Stop();
        AdCalls.Guarded(static () =>
        {
            var ads = AdCalls.Find();
            if (ads != null) ads.ShowMediumBanner(BannerPosition.BottomLeft);
            ads = AdCalls.Find();
            if (ads != null) ads.ShowSmallBanner(BannerPosition.Top);
        });
        AudioListener.volume = 0f;
    }

    public void RetrunGamePlay()
    {
        Debug.Log("Pause panel false");
        PausePannel?.SetActive(false);
        AdCalls.Guarded(static () =>
        {
            var ads = AdCalls.Find();
            if (ads != null) ads.hideMediumBanner();
            ads = AdCalls.Find();
            if (ads != null) ads.ShowSmallBanner(BannerPosition.Top);
        });
        Time.timeScale = 1f;
    }

    public void Home()
    {
        // Home also closes the pause panel, so it can run with the scale at 0; it is put back to 1
        // before the delayed step starts.
        Time.timeScale = 1f;
        AdCalls.EndOfLevelStep();
        LoadingScren?.SetActive(true);
        PausePannel?.SetActive(false);
        LevelFailed?.SetActive(false);
        inst?.ScoreManger?.SetActive(true);
        After(4f, waitForHomeStep);
    }

    public void CompletedMethod()
    {
        LoadingScren?.SetActive(true);
        After(5f, waitForHOmeStep);
        PausePannel?.SetActive(false);
    }

    public void NextBtn()
    {
        Level_Complete?.SetActive(false);
        LoadingScren?.SetActive(true);
        After(3f, waitForEnableNextLevelStep);
        // Must come before the new number is stored; afterwards LevelNumber.Current would point at
        // the next level and the finished one would stay active.
        At(Levels, LevelNumber.Current)?.SetActive(false);
        // The stored value may be 20 now, past the last level; the next level start makes it 0.
        int next = LevelNumber.Current + 1;
        PlayerPrefs.SetInt(LevelNumber.Key, next);
        PlayerPrefs.SetInt("LevelInt", PlayerPrefs.GetInt("LevelInt") + 1);
        // Rises only when the next level lies beyond the stored mark, so replaying changes
        // nothing: next 3 with 5 stored keeps 5, next 6 makes it 6.
        if (next > PlayerPrefs.GetInt("LevelUnloedd"))
            PlayerPrefs.SetInt("LevelUnloedd", PlayerPrefs.GetInt("LevelUnloedd") + 1);
    }

    /// <summary>
    /// Leaves the stored level number alone and loads at once the same scene index that NextBtn
    /// reaches after its delay.
    /// </summary>
    public void Retry() => SceneManager.LoadScene(3);

    public void ObjPanelBtn()
    {
        Rcc_CanvusPanel?.SetActive(true);
        At(ObjectivePanel, LevelNumber.Current)?.SetActive(false);
    }

    public void Reset_Rcc() => IsReset = true;

    /// <summary>
    /// The 500 coins are not added here but in Reward, which is handed over as the callback.
    /// </summary>
    public void addRewardThroughAdds() => Twisto.Menus.RewardNotice.Offer(new RewardUserDelegate(Reward));

    private void Reward() => Twisto.State.CoinBalance.Add(500);

    public void ExitLevelFail()
    {
        LevelFailed?.SetActive(false);
        AdCalls.Guarded(static () =>
        {
            var ads = AdCalls.Find();
            if (ads != null) ads.hideMediumBanner();
        });
    }

    // The lead car's body moves onto the transporter at once; the orbit camera goes two seconds later.
    public void Rcc_Active()
    {
        // If After returns false, the whole hand-over is skipped, so the body is never moved
        // without the camera step being started.
        if (!After(2f, waitForRccActiveStep)) return;
        if (ValueForInovk == 0 && Cars != null && RccTruck_Controller != null)
        {
            // Depends on the scene hierarchy: the body is the first child of the first child of
            // Cars, and the transporter needs at least seven children.
            var body = Cars.transform.GetChild(0).GetChild(0);
            body.SetParent(RccTruck_Controller.transform.GetChild(6));
            ValueForInovk = 1;
            var park = GameObject.Find("Park colliders");
            var box = park?.GetComponent<BoxCollider>();
            if (box != null) box.enabled = false;
        }
        // Outside the one-time guard, so it runs on each call that gets this far; disabling the
        // components again changes nothing.
        if (Cars != null)
        {
            var wm = Cars.GetComponent<WaypointsManger>();
            if (wm != null) wm.enabled = false;
            var cp = Cars.GetComponent<CheckParkingPoints>();
            if (cp != null) cp.enabled = false;
        }
    }

    private void WaitForRccActive() => RotatingCam?.SetActive(false);

    private static void WaitForEnableNextLevel() => SceneManager.LoadScene(3);

    private static void WaitForHome() => SceneManager.LoadScene(1);

    private static void WaitForHOme() => SceneManager.LoadScene(1);
}
