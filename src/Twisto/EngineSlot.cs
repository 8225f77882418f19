using Twisto.Platform;

namespace Twisto;

/// <summary>
/// One value the game keeps per engine behind a static name (a hub's instance, a flag that crosses
/// scenes): every engine starts from the initial value and never sees another engine's.
/// </summary>
internal sealed class EngineSlot<T>
{
    private sealed class Box(T value)
    {
        public T Value = value;
    }

    private readonly EngineLocal<Box> local;
    private readonly T initial;

    public EngineSlot(T initial = default!)
    {
        this.initial = initial;
        local = new EngineLocal<Box>(() => new Box(initial));
    }

    /// <summary>The current engine's value; throws when no engine runs on this thread.</summary>
    public T Value
    {
        get => local.Value.Value;
        set => local.Value.Value = value;
    }

    /// <summary>The current engine's value, or the initial one when no engine runs or it was never set.</summary>
    public T Peek() => local.Peek() is { } b ? b.Value : initial;
}
