namespace Twisto.Platform.Ads;

/// <summary>What a simulated ad request ends in.</summary>
public enum LoadOutcome
{
    /// <summary>An advert arrives.</summary>
    Fill,
    /// <summary>The request fails with a no-fill error.</summary>
    NoFill,
    /// <summary>The completion carries neither an advert nor an error.</summary>
    Empty,
    /// <summary>The network never answers.</summary>
    Never,
}

/// <summary>What showing a simulated full-screen advert does.</summary>
public enum ShowOutcome
{
    Show,
    Fail,
}

/// <summary>Ad unit tiers: the simulated network fills and answers per tier.</summary>
public enum AdTier { High, Medium, Low }

/// <summary>One mediation adapter reported by initialisation.</summary>
public sealed record AdapterSetting(string Name, bool Ready, string Description);

/// <summary>How the simulated ad network behaves. Filled from settings; tests change it freely.</summary>
public sealed class AdNetworkConfig
{
    public double[] FillRate { get; } = { 0.7, 0.85, 1.0 };
    public double[] LatencySeconds { get; } = { 1.2, 0.9, 0.6 };
    public double InitSeconds { get; set; } = 0.5;
    public double InterstitialSeconds { get; set; } = 5;
    public double RewardedSeconds { get; set; } = 10;
    public double AppOpenSeconds { get; set; } = 3;
    public List<AdapterSetting> Adapters { get; } = new() { new AdapterSetting("com.twisto.ads.MobileAds", true, "Ready") };
    /// <summary>Every ads SDK operation throws (the game must play on regardless).</summary>
    public bool ThrowOnEveryCall { get; set; }

    public AdNetworkConfig Clone()
    {
        var c = new AdNetworkConfig
        {
            InitSeconds = InitSeconds,
            InterstitialSeconds = InterstitialSeconds,
            RewardedSeconds = RewardedSeconds,
            AppOpenSeconds = AppOpenSeconds,
            ThrowOnEveryCall = ThrowOnEveryCall,
        };
        FillRate.CopyTo(c.FillRate, 0);
        LatencySeconds.CopyTo(c.LatencySeconds, 0);
        c.Adapters.Clear();
        c.Adapters.AddRange(Adapters);
        return c;
    }
}

/// <summary>
/// The heart of the simulated ads SDK: the network's schedule, released by the engine's frame
/// clock (unscaled time), the worker thread that delivers advert callbacks as a real SDK does,
/// and the main-thread hand-off queue, drained once per frame.
/// </summary>
public static class AdsRuntime
{
    private sealed class Pending
    {
        public double Due;
        public long Seq;
        public Action Work = null!;
        public bool OnWorker;
    }

    private static readonly object gate = new();
    private static readonly List<Pending> pending = new();
    private static readonly List<Pending> due = new();
    private static readonly Dictionary<string, AdTier> unitTiers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Queue<LoadOutcome>> loadScripts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Queue<ShowOutcome>> showScripts = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Action> mainQueue = new();
    private static readonly AdsSystem system = new();
    private static System.Random rng = new(1);
    private static long seq;
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    private static AdNetworkConfig baseline = new();

    /// <summary>The network as configured now; a new host starts again from the settings' configuration.</summary>
    public static AdNetworkConfig Config { get; private set; } = new();

    /// <summary>Sets the configuration every host starts from (read from settings at start-up).</summary>
    public static void Configure(AdNetworkConfig network, ConsentConfig consent)
    {
        baseline = network.Clone();
        Config = network.Clone();
        ConsentInformation.Configure(consent);
    }

    /// <summary>Who runs advert callbacks; the default is a real worker thread.</summary>
    public static IAdWorker Worker { get; set; } = WorkerThread.Shared;

    /// <summary>The network's clock in seconds; unscaled engine time unless a test injects another.</summary>
    public static Func<double> Clock { get; set; } = static () => Time.unscaledTimeAsDouble;

    /// <summary>
    /// Whether full-screen adverts and the consent form answer themselves (nobody can click):
    /// null means "when nothing draws", which is the headless host.
    /// </summary>
    public static bool? AutoViewer { get; set; }

    public static bool ViewerIsAutomatic => AutoViewer ?? Engine.Current.Draw is null;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Puts the SDK into the running engine (idempotent; a new host forgets it).</summary>
    public static void Ensure()
    {
        if (Engine.Current.GetSystem<AdsSystem>() is not null) return;
        // The network's own random source follows the game's seed, without drawing from the game's.
        rng = new System.Random(Random.Seed * 7919 + 17);
        Engine.Current.AddSystem(system);
    }

    /// <summary>Forgets every request, script and queued action, with a fresh network configuration.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            pending.Clear();
            loadScripts.Clear();
            showScripts.Clear();
            seq = 0;
        }
        while (mainQueue.TryDequeue(out _)) { }
        Config = baseline.Clone();
        AutoViewer = null;
        Worker = WorkerThread.Shared;
        Clock = static () => Time.unscaledTimeAsDouble;
        mainThreadId = Environment.CurrentManagedThreadId;
        AdsSdk.ResetState();
        AdOverlay.Reset();
        ConsentInformation.ResetState();
        AnalyticsSdk.ResetState();
    }

    internal static void ThrowIfBroken(string operation)
    {
        if (Config.ThrowOnEveryCall) throw new AdsSdkException($"ads SDK failure in {operation}");
    }

    public static void SetUnitTier(string unitId, AdTier tier)
    {
        lock (gate) unitTiers[unitId] = tier;
    }

    public static AdTier TierOf(string unitId)
    {
        lock (gate) return unitTiers.TryGetValue(unitId, out var t) ? t : AdTier.Low;
    }

    /// <summary>The next requests for this unit end as given, in order; then the fill rate decides again.</summary>
    public static void ScriptLoads(string unitId, params LoadOutcome[] outcomes)
    {
        lock (gate)
        {
            if (!loadScripts.TryGetValue(unitId, out var q)) loadScripts[unitId] = q = new Queue<LoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>The next shows of adverts of this unit end as given.</summary>
    public static void ScriptShows(string unitId, params ShowOutcome[] outcomes)
    {
        lock (gate)
        {
            if (!showScripts.TryGetValue(unitId, out var q)) showScripts[unitId] = q = new Queue<ShowOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    internal static LoadOutcome NextLoad(string unitId)
    {
        lock (gate)
        {
            if (loadScripts.TryGetValue(unitId, out var q) && q.Count > 0) return q.Dequeue();
            if (Device.internetReachability == NetworkReachability.NotReachable) return LoadOutcome.NoFill;
            return rng.NextDouble() < Config.FillRate[(int)TierOf(unitId)] ? LoadOutcome.Fill : LoadOutcome.NoFill;
        }
    }

    internal static ShowOutcome NextShow(string unitId)
    {
        lock (gate) return showScripts.TryGetValue(unitId, out var q) && q.Count > 0 ? q.Dequeue() : ShowOutcome.Show;
    }

    internal static double LatencyOf(string unitId) => Config.LatencySeconds[(int)TierOf(unitId)];

    /// <summary>Runs the work after a delay on the network clock, on the worker thread or the main thread.</summary>
    internal static void After(double seconds, Action work, bool onWorker)
    {
        Ensure();
        lock (gate) pending.Add(new Pending { Due = Clock() + Math.Max(0, seconds), Seq = seq++, Work = work, OnWorker = onWorker });
    }

    /// <summary>A callback of an advert: delivered on the worker at the next release.</summary>
    internal static void Deliver(Action callback) => After(0, callback, onWorker: true);

    /// <summary>The hand-off: the action runs on the main thread during the next frame.</summary>
    public static void PostToMainThread(Action action)
    {
        Ensure();
        mainQueue.Enqueue(action);
    }

    /// <summary>Requests still waiting on the network (tests look at this).</summary>
    public static int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>One frame of the SDK: hand-off actions queued so far, the overlays, then due network work.</summary>
    internal static void Tick()
    {
        int n = mainQueue.Count;
        for (int i = 0; i < n && mainQueue.TryDequeue(out var a); i++) Run(a);

        AdOverlay.Tick(Time.unscaledDeltaTime);

        lock (gate)
        {
            if (pending.Count == 0) return;
            double now = Clock();
            for (int i = 0; i < pending.Count; i++)
                if (pending[i].Due <= now + 1e-9) due.Add(pending[i]);
            if (due.Count == 0) return;
            pending.RemoveAll(static p => due.Contains(p));
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        }
        // New work scheduled by these callbacks waits for a later frame.
        var batch = due.ToArray();
        due.Clear();
        foreach (var p in batch)
        {
            if (p.OnWorker) Worker.Run(p.Work);
            else Run(p.Work);
        }
    }

    internal static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            // A failing callback is the app's problem; the SDK carries on.
            EngineLog.Exception(e);
        }
    }

    private sealed class AdsSystem : IEngineSystem
    {
        public void PreRender() => Tick();
        public void Shutdown() => AdsRuntime.Reset();
    }
}

/// <summary>Thrown by the simulated ads SDK when it is told to fail.</summary>
public sealed class AdsSdkException : Exception
{
    public AdsSdkException(string message) : base(message) { }
}

/// <summary>Runs advert callbacks somewhere other than the caller's own stack.</summary>
public interface IAdWorker
{
    /// <summary>Runs the callback and returns when it has finished.</summary>
    void Run(Action callback);
}

/// <summary>Runs callbacks on the calling thread (scripted tests that want a single thread).</summary>
public sealed class InlineWorker : IAdWorker
{
    public static readonly InlineWorker Instance = new();
    public void Run(Action callback) => AdsRuntime.Run(callback);
}

/// <summary>
/// One background thread that runs each callback while the frame waits for it: callbacks really
/// arrive off the main thread (so the hand-off matters), yet never race the frame.
/// </summary>
public sealed class WorkerThread : IAdWorker
{
    public static readonly WorkerThread Shared = new();

    private readonly object gate = new();
    private readonly ManualResetEventSlim go = new(false);
    private readonly ManualResetEventSlim done = new(false);
    private Thread? thread;
    private Action? job;
    private Engine? jobEngine;

    public int ThreadId { get; private set; } = -1;

    public void Run(Action callback)
    {
        if (Environment.CurrentManagedThreadId == ThreadId)
        {
            AdsRuntime.Run(callback);
            return;
        }
        lock (gate)
        {
            EnsureThread();
            job = callback;
            // The callback sees the engine whose frame is waiting for it.
            jobEngine = Engine.Running;
            done.Reset();
            go.Set();
            done.Wait();
        }
    }

    private void EnsureThread()
    {
        if (thread is not null) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "ads-sdk-callbacks" };
        thread.Start();
    }

    private void Loop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            go.Wait();
            go.Reset();
            var j = job;
            var e = jobEngine;
            job = null;
            jobEngine = null;
            if (j is not null)
            {
                if (e is null) AdsRuntime.Run(j);
                else e.Within(() => AdsRuntime.Run(j));
            }
            done.Set();
        }
    }
}
