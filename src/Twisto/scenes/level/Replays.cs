using System.Globalization;
using Twisto.Level;
using Twisto.Platform;
using Timer = Twisto.Level.Timer;

namespace Twisto.Scenes.Level;

/// <summary>A replay loaded to be played, with its stream decoded.</summary>
public sealed class ReplayPlay
{
    public ReplayFile File { get; }
    public FrameInput[] Frames { get; }
    public DriveSample[] Drives { get; }
    public (int frame, string path)[] Clicks { get; }
    /// <summary>Played in the window for the player to watch (paced, with its own controls).</summary>
    public bool Watched { get; init; }

    public ReplayPlay(ReplayFile file)
    {
        File = file;
        (Frames, Drives, Clicks) = ReplayWriter.Decode(file.Stream);
    }

    /// <summary>Reads and decodes a replay file; a damaged one is kept aside and throws, as does one of another version.</summary>
    public static ReplayPlay Load(string path, bool watched)
    {
        var file = ReplayFile.Load(path, ReplaySession.Version);
        try
        {
            return new ReplayPlay(file) { Watched = watched };
        }
        catch (ReplayDamagedException e)
        {
            throw ReplayFile.Aside(path, e.Message);
        }
    }
}

/// <summary>How the last replay came out against what was recorded.</summary>
public sealed class ReplayCheck
{
    public bool Matched;
    public ReplayResult Expected, Got;

    public string Describe(string? name = null)
    {
        string what = Got.outcome switch { ReplayOutcome.Completed => "completed", ReplayOutcome.Failed => "failed", _ => "abandoned" };
        return string.Create(CultureInfo.InvariantCulture,
            $"replay{(name is null ? "" : " " + name)}: {what} in {Got.seconds:0.0} s after {Got.frames} frames, {(Matched ? "matched the recorded run" : "DID NOT MATCH the recorded run (" + Mismatch() + ")")}");
    }

    private string Mismatch()
    {
        if (Got.outcome != Expected.outcome) return $"recorded {Expected.outcome}, replayed {Got.outcome}";
        if (Got.frames != Expected.frames) return $"recorded at frame {Expected.frames}, replayed at frame {Got.frames}";
        return string.Create(CultureInfo.InvariantCulture, $"{Expected.vehicle} recorded at {Expected.position}, replayed {Got.vehicle} at {Got.position}");
    }
}

/// <summary>
/// Every attempt at a level is recorded (its start, the input of every frame, the driving of every
/// step and scripted presses) and kept in "replays" beside the progress file, the last twenty of them;
/// a recorded attempt can be played back from the same start.
/// </summary>
public static class ReplaySession
{
    public const string FolderName = "replays";
    public const int Kept = 20;
    public const string Extension = ".twr";

    // One session per game (engine): its recorder, what it plays next and what it recorded last.
    private sealed class Session
    {
        public readonly ReplayWriter Writer = new();
        public ReplayPlay? Pending;
        public ProgressStore? RealStore;
        public ReplayCheck? LastCheck;
        public string? LastSaved;
        public ReplayFile? LastRecorded;
        public Action<ReplayFile, string?>? Recorded;
        public int saved;
        public int sceneSeed;
        public ReplayClock sceneClock;
    }

    private static readonly EngineLocal<Session> session = new(static () => new Session());
    private static Session S => session.Value;

    internal static ReplayWriter Writer => S.Writer;

    /// <summary>The replay the next level scene plays instead of taking the player's input.</summary>
    public static ReplayPlay? Pending { get => S.Pending; set => S.Pending = value; }
    /// <summary>The player's progress store, put back when a watched replay is left.</summary>
    public static ProgressStore? RealStore { get => S.RealStore; set => S.RealStore = value; }
    /// <summary>The last replay's check, once it reached the recorded end.</summary>
    public static ReplayCheck? LastCheck { get => S.LastCheck; internal set => S.LastCheck = value; }
    /// <summary>The file of the last attempt recorded (for the result panel's Replay).</summary>
    public static string? LastSaved { get => S.LastSaved; internal set => S.LastSaved = value; }
    /// <summary>The last attempt's recording, as written.</summary>
    public static ReplayFile? LastRecorded { get => S.LastRecorded; internal set => S.LastRecorded = value; }
    /// <summary>Told when an attempt was recorded and saved (the personal bests listen).</summary>
    public static event Action<ReplayFile, string?>? Recorded { add => S.Recorded += value; remove => S.Recorded -= value; }

    public static string Version => CrashReport.Version;

    /// <summary>The replays folder beside the progress file, or null when progress lives in memory only.</summary>
    public static string? Folder
    {
        get
        {
            var file = PlayerPrefs.Store.FilePath;
            return file is null ? null : Path.Combine(Path.GetDirectoryName(file)!, FolderName);
        }
    }

    internal static void Save(ReplayFile f)
    {
        LastRecorded = f;
        LastSaved = null;
        string? path = null;
        var folder = Folder;
        if (folder is not null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var stamp = NextStamp(folder).ToString(StampFormat, CultureInfo.InvariantCulture);
                path = Path.Combine(folder, $"attempt-{stamp}-{++S.saved % 10000:D4}-level{f.Level}{Extension}");
                f.Save(path);
                Prune(folder);
                LastSaved = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"replay: could not save the attempt: {e.Message}");
                path = null;
            }
        }
        S.Recorded?.Invoke(f, path);
    }

    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    /// <summary>
    /// The engine clock's time, or just after the newest attempt already kept when that is later: a fast
    /// headless run's clock runs ahead of the wall clock, and the names must keep sorting in the order the
    /// attempts were saved, or pruning would drop the newest.
    /// </summary>
    private static DateTime NextStamp(string folder)
    {
        var now = Engine.Current.Clock.Now;
        foreach (var file in Directory.EnumerateFiles(folder, "attempt-*" + Extension))
        {
            var name = Path.GetFileName(file);
            if (name.Length < 8 + StampFormat.Length) continue;
            if (DateTime.TryParseExact(name.AsSpan(8, StampFormat.Length), StampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var kept) && kept >= now)
                now = kept.AddMilliseconds(1);
        }
        return now;
    }

    /// <summary>Keeps the newest attempts, removes the rest (the names sort by time).</summary>
    private static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "attempt-*" + Extension);
        if (files.Length <= Kept) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Kept; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Sets up the progress values the replay started from, in memory, and asks for the level scene.</summary>
    public static void Prepare(ReplayPlay play)
    {
        Pending = play;
        LastCheck = null;
        var f = play.File;
        PlayerPrefs.Store = ProgressStore.InMemory(f.Ints, f.Floats, GameWiring.StoreRules());
        PlayerPrefs.SetInt("LevelNum", f.Level);
        PlayerPrefs.SetInt("CurrnetTruck", f.Truck);
    }

    /// <summary>
    /// Called first thing when the level scene is built: the attempt's own seed (drawn from the game's
    /// random source, or the replay's) and the clocks, before anything of the level draws a random number.
    /// </summary>
    public static void BeginScene()
    {
        var s = S;
        if (s.Pending is { } play)
        {
            play.File.Clock.Restore();
            s.sceneSeed = play.File.Seed;
        }
        else s.sceneSeed = Platform.Random.Range(int.MinValue, int.MaxValue);
        Platform.Random.InitState(s.sceneSeed);
        s.sceneClock = ReplayClock.Now();
    }

    internal static int SceneSeed => S.sceneSeed;
    internal static ReplayClock SceneClock => S.sceneClock;

    /// <summary>The button's place among the scene's buttons: the same scene built again has it at the same place.</summary>
    internal static int IndexOf(Button b)
    {
        var all = Engine.Current.FindAll<Button>(includeInactive: true);
        return all.IndexOf(b);
    }

    /// <summary>A script (the autopilot's player) presses a button: recorded, so the replay presses it too.</summary>
    public static void ScriptedClick(Button? b)
    {
        if (b == null) return;
        if (ReplayAgent.Current is { Recording: true })
            Writer.Click(IndexOf(b).ToString(CultureInfo.InvariantCulture));
        b.Click();
    }
}

/// <summary>Records the attempt being played, or plays a recorded one back, and tells how it ended.</summary>
public sealed class ReplayAgent : MonoBehaviour
{
    private static readonly EngineSlot<ReplayAgent?> current = new();

    /// <summary>This game's agent, while its level scene is up.</summary>
    public static ReplayAgent? Current { get => current.Peek(); private set => current.Value = value; }

    public GameManager? Manager;

    public bool Recording { get; private set; }
    public ReplayPlay? Playing { get; private set; }
    public PlaybackInput? Playback { get; private set; }
    /// <summary>Playing, and the recorded end has been reached.</summary>
    public bool Finished { get; private set; }

    private ReplayFile? file;
    private RecordingInput? recorder;
    private IInputSource? liveSource;
    private ProgressStore? realStore;
    private bool ended;
    private int driveNext, clickNext;
    private string lastVehicle = "";
    private System.Numerics.Vector3 lastPos;
    private System.Numerics.Quaternion lastRot = System.Numerics.Quaternion.Identity;
    private Func<(float, float, float, bool)>? produce;
    private Action? sampled;

    protected override void Awake()
    {
        Current = this;
        if (ReplaySession.Pending is { } play)
        {
            ReplaySession.Pending = null;
            StartPlayback(play);
        }
        else StartRecording();
    }

    private void StartRecording()
    {
        int seed = ReplaySession.SceneSeed;
        file = new ReplayFile
        {
            Version = ReplaySession.Version,
            Level = LevelNumber.Current,
            Truck = PlayerPrefs.GetInt("CurrnetTruck"),
            Seed = seed,
            Scripted = LevelAutoplay.Requested,
            RecordedAt = new DateTimeOffset(Engine.Current.Clock.Now).ToUnixTimeSeconds(),
            Clock = ReplaySession.SceneClock,
        };
        foreach (var kv in PlayerPrefs.Store.Ints) file.Ints.Add(kv);
        foreach (var kv in PlayerPrefs.Store.Floats) file.Floats.Add(kv);
        file.Ints.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        file.Floats.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        recorder = Input.Source as RecordingInput;
        if (recorder is null)
        {
            var inner = Input.Source is PlaybackInput p ? p.Live : Input.Source;
            recorder = new RecordingInput(inner);
            Input.Source = recorder;
        }
        ReplaySession.Writer.Clear();
        recorder.Writer = ReplaySession.Writer;
        sampled = OnSampled;
        DrivingInput.Sampled = sampled;
        Recording = true;
    }

    private static void OnSampled()
    {
        ReplaySession.Writer.Drive(new DriveSample
        {
            throttle = (short)MathF.Round(DrivingInput.throttle * DrivingInput.Steps),
            brake = (short)MathF.Round(DrivingInput.brake * DrivingInput.Steps),
            steer = (short)MathF.Round(DrivingInput.steer * DrivingInput.Steps),
            handbrake = DrivingInput.handbrake,
        });
    }

    private void StartPlayback(ReplayPlay play)
    {
        Playing = play;
        file = play.File;
        var live = Input.Source is RecordingInput r ? r.Inner : Input.Source is PlaybackInput p ? p.Live : Input.Source;
        liveSource = live;
        Playback = new PlaybackInput(play.Frames, live);
        Input.Source = Playback;
        if (!play.Watched && play.Frames.Length > 0)
        {
            Screen.width = play.Frames[0].width;
            Screen.height = play.Frames[0].height;
        }
        produce = Produce;
        DrivingInput.Override = produce;
        realStore = ReplaySession.RealStore;
        ReplaySession.RealStore = null;
    }

    protected override void Start()
    {
        if (Playing is { Watched: true })
        {
            var views = Engine.Current.FindAll<ViewCycler>(includeInactive: true);
            ReplayViewer.Attach(this, views.Count > 0 ? views[0] : null);
        }
    }

    private (float, float, float, bool) Produce()
    {
        var d = Playing!.Drives;
        if (driveNext >= d.Length) return (0f, 0f, 0f, true);
        var s = d[driveNext++];
        return (s.throttle / DrivingInput.Steps, s.brake / DrivingInput.Steps, s.steer / DrivingInput.Steps, s.handbrake);
    }

    /// <summary>The screen size the next recorded frame was played at (headless replays lay the interface out the same).</summary>
    public void BeforeFrame()
    {
        if (Playing is null || Playing.Watched || Playback is null) return;
        int i = Playback.Frame;
        if (i < Playing.Frames.Length)
        {
            Screen.width = Playing.Frames[i].width;
            Screen.height = Playing.Frames[i].height;
        }
    }

    /// <summary>The length of the next recorded frame, or 0 past the end.</summary>
    public float NextFrameTime => Playing is null || Playback is null || Playback.Frame >= Playing.Frames.Length ? 0f : Playing.Frames[Playback.Frame].dt;

    protected override void Update()
    {
        if (Playing is null || Playback is null) return;
        var clicks = Playing.Clicks;
        while (clickNext < clicks.Length && clicks[clickNext].frame <= Playback.Frame)
        {
            var (frame, path) = clicks[clickNext++];
            if (frame != Playback.Frame) continue;
            if (!int.TryParse(path, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) continue;
            var all = Engine.Current.FindAll<Button>(includeInactive: true);
            if (index >= 0 && index < all.Count) all[index].Click();
        }
    }

    protected override void LateUpdate()
    {
        if (won)
        {
            // Each star as it shows: the best keeps it even if the game is closed on the result panel.
            int shown = StarsShown();
            if (shown > stars)
            {
                stars = shown;
                PersonalBests.Offer(file!.Level, float.PositiveInfinity, stars, CoinsWon(), null);
            }
        }
        if (ended) return;
        if (completeAt is null && Manager != null && Manager.IsGameComplete) completeAt = LevelSeconds();
        if (Recording) RecordPoses();
        var driven = Drivable.Driven;
        if (driven != null)
        {
            lastVehicle = driven.gameObject.name;
            lastPos = driven.transform.position;
            lastRot = driven.transform.rotation;
        }
        var gm = Manager;
        var outcome = ReplayOutcome.Abandoned;
        if (gm != null && gm.Level_Complete != null && gm.Level_Complete.activeSelf) outcome = ReplayOutcome.Completed;
        else if (gm != null && gm.LevelFailed != null && gm.LevelFailed.activeSelf) outcome = ReplayOutcome.Failed;
        int frames = Recording ? ReplaySession.Writer.Frames : Playback?.Frame ?? 0;
        if (outcome != ReplayOutcome.Abandoned) End(outcome, frames);
        else if (Playing is not null && frames >= Playing.File.Result.frames && Playing.File.Result.outcome == ReplayOutcome.Abandoned) End(outcome, frames);
        else if (Playing is not null && frames > Playing.File.Result.frames) End(outcome, frames);
    }

    private bool won;

    private int StarsShown()
    {
        var score = Manager != null && Manager.ScoreManger != null ? Manager.ScoreManger.GetComponent<ScoreManger>() : null;
        if (score == null) return 0;
        int n = 0;
        foreach (var s in score.Stars) if (s != null && s.activeSelf) n++;
        return n;
    }

    private int CoinsWon()
    {
        int before = 0;
        foreach (var kv in file!.Ints) if (kv.Key == "TotalScore") before = kv.Value;
        return Math.Max(0, PlayerPrefs.GetInt("TotalScore") - before);
    }

    private float nextPoseAt;
    private string posedVehicle = "";

    /// <summary>The ghost's track: the driven vehicle's place every tenth of a second of the level's time.</summary>
    private void RecordPoses()
    {
        if (lastVehicle.Length == 0) return;
        float elapsed = LevelSeconds();
        for (int n = 0; n < 20 && elapsed >= nextPoseAt; n++)
        {
            if (!ReferenceEquals(posedVehicle, lastVehicle) && posedVehicle != lastVehicle)
            {
                ReplaySession.Writer.PoseVehicle(lastVehicle);
            }
            posedVehicle = lastVehicle;
            var f = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, lastRot);
            ReplaySession.Writer.Pose(lastPos, MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg);
            nextPoseAt += ReplayWriter.PoseEvery;
        }
    }

    private int stars;
    private float? completeAt;

    /// <summary>Seconds of the level's countdown used so far.</summary>
    public static float LevelSeconds()
    {
        int level = LevelNumber.Current;
        if (Timer.inst == null || level < 0 || level >= LevelCatalog.Count) return 0f;
        return LevelCatalog.All[level].TimeLimit - Timer.inst.timeRemaining;
    }

    private ReplayResult ResultNow(ReplayOutcome outcome, int frames)
    {
        float seconds = outcome == ReplayOutcome.Completed && completeAt is float at ? at : LevelSeconds();
        return new ReplayResult
        {
            outcome = outcome,
            frames = frames,
            vehicle = lastVehicle,
            position = lastPos,
            rotation = lastRot,
            seconds = seconds,
        };
    }

    private void End(ReplayOutcome outcome, int frames)
    {
        ended = true;
        var result = ResultNow(outcome, frames);
        if (Recording)
        {
            StopRecording();
            file!.Stream = ReplaySession.Writer.ToArray();
            file.Result = result;
            ReplaySession.Save(file);
            if (outcome == ReplayOutcome.Completed)
            {
                won = true;
                PersonalBests.Offer(file.Level, result.seconds, 0, 0, ReplaySession.LastSaved);
            }
        }
        else if (Playing is not null)
        {
            Finished = true;
            ReplaySession.LastCheck = new ReplayCheck { Expected = Playing.File.Result, Got = result, Matched = result.SameAs(Playing.File.Result) };
            if (!Playing.Watched) Engine.Current.Quit();
        }
    }

    private void StopRecording()
    {
        Recording = false;
        if (recorder is not null) recorder.Writer = null;
        if (ReferenceEquals(DrivingInput.Sampled, sampled)) DrivingInput.Sampled = null;
    }

    /// <summary>An attempt shorter than this that was left is not worth keeping (a scene passed through on the way out).</summary>
    public const int ShortestKept = 30;

    /// <summary>Leaving the level before it ended (home, retry from the pause panel, closing the game): kept as abandoned.</summary>
    private void KeepAbandoned()
    {
        if (!Recording || ended) return;
        ended = true;
        var result = ResultNow(ReplayOutcome.Abandoned, ReplaySession.Writer.Frames);
        StopRecording();
        if (result.frames < ShortestKept) return;
        file!.Stream = ReplaySession.Writer.ToArray();
        file.Result = result;
        ReplaySession.Save(file);
    }

    protected override void OnApplicationQuit() => KeepAbandoned();

    protected override void OnDestroy()
    {
        KeepAbandoned();
        StopRecording();
        // The stars and coins are counted on the result panel after the win: they are known on leaving it.
        if (won && file is not null) PersonalBests.Offer(file.Level, float.PositiveInfinity, stars, CoinsWon(), null);
        if (Playing is not null)
        {
            if (ReferenceEquals(DrivingInput.Override, produce)) DrivingInput.Override = null;
            if (ReferenceEquals(Input.Source, Playback) && liveSource is not null) Input.Source = liveSource;
            if (realStore is not null) PlayerPrefs.Store = realStore;
            if (Engine.Current.Pacer is ReplayViewer) Engine.Current.Pacer = null;
        }
        if (ReferenceEquals(Current, this)) Current = null;
    }

}
