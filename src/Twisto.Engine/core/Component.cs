namespace Twisto.Platform;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;

    internal void Attach(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Called by the engine when the owning object is activated for the first time.</summary>
    internal virtual void EngineAwake() { }
    internal virtual void EngineActiveChanged(bool active) { }
    internal virtual void EngineDestroyed() { }
}
