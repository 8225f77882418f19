using System.Collections;

namespace Twisto.Platform;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Game components derive from it
/// and override the steps they take.
/// </summary>
// Invoke finds operations by name: a trimmed build keeps every component's methods for it.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awakeCalled;
    internal bool started;
    internal bool enableNotified;
    internal int registryIndex = -1;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Engine.Current.BehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    // Engine callbacks. Each is empty by default.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component. Its first part runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Engine.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    // Delayed steps: a routine's "wait, then do this" without the routine. They resume in the routine
    // phase in start order with the routines, end with this component's object as its routines do and
    // stop with StopAllCoroutines. Pass a delegate made once (a field set in the constructor), and a
    // start allocates nothing. Each returns false, as StartCoroutine logs, when the object is inactive.

    /// <summary>Runs the step after a wait in scaled seconds.</summary>
    public bool After(float seconds, Action step) =>
        Engine.Current.Routines.Delay(this, seconds, step, null, unscaled: false, invoke: false);

    /// <summary>Runs the step after a wait in unscaled seconds: it runs on while the time scale is 0.</summary>
    public bool AfterRealtime(float seconds, Action step) =>
        Engine.Current.Routines.Delay(this, seconds, step, null, unscaled: true, invoke: false);

    /// <summary>
    /// After the first wait calls step(0), then step(1) after the wait it returned, and so on until it
    /// returns a negative value: a routine's loop of waits without the routine.
    /// </summary>
    public bool Sequence(float firstWait, Func<int, float> step, bool unscaled = false) =>
        Engine.Current.Routines.Delay(this, firstWait, null, step, unscaled, invoke: false);

    /// <summary>Calls the parameterless operation with this name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Routines.Start(this, InvokeLater(methodName, delay), endsWithObject: false);

    /// <summary>Calls the operation after a delay in scaled seconds, as Invoke by name does, without looking it up.</summary>
    public void Invoke(Action operation, float delay) =>
        Engine.Current.Routines.Delay(this, delay, operation, null, unscaled: false, invoke: true);

    public void CancelInvoke() => Engine.Current.Routines.StopInvokes(this);

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        var m = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        if (m is null) EngineLog.Error($"Invoke: {GetType().Name} has no operation named {methodName}");
        else m.Invoke(this, null);
    }
}

/// <summary>The usual base for game components.</summary>
public abstract class MonoBehaviour : Behaviour { }
