using System.Collections;

namespace Twisto.Platform;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;
    internal IEnumerator body = null!;
    internal double resumeAt;      // scaled time
    internal double resumeAtReal;  // unscaled time
    internal long resumeFrame;     // earliest frame to resume on
    internal Coroutine? waitingOn;
    internal AsyncOperation? waitingOnLoad;
    internal bool done;
    internal bool endsWithObject = true;
    internal bool isInvoke;

    // A delayed step in place of a body: the runner's own pooled entries, never handed to scripts.
    internal Action? once;
    internal Func<int, float>? steps;
    internal int stepIndex;
    internal bool unscaled;
    internal bool pooled;

    public bool IsDone => done;
}

/// <summary>Wait in scaled seconds; it always lasts at least until the next frame.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Wait in unscaled seconds: runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes the routine on the next frame (same as yielding null).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>Runs routines: each resumes in the routine phase of the frame once its wait is over.</summary>
public sealed class RoutineRunner
{
    // Sized so a level's routines and delayed steps never grow them in play: a script that starts a
    // five-second step every frame keeps some 300 of them waiting.
    private const int Room = 1024;
    private const int SpareSteps = 512;

    private readonly List<Coroutine> running = new(Room);
    private readonly List<Coroutine> added = new(Room);
    private readonly Stack<Coroutine> spare = new(Room);

    public RoutineRunner()
    {
        for (int i = 0; i < SpareSteps; i++) spare.Push(new Coroutine { pooled = true, done = true });
    }

    public int Count => running.Count + added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body, bool endsWithObject = true)
    {
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            EngineLog.Error($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return new Coroutine { owner = owner, body = body, done = true };
        }
        var c = new Coroutine { owner = owner, body = body, endsWithObject = endsWithObject, isInvoke = !endsWithObject };
        Advance(c);
        if (!c.done) added.Add(c);
        return c;
    }

    /// <summary>
    /// Queues a delayed step: after the wait it runs in the routine phase, in start order with the
    /// routines, as a routine that yielded the same wait would resume. A steps function returns the
    /// next wait, or a negative value when it is done.
    /// </summary>
    internal bool Delay(Behaviour owner, float seconds, Action? once, Func<int, float>? steps, bool unscaled, bool invoke)
    {
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            EngineLog.Error($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return false;
        }
        var c = spare.Count > 0 ? spare.Pop() : new Coroutine { pooled = true };
        c.owner = owner;
        c.once = once;
        c.steps = steps;
        c.stepIndex = 0;
        c.unscaled = unscaled;
        c.endsWithObject = !invoke;
        c.isInvoke = invoke;
        c.done = false;
        Wait(c, seconds);
        added.Add(c);
        return true;
    }

    private static void Wait(Coroutine c, float seconds)
    {
        c.resumeFrame = Time.frameCount + 1;
        if (c.unscaled)
        {
            c.resumeAt = 0;
            c.resumeAtReal = Time.unscaledTimeAsDouble + seconds;
        }
        else
        {
            c.resumeAt = Time.timeAsDouble + seconds;
            c.resumeAtReal = 0;
        }
    }

    internal void Stop(Coroutine c) => c.done = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in running) if (ReferenceEquals(c.owner, owner) && !c.isInvoke) c.done = true;
        foreach (var c in added) if (ReferenceEquals(c.owner, owner) && !c.isInvoke) c.done = true;
    }

    internal void StopInvokes(Behaviour owner)
    {
        foreach (var c in running) if (ReferenceEquals(c.owner, owner) && c.isInvoke) c.done = true;
        foreach (var c in added) if (ReferenceEquals(c.owner, owner) && c.isInvoke) c.done = true;
    }

    /// <summary>Ends every routine of an object that was deactivated or destroyed.</summary>
    internal void EndFor(GameObject go)
    {
        foreach (var c in running) if (c.endsWithObject && ReferenceEquals(c.owner.gameObject, go)) c.done = true;
        foreach (var c in added) if (c.endsWithObject && ReferenceEquals(c.owner.gameObject, go)) c.done = true;
    }

    internal void Clear()
    {
        foreach (var c in running) if (c.pooled) Recycle(c);
        foreach (var c in added) if (c.pooled) Recycle(c);
        running.Clear();
        added.Clear();
    }

    private void Recycle(Coroutine c)
    {
        c.done = true;
        c.owner = null!;
        c.once = null;
        c.steps = null;
        spare.Push(c);
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this phase wait for the next frame.</summary>
    internal void Tick()
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.done) continue;
            if (c.owner.destroyed || (c.endsWithObject && !c.owner.gameObject.activeInHierarchy))
            {
                c.done = true;
                continue;
            }
            if (!Ready(c)) continue;
            if (c.pooled) RunStep(c);
            else Advance(c);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.done) running[kept++] = c;
            else if (c.pooled) Recycle(c);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private static void RunStep(Coroutine c)
    {
        float next = -1f;
        try
        {
            if (c.steps is not null) next = c.steps(c.stepIndex++);
            else c.once?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            c.done = true;
            return;
        }
        // A step that stopped its owner's routines stays stopped.
        if (next < 0f || c.done) c.done = true;
        else Wait(c, next);
    }

    private static bool Ready(Coroutine c)
    {
        if (Time.frameCount < c.resumeFrame) return false;
        if (c.waitingOn is not null) return c.waitingOn.done;
        if (c.waitingOnLoad is not null) return c.waitingOnLoad.isDone;
        return Time.timeAsDouble >= c.resumeAt && Time.unscaledTimeAsDouble >= c.resumeAtReal;
    }

    private void Advance(Coroutine c)
    {
        c.waitingOn = null;
        c.waitingOnLoad = null;
        c.resumeAt = 0;
        c.resumeAtReal = 0;
        bool more;
        try
        {
            more = c.body.MoveNext();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            c.done = true;
            return;
        }
        if (!more)
        {
            c.done = true;
            return;
        }
        c.resumeFrame = Time.frameCount + 1;
        switch (c.body.Current)
        {
            case WaitForSeconds w:
                c.resumeAt = Time.timeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                c.resumeAtReal = Time.unscaledTimeAsDouble + w.Seconds;
                break;
            case Coroutine inner:
                c.waitingOn = inner;
                break;
            case IEnumerator nested:
                c.waitingOn = Start(c.owner, nested, c.endsWithObject);
                break;
            case AsyncOperation op:
                c.waitingOnLoad = op;
                break;
        }
    }
}
