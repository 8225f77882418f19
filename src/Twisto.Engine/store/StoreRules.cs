namespace Twisto.Platform;

/// <summary>
/// What the game tells the store about its keys: the range a value read from the file must lie in,
/// and the keys whose every change goes to disk at once instead of at the next save tick.
/// </summary>
public sealed class StoreRules
{
    private readonly Dictionary<string, (int min, int max)> intRanges = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float min, float max)> floatRanges = new(StringComparer.Ordinal);
    private readonly HashSet<string> atOnce = new(StringComparer.Ordinal);

    public StoreRules Range(string key, int min, int max)
    {
        if (min > max) throw new ArgumentException($"empty range {min}..{max} for \"{key}\"");
        intRanges[key] = (min, max);
        return this;
    }

    public StoreRules Range(string key, float min, float max)
    {
        if (!(min <= max)) throw new ArgumentException($"empty range {min}..{max} for \"{key}\"");
        floatRanges[key] = (min, max);
        return this;
    }

    public StoreRules WriteAtOnce(params string[] keys)
    {
        foreach (var k in keys) atOnce.Add(k);
        return this;
    }

    public bool IsWrittenAtOnce(string key) => atOnce.Contains(key);

    public bool TryGetRange(string key, out int min, out int max)
    {
        bool found = intRanges.TryGetValue(key, out var r);
        (min, max) = r;
        return found;
    }

    public bool TryGetRange(string key, out float min, out float max)
    {
        bool found = floatRanges.TryGetValue(key, out var r);
        (min, max) = r;
        return found;
    }
}
