using System.Text.Json;

namespace Twisto.Platform;

/// <summary>A settings field that is missing its form; names the field.</summary>
public sealed class SettingsException : Exception
{
    public string Field { get; }
    public SettingsException(string field, string problem) : base($"settings: field '{field}' {problem}") => Field = field;
}

/// <summary>
/// settings.json beside the program (or --settings FILE): sections of plain values with defaults in code.
/// Each subsystem reads its own section once at start-up, so a bad field is reported before the game runs.
/// The settings are the engine's: read on a thread before its host starts (the command line), they go
/// to the engine that host makes; read while an engine runs, they are that engine's alone.
/// </summary>
public static class GameSettings
{
    private sealed class Read : IDisposable
    {
        public JsonDocument? doc;
        // Every path a reader has asked for: a key in the file that nobody asks for is misspelt or unknown.
        public readonly HashSet<string> asked = new(StringComparer.Ordinal);
        public string? sourcePath;

        public void Clear()
        {
            doc?.Dispose();
            doc = null;
            sourcePath = null;
            asked.Clear();
        }

        public void Dispose() => Clear();
    }

    private static readonly EngineLocal<Read> state = new(static () => new Read());

    // What start-up read on this thread before any host made an engine here; the next host takes it.
    [ThreadStatic] private static Read? beforeHost;

    private static Read S => Engine.Running is { } e ? state.For(e) : beforeHost ??= new Read();

    /// <summary>Hands what was read on this thread before the host to the engine it made (the host does it).</summary>
    internal static void TakeIntoEngine(Engine engine)
    {
        var read = beforeHost;
        beforeHost = null;
        if (read is null) return;
        var s = state.For(engine);
        s.Clear();
        s.doc = read.doc;
        s.sourcePath = read.sourcePath;
        s.asked.UnionWith(read.asked);
    }

    private static readonly JsonDocumentOptions FileOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string? SourcePath => S.sourcePath;

    /// <summary>Far more than any settings file needs; a bigger one is not ours.</summary>
    public const long MaxBytes = 1024 * 1024;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "settings.json");

    /// <summary>Reads the file; a missing file means every default.</summary>
    public static void Load(string? path)
    {
        Clear();
        path ??= DefaultPath;
        if (!File.Exists(path)) return;
        // Pipes and devices report no size: never open one, it could wait or run for ever.
        long size = new FileInfo(path).Length;
        if (size == 0) throw new SettingsException("(file)", $"is empty or not a regular file: {path}");
        if (size > MaxBytes) throw new SettingsException("(file)", $"is larger than {MaxBytes / 1024} KB: {path}");
        try
        {
            S.doc = JsonDocument.Parse(File.ReadAllText(path), FileOptions);
        }
        catch (JsonException e)
        {
            throw new SettingsException("(file)", $"is not valid JSON: {e.Message} in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException("(file)", $"cannot be read: {e.Message}");
        }
        CheckShape();
        S.sourcePath = path;
    }

    public static void LoadText(string json)
    {
        Clear();
        try
        {
            S.doc = JsonDocument.Parse(json, FileOptions);
        }
        catch (JsonException e)
        {
            throw new SettingsException("(file)", $"is not valid JSON: {e.Message}");
        }
        CheckShape();
        S.sourcePath = "(text)";
    }

    /// <summary>The whole file is one object, and no key appears twice in one object (one of its values would be lost).</summary>
    private static void CheckShape()
    {
        try
        {
            var doc = S.doc;
            if (doc!.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException("(file)", "must hold a JSON object");
            RejectRepeats(doc.RootElement, "");
        }
        catch (SettingsException)
        {
            Clear();
            throw;
        }
    }

    private static void RejectRepeats(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) RejectRepeats(item, $"{at}[{i++}]");
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string path = at.Length == 0 ? p.Name : $"{at}.{p.Name}";
            if (!seen.Add(p.Name)) throw new SettingsException(path, "is given more than once");
            RejectRepeats(p.Value, path);
        }
    }

    public static void Clear() => S.Clear();

    /// <summary>The value at a dotted path, or null when absent; a section on the way that is not an object names itself.</summary>
    private static JsonElement? Find(string path)
    {
        var s = S;
        s.asked.Add(path);
        var doc = s.doc;
        if (doc is null) return null;
        var e = doc.RootElement;
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            string part = dot < 0 ? path[start..] : path[start..dot];
            if (e.ValueKind != JsonValueKind.Object) throw new SettingsException(path[..Math.Max(0, start - 1)], "must be an object");
            if (!e.TryGetProperty(part, out var next)) return null;
            e = next;
            if (dot < 0) return e;
            start = dot + 1;
        }
    }

    /// <summary>
    /// After every reader has read its section: a key no reader asked for is misspelt or unknown, and
    /// stops the start with its name. A key asked for whole (a list, a map) is its reader's to check.
    /// </summary>
    public static void RejectUnknownKeys()
    {
        var s = S;
        if (s.doc is null) return;
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in s.asked)
            for (int dot = path.IndexOf('.'); dot >= 0; dot = path.IndexOf('.', dot + 1)) sections.Add(path[..dot]);
        Walk(s.doc.RootElement, "", s.asked, sections);
    }

    private static void Walk(JsonElement section, string at, HashSet<string> asked, HashSet<string> sections)
    {
        foreach (var p in section.EnumerateObject())
        {
            string path = at.Length == 0 ? p.Name : $"{at}.{p.Name}";
            if (asked.Contains(path)) continue;
            if (!sections.Contains(path)) throw new SettingsException(path, "is not a known setting");
            if (p.Value.ValueKind != JsonValueKind.Object) throw new SettingsException(path, "must be an object");
            Walk(p.Value, path, asked, sections);
        }
    }

    public static bool Has(string path) => Find(path) is not null;

    public static string GetString(string path, string fallback)
    {
        var e = Find(path);
        if (e is null) return fallback;
        if (e.Value.ValueKind != JsonValueKind.String) throw new SettingsException(path, "must be a string");
        return e.Value.GetString()!;
    }

    public static bool GetBool(string path, bool fallback)
    {
        var e = Find(path);
        if (e is null) return fallback;
        return e.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SettingsException(path, "must be true or false"),
        };
    }

    public static double GetNumber(string path, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        var e = Find(path);
        if (e is null) return fallback;
        if (e.Value.ValueKind != JsonValueKind.Number || !e.Value.TryGetDouble(out double v))
            throw new SettingsException(path, "must be a number");
        if (v < min || v > max) throw new SettingsException(path, $"must be between {min} and {max}");
        return v;
    }

    public static int GetInt(string path, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var e = Find(path);
        if (e is null) return fallback;
        if (e.Value.ValueKind != JsonValueKind.Number || !e.Value.TryGetInt32(out int v))
            throw new SettingsException(path, "must be a whole number");
        if (v < min || v > max) throw new SettingsException(path, $"must be between {min} and {max}");
        return v;
    }

    /// <summary>The raw element, for sections with their own shape (lists, maps).</summary>
    public static JsonElement? GetElement(string path) => Find(path);
}

/// <summary>Where the player's files live: --data-dir, else the per-user data folder.</summary>
public static class DataFolder
{
    private sealed class Chosen { public string? path; }

    private static readonly EngineLocal<Chosen> state = new(static () => new Chosen());

    /// <summary>The running engine's data folder (its host's --data-dir); the per-user folder where none was given or no engine runs.</summary>
    public static string Path
    {
        get => state.Peek()?.path ?? Default();
        set => state.Value.path = value;
    }

    public enum SystemKind { Linux, Windows, MacOS }

    public static SystemKind Current =>
        OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOS : SystemKind.Linux;

    public static string Default() => For(Current, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// Each system's place for a program's own data: Windows %APPDATA%\twisto, macOS
    /// ~/Library/Application Support/twisto, elsewhere $XDG_DATA_HOME/twisto (an absolute one), else ~/.local/share/twisto.
    /// </summary>
    public static string For(SystemKind os, Func<string, string?> env, string home, string appData)
    {
        switch (os)
        {
            case SystemKind.Windows:
                {
                    string? a = env("APPDATA");
                    string root = !string.IsNullOrEmpty(a) ? a : appData;
                    return root.TrimEnd('\\', '/') + "\\twisto";
                }
            case SystemKind.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", "twisto");
            default:
                {
                    string? xdg = env("XDG_DATA_HOME");
                    // The base directory rules ignore a relative path.
                    if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return System.IO.Path.Combine(xdg, "twisto");
                    return System.IO.Path.Combine(home, ".local", "share", "twisto");
                }
        }
    }
}
