using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>Builds the Splash scene.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        Twisto.Ads.AdsSceneContent.CreateAdsManager();
    }
}
