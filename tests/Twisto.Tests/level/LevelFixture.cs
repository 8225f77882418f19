/*
 * Provides the scenes and start-up for the GameManager tests. Start creates a host from Build,
 * writes the preferences and only then loads the level, so the manager's start already sees them.
 * BuildLevel runs on every load of that scene, reloads included, and sets Service again each time,
 * so a reference kept from before a reload belongs to the old scene.
 */
using Twisto.Level;
using Twisto.Platform;
using Twisto.Tests.Ads;

namespace Twisto.Tests.Level;

public enum AdsMode { None, Working, Throwing }

/// <summary>A small level scene: the GameManager with placeholder objects for everything it references.</summary>
public static class LevelFixture
{
    /// <summary>
    /// Has to match the position of "Level" in Build.
    /// </summary>
    public const int LevelIndex = 3;

    public static GameManager Gm => GameManager.inst!;
    public static FakeAds? Service;

    /// <summary>A build whose scene 1 is an empty menu and scene 3 is this fixture level.</summary>
    public static SceneDefinition[] Build(AdsMode ads) => new[]
    {
        new SceneDefinition("Splash", () => new GameObject("splash")),
        new SceneDefinition("MainMenu", () => new GameObject("menu")),
        new SceneDefinition("Garage", () => new GameObject("garage")),
        new SceneDefinition("Level", () => BuildLevel(ads)),
    };

    public static TestHost Start(AdsMode ads = AdsMode.None, int levelNum = 0, Action? prefs = null)
    {
        var host = TestHost.Create(Build(ads));
        PlayerPrefs.SetInt("LevelNum", levelNum);
        // Runs after LevelNum is written, so a test can override it, and before the level loads.
        prefs?.Invoke();
        host.Start(LevelIndex);
        host.Run(1);
        return host;
    }

    private static GameObject Obj(string name, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(active);
        return go;
    }

    private static GameObject[] Many(string prefix, int n, bool active)
    {
        var a = new GameObject[n];
        for (int i = 0; i < n; i++) a[i] = Obj(prefix + i, active);
        return a;
    }

    public static void BuildLevel(AdsMode ads)
    {
        // Cleared first, because the field is static and would otherwise keep the fake from an
        // earlier level when ads are off.
        Service = null;
        if (ads != AdsMode.None)
        {
            Service = new GameObject("AdsManager").AddComponent<FakeAds>();
            Service.Throws = ads == AdsMode.Throwing;
        }
        var go = new GameObject("GameManager");
        var gm = go.AddComponent<GameManager>();
        // Levels and objectives start inactive, so an active one was switched on by the manager.
        gm.Levels = Many("Level", 20, false);
        gm.ObjectivePanel = Many("Objective", 20, false);
        gm.LeveLTextShow = Obj("LevelText").AddComponent<Text>();
        gm.PausePannel = Obj("Pause", false);
        gm.PausePanelText = Obj("PauseCoins").AddComponent<Text>();
        gm.ShowScoreOn = new Text?[] { Obj("Coins0").AddComponent<Text>(), Obj("Coins1").AddComponent<Text>() };
        gm.AudioSoruceMusic = Obj("Music").AddComponent<AudioSource>();
        gm.LoadingScren = Obj("Loading", false);
        gm.Level_Complete = Obj("Complete", false);
        gm.LevelFailed = Obj("Failed", false);
        gm.ScoreManger = Obj("Score", false);
        gm.LevelCompleteSprites = Many("Sprite", 4, true);
        gm.Rcc_CanvusPanel = Obj("Controls", true);
        gm.BikeControls = Obj("BikeControls", true);
        var cars = Obj("WaypointCar", false); // it belongs to a level that is not being played
        // The inner call runs first and makes Root under the car, then Body under Root. That gives
        // the GetChild(0).GetChild(0) path by which the tests reach the body.
        Obj("Body", true, Obj("Root", true, cars.transform).transform);
        cars.AddComponent<WaypointsManger>();
        cars.AddComponent<CheckParkingPoints>();
        gm.Cars = cars;
        var truck = Obj("Transporter");
        // Seven slots, since the body is expected under child index 6.
        for (int i = 0; i < 7; i++) Obj("Slot" + i, true, truck.transform);
        gm.RccTruck_Controller = truck;
        gm.RotatingCam = Obj("RotatingCam", true);
        // A test finds this object by its exact name, space included.
        Obj("Park colliders").AddComponent<BoxCollider>();
    }
}
