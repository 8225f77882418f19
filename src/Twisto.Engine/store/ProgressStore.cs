using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Twisto.Platform;

/// <summary>
/// The player's keys and values (32-bit ints and floats), kept in memory and in one file. A change goes
/// to disk at the end of the frame, at most a few times a second, and at once for the keys the game
/// marks as mattering and at a scene change or quit. Every write is a temporary file renamed over the old
/// one, so the file is always either the old or the new version. A file that cannot be read as ours is
/// kept aside and the game starts from the defaults.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";
    /// <summary>The version this build writes; a file with a higher one is kept aside, never written over.</summary>
    public const int Version = 1;
    /// <summary>Far above any real progress file; a larger one is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;
    public const double SecondsBetweenWrites = 0.25;
    public const double SecondsBetweenRetries = 2.0;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly StoreRules rules;
    private bool dirty;
    private bool urgent;
    private double nextWriteAt;
    private object? lastScene;
    private bool failing;
    // Set when a bad file could not be moved out of the way: writing would destroy it.
    private string? blocked;

    public string? FilePath { get; }
    public int Writes { get; private set; }
    /// <summary>Whether the last write failed (full disk, folder gone read-only); the next save point tries again.</summary>
    public bool Failing => failing;

    /// <summary>A store that lives in memory only.</summary>
    public ProgressStore(StoreRules? rules = null)
    {
        this.rules = rules ?? new StoreRules();
    }

    /// <summary>A store backed by the file in the data folder; reads it now.</summary>
    public ProgressStore(string dataDir, StoreRules? rules = null) : this(rules)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        lastScene = Engine.Running?.ActiveScene;
        Load();
    }

    /// <summary>Every value held now (a replay starts from them).</summary>
    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>A store in memory only, holding these values: a replayed attempt writes there, not to the save.</summary>
    public static ProgressStore InMemory(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, float>> floats, StoreRules? rules = null)
    {
        var s = new ProgressStore(rules);
        foreach (var kv in ints) s.ints[kv.Key] = kv.Value;
        foreach (var kv in floats) s.floats[kv.Key] = kv.Value;
        return s;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        floats.Remove(key);
        ints[key] = value;
        Changed(key);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        ints.Remove(key);
        floats[key] = value;
        Changed(key);
    }

    private void Changed(string key)
    {
        dirty = true;
        if (rules.IsWrittenAtOnce(key)) urgent = true;
    }

    public bool IsDirty => dirty;

    /// <summary>The end-of-frame save point: writes when a change waits and it is time, or at once when it matters.</summary>
    public void EndOfFrame()
    {
        var scene = Engine.Current.ActiveScene;
        bool sceneChanged = !ReferenceEquals(scene, lastScene);
        lastScene = scene;
        if (!dirty || FilePath is null) return;
        double now = Engine.Running?.Clock.unscaledTimeD ?? 0;
        if (urgent || sceneChanged || now >= nextWriteAt) Write(now);
    }

    /// <summary>Writes pending changes to disk now (quitting).</summary>
    public void Flush()
    {
        if (!dirty || FilePath is null) return;
        Write(Engine.Running?.Clock.unscaledTimeD ?? 0);
    }

    private void Write(double now)
    {
        urgent = false;
        if (blocked is not null)
        {
            // The log said why at the start; the player hears it once, at the first thing not saved.
            if (!failing && Engine.Running is not null) ScreenNotice.Show("Progress not saved: an old save file is in the way.", 6f);
            failing = true;
            return;
        }
        try
        {
            ProgressFile.WriteAtomically(FilePath!, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            nextWriteAt = now + SecondsBetweenRetries;
            Failed(e.Message, ForPlayer(e));
            return;
        }
        Writes++;
        dirty = false;
        nextWriteAt = now + SecondsBetweenWrites;
        if (failing)
        {
            failing = false;
            EngineLog.Log($"progress store: saved to {FilePath} again");
        }
    }

    // Said once, until a write succeeds again: the game goes on and the next save point tries again.
    private void Failed(string reason, string forPlayer)
    {
        if (failing) return;
        failing = true;
        EngineLog.Error($"progress store: could not save to {FilePath} ({reason}); the game goes on and keeps trying");
        if (Engine.Running is not null) ScreenNotice.Show($"Progress not saved: {forPlayer}. The game keeps trying.", 6f);
    }

    private const int Enospc = 28, Edquot = 122, Erofs = 30, DiskFull = unchecked((int)0x80070070);

    private static string ForPlayer(Exception e) => e switch
    {
        IOException { HResult: Enospc or Edquot or DiskFull } => "the disk is full",
        IOException { HResult: Erofs } => "the disk is read-only",
        UnauthorizedAccessException => "the data folder may not be written",
        _ => "the data folder cannot be written",
    };

    public string Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            // Round-trip format keeps every bit of a 32-bit float.
            foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
                w.WriteString(kv.Key, kv.Value.ToString("R", CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes text through a temporary file renamed over the target (see <see cref="ProgressFile"/>).</summary>
    public static void WriteAtomically(string path, string contents) => ProgressFile.WriteAtomically(path, contents);

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a write that was cut off is never the truth: the rename did not happen.
        ProgressFile.RemoveTemporaries(path);
        if (FileKinds.Look(path).Kind == FileKind.Missing) return;
        string label, why;
        try
        {
            Parse(ProgressFile.ReadRegular(path, MaxFileBytes));
            BringIntoRange();
            return;
        }
        catch (NewerVersionException e)
        {
            label = "newer";
            why = $"was written by a newer version of the game (version {e.Found})";
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException
                                      or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            label = "damaged";
            why = $"is damaged ({e.Message})";
        }
        ints.Clear();
        floats.Clear();
        dirty = false;
        try
        {
            string aside = ProgressFile.KeepAside(path, label);
            EngineLog.Error($"progress store: {path} {why}; kept it as {aside} and started from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blocked = $"{path} {why} and could not be moved aside: {e.Message}";
            EngineLog.Error($"progress store: {blocked}; started from the defaults and will not write over it");
        }
    }

    private sealed class NewerVersionException(long found) : Exception($"version {found}")
    {
        public long Found { get; } = found;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private void Parse(byte[] bytes)
    {
        // The JSON reader checks the bytes of a name only when it is read; a file with broken text is not ours.
        StrictUtf8.GetCharCount(bytes);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        // Files of the first builds may carry no version; they are version 1.
        if (root.TryGetProperty("version", out var ver))
        {
            if (ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt64(out long v) || v < 1)
                throw new InvalidDataException("\"version\" is not a whole number from 1 up");
            if (v > Version) throw new NewerVersionException(v);
        }
        if (root.TryGetProperty("ints", out var iv))
        {
            if (iv.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"ints\" is not an object");
            foreach (var p in iv.EnumerateObject()) ints[p.Name] = ReadInt(p);
        }
        if (root.TryGetProperty("floats", out var fv))
        {
            if (fv.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"floats\" is not an object");
            foreach (var p in fv.EnumerateObject())
            {
                if (ints.ContainsKey(p.Name)) throw new InvalidDataException($"key \"{p.Name}\" is both an int and a float");
                floats[p.Name] = ReadFloat(p);
            }
        }
    }

    private int ReadInt(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"int key \"{p.Name}\" has no number");
        if (p.Value.TryGetInt32(out int v)) return v;
        // A whole number beyond 32 bits is brought to the edge of its range when the game gave it one.
        if (p.Value.TryGetDecimal(out decimal d) && decimal.Truncate(d) == d && rules.TryGetRange(p.Name, out int min, out int max))
        {
            int edge = d < min ? min : max;
            EngineLog.Warning(string.Create(CultureInfo.InvariantCulture, $"progress store: \"{p.Name}\" read {d}, outside {min} to {max}; it reads {edge}"));
            dirty = true;
            return edge;
        }
        throw new InvalidDataException($"int key \"{p.Name}\" has no 32-bit whole number");
    }

    private static float ReadFloat(JsonProperty p)
    {
        return p.Value.ValueKind switch
        {
            JsonValueKind.String => float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
            // A JSON number is finite; one too large for a float was not written by the store.
            JsonValueKind.Number when p.Value.TryGetSingle(out float f) && float.IsFinite(f) => f,
            JsonValueKind.Number => throw new InvalidDataException($"float key \"{p.Name}\" has a number beyond float range"),
            _ => throw new InvalidDataException($"float key \"{p.Name}\" has no number"),
        };
    }

    /// <summary>Values that parse but lie outside the range the game gave their key are brought to its edge.</summary>
    private void BringIntoRange()
    {
        foreach (var key in ints.Keys.ToArray())
        {
            if (!rules.TryGetRange(key, out int min, out int max)) continue;
            int v = ints[key];
            if (v >= min && v <= max) continue;
            int edge = v < min ? min : max;
            EngineLog.Warning(string.Create(CultureInfo.InvariantCulture, $"progress store: \"{key}\" read {v}, outside {min} to {max}; it reads {edge}"));
            ints[key] = edge;
            dirty = true;
        }
        foreach (var key in floats.Keys.ToArray())
        {
            if (!rules.TryGetRange(key, out float min, out float max)) continue;
            float v = floats[key];
            if (v >= min && v <= max) continue;
            float edge = v > max ? max : min;
            EngineLog.Warning(string.Create(CultureInfo.InvariantCulture, $"progress store: \"{key}\" read {v:R}, outside {min:R} to {max:R}; it reads {edge:R}"));
            floats[key] = edge;
            dirty = true;
        }
    }
}

/// <summary>The progress store as game code reaches it: by key, at the moment of use, in the running engine's store.</summary>
public static class PlayerPrefs
{
    private sealed class InUse { public ProgressStore store = new(); }

    private static readonly EngineLocal<InUse> state = new(static () => new InUse());

    /// <summary>The running engine's store: its host's, or one a replay puts in its place for a while.</summary>
    public static ProgressStore Store
    {
        get => state.Value.store;
        set => state.Value.store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void Save() => Store.Flush();
}
