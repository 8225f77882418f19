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

    /// <summary>Records an event with one string parameter.</summary>
    public static void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!collectionEnabled) return;
        // Written field by field: no serializer that a trimmed build could not see through.
        var buffer = new System.IO.MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Time.frameCount);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            w.WriteString(parameterName, parameterValue);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var line = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        lock (gate)
        {
            var path = EventsPath;
            if (path is null)
            {
                inMemory.Add(line);
                return;
            }
            try
            {
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"analytics: the event {name} could not be written ({e.Message})");
            }
        }
    }

    internal static void ResetState()
    {
        collectionEnabled = true;
        lock (gate) inMemory.Clear();
        DependencyCheckResult = DependencyStatus.Available;
    }
}
