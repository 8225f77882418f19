namespace Twisto.Platform;

/// <summary>
/// State that belongs to one engine, reached from a static facade: each engine makes its own on first use
/// and drops it (disposing it, if it is disposable) when it is disposed, so two engines never share it.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    internal readonly int id;
    private readonly Func<T> make;

    public EngineLocal(Func<T> make)
    {
        this.make = make;
        id = EngineLocalIds.Next();
    }

    /// <summary>The current engine's value.</summary>
    public T Value => Engine.Current.Local(this);

    /// <summary>The given engine's value (threads that are not the engine's, like an SDK's callback thread).</summary>
    public T For(Engine engine) => engine.Local(this);

    /// <summary>The current engine's value if it has made one; null when no engine runs or none was made.</summary>
    public T? Peek() => Engine.Running?.PeekLocal(this);

    internal T Make() => make();
}

internal static class EngineLocalIds
{
    private static int next = -1;

    public static int Next() => Interlocked.Increment(ref next);
}
