using System.Globalization;
using Twisto.Platform;
using Random = Twisto.Platform.Random;

namespace Twisto.Level;

/// <summary>
/// The level result's coins: draws the reward and bonus amounts, shows the stars, counts the coins up
/// one per frame and finally writes the balance.
/// </summary>
public sealed class ScoreManger : MonoBehaviour
{
    public Text? Reward;
    public Text? Bonus;
    public Text? GameScore;
    public GameObject?[] Stars = new GameObject?[3];
    public Text? FailedReward;
    public Text? FailedBonus;
    public Text? FailedGamecore;

    public int gamescore;
    public int TempScore;
    public bool IsonlyOnce;
    public bool IsCheckThreeStar;

    // The counter's value when this scoring started; what the counts add on top of it is what was earned.
    private int countStart;

    private const float CountWait = 0.00001f;

    // The delayed steps, made once so starting one allocates nothing.
    private readonly Func<int, float> countStep;
    private readonly Action waitForAddValueStep, waitForEnableBlinkStar2Step, waitForEnableBlinkStar3Step;

    public ScoreManger()
    {
        countStep = Count;
        waitForAddValueStep = WaitForAddValue;
        waitForEnableBlinkStar2Step = WaitForEnableBlinkStar2;
        waitForEnableBlinkStar3Step = WaitForEnableBlinkStar3;
    }

    protected override void Start()
    {
        // The count starts from the real balance, not from a counter left behind by an earlier level,
        // so coins granted by adverts or spent in the garage since then are neither lost nor re-earned.
        countStart = PlayerPrefs.GetInt("TotalScore");
        PlayerPrefs.SetInt("TempScore", countStart);

        IsonlyOnce = true;
        IsCheckThreeStar = false;
        BonusCalculation();
        if (GameScore != null) GameScore.text = Number(PlayerPrefs.GetInt("TotalScore"));
        TempScore = PlayerPrefs.GetInt("TempScore");
        Debug.Log("Bonus");
    }

    protected override void Update()
    {
        if (!IsCheckThreeStar) return;
        var gm = GameManager.inst;
        if (gm == null) return;
        LevelOps.Show(GameManager.At(gm.ButtonForComp, 0), true);
        LevelOps.Show(GameManager.At(gm.ButtonForComp, 1), true);
    }

    private void BonusCalculation()
    {
        var gm = GameManager.inst;
        if (gm != null && gm.IsGameComplete)
        {
            AudioListener.volume = 0f;
            int r1 = Random.Range(150, 200);
            SetText(Reward, r1);
            int b1 = Random.Range(300, 500);
            SetText(Bonus, b1);
            gamescore = b1 + r1;
            StartCount();
            LevelOps.Show(GameManager.At(Stars, 0), true);
            StartStars();
        }

        int r2 = Random.Range(30, 100);
        SetText(FailedReward, r2);
        int b2 = Random.Range(30, 100);
        SetText(FailedBonus, b2);
        gamescore = b2 + r2;
        StartCount();

        // Without a countdown there is no time left to reward.
        float left = Timer.inst != null ? Timer.inst.timeRemaining : 0f;
        if (left > 180f) return;
        Debug.Log("Runnnn");
        AudioListener.volume = 0f;
        int r3 = Random.Range(10, 50);
        SetText(FailedReward, r3);
        int b3 = Random.Range(10, 50);
        SetText(FailedBonus, b3);
        gamescore = b3 + r3;
        StartCount();
        Debug.Log("Runnnn");
        int r4 = Random.Range(50, 150);
        SetText(FailedReward, r4);
        LevelOps.Show(GameManager.At(Stars, 0), true);
        StartStars();

        if (left > 120f) return;
        Debug.Log("Runnnn");
        AudioListener.volume = 0f;
        int r5 = Random.Range(5, 40);
        SetText(FailedReward, r5);
        int b5 = Random.Range(5, 40);
        SetText(FailedBonus, b5);
        gamescore = b5 + r5;
        StartCount();
        int r6 = Random.Range(100, 150);
        SetText(FailedReward, r6);
        StartStars();
    }

    // Several counts may run together, each with its own coin number, all up to the current target.
    private void StartCount()
    {
        if (0 > gamescore) return;
        if (Sequence(CountWait, countStep)) Debug.Log("Testttt");
    }

    private void StartStars()
    {
        After(1.5f, waitForEnableBlinkStar2Step);
        After(2.5f, waitForEnableBlinkStar3Step);
    }

    /// <summary>Coin <paramref name="i"/> of one count: one coin a frame until it passes the shared target.</summary>
    private float Count(int i)
    {
        if (TempScore < int.MaxValue) TempScore++;
        PlayerPrefs.SetInt("TempScore", TempScore);
        string shown = Number(TempScore);
        if (GameScore != null) GameScore.text = shown;
        if (FailedGamecore != null) FailedGamecore.text = shown;
        if (i == gamescore) After(0.5f, waitForAddValueStep);
        if (i + 1 > gamescore) return -1f;
        Debug.Log("Testttt");
        return CountWait;
    }

    private void WaitForAddValue()
    {
        if (!IsonlyOnce) return;
        // Add what the counts earned to the balance as it is now, so coins granted meanwhile stay.
        int earned = PlayerPrefs.GetInt("TempScore") - countStart;
        Twisto.State.CoinBalance.Add(earned);
        IsonlyOnce = false;
    }

    private void WaitForEnableBlinkStar2() => LevelOps.Show(GameManager.At(Stars, 1), true);

    private void WaitForEnableBlinkStar3()
    {
        LevelOps.Show(GameManager.At(Stars, 2), true);
        IsCheckThreeStar = true;
    }

    private static void SetText(Text? t, int value)
    {
        if (t != null) t.text = Number(value);
    }

    private static string Number(int v)
    {
        var c = counted.Value;
        long i = (long)v - c.first;
        return i >= 0 && i < c.texts.Length ? c.texts[i] : v.ToString(CultureInfo.InvariantCulture);
    }

    // The result panel's count shows a new number every frame; their texts are made when the level
    // starts. Three counts of at most 699 coins each is the most one result can count.
    private const int MostCounted = 3 * 700;

    private sealed class CountedTexts
    {
        public int first;
        public string[] texts = Array.Empty<string>();
    }

    private static readonly EngineLocal<CountedTexts> counted = new(static () => new CountedTexts());

    /// <summary>Makes the texts of the numbers a count from this balance can show.</summary>
    public static void PrepareCount(int balance)
    {
        var c = counted.Value;
        if (c.first == balance && c.texts.Length > 0) return;
        c.first = balance;
        c.texts = new string[(int)Math.Min(MostCounted + 1, (long)int.MaxValue - balance + 1)];
        for (int i = 0; i < c.texts.Length; i++)
            c.texts[i] = (balance + i).ToString(CultureInfo.InvariantCulture);
    }
}
