namespace Twisto.Platform;

/// <summary>
/// One game's engine: its clock, random source, every live scene object, the frame loop, routines and scene
/// changes, and (through <see cref="EngineLocal{T}"/>) each subsystem's state: physics, input, audio, user
/// interface, store, settings and log. A host makes it, drives it frame by frame and disposes it; the static
/// facades (<c>Time</c>, <c>PlayerPrefs</c>, <c>Input</c>, <c>SceneManager</c>...) reach the engine that runs on
/// the calling thread, so several engines can run in one process, each on its own thread or in turn.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine runs on this thread: start a host first");

    /// <summary>The engine running on this thread, or null.</summary>
    public static Engine? Running => current;

    /// <summary>Makes this the engine the facades reach on the calling thread (a host does it before each frame).</summary>
    public void MakeCurrent()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Engine));
        current = this;
    }

    /// <summary>Runs code with this engine current, then gives the thread back its previous one.</summary>
    public void Within(Action work)
    {
        var before = current;
        MakeCurrent();
        try { work(); }
        finally { current = before; }
    }

    public Engine(IReadOnlyList<SceneDefinition> build, int seed)
    {
        Build = build;
        Reseed(seed);
        ActiveScene = new Scene("Empty", -1);
        loaded.Add(ActiveScene);
    }

    public EngineClock Clock { get; } = new();
    public int Seed { get; private set; } = 1;
    internal System.Random Rng { get; private set; } = new(1);

    public void Reseed(int seed)
    {
        Seed = seed;
        Rng = new System.Random(seed);
    }

    private object?[] locals = new object?[32];
    private readonly List<IDisposable> ownedLocals = new();
    private bool disposed;

    internal T Local<T>(EngineLocal<T> slot) where T : class
    {
        var a = locals;
        if ((uint)slot.id < (uint)a.Length && a[slot.id] is T v) return v;
        return MakeLocal(slot);
    }

    internal T? PeekLocal<T>(EngineLocal<T> slot) where T : class
    {
        var a = locals;
        return (uint)slot.id < (uint)a.Length ? a[slot.id] as T : null;
    }

    private T MakeLocal<T>(EngineLocal<T> slot) where T : class
    {
        if (disposed) throw new ObjectDisposedException(nameof(Engine));
        if (slot.id >= locals.Length) Array.Resize(ref locals, Math.Max(locals.Length * 2, slot.id + 1));
        var v = slot.Make();
        // Making it may have made others that grew the array.
        if (slot.id >= locals.Length) Array.Resize(ref locals, Math.Max(locals.Length * 2, slot.id + 1));
        if (locals[slot.id] is T made) return made;
        locals[slot.id] = v;
        if (v is IDisposable d) ownedLocals.Add(d);
        return v;
    }

    /// <summary>Ends every subsystem this engine made, newest first; the engine cannot run again.</summary>
    public void Dispose()
    {
        if (disposed) return;
        var before = current;
        current = this;
        try
        {
            foreach (var s in systems)
            {
                try { s.Shutdown(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
            systems.Clear();
            for (int i = ownedLocals.Count - 1; i >= 0; i--)
            {
                try { ownedLocals[i].Dispose(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            ownedLocals.Clear();
            Array.Clear(locals);
            disposed = true;
            current = ReferenceEquals(before, this) ? null : before;
        }
    }

    private readonly List<Behaviour> behaviours = new();
    // The behaviours that take each per-frame step, in registry order: most (renderers, colliders)
    // take none, and a level holds thousands of them.
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private bool behaviourGone;
    // Sized up front: a component first enabled or an object destroyed in play grows no list.
    private readonly List<Behaviour> startQueue = new(256);
    private readonly List<EngineObject> destroyQueue = new(256);
    private readonly List<Scene> loaded = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly List<GameObject> buildList = new();
    private readonly List<bool> pendingFocus = new();
    private readonly List<bool> pendingPause = new();
    private int building;
    private int pendingLoad = -1;
    private AsyncOperation? pendingAsync;
    private Scene? persistent;
    private bool quitRequested;

    public RoutineRunner Routines { get; } = new();
    public IReadOnlyList<SceneDefinition> Build { get; private set; } = Array.Empty<SceneDefinition>();
    public Scene ActiveScene { get; private set; } = new("Empty", -1);
    public bool QuitRequested => quitRequested;
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Called after late update with the frame's drawing, by the windowed host.</summary>
    public Action? Draw { get; set; }

    /// <summary>Called at the end of every frame, after destruction and scene changes (the store flushes here).</summary>
    public event Action? EndOfFrame;

    public IReadOnlyList<Scene> LoadedScenes => loaded;
    // The lists themselves, for per-frame walks that must not box an enumerator.
    internal List<Scene> LoadedList => loaded;
    internal IReadOnlyList<Behaviour> AllBehaviours => behaviours;

    /// <summary>When set, the window's frames go to it (a replay watched at its own pace) instead of straight to <see cref="Frame"/>.</summary>
    public IFramePacer? Pacer { get; set; }
    /// <summary>Frames run without drawing while set (the pacer draws once after several).</summary>
    public bool DrawHeld { get; set; }

    /// <summary>The window host's frame: through the pacer when there is one.</summary>
    public void Advance(float unscaledDt)
    {
        if (Pacer is { } p) p.Advance(unscaledDt);
        else Frame(unscaledDt);
    }

    /// <summary>Draws the scene as it stands, without running a frame.</summary>
    public void Redraw() => Draw?.Invoke();

    public void AddSystem(IEngineSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void Quit() => quitRequested = true;

    public int IndexOfScene(string name)
    {
        for (int i = 0; i < Build.Count; i++) if (Build[i].Name == name) return i;
        return -1;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of the given unscaled length.</summary>
    public void Frame(float unscaledDt)
    {
        Clock.frameCount++;
        Clock.unscaledDeltaTime = unscaledDt;
        Clock.unscaledTimeD += unscaledDt;
        float dt = unscaledDt * Clock.timeScale;
        Clock.scaledTime += dt;

        // 1. input and application notifications
        Input.Sample();
        DeliverApplicationNotifications();
        UiSystem.ProcessPointer();

        // 2. fixed steps, while the physics clock is behind scaled time
        int steps = 0;
        float fdt = Clock.fixedDeltaTime;
        while (Clock.fixedTimeD + fdt <= Clock.scaledTime + 1e-9)
        {
            if (steps++ >= MaxFixedStepsPerFrame)
            {
                Clock.fixedTimeD = Clock.scaledTime;
                break;
            }
            Clock.fixedTimeD += fdt;
            Clock.deltaTime = fdt;
            Clock.inFixedStep = true;
            RunStarts();
            int n = fixedUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = fixedUpdaters[i];
                if (b.started && Live(b)) Safe(b, CallFixedUpdate);
            }
            foreach (var s in systems) s.FixedStep(fdt);
            Clock.inFixedStep = false;
        }
        Clock.deltaTime = dt;

        // 3. start, then update
        RunStarts();
        {
            int n = updaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = updaters[i];
                if (b.started && Live(b)) Safe(b, CallUpdate);
            }
        }

        // 4. routines
        Routines.Tick();

        // 5. late update
        {
            int n = lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = lateUpdaters[i];
                if (b.started && Live(b)) Safe(b, CallLateUpdate);
            }
        }
        foreach (var s in systems) s.PreRender();

        // 6. drawing
        if (!DrawHeld) Draw?.Invoke();

        // 7. end of frame
        FlushDestroyed();
        ProcessLoads();
        EndOfFrame?.Invoke();
    }

    // The callbacks' delegates are made with the type, not where each is first used: an object first
    // destroyed (or a component first enabled) mid-level allocates nothing for them then.
    private static readonly Action<Behaviour> CallFixedUpdate = static x => x.FixedUpdate(), CallUpdate = static x => x.Update(),
        CallLateUpdate = static x => x.LateUpdate(), CallStart = static x => x.Start(), CallAwake = static x => x.Awake(),
        CallOnEnable = static x => x.OnEnable(), CallOnDisable = static x => x.OnDisable(), CallOnDestroy = static x => x.OnDestroy();
    private static readonly Predicate<Behaviour> StartedOrGone = static b => b.started || b.destroyed || !b.enableNotified;
    private static readonly Predicate<Behaviour> Gone = static b => b.destroyed;

    private static bool Live(Behaviour b) => !b.destroyed && b.enabled && b.gameObject.activeInHierarchy;

    private static void Safe(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void RunStarts()
    {
        // Starts queued while starting (objects a Start activates) run in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.started || b.destroyed) continue;
            if (!Live(b)) continue;
            b.started = true;
            Safe(b, CallStart);
        }
        startQueue.RemoveAll(StartedOrGone);
    }

    // ---------------------------------------------------------------- application notifications

    public void NotifyFocus(bool focused)
    {
        lock (pendingFocus) pendingFocus.Add(focused);
    }

    public void NotifyPause(bool paused)
    {
        lock (pendingPause) pendingPause.Add(paused);
    }

    private void DeliverApplicationNotifications()
    {
        if (pendingFocus.Count == 0 && pendingPause.Count == 0) return;
        bool[] pauses, focuses;
        lock (pendingPause) { pauses = pendingPause.ToArray(); pendingPause.Clear(); }
        lock (pendingFocus) { focuses = pendingFocus.ToArray(); pendingFocus.Clear(); }
        foreach (var p in pauses) ForEachLive(b => b.OnApplicationPause(p));
        foreach (var f in focuses) ForEachLive(b => b.OnApplicationFocus(f));
    }

    /// <summary>Tells every live component the application is quitting.</summary>
    public void NotifyQuit() => ForEachLive(static b => b.OnApplicationQuit());

    private void ForEachLive(Action<Behaviour> step)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (Live(b) && b.awakeCalled) Safe(b, step);
        }
    }

    // ---------------------------------------------------------------- objects

    internal void Register(GameObject go, Transform? parent)
    {
        if (parent is not null)
        {
            go.transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            go.scene = ActiveScene;
            ActiveScene.roots.Add(go);
        }
        if (building > 0) buildList.Add(go);
    }

    internal void Reparented(GameObject go)
    {
        var p = go.transform.parent;
        if (p is null)
        {
            var s = go.scene ?? ActiveScene;
            go.scene = s;
            if (!s.roots.Contains(go)) s.roots.Add(go);
        }
        else
        {
            go.scene?.roots.RemoveObject(go);
            SetSceneRecursive(go, p.gameObject.scene);
        }
    }

    private void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) SetSceneRecursive(ch[i].gameObject, scene);
    }

    internal void ComponentAdded(GameObject go, Component c)
    {
        if (c is Behaviour b)
        {
            b.registryIndex = behaviours.Count;
            behaviours.Add(b);
            var steps = FrameStepsOf(b);
            if ((steps & FrameSteps.Fixed) != 0) fixedUpdaters.Add(b);
            if ((steps & FrameSteps.Update) != 0) updaters.Add(b);
            if ((steps & FrameSteps.Late) != 0) lateUpdaters.Add(b);
        }
        if (building > 0 && !go.awoken) return;
        if (go.activeInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awakeCalled)
            {
                b.awakeCalled = true;
                Safe(b, CallAwake);
                if (b.destroyed) return;
            }
            if (b.enabled && !b.enableNotified && b.gameObject.activeInHierarchy)
            {
                b.enableNotified = true;
                Safe(b, CallOnEnable);
                if (!b.started) startQueue.Add(b);
            }
        }
        else
        {
            c.EngineActiveChanged(true);
        }
    }

    internal void BehaviourEnabledChanged(Behaviour b)
    {
        if (b.destroyed || !b.awakeCalled || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.enableNotified)
        {
            b.enableNotified = true;
            Safe(b, CallOnEnable);
            if (!b.started) startQueue.Add(b);
        }
        else if (!b.enabled && b.enableNotified)
        {
            b.enableNotified = false;
            Safe(b, CallOnDisable);
        }
    }

    /// <summary>Delivers creation, enable and disable notifications after an activation change.</summary>
    internal void PropagateActive(GameObject go, bool active)
    {
        if (building > 0 && !go.awoken && active) return;
        if (active)
        {
            if (!go.activeSelf) return;
            go.awoken = true;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!go.activeInHierarchy) return;
                Awaken(comps[i]);
            }
            var ch = go.transform.Children;
            for (int i = 0; i < ch.Count; i++)
                if (ch[i].gameObject.activeSelf) PropagateActive(ch[i].gameObject, true);
        }
        else
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b)
                {
                    if (b.enableNotified)
                    {
                        b.enableNotified = false;
                        Safe(b, CallOnDisable);
                    }
                }
                else c.EngineActiveChanged(false);
            }
            Routines.EndFor(go);
            var ch = go.transform.Children;
            for (int i = 0; i < ch.Count; i++)
                if (ch[i].gameObject.activeSelf) PropagateActive(ch[i].gameObject, false);
        }
    }

    internal void RequestDestroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        if (obj is Transform) throw new InvalidOperationException("a transform cannot be destroyed; destroy its object");
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void KeepAcrossScenes(GameObject go)
    {
        var root = go;
        while (root.transform.parent is not null) root = root.transform.parent.gameObject;
        persistent ??= NewPersistentScene();
        if (ReferenceEquals(root.scene, persistent)) return;
        root.scene?.roots.RemoveObject(root);
        SetSceneRecursive(root, persistent);
        persistent.roots.Add(root);
    }

    private Scene NewPersistentScene()
    {
        var s = new Scene("DontDestroyOnLoad", -1);
        loaded.Add(s);
        return s;
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o.destroyed) continue;
            if (o is GameObject go) DestroyNow(go);
            else if (o is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
        CompactBehaviours();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.activeInHierarchy) PropagateActive(go, false);
        DestroyTree(go);
        go.transform.parent?.DetachChild(go.transform);
        go.scene?.roots.RemoveObject(go);
    }

    private void DestroyTree(GameObject go)
    {
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) DestroyTree(ch[i].gameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && b.awakeCalled) Safe(b, CallOnDestroy);
            c.EngineDestroyed();
            c.destroyed = true;
            if (c is Behaviour) behaviourGone = true;
        }
        Routines.EndFor(go);
        go.destroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.enableNotified)
            {
                b.enableNotified = false;
                Safe(b, CallOnDisable);
            }
            if (b.awakeCalled) Safe(b, CallOnDestroy);
            Routines.StopAll(b);
            Routines.StopInvokes(b);
        }
        else c.EngineActiveChanged(false);
        c.EngineDestroyed();
        c.destroyed = true;
        if (c is Behaviour) behaviourGone = true;
        c.gameObject.RemoveComponent(c);
    }

    private void CompactBehaviours()
    {
        if (!behaviourGone) return;
        behaviourGone = false;
        int w = 0;
        for (int r = 0; r < behaviours.Count; r++)
        {
            var b = behaviours[r];
            if (b.destroyed) continue;
            b.registryIndex = w;
            behaviours[w++] = b;
        }
        if (w < behaviours.Count) behaviours.RemoveRange(w, behaviours.Count - w);
        Compact(fixedUpdaters);
        Compact(updaters);
        Compact(lateUpdaters);
    }

    private static void Compact(List<Behaviour> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].destroyed) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    [Flags]
    private enum FrameSteps : byte { None = 0, Fixed = 1, Update = 2, Late = 4 }

    // Which steps each kind of behaviour overrides; the base ones are empty, so skipping them changes nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameSteps> stepsByType = new();

    private static FrameSteps FrameStepsOf(Behaviour b)
    {
        var type = b.GetType();
        if (stepsByType.TryGetValue(type, out var steps)) return steps;
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        steps = FrameSteps.None;
        if (type.GetMethod(nameof(Behaviour.FixedUpdate), Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) steps |= FrameSteps.Fixed;
        if (type.GetMethod(nameof(Behaviour.Update), Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) steps |= FrameSteps.Update;
        if (type.GetMethod(nameof(Behaviour.LateUpdate), Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) steps |= FrameSteps.Late;
        stepsByType[type] = steps;
        return steps;
    }

    // ---------------------------------------------------------------- look-ups

    internal GameObject? FindByName(string name, bool includeInactive)
    {
        foreach (var s in loaded)
            foreach (var root in s.roots)
            {
                var f = FindIn(root, name, includeInactive);
                if (f is not null) return f;
            }
        return null;
    }

    private GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.destroyed) return null;
        if (!includeInactive && !go.activeSelf) return null;
        if (go.name == name) return go;
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var f = FindIn(ch[i].gameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject[] FindByTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var s in loaded)
            foreach (var root in s.roots) CollectTag(root, tag, found);
        return found.ToArray();
    }

    private void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (go.destroyed || !go.activeSelf) return;
        if (go.tag == tag) into.Add(go);
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) CollectTag(ch[i].gameObject, tag, into);
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var s in loaded)
            foreach (var root in s.roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Every component of a type (or implementing an interface) in every loaded scene.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in loaded)
            foreach (var root in s.roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---------------------------------------------------------------- scenes

    internal void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            EngineLog.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build.");
            return;
        }
        pendingLoad = buildIndex;
    }

    internal AsyncOperation? RequestLoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            EngineLog.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build.");
            return null;
        }
        pendingAsync = new AsyncOperation { buildIndex = buildIndex };
        return pendingAsync;
    }

    /// <summary>Builds a scene now, outside the frame loop (host start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        SwapScene(buildIndex, Build[buildIndex].Name, Build[buildIndex].Build);
    }

    /// <summary>Replaces the scene with one made by the given builder (fixture scenes in tests).</summary>
    public void LoadSceneNow(string name, Action builder) => SwapScene(-1, name, builder);

    private void ProcessLoads()
    {
        if (pendingLoad >= 0)
        {
            int index = pendingLoad;
            pendingLoad = -1;
            pendingAsync = null;
            LoadSceneNow(index);
            return;
        }
        var op = pendingAsync;
        if (op is null) return;
        op.framesLoading++;
        // The scene is built in one go; the loading stages are spread over frames so that
        // progress can be shown, as a streaming load would.
        if (op.progress < 0.9f)
        {
            op.progress = MathF.Min(0.9f, op.framesLoading * 0.3f);
            return;
        }
        if (!op.allowSceneActivation) return;
        pendingAsync = null;
        LoadSceneNow(op.buildIndex);
        op.progress = 1f;
        op.isDone = true;
    }

    private void SwapScene(int buildIndex, string name, Action builder)
    {
        var old = ActiveScene;
        foreach (var s in systems) s.SceneUnloading(old);
        foreach (var root in old.roots.ToArray()) DestroyNow(root);
        old.roots.Clear();
        old.isLoaded = false;
        loaded.Remove(old);
        CompactBehaviours();
        startQueue.RemoveAll(Gone);

        var scene = new Scene(name, buildIndex);
        ActiveScene = scene;
        loaded.Insert(0, scene);

        building++;
        try
        {
            builder();
        }
        finally
        {
            building--;
        }
        var created = buildList.ToArray();
        buildList.Clear();
        EngineLog.Log($"Scene loaded: {buildIndex} {name}");
        // Creation and enable run once the whole scene is built, in hierarchy order.
        foreach (var go in created)
        {
            if (go.transform.parent is not null) continue;
            if (!go.destroyed && go.activeInHierarchy) PropagateActive(go, true);
        }
        foreach (var go in created)
            if (!go.destroyed && go.activeInHierarchy && !go.awoken) PropagateActive(go, true);
    }
}
