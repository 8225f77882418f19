/*
 * Holds one scene object's components and answers queries over them and over the tree its
 * transform forms. The constructor, AddComponent and SetActive change the object's own state first
 * and then report to Engine.Current. Component lookups scan the local list and go up or down
 * through transform, while the static finders pass the search to the engine.
 */
namespace Twisto.Platform;

/// <summary>A scene object: a name, a tag, a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of adding, with the transform first, so lookups by type return the earliest match.
    /// </summary>
    private readonly List<Component> components = new();
    private bool selfActive = true;
    internal bool awoken;
    internal Scene? scene;

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        Engine.Current.Register(this, parent);
    }

    public IReadOnlyList<Component> Components => components;


    /// <summary>Whether the object itself is switched on, regardless of its parents.</summary>
    public bool activeSelf => selfActive;
    /// <summary>
    /// Recurses up the parents: one that is switched off or destroyed makes its whole subtree
    /// inactive, though each child keeps its own selfActive.
    /// </summary>
    public bool activeInHierarchy => !destroyed && selfActive && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    public Scene? Scene => scene;

    /// <summary>
    /// The engine hears only of a change in the effective state. Under an inactive parent,
    /// SetActive(false) flips selfActive but activeInHierarchy is false before and after, so
    /// nothing is propagated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        bool wasActive = activeInHierarchy;
        selfActive = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) Engine.Current.PropagateActive(this, isActive);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T c) where T : Component
    {
        c.Attach(this);
        components.Add(c);
        Engine.Current.ComponentAdded(this, c);
        return c;
    }

    /// <summary>
    /// Matches by reference, because Equals treats any two destroyed objects as equal and could
    /// remove the wrong component.
    /// </summary>
    internal void RemoveComponent(Component c) => components.RemoveObject(c);

    /// <summary>
    /// T may be an interface. Destroyed components are skipped, since they can stay listed until
    /// the end of the frame.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    /// <summary>
    /// Depth first, starting with this object; an inactive object ends the search of its branch
    /// unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active scene object with this exact name, in any loaded scene.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name, includeInactive: false);

    public static GameObject? FindIncludingInactive(string name) => Engine.Current.FindByName(name, includeInactive: true);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindByTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindComponent<T>(includeInactive);
}
