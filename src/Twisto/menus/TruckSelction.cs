/*
 * Runs the garage screen from one shared index, CurrnetCar, which picks the truck model, its Truks
 * entry and its progress panel. Start shows the first truck and loads the lock states from
 * PlayerPrefs; ChangeCAr then moves the index. Update refreshes the price, buy and start controls
 * every frame, so buying a truck or earning coins needs no refresh call. Leaving shows the loading
 * panel and starts a coroutine that loads the next scene after a fixed wait.
 */
using System.Collections;
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>One garage truck: its name (also its store key for "bought"), price and price display.</summary>
public sealed class TruckBluePrint
{
    public string Name = "";
    /// <summary>
    /// In-memory copy of the stored purchase: Start fills it and unlockBus sets it.
    /// </summary>
    public bool IsUnlocked;
    public int price;
    public GameObject? Prices;
}

/// <summary>
/// The garage, on the truck holder whose children are the truck models (plus one that is never shown):
/// steps through the trucks, buys a locked one, and starts the level with the truck on show.
/// </summary>
public sealed class TruckSelction : MonoBehaviour
{
    /// <summary>
    /// Set by LoadSceneBacktoLevel, read by UiManger.Start, and cleared when the garage starts.
    /// </summary>
    private static readonly EngineSlot<bool> goToLevelSel = new(false);

    /// <summary>The next start of the main menu opens its level selection (one flag per game).</summary>
    public static bool IsGoToLevelSel { get => goToLevelSel.Value; set => goToLevelSel.Value = value; }

    public int CurrnetCar;
    public Button? PreviousBTn;
    public Button? NextBtn;
    public TruckBluePrint[] Truks = Array.Empty<TruckBluePrint>();
    public Button? BuyBtn;
    public GameObject? StartButton;
    public GameObject?[] ProgressPannel = new GameObject?[Scenes.Prefabs.TruckCatalog.Count];
    public AudioSource? AudioSoruce;
    public Text? GarageText;
    public AudioSource? Music;
    public GameObject? Loading;

    private CoinText coins;
    private static readonly WaitForSeconds StartWait = new(3f);
    private static readonly WaitForSeconds BackWait = new(5f);

    protected override void Start()
    {
        IsGoToLevelSel = false;
        AudioListener.volume = 1f;
        PlayerPrefs.SetInt("CurrnetTruck", 0);
        SelectCar(0);
        Time.timeScale = 1f;
        if (CurrnetCar == 0)
        {
            for (int i = 0; i < ProgressPannel.Length; i++) ProgressPannel[i]?.SetActive(i == 0);
        }
        // A price of 0 means owned from the start; any other truck needs a nonzero value stored
        // under its Name, so renaming a truck loses its purchase.
        foreach (var t in Truks) t.IsUnlocked = t.price == 0 || PlayerPrefs.GetInt(t.Name, 0) != 0;
        MenuAds.StartStep();
    }

    protected override void Update()
    {
        if (GarageText != null) GarageText.text = coins.Current;
        var effects = AudioSoruce != null ? AudioSoruce.gameObject.GetComponent<AudioSource>() : null;
        // A stored "Sound" of 1 mutes; any other value plays at full volume.
        if (effects != null) effects.volume = PlayerPrefs.GetInt("Sound") == 1 ? 0f : 1f;
        if (Music != null) Music.volume = PlayerPrefs.GetFloat("MusicVolumeGamePlay");
        TruckPriceReduce();
    }

    /// <summary>
    /// The step is signed and not clamped: the result must be a valid index into Truks. SelectCar
    /// disables the previous and next buttons at the ends.
    /// </summary>
    public void ChangeCAr(int _Change)
    {
        // Hide the old price before the index moves, because TruckPriceReduce only touches the
        // current truck.
        Truks[CurrnetCar].Prices?.SetActive(false);
        CurrnetCar += _Change;
        SelectCar(CurrnetCar);
        PlayerPrefs.SetInt("CurrnetTruck", CurrnetCar);
        // A truck without a progress panel leaves the panels as they were.
        if (CurrnetCar >= 0 && CurrnetCar < ProgressPannel.Length)
        {
            for (int i = 0; i < ProgressPannel.Length; i++) ProgressPannel[i]?.SetActive(i == CurrnetCar);
        }
    }

    private void SelectCar(int _Index)
    {
        if (PreviousBTn != null) PreviousBTn.interactable = _Index != 0;
        // The last child is never shown, so with 6 children the last truck is index 4.
        if (NextBtn != null) NextBtn.interactable = _Index != transform.childCount - 2;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(i == _Index);
    }

    public void TruckPriceReduce()
    {
        var t = Truks[CurrnetCar];
        if (t.IsUnlocked)
        {
            t.Prices?.SetActive(false);
            BuyBtn?.gameObject.SetActive(false);
            StartButton?.SetActive(true);
        }
        else
        {
            t.Prices?.SetActive(true);
            BuyBtn?.gameObject.SetActive(true);
            StartButton?.SetActive(false);
            // Exact coins are enough: 500 buys a truck priced 500.
            if (BuyBtn != null) BuyBtn.interactable = PlayerPrefs.GetInt("TotalScore") >= t.price;
        }
    }

    /// <summary>
    /// Does not check the balance itself; TruckPriceReduce enables the buy button only when the
    /// coins suffice. With 800 coins and a price of 500, 300 remain.
    /// </summary>
    public void unlockBus()
    {
        var t = Truks[CurrnetCar];
        PlayerPrefs.SetInt(t.Name, 1);
        PlayerPrefs.SetInt("SelectedBus", CurrnetCar);
        // Start alone reads the stored purchase, so the copy must change here for the next Update
        // to show the start button.
        t.IsUnlocked = true;
        EngineLog.Log(t.price);
        PlayerPrefs.SetInt("TotalScore", PlayerPrefs.GetInt("TotalScore") - t.price);
        EngineLog.Log(PlayerPrefs.GetInt("TotalScore"));
    }

    public void StartGamePlay()
    {
        Loading?.SetActive(true);
        MenuAds.SceneChangeStep();
        StartCoroutine(WaitForSceneLoad());
    }

    public void LoadScene()
    {
        Loading?.SetActive(true);
        MenuAds.SceneChangeStep();
        StartCoroutine(WaitForBackLoad());
    }

    public void LoadSceneBacktoLevel()
    {
        Loading?.SetActive(true);
        // Must be set before scene 1 loads, as the menu checks it on starting; LoadScene leaves it
        // unset.
        IsGoToLevelSel = true;
        StartCoroutine(WaitForBackLoad());
    }

    public void addRewardThroughAdds() => RewardNotice.Offer(Reward);

    /// <summary>
    /// Passed to RewardNotice.Offer as the callback that pays the coins.
    /// </summary>
    private void Reward() => Twisto.State.CoinBalance.Add(500);

    private IEnumerator WaitForSceneLoad()
    {
        yield return StartWait;
        SceneManager.LoadScene(3);
    }

    private IEnumerator WaitForBackLoad()
    {
        yield return BackWait;
        SceneManager.LoadScene(1);
    }
}

/// <summary>Empty; kept for the garage's layout.</summary>
public sealed class TruckId : MonoBehaviour { }

/// <summary>Empty; kept for the garage's layout.</summary>
public sealed class TruckSelectIndex : MonoBehaviour { }

/// <summary>Empty; kept for the garage's layout.</summary>
public sealed class VehicleLIst : MonoBehaviour { }
