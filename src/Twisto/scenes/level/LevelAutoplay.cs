using System.Globalization;
using Twisto.Level;
using Twisto.Platform;
using Timer = Twisto.Level.Timer;

namespace Twisto.Scenes.Level;

/// <summary>
/// Plays the stored level as a player would: closes the objective panel, then drives each vehicle of
/// the level's route with the autopilot once the level has handed driving to it, and reports the result.
/// </summary>
public sealed class LevelAutoplay : MonoBehaviour
{
    // One request and one result per game (engine).
    private sealed class Run
    {
        public bool Requested;
        public bool? Completed;
        public string ResultLine = "";
    }

    private static readonly EngineLocal<Run> run = new(static () => new Run());

    /// <summary>Set before the level scene is built to have it play itself.</summary>
    public static bool Requested { get => run.Value.Requested; set => run.Value.Requested = value; }
    /// <summary>Null while playing; then whether the level was completed.</summary>
    public static bool? Completed { get => run.Value.Completed; private set => run.Value.Completed = value; }
    public static string ResultLine { get => run.Value.ResultLine; private set => run.Value.ResultLine = value; }

    public RouteLeg[] Route = Array.Empty<RouteLeg>();
    public Transform? LevelRoot;
    public Button? StartButton;
    /// <summary>The complete panel's next button: a won run goes on to the next level, as a player does.</summary>
    public Button? NextButton;

    private Autopilot pilot = null!;
    private int next;
    private int groupEnd;
    private float waitLeft;
    private bool waiting;
    private bool driving;
    private float playTime;
    private float? endedAt;
    private float afterEnd;
    private int coinsBefore;
    private bool arrived;
    private float sinceFinish;

    /// <summary>Forgets the result of a level played earlier in this game, before playing another (the benchmark's tour).</summary>
    public static void ForgetResult()
    {
        var r = run.Value;
        r.Completed = null;
        r.ResultLine = "";
    }

    protected override void Awake()
    {
        // A won run that pressed next quits once the next level's scene has started.
        if (Completed != null) { arrived = true; return; }
        ResultLine = "";
        pilot = gameObject.AddComponent<Autopilot>();
        pilot.enabled = false;
        coinsBefore = PlayerPrefs.GetInt("TotalScore");
    }

    protected override void Update()
    {
        if (arrived) { Engine.Current.Quit(); return; }
        if (Completed != null)
        {
            // The next level's scene should be on its way; do not wait for ever.
            sinceFinish += Time.unscaledDeltaTime;
            if (sinceFinish > 10f) Engine.Current.Quit();
            return;
        }
        var gm = GameManager.inst;
        if (gm == null) return;
        int level = LevelNumber.Current;
        var panel = GameManager.At(gm.ObjectivePanel, level);
        if (panel != null && panel.activeSelf)
        {
            ReplaySession.ScriptedClick(StartButton);
            return;
        }
        playTime += Time.deltaTime;

        bool won = gm.Level_Complete != null && gm.Level_Complete.activeSelf;
        bool lost = gm.LevelFailed != null && gm.LevelFailed.activeSelf;
        if (gm.IsGameComplete && endedAt == null) endedAt = playTime;
        if (won || lost)
        {
            pilot.enabled = false;
            // The coin count lands in the balance shortly after the panel; wait for it.
            afterEnd += Time.deltaTime;
            var score = gm.ScoreManger != null ? gm.ScoreManger.GetComponent<ScoreManger>() : null;
            bool counted = score == null || !score.IsonlyOnce;
            // Next appears with the third star.
            bool canGoOn = !won || NextButton == null || NextButton.gameObject.activeInHierarchy;
            if ((counted && canGoOn) || afterEnd > 30f) Finish(level, won);
            return;
        }
        var timer = Timer.inst;
        if (timer != null && timer.LevelFailed && !gm.IsGameComplete) return;
        Drive(gm);
        if (Trace && (traceTick++ % 60) == 0)
        {
            var v = pilot.vehicle;
            var cpp = v == null ? null : v.gameObject.GetComponent<CheckParkingPoints>();
            int points = GameObject.FindGameObjectsWithTag("ParkingPoint").Length;
            string where = v == null ? "-" : $"{v.gameObject.name} cp={cpp?.enabled} points={points} {v.transform.position} v={v.speed:0.0} leg={pilot.legIndex}/{pilot.Legs.Count} done={pilot.done} frozen={v.Body?.constraints}";
            var nv = next < Route.Length ? Find(gm, Route[next].Vehicle) : null;
            string nx = nv == null ? "none" : $"{nv.gameObject.name} on={nv.isActiveAndEnabled} body={nv.Body?.constraints} at {nv.transform.position}";
            EngineLog.Log($"trace t={playTime:0.0} next={next} driving={driving} {where} park={gm.IsCarBAckParking}/{gm.IsparkingCompletely}/{gm.isParkingWithTarelar} next: {nx}");
        }
    }

    private static readonly bool Trace = Environment.GetEnvironmentVariable("TWISTO_TRACE") == "1";
    private int traceTick;

    private void Drive(GameManager gm)
    {
        if (driving)
        {
            // Done when there, or when the level took the vehicle from us (parked, frozen, handed over).
            if (!pilot.done && pilot.vehicle != null && Ready(pilot.vehicle)) return;
            driving = false;
            pilot.enabled = false;
            next = groupEnd;
        }
        if (next >= Route.Length) return;
        var leg = Route[next];
        var vehicle = Find(gm, leg.Vehicle);
        if (vehicle == null || !Ready(vehicle)) { waiting = false; return; }
        // A vehicle just handed over waits out its leg's pause first (doors and ramps still moving).
        if (!waiting) { waiting = true; waitLeft = leg.Wait; }
        if (waitLeft > 0f) { waitLeft -= Time.deltaTime; return; }
        waiting = false;
        pilot.Clear();
        pilot.vehicle = vehicle;
        groupEnd = next;
        while (groupEnd < Route.Length && Route[groupEnd].Vehicle == leg.Vehicle)
        {
            var l = Route[groupEnd];
            var target = LevelRoot != null ? LevelRoot.TransformPoint(l.Target) : l.Target;
            float speed = vehicle is BikeController ? 3.5f : l.Reverse ? 2f : 4f;
            if (l.Reverse) pilot.Reverse(target, speed);
            else pilot.Forward(target, speed);
            groupEnd++;
            // A pause inside a vehicle's route splits it: the vehicle stops there and waits.
            if (groupEnd < Route.Length && Route[groupEnd].Wait > 0f && Route[groupEnd].Vehicle == leg.Vehicle) break;
        }
        pilot.enabled = true;
        driving = true;
    }

    private Drivable? Find(GameManager gm, string name)
    {
        if (name == "Truck") return gm.CurrnetTruck != null ? gm.CurrnetTruck.GetComponent<Drivable>() : null;
        if (LevelRoot == null) return null;
        for (int i = 0; i < LevelRoot.childCount; i++)
        {
            var c = LevelRoot.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject.GetComponent<Drivable>();
        }
        return null;
    }

    /// <summary>Driving is this vehicle's now: its controller is on and its body is free.</summary>
    private static bool Ready(Drivable v)
    {
        var body = v.Body ?? v.gameObject.GetComponent<Rigidbody>();
        return v.isActiveAndEnabled && body != null && body.constraints == RigidbodyConstraints.None;
    }

    private void Finish(int level, bool won)
    {
        Completed = won;
        int coins = PlayerPrefs.GetInt("TotalScore") - coinsBefore;
        float s = endedAt ?? playTime;
        ResultLine = string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {level} truck {PlayerPrefs.GetInt("CurrnetTruck")}: {(won ? "completed" : "failed")} in {s:0.0} s, coins +{coins}");
        if (won && NextButton != null && NextButton.gameObject.activeInHierarchy) NextButton.Click();
        else Engine.Current.Quit();
    }
}
