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

    /// <summary>Calls the parameterless operation with this name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Routines.Start(this, InvokeLater(methodName, delay), endsWithObject: false);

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
