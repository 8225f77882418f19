using System.Text.Json;

namespace Twisto.Platform.Ads;

public enum DependencyStatus { Available = 0, UnavailableDisabled = 1, UnavailableMissing = 2, UnavailableOther = 3 }

/// <summary>
/// The analytics SDK stand-in: events are appended, one JSON object a line, to the events file in
/// the data folder. Nothing leaves the machine.
/// </summary>
public static class AnalyticsSdk
{
    public const string FileName = "events.jsonl";

    private static readonly object gate = new();
    private static bool collectionEnabled = true;

    /// <summary>The status the dependency check reports (tests change it).</summary>
    public static DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    public static bool CollectionEnabled => collectionEnabled;

    private static readonly List<string> inMemory = new();
    private static bool failing;

    /// <summary>The events file beside the progress store; null while the store lives in memory (tests).</summary>
    public static string? EventsPath => PlayerPrefs.Store.FilePath is string progress
        ? Path.Combine(Path.GetDirectoryName(progress)!, FileName)
        : null;

    /// <summary>Events recorded while there is no events file.</summary>
    public static IReadOnlyList<string> InMemoryEvents
    {
        get { lock (gate) return inMemory.ToArray(); }
    }

    /// <summary>Checks the SDK's dependencies; the completion runs on the main thread during a later frame.</summary>
    public static void CheckAndFixDependenciesAsync(Action<DependencyStatus> onComplete)
    {
        var result = DependencyCheckResult;
        AdsRuntime.After(0, () => onComplete(result), onWorker: false);
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    /// <summary>Past this size the events file is moved to its ".1" name and a new one begun.</summary>
    public const long DefaultFileCap = 1024 * 1024;

    public static long FileCap { get; set; } = DefaultFileCap;

    // Events kept while there is no file, at most this many (the oldest go first).
    private const int InMemoryCap = 10_000;

    /// <summary>Records an event with one string parameter.</summary>
    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(name, parameterName, parameterValue);

    /// <summary>Records an event without parameters.</summary>
    public static void LogEvent(string name) => Record(name, null, null);

    private static void Record(string name, string? parameterName, string? parameterValue)
    {
        if (!collectionEnabled) return;
        string line = Line(Engine.Running?.Clock.frameCount ?? 0, name, parameterName, parameterValue);
        lock (gate)
        {
            var path = EventsPath;
            if (path is null)
            {
                if (inMemory.Count >= InMemoryCap) inMemory.RemoveAt(0);
                inMemory.Add(line);
                return;
            }
            try
            {
                Append(path, line + "\n");
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once until a write works again, so a bad file cannot flood the log.
                if (!failing) EngineLog.Error($"analytics: the event {name} could not be written ({e.Message})");
                failing = true;
            }
        }
    }

    /// <summary>One event as one JSON object: {"frame":N,"name":"...","params":{...}}.</summary>
    internal static string Line(long frame, string name, string? parameterName, string? parameterValue)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            if (parameterName is not null) w.WriteString(parameterName, parameterValue);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Appends to a plain file of its own: a link or anything else in its place, or a file past the cap,
    // is moved to the ".1" name first (a rename moves a link itself, never its target).
    private static void Append(string path, string text)
    {
        // Looked at without opening it: opening a pipe in its place to append would wait for ever.
        var entry = FileKinds.Look(path);
        bool there = entry.Kind != FileKind.Missing;
        if (there && (entry.Kind != FileKind.Regular || entry.Size + text.Length > FileCap))
        {
            File.Move(path, path + ".1", overwrite: true);
            there = false;
        }
        using var s = new FileStream(path, there ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        s.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    internal static void ResetState()
    {
        collectionEnabled = true;
        lock (gate)
        {
            inMemory.Clear();
            failing = false;
        }
        FileCap = DefaultFileCap;
        DependencyCheckResult = DependencyStatus.Available;
    }
}
