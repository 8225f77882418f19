namespace Twisto.Platform;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so game code can test references the way the scene editor's engine lets it.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public string name { get; set; } = "";

    /// <summary>True until the object has actually been removed at the end of a frame.</summary>
    public bool IsAlive => !destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => name;

    /// <summary>Removes the object (or component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Engine.Current.RequestDestroy(obj);

    public static void DontDestroyOnLoad(GameObject obj) => Engine.Current.KeepAcrossScenes(obj);
}

/// <summary>
/// Removal of an object from the engine's lists by reference. List.Remove makes the element type's
/// default comparer the first time a list of that type removes anything, which for some types is
/// mid-level (the first object destroyed or reparented in play).
/// </summary>
internal static class ObjectLists
{
    internal static bool RemoveObject<T>(this List<T> list, T item) where T : EngineObject
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
