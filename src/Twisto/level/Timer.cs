using System.Globalization;
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Level;

/// <summary>The level's countdown: shows the time left and fails the level at zero unless it already has an outcome.</summary>
public sealed class Timer : MonoBehaviour
{
    private static readonly EngineSlot<Timer?> current = new();

    public static Timer? inst { get => current.Peek(); set => current.Value = value; }

    public float timeRemaining = 10f;
    public bool timerIsRunning;
    public Text? timeText;
    public bool LevelFailed;

    // The text is rebuilt only when the shown minutes or seconds change, so frames allocate nothing.
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    protected override void Awake()
    {
        inst = this;
    }

    protected override void Start()
    {
        LevelFailed = false;
        timerIsRunning = true;
    }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.deltaTime;
            DisplayTime(timeRemaining);
            return;
        }
        var gm = GameManager.inst;
        if (gm != null && gm.IsGameComplete) return;

        AudioListener.volume = 0f;
        if (gm != null)
        {
            LevelOps.Show(gm.LevelFailed, true);
            LevelOps.Show(gm.ScoreManger, true);
        }
        LevelFailed = true;
        timeRemaining = 0f;
        timerIsRunning = false;
        if (gm != null) gm.IsGameComplete = true;
        AdCalls.EndOfLevelStep();
    }

    private void DisplayTime(float t)
    {
        Split(t, out int minutes, out int seconds);
        if (minutes == shownMinutes && seconds == shownSeconds) return;
        // The first display makes every text the countdown will show from here down, so none is made in play.
        if (shownMinutes < 0) Prepare(minutes, seconds);
        shownMinutes = minutes;
        shownSeconds = seconds;
        if (timeText != null) timeText.text = Format(minutes, seconds);
    }

    /// <summary>The shown minutes and seconds of a remaining time: the time plus one second, floored.</summary>
    internal static void Split(float t, out int minutes, out int seconds)
    {
        float u = t + 1f;
        minutes = (int)MathF.Floor(u / 60f);
        seconds = (int)MathF.Floor(u % 60f);
    }

    // Each text is made once and kept, so a running countdown allocates nothing after its first pass.
    // Shared by every game: the same text whoever makes it, and the first one kept is the one all use.
    private static readonly string?[] Texts = new string?[100 * 60];

    private static void Prepare(int minutes, int seconds)
    {
        int last = Math.Min(minutes * 60 + seconds, Texts.Length - 1);
        for (int i = 0; i <= last; i++) Format(i / 60, i % 60);
    }

    internal static string Format(int minutes, int seconds)
    {
        bool cached = minutes is >= 0 and < 100 && seconds is >= 0 and < 60;
        if (cached && Texts[minutes * 60 + seconds] is string known) return known;
        string text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        if (cached) return Interlocked.CompareExchange(ref Texts[minutes * 60 + seconds], text, null) ?? text;
        return text;
    }

    /// <summary>The countdown's text for a remaining time.</summary>
    public static string Display(float t)
    {
        Split(t, out int m, out int s);
        return Format(m, s);
    }
}
