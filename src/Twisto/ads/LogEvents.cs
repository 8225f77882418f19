using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>Sends named analytics events with one string parameter.</summary>
public sealed class LogEvents : MonoBehaviour
{
    // One per game (engine): the first made there, or one made on first use.
    private static readonly EngineSlot<LogEvents?> instance = new();

    public static LogEvents Instance
    {
        get
        {
            instance.Value ??= new LogEvents();
            return instance.Value;
        }
    }

    protected override void Awake() => instance.Value ??= this;

    public void EventStarted(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);
    public void EventCompleted(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);
    public void EventFailed(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);
    public void Event(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);

    private static void Send(string sceneName, string identifier, string value)
    {
        AnalyticsSdk.LogEvent(sceneName, identifier, value);
        EngineLog.Log(sceneName + "=====" + identifier + "======" + value);
    }
}

/// <summary>Starts the analytics SDK: checks its dependencies, then enables collection.</summary>
public sealed class AnalyticsStarter : MonoBehaviour
{
    protected override void Awake()
    {
        AnalyticsSdk.CheckAndFixDependenciesAsync(status =>
        {
            if (status != DependencyStatus.Available)
                EngineLog.Error($"Could not resolve all analytics dependencies: {status}");
            AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        });
    }
}
