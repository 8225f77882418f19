using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

/// <summary>
/// A headless game with the ads manager on a fresh advertising layer (a new engine starts every flag at
/// its start value), a network that fills every request quickly unless a test scripts otherwise.
/// </summary>
public sealed class AdsKit : IDisposable
{
    public TestHost Host { get; }
    public AdmobAdsManager? Manager { get; private set; }
    public List<string> Log => Host.Log;

    /// <summary>Scenes of a small build: 0 stands in for the splash (it makes the manager), 1 for any later scene.</summary>
    public static readonly IReadOnlyList<SceneDefinition> Build = new[]
    {
        new SceneDefinition("Splash", () => AdsSceneContent.CreateAdsManager()),
        new SceneDefinition("Menu", () => new GameObject("menu")),
    };

    public AdsKit(int memoryMB = 2048, bool online = true, bool agreedBefore = false, string? dataDir = null)
    {
        ResetLayer();
        Host = TestHost.Create(Build, dataDir: dataDir, persist: true);
        var c = AdsRuntime.Config;
        for (int i = 0; i < 3; i++)
        {
            c.FillRate[i] = 1.0;
            c.LatencySeconds[i] = 0.1;
        }
        c.InitSeconds = 0.1;
        c.InterstitialSeconds = 1;
        c.RewardedSeconds = 2;
        c.AppOpenSeconds = 1;
        Device.OverrideMemory(memoryMB);
        Device.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        if (agreedBefore) PreferenceManager.Set_PrivacyPolicyAgreeStatus(1);
    }

    /// <summary>The settings and the platform's advertising configuration back to their defaults.</summary>
    public static void ResetLayer()
    {
        GameSettings.Clear();
        AdsSettings.Current.ApplyToPlatform();
    }

    /// <summary>Builds the stand-in splash, which creates the manager.</summary>
    public AdmobAdsManager Create(int scene = 0)
    {
        Host.Start(scene);
        if (scene != 0) AdsSceneContent.CreateAdsManager();
        Manager = GameObject.FindObjectOfType<AdmobAdsManager>() ?? throw new InvalidOperationException("no manager");
        return Manager;
    }

    /// <summary>Creates the manager and runs until the SDK is up, then moves on to a later scene.</summary>
    public AdmobAdsManager Started(bool leaveSplash = true)
    {
        var m = Create();
        Assert.True(Host.RunUntil(() => m.isAdmobInitialized, 600), "the ads SDK did not start");
        if (leaveSplash)
        {
            SceneManager.LoadScene(1);
            Host.Run(1);
        }
        return m;
    }

    public AdmobId Units => Manager!.ADMOB_ID;

    public void Seconds(float s) => Host.RunSeconds(s);

    public int Count(string line) => Log.Count(l => l == line);

    public int IndexOf(string line) => Log.IndexOf(line);

    public void Dispose()
    {
        Host.Dispose();
        ResetLayer();
        try { Directory.Delete(Host.DataDir, recursive: true); } catch (IOException) { }
    }
}
