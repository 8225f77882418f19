using System.Reflection;

namespace Twisto.State;

/// <summary>
/// Asks the app-open ad manager to show an advert if one is available. The manager belongs to the
/// advertising layer; it is reached by name so the splash builds and runs with or without it.
/// </summary>
public static class AppOpenAdRequest
{
    private const string ManagerType = "Twisto.Ads.AppOpenAdManager";

    /// <summary>Throws whatever the manager throws; the caller guards the call.</summary>
    public static void ShowAdIfAvailable()
    {
        var type = typeof(AppOpenAdRequest).Assembly.GetType(ManagerType, throwOnError: false);
        if (type is null) return;
        var instance = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        if (instance is null) return;
        try
        {
            type.GetMethod("ShowAdIfAvailable", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(instance, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }
}
