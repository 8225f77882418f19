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

    // One game's analytics: its switch, its events kept in memory and its file's health.
    private sealed class State
    {
        public readonly object gate = new();
        public bool collectionEnabled = true;
        public DependencyStatus dependencyCheckResult = DependencyStatus.Available;
        public readonly List<string> inMemory = new();
        public bool failing;
        public long fileCap = DefaultFileCap;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    /// <summary>The status the dependency check reports (tests change it).</summary>
    public static DependencyStatus DependencyCheckResult
    {
        get => S.dependencyCheckResult;
        set => S.dependencyCheckResult = value;
    }

    public static bool CollectionEnabled => S.collectionEnabled;

    /// <summary>The events file beside the progress store; null while the store lives in memory (tests).</summary>
    public static string? EventsPath => PlayerPrefs.Store.FilePath is string progress
        ? Path.Combine(Path.GetDirectoryName(progress)!, FileName)
        : null;

    /// <summary>Events recorded while there is no events file.</summary>
    public static IReadOnlyList<string> InMemoryEvents
    {
        get
        {
            var st = S;
            lock (st.gate) return st.inMemory.ToArray();
        }
    }

    /// <summary>Checks the SDK's dependencies; the completion runs on the main thread during a later frame.</summary>
    public static void CheckAndFixDependenciesAsync(Action<DependencyStatus> onComplete)
    {
        var result = DependencyCheckResult;
        AdsRuntime.After(0, () => onComplete(result), onWorker: false);
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => S.collectionEnabled = enabled;

    /// <summary>Past this size the events file is moved to its ".1" name and a new one begun.</summary>
    public const long DefaultFileCap = 1024 * 1024;

    public static long FileCap
    {
        get => S.fileCap;
        set => S.fileCap = value;
    }

    // Events kept while there is no file, at most this many (the oldest go first).
    private const int InMemoryCap = 10_000;

    /// <summary>Records an event with one string parameter.</summary>
    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(name, parameterName, parameterValue);

    /// <summary>Records an event without parameters.</summary>
    public static void LogEvent(string name) => Record(name, null, null);

    private static void Record(string name, string? parameterName, string? parameterValue)
    {
        // An event of no game (a tool naming events outside any) has nowhere to go.
        if (Engine.Running is not { } engine) return;
        var st = state.For(engine);
        if (!st.collectionEnabled) return;
        string line = Line(engine.Clock.frameCount, name, parameterName, parameterValue);
        lock (st.gate)
        {
            var path = EventsPath;
            if (path is null)
            {
                if (st.inMemory.Count >= InMemoryCap) st.inMemory.RemoveAt(0);
                st.inMemory.Add(line);
                return;
            }
            try
            {
                Append(path, line + "\n", st.fileCap);
                st.failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once until a write works again, so a bad file cannot flood the log.
                if (!st.failing) EngineLog.Error($"analytics: the event {name} could not be written ({e.Message})");
                st.failing = true;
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
    private static void Append(string path, string text, long fileCap)
    {
        // Looked at without opening it: opening a pipe in its place to append would wait for ever.
        var entry = FileKinds.Look(path);
        bool there = entry.Kind != FileKind.Missing;
        if (there && (entry.Kind != FileKind.Regular || entry.Size + text.Length > fileCap))
        {
            File.Move(path, path + ".1", overwrite: true);
            there = false;
        }
        using var s = new FileStream(path, there ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        s.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }
}
