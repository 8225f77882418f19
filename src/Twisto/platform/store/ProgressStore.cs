using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Twisto.Platform;

/// <summary>
/// The player's keys and values (32-bit ints and floats), kept in one file. Writes are gathered and
/// written at the end of the frame: a temporary file is written, flushed to disk and renamed over the
/// old one, so the file is always either the old or the new version. A damaged file is kept aside.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private bool dirty;

    public string? FilePath { get; }
    public int Writes { get; private set; }

    /// <summary>A store that lives in memory only.</summary>
    public ProgressStore() { }

    /// <summary>A store backed by the file in the data folder; reads it now.</summary>
    public ProgressStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        floats.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints.Remove(key);
        floats[key] = value;
        dirty = true;
    }

    public bool IsDirty => dirty;

    /// <summary>Writes pending changes to disk, atomically.</summary>
    public void Flush()
    {
        if (!dirty || FilePath is null) return;
        dirty = false;
        try
        {
            WriteAtomically(FilePath, Serialize());
            Writes++;
        }
        catch (Exception e)
        {
            dirty = true;
            EngineLog.Error($"progress store: could not write {FilePath}: {e.Message}");
        }
    }

    public string Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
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

    /// <summary>Writes text to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAtomically(string path, string contents)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(contents);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a write that was cut off is never the truth: the rename did not happen.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); } catch (IOException) { }
        if (!File.Exists(path)) return;
        try
        {
            Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            ints.Clear();
            floats.Clear();
            string aside = KeepAside(path);
            EngineLog.Error($"progress store: {path} is damaged ({e.Message}); kept it as {aside} and started from the defaults");
        }
    }

    private static string KeepAside(string path)
    {
        for (int i = 1; ; i++)
        {
            string candidate = $"{path}.damaged-{i}";
            if (File.Exists(candidate)) continue;
            try { File.Move(path, candidate); }
            catch (IOException) { File.Copy(path, candidate); }
            return candidate;
        }
    }

    private void Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (root.TryGetProperty("ints", out var iv))
        {
            if (iv.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"ints\" is not an object");
            foreach (var p in iv.EnumerateObject())
            {
                if (!p.Value.TryGetInt32(out int v)) throw new InvalidDataException($"int key \"{p.Name}\" has no 32-bit int value");
                ints[p.Name] = v;
            }
        }
        if (root.TryGetProperty("floats", out var fv))
        {
            if (fv.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"floats\" is not an object");
            foreach (var p in fv.EnumerateObject())
            {
                float v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    JsonValueKind.Number => p.Value.GetSingle(),
                    _ => throw new InvalidDataException($"float key \"{p.Name}\" has no number"),
                };
                floats[p.Name] = v;
            }
        }
    }
}

/// <summary>The progress store as game code reaches it: by key, at the moment of use.</summary>
public static class PlayerPrefs
{
    public static ProgressStore Store { get; set; } = new();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void Save() => Store.Flush();
}
