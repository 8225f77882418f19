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

    // One game's SDK: its requests, scripts, hand-off queue, network and random source.
    private sealed class State
    {
        public readonly object gate = new();
        public readonly List<Pending> pending = new();
        public readonly List<Pending> due = new();
        public readonly Dictionary<string, AdTier> unitTiers;
        public readonly Dictionary<string, Queue<LoadOutcome>> loadScripts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Queue<ShowOutcome>> showScripts = new(StringComparer.Ordinal);
        public readonly System.Collections.Concurrent.ConcurrentQueue<Action> mainQueue = new();
        public readonly AdsSystem system = new();
        public System.Random rng = new(1);
        public long seq;
        public int mainThreadId = Environment.CurrentManagedThreadId;
        public AdNetworkConfig config;
        public IAdWorker worker = WorkerThread.Shared;
        public Func<double> clock = static () => Time.unscaledTimeAsDouble;
        public bool? autoViewer;

        public State()
        {
            lock (startGate)
            {
                config = startNetwork.Clone();
                unitTiers = new Dictionary<string, AdTier>(startTiers, StringComparer.Ordinal);
            }
        }
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    // What the next game on this thread starts from: the settings read at start-up, before its host
    // made it. Per thread, so games started side by side from different settings never see each other's.
    private static readonly object startGate = new();
    [ThreadStatic] private static AdNetworkConfig? startNetworkHere;
    [ThreadStatic] private static Dictionary<string, AdTier>? startTiersHere;
    private static AdNetworkConfig startNetwork
    {
        get => startNetworkHere ??= new AdNetworkConfig();
        set => startNetworkHere = value;
    }
    private static Dictionary<string, AdTier> startTiers => startTiersHere ??= new Dictionary<string, AdTier>(StringComparer.Ordinal);

    /// <summary>The network as configured now; a new host starts again from the settings' configuration.</summary>
    public static AdNetworkConfig Config => S.config;

    /// <summary>
    /// Sets the configuration every host starts from (read from settings at start-up); while a game
    /// runs on this thread, that game's configuration instead.
    /// </summary>
    public static void Configure(AdNetworkConfig network, ConsentConfig consent)
    {
        if (Engine.Running is { } engine) state.For(engine).config = network.Clone();
        else lock (startGate) startNetwork = network.Clone();
        ConsentInformation.Configure(consent);
    }

    /// <summary>Who runs advert callbacks; the default is a real worker thread.</summary>
    public static IAdWorker Worker
    {
        get => S.worker;
        set => S.worker = value;
    }

    /// <summary>The network's clock in seconds; unscaled engine time unless a test injects another.</summary>
    public static Func<double> Clock
    {
        get => S.clock;
        set => S.clock = value;
    }

    /// <summary>
    /// Whether full-screen adverts and the consent form answer themselves (nobody can click):
    /// null means "when nothing draws", which is the headless host.
    /// </summary>
    public static bool? AutoViewer
    {
        get => S.autoViewer;
        set => S.autoViewer = value;
    }

    public static bool ViewerIsAutomatic => S.autoViewer ?? Engine.Current.Draw is null;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == S.mainThreadId;

    /// <summary>Puts the SDK into the running engine (idempotent; a new host forgets it).</summary>
    public static void Ensure()
    {
        if (Engine.Current.GetSystem<AdsSystem>() is not null) return;
        var st = S;
        // The network's own random source follows the game's seed, without drawing from the game's.
        st.rng = new System.Random(Random.Seed * 7919 + 17);
        Engine.Current.AddSystem(st.system);
    }

    internal static void ThrowIfBroken(string operation)
    {
        if (Config.ThrowOnEveryCall) throw new AdsSdkException($"ads SDK failure in {operation}");
    }

    /// <summary>A unit's tier, for the games to come (start-up) or, while a game runs here, for that game.</summary>
    public static void SetUnitTier(string unitId, AdTier tier)
    {
        if (Engine.Running is { } engine)
        {
            var st = state.For(engine);
            lock (st.gate) st.unitTiers[unitId] = tier;
        }
        else lock (startGate) startTiers[unitId] = tier;
    }

    public static AdTier TierOf(string unitId)
    {
        if (Engine.Running is { } engine)
        {
            var st = state.For(engine);
            lock (st.gate) return st.unitTiers.TryGetValue(unitId, out var t) ? t : AdTier.Low;
        }
        lock (startGate) return startTiers.TryGetValue(unitId, out var s) ? s : AdTier.Low;
    }

    /// <summary>The next requests for this unit end as given, in order; then the fill rate decides again.</summary>
    public static void ScriptLoads(string unitId, params LoadOutcome[] outcomes)
    {
        var st = S;
        lock (st.gate)
        {
            if (!st.loadScripts.TryGetValue(unitId, out var q)) st.loadScripts[unitId] = q = new Queue<LoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>The next shows of adverts of this unit end as given.</summary>
    public static void ScriptShows(string unitId, params ShowOutcome[] outcomes)
    {
        var st = S;
        lock (st.gate)
        {
            if (!st.showScripts.TryGetValue(unitId, out var q)) st.showScripts[unitId] = q = new Queue<ShowOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    internal static LoadOutcome NextLoad(string unitId)
    {
        var st = S;
        lock (st.gate)
        {
            if (st.loadScripts.TryGetValue(unitId, out var q) && q.Count > 0) return q.Dequeue();
            if (Device.internetReachability == NetworkReachability.NotReachable) return LoadOutcome.NoFill;
            return st.rng.NextDouble() < st.config.FillRate[(int)TierOf(unitId)] ? LoadOutcome.Fill : LoadOutcome.NoFill;
        }
    }

    internal static ShowOutcome NextShow(string unitId)
    {
        var st = S;
        lock (st.gate) return st.showScripts.TryGetValue(unitId, out var q) && q.Count > 0 ? q.Dequeue() : ShowOutcome.Show;
    }

    internal static double LatencyOf(string unitId) => Config.LatencySeconds[(int)TierOf(unitId)];

    /// <summary>Runs the work after a delay on the network clock, on the worker thread or the main thread.</summary>
    internal static void After(double seconds, Action work, bool onWorker)
    {
        Ensure();
        var st = S;
        // Work for the worker carries the game that asked for it: it runs there with that game's engine.
        if (onWorker) work = Bound(Engine.Current, work);
        lock (st.gate) st.pending.Add(new Pending { Due = st.clock() + Math.Max(0, seconds), Seq = st.seq++, Work = work, OnWorker = onWorker });
    }

    // A failure is caught inside, so it lands in that game's log.
    private static Action Bound(Engine engine, Action work)
    {
        Action safe = () => Run(work);
        return () => engine.Within(safe);
    }

    /// <summary>A callback of an advert: delivered on the worker at the next release.</summary>
    internal static void Deliver(Action callback) => After(0, callback, onWorker: true);

    /// <summary>The hand-off: the action runs on the main thread during the next frame.</summary>
    public static void PostToMainThread(Action action)
    {
        // Called from the worker too, where the callback's game is the running one.
        Ensure();
        S.mainQueue.Enqueue(action);
    }

    /// <summary>Requests still waiting on the network (tests look at this).</summary>
    public static int PendingCount
    {
        get
        {
            var st = S;
            lock (st.gate) return st.pending.Count;
        }
    }

    /// <summary>One frame of the SDK: hand-off actions queued so far, the overlays, then due network work.</summary>
    internal static void Tick()
    {
        var st = S;
        // The thread that runs the game's frames is its main thread.
        st.mainThreadId = Environment.CurrentManagedThreadId;
        var mainQueue = st.mainQueue;
        int n = mainQueue.Count;
        for (int i = 0; i < n && mainQueue.TryDequeue(out var a); i++) Run(a);

        AdOverlay.Tick(Time.unscaledDeltaTime);

        var pending = st.pending;
        var due = st.due;
        lock (st.gate)
        {
            if (pending.Count == 0) return;
            double now = st.clock();
            int kept = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due <= now + 1e-9) due.Add(p);
                else pending[kept++] = p;
            }
            if (due.Count == 0) return;
            pending.RemoveRange(kept, pending.Count - kept);
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        }
        // New work scheduled by these callbacks waits for a later frame.
        var batch = due.ToArray();
        due.Clear();
        foreach (var p in batch)
        {
            if (p.OnWorker) st.worker.Run(p.Work);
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
/// arrive off the main thread (so the hand-off matters), yet never race the frame. A callback that does
/// not finish in time is left to finish on its own thread, and the next one gets a new thread: an
/// advert never stops the game.
/// </summary>
public sealed class WorkerThread : IAdWorker
{
    public static readonly WorkerThread Shared = new();

    /// <summary>How long the frame waits for one callback before it goes on without it.</summary>
    public TimeSpan CallbackTimeout { get; set; } = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private Lane? lane;

    // Set on every thread of a worker, so a callback that hands on another runs it in place.
    [ThreadStatic] private static bool onLane;

    public int ThreadId => lane?.ThreadId ?? -1;

    public void Run(Action callback)
    {
        if (onLane)
        {
            AdsRuntime.Run(callback);
            return;
        }
        TimeSpan waited;
        lock (gate)
        {
            lane ??= new Lane();
            waited = CallbackTimeout;
            // The SDK hands over callbacks bound to the game that queued them; the thread itself belongs to none.
            if (lane.Run(callback, waited)) return;
            lane = null;
        }
        EngineLog.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"ads: a callback did not finish within {waited.TotalSeconds:0.###} s; the game goes on without it"));
    }

    /// <summary>One thread and its hand-over; given up on when a callback outlasts the timeout.</summary>
    private sealed class Lane
    {
        // An idle thread looks up this often: no wait in the game is without an end.
        private static readonly TimeSpan Idle = TimeSpan.FromSeconds(5);

        private readonly ManualResetEventSlim go = new(false);
        private readonly ManualResetEventSlim done = new(false);
        private Action? job;
        private volatile bool givenUp;

        public int ThreadId { get; private set; } = -1;

        public Lane() => new Thread(Loop) { IsBackground = true, Name = "ads-sdk-callbacks" }.Start();

        public bool Run(Action callback, TimeSpan timeout)
        {
            job = callback;
            done.Reset();
            go.Set();
            if (done.Wait(timeout)) return true;
            givenUp = true;
            return false;
        }

        private void Loop()
        {
            onLane = true;
            ThreadId = Environment.CurrentManagedThreadId;
            while (true)
            {
                // A callback handed over is run even when the game gave up on it before this thread began.
                if (!go.Wait(Idle))
                {
                    if (givenUp) break;
                    continue;
                }
                go.Reset();
                var j = Interlocked.Exchange(ref job, null);
                if (j is not null) AdsRuntime.Run(j);
                done.Set();
                if (givenUp) break;
            }
            go.Dispose();
            done.Dispose();
        }
    }
}
