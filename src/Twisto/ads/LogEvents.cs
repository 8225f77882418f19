using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>Sends named analytics events with one string parameter.</summary>
public sealed class LogEvents : MonoBehaviour
{
    private static LogEvents? instance;

    public static LogEvents Instance
    {
        get
        {
            instance ??= new LogEvents();
            return instance;
        }
    }

    protected override void Awake() => instance ??= this;

    public void EventStarted(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);
    public void EventCompleted(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);
    public void EventFailed(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);
    public void Event(string SceneName, string Identifier, string value) => Send(SceneName, Identifier, value);

    private static void Send(string sceneName, string identifier, string value)
    {
        AnalyticsSdk.LogEvent(sceneName, identifier, value);
        EngineLog.Log(sceneName + "=====" + identifier + "======" + value);
    }

    internal static void ResetStatics() => instance = null;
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
