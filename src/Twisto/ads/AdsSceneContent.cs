using Twisto.Platform;

namespace Twisto.Ads;

/// <summary>The advertising layer's scene content, placed by the splash scene.</summary>
public static class AdsSceneContent
{
    /// <summary>Creates the ads manager's object (it keeps itself across scenes).</summary>
    public static void CreateAdsManager(Transform? parent = null)
    {
    }
}
