using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>The advertising layer's scene content, placed by the splash scene.</summary>
public static class AdsSceneContent
{
    public const string ManagerName = "AdmobAdsManager";

    /// <summary>Creates the ads manager's object (it keeps itself across scenes), once per process.</summary>
    public static void CreateAdsManager(Transform? parent = null)
    {
        // Coming back to the splash must not make a second manager.
        if (GameObject.FindObjectOfType<AdmobAdsManager>(includeInactive: true) is not null) return;
        AdsRuntime.Ensure();
        var settings = AdsSettings.Current;
        var go = new GameObject(ManagerName, parent);
        var manager = new AdmobAdsManager
        {
            enableTestAds = settings.EnableTestAds,
            AndroidAdmob_ID = settings.Android,
            TestAdmob_ID = settings.Test,
        };
        go.AddComponent(manager);
    }
}
