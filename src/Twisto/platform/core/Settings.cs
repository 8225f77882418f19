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
/// </summary>
public static class GameSettings
{
    private static JsonDocument? doc;

    public static string? SourcePath { get; private set; }

    /// <summary>Far more than any settings file needs; a bigger one is not ours.</summary>
    public const long MaxBytes = 1024 * 1024;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "settings.json");

    /// <summary>Reads the file; a missing file means every default.</summary>
    public static void Load(string? path)
    {
        doc?.Dispose();
        doc = null;
        SourcePath = null;
        path ??= DefaultPath;
        if (!File.Exists(path)) return;
        // Pipes and devices report no size: never open one, it could wait or run for ever.
        long size = new FileInfo(path).Length;
        if (size == 0) throw new SettingsException("(file)", $"is empty or not a regular file: {path}");
        if (size > MaxBytes) throw new SettingsException("(file)", $"is larger than {MaxBytes / 1024} KB: {path}");
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SettingsException("(file)", $"is not valid JSON: {e.Message} in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException("(file)", $"cannot be read: {e.Message}");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException("(file)", "must hold a JSON object");
        SourcePath = path;
    }

    public static void LoadText(string json)
    {
        doc?.Dispose();
        doc = JsonDocument.Parse(json);
        SourcePath = "(text)";
    }

    public static void Clear()
    {
        doc?.Dispose();
        doc = null;
        SourcePath = null;
    }

    private static JsonElement? Find(string path)
    {
        if (doc is null) return null;
        var e = doc.RootElement;
        foreach (var part in path.Split('.'))
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(part, out var next)) return null;
            e = next;
        }
        return e;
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
    public static string Path { get; set; } = Default();

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "twisto");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "twisto");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "twisto");
    }
}
