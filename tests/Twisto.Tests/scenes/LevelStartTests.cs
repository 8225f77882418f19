/*
 * Runs the game's scenes inside a TestHost and checks their state after the start, after Escape,
 * after Next and after a change of scene. Each test creates a host, calls GameStartup.WireGame,
 * starts a scene and reads the result through statics such as GameManager.inst, Timer.inst and
 * PlayerPrefs. LevelNum and CurrnetTruck, where a test sets them, are written before the scene
 * starts, because the start picks level and truck from them. Values that several steps need live
 * in locals captured by the lambdas given to Steps. Levels count from 0, while the number shown to
 * the player is one higher.
 */
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Timer = Twisto.Level.Timer;

namespace Twisto.Tests.Scenes;

/// <summary>Every level of the real scene starts with every truck: its root, its truck and its countdown run, and nothing throws.</summary>
public class LevelStartTests
{
    /// <summary>
    /// Yields 0 to 19, so the theory reports each level as a case of its own.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l < 20; l++) d.Add(l);
        return d;
    }

    /// <summary>
    /// The trucks are looped inside one case, so the first truck that fails ends the case for its
    /// level; the messages carry the truck number for that reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_starts_with_each_truck(int level)
    {
        for (int truck = 0; truck < 5; truck++)
        {
            // The lambdas capture this copy, which keeps its value, and not the loop variable,
            // which all passes of a for loop share.
            int t = truck;
            // Declared inside the loop, the host is disposed at the end of each pass, before the
            // next truck gets its own.
            using var host = TestHost.Create(SceneCatalog.Build);
            Twisto.GameStartup.WireGame();
            new Steps(host)
                .AddStep($"start level {level} with truck {t}", () =>
                {
                    PlayerPrefs.SetInt("LevelNum", level);
                    PlayerPrefs.SetInt("CurrnetTruck", t);
                    host.Start(SceneCatalog.Level);
                })
                .AddWait("one second", 1f)
                .AddAssert("the level's root, objective and truck are on", () =>
                {
                    var gm = GameManager.inst!;
                    Assert.True(gm.Levels[level]!.activeInHierarchy);
                    Assert.True(gm.ObjectivePanel[level]!.activeSelf);
                    // The truck number doubles as the child index under the level's truck object,
                    // so the order of those children is part of what is tested.
                    var variant = gm.Trukcs[level]!.transform.GetChild(t).gameObject;
                    Assert.True(variant.activeInHierarchy, $"level {level}: truck {t} is not on");
                    // From level 1 on, CurrnetTruck must be the very object that is switched on;
                    // level 0 is left out of this check.
                    if (level > 0) Assert.Same(variant, gm.CurrnetTruck);
                })
                .AddAssert("the level's own countdown runs", () =>
                {
                    var timer = Timer.inst!;
                    // Timer.inst is one static for the whole scene, so its parent is compared with
                    // the level's root to tell whose countdown it is.
                    Assert.True(timer.transform.parent == GameManager.inst!.Levels[level]!.transform, "the running countdown is another level's");
                    Assert.True(timer.timerIsRunning);
                })
                .AddAssert("nothing threw and the level goes on", () =>
                {
                    // Searching the log also catches an exception that was caught and logged while
                    // the scene ran, which would not reach the test by itself.
                    Assert.DoesNotContain(host.Log, line => line.Contains("Exception", StringComparison.Ordinal));
                    Assert.False(GameManager.inst!.IsGameComplete, $"level {level} truck {t} ended by itself");
                })
                .Run();
        }
    }

    [Fact]
    public void Escape_pauses_the_level_in_silence_and_a_second_escape_gives_time_and_sound_back()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        // Filled in by a later step, since no GameManager of this scene exists until the start
        // step has run.
        GameManager gm = null!;
        float left = 0f;
        new Steps(host)
            .AddStep("start level 6", () =>
            {
                PlayerPrefs.SetInt("LevelNum", 6);
                host.Start(SceneCatalog.Level);
            })
            .AddWait("half a second", 0.5f)
            .AddStep("close the objective", () =>
            {
                gm = GameManager.inst!;
                gm.ObjPanelBtn();
            })
            .AddWait("a second of play", 1f)
            .AddStep("note the time left and press Escape", () =>
            {
                // The time is read before the key is pressed, in the same step, so no frame lies
                // between them. The later comparison allows 0.05 s for the frames around the key
                // press, far less than the two seconds waited.
                left = Timer.inst!.timeRemaining;
                host.Keys.Press(Key.Escape);
            })
            .AddFrames("two frames", 2)
            .AddAssert("paused in silence", () =>
            {
                Assert.True(gm.PausePannel!.activeSelf);
                Assert.Equal(0f, Time.timeScale);
                Assert.Equal(0f, AudioListener.volume);
            })
            .AddWait("two seconds paused", 2f)
            .AddAssert("the countdown stood still", () => Assert.Equal(left, Timer.inst!.timeRemaining, 0.05f))
            .AddStep("press Escape again", () => host.Keys.Press(Key.Escape))
            .AddFrames("two frames", 2)
            .AddAssert("time and sound are back and the countdown runs", () =>
            {
                Assert.False(gm.PausePannel!.activeSelf);
                Assert.Equal(1f, Time.timeScale);
                Assert.Equal(1f, AudioListener.volume);
                // Just a drop is asked for, not an amount, because two frames take very little off
                // the countdown.
                Assert.True(Timer.inst!.timeRemaining < left, "the countdown runs again");
            })
            .Run();
    }

    [Fact]
    public void The_cards_of_the_level_lay_out_their_rows_and_buttons_apart_and_inside()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        host.Start(SceneCatalog.Level);
        var gm = GameManager.inst!;
        // The panels are measured as the scene start leaves them; no step opens them first.
        foreach (var panel in new[] { gm.Level_Complete!, gm.LevelFailed!, gm.PausePannel!, gm.ObjectivePanel[0]! })
        {
            // A panel without a child named Card is taken as the card itself.
            var card = panel.transform.Find("Card") ?? panel.transform;
            var cardRect = card.gameObject.GetComponent<RectTransform>()!.WorldRect;
            var parts = new List<(string name, Rect r)>();
            for (int i = 0; i < card.childCount; i++)
            {
                var child = card.GetChild(i).gameObject;
                // Only direct children with an Image count as rows or buttons; bare texts are
                // passed over, and nothing deeper in the tree is looked at.
                if (child.GetComponent<Image>() is null) continue;
                parts.Add((child.name, child.GetComponent<RectTransform>()!.WorldRect));
            }
            // With no parts found, both checks below would pass without comparing anything.
            Assert.NotEmpty(parts);
            // Each side may stick out by up to half a unit, which absorbs rounding in the layout.
            foreach (var (name, r) in parts)
                Assert.True(r.x >= cardRect.x - 0.5f && r.y >= cardRect.y - 0.5f && r.xMax <= cardRect.xMax + 0.5f && r.yMax <= cardRect.yMax + 0.5f,
                    $"{panel.name}: {name} {r} sticks out of its card {cardRect}");
            for (int a = 0; a < parts.Count; a++)
                for (int b = a + 1; b < parts.Count; b++)
                {
                    var (na, ra) = parts[a];
                    var (nb, rb) = parts[b];
                    // Two parts overlap when they share more than half a unit on both axes. Spans
                    // of 0 to 100 and 99.6 to 200 still pass, because 99.6 is not below 99.5.
                    bool overlap = ra.x < rb.xMax - 0.5f && rb.x < ra.xMax - 0.5f && ra.y < rb.yMax - 0.5f && rb.y < ra.yMax - 0.5f;
                    Assert.False(overlap, $"{panel.name}: {na} {ra} overlaps {nb} {rb}");
                }
        }
    }

    /// <summary>The small banner the menu, the garage and the level show at the top centre.</summary>
    [Theory]
    [InlineData(SceneCatalog.Level)]
    [InlineData(SceneCatalog.Garage)]
    [InlineData(SceneCatalog.MainMenu)]
    public void No_text_on_screen_lies_under_the_top_banner(int scene)
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        host.Start(scene);
        host.RunSeconds(0.5f);
        // The level starts with its objective up; closing it and running on brings the texts of
        // actual play under the check.
        if (scene == SceneCatalog.Level)
        {
            GameManager.inst!.ObjPanelBtn();
            host.RunSeconds(0.5f);
        }
        // Where the overlay puts a standard banner at the top.
        var size = Twisto.Platform.Ads.AdSize.Banner;
        var (ax, ay) = Twisto.Platform.Ads.AdOverlay.Anchor(Twisto.Platform.Ads.AdPosition.Top);
        var canvas = UiSystem.CanvasRect;
        // The anchor is a fraction applied to canvas and banner alike, so 0.5 centres the banner
        // and 0 or 1 sets it flush with an edge. On a canvas 1280 wide, a banner 320 wide anchored
        // at 0.5 starts at 640 - 160 = 480.
        var banner = new Rect(canvas.width * ax - size.Width * ax, canvas.height * ay - size.Height * ay, size.Width, size.Height);
        var texts = new List<Text>();
        foreach (var root in Engine.Current.ActiveScene!.GetRootGameObjects()) root.GetComponentsInChildren(texts);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            // A blank text shows nothing, so its rectangle may lie under the banner.
            if (string.IsNullOrWhiteSpace(t.text)) continue;
            var r = t.GetComponent<RectTransform>()!.WorldRect;
            // The comparisons are strict and have no tolerance: touching edges pass, any shared
            // area fails.
            bool under = r.x < banner.xMax && banner.x < r.xMax && r.y < banner.yMax && banner.y < r.yMax;
            Assert.False(under, $"'{t.text}' ({t.gameObject.name}) at {r} is under the banner");
        }
    }

    [Fact]
    public void The_night_level_is_dark_and_the_next_scene_is_in_daylight_again()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        // Read before a scene starts, this is the daylight that both the night check and the
        // return to day are measured against.
        var day = RenderSettings.sunColor;
        new Steps(host)
            .AddStep("start level 13", () =>
            {
                PlayerPrefs.SetInt("LevelNum", 13);
                host.Start(SceneCatalog.Level);
            })
            .AddFrames("two frames", 2)
            .AddAssert("level 14 plays at night under a dark sky", () =>
            {
                // Night means that the sun's red falls below 60 percent of its daytime value; a
                // red of 1 by day would have to end up under 0.6.
                Assert.True(RenderSettings.sunColor.r < day.r * 0.6f, "level 14 plays at night");
                Assert.True(Camera.main!.backgroundColor.b < 0.3f, "under a dark sky");
            })
            .AddStep("open the menu", () => host.Start(SceneCatalog.MainMenu))
            .AddFrames("two frames", 2)
            .AddAssert("daylight again", () => Assert.Equal(day, RenderSettings.sunColor))
            .Run();
    }

    [Fact]
    public void Next_after_the_last_level_opens_level_1_whole_from_its_opening_view_on()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        GameManager last = null!;
        new Steps(host)
            .AddStep("start level 19", () =>
            {
                PlayerPrefs.SetInt("LevelNum", 19);
                host.Start(SceneCatalog.Level);
            })
            .AddWait("half a second", 0.5f)
            .AddStep("press Next", () =>
            {
                // Kept so that a later step can prove that the scene was built anew and not merely
                // reset.
                last = GameManager.inst!;
                last.NextBtn();
            })
            .AddAssert("the level number goes past the last", () => Assert.Equal(20, PlayerPrefs.GetInt("LevelNum")))
            .AddWait("the next scene's start", 3.5f)
            .AddAssert("a new scene on level 0", () =>
            {
                Assert.NotSame(last, GameManager.inst!);
                // Next stored 20, one past the last level; the new scene's start has brought the
                // stored number back to 0.
                Assert.Equal(0, PlayerPrefs.GetInt("LevelNum"));
            })
            .AddAssert("the opening view stands over level 0", () =>
            {
                // Cuts the log at the latest load of the level scene, so lines from the first
                // start on level 19 cannot satisfy or spoil the checks.
                var since = host.Log.Skip(host.Log.LastIndexOf("Scene loaded: 3 Level")).ToList();
                // The opening view logs the level it stands over, then stands at level 0's viewpoint.
                Assert.Contains("0", since);
                // A logged 20 would mean that the opening view had read the level number before it
                // was brought back to 0.
                Assert.DoesNotContain("20", since);
                Assert.Equal(CameraRot.Placements[0]!.Value.Position, GameObject.Find("ObjectiveCam")!.transform.position);
                Assert.Contains("rUN THIS", since);
            })
            .AddAssert("level 0 is whole: root, objective, number and countdown", () =>
            {
                var gm = GameManager.inst!;
                Assert.True(gm.Levels[0]!.activeInHierarchy);
                Assert.True(gm.ObjectivePanel[0]!.activeSelf);
                Assert.Equal("1", gm.LeveLTextShow!.text);
                Assert.True(Timer.inst!.transform.parent == gm.Levels[0]!.transform);
            })
            .Run();
    }
}

/// <summary>The world shows the drawn detail of the place being played, and of no other place.</summary>
public class PlaceDetailTests
{
    /// <summary>
    /// The rows stay below level 19, since the test expects level + 1 after Next and the last level
    /// leads back to 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(15)]
    public void Only_the_played_place_shows_its_detail_also_after_next(int level)
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        Twisto.GameStartup.WireGame();
        new Steps(host)
            .AddStep($"start level {level}", () =>
            {
                PlayerPrefs.SetInt("LevelNum", level);
                host.Start(SceneCatalog.Level);
            })
            .AddWait("one second", 1f)
            .AddAssert($"only level {level}'s place shows its detail", () => ShowsThePlaceOf(level))
            .AddStep("press Next", () => GameManager.inst!.NextBtn())
            .AddWait("the next scene's start", 4f)
            .AddAssert($"only level {level + 1}'s place shows its detail", () => ShowsThePlaceOf(level + 1))
            .Run();
    }
    /// <summary>
    /// Collects the places under World that have an active child named Detail, then checks that
    /// exactly one is found and that it lies near the level's site in the catalog.
    /// </summary>
    private static void ShowsThePlaceOf(int level)
    {
        var world = GameObject.Find("World")!.transform;
        var shown = new List<Transform>();
        for (int i = 0; i < world.childCount; i++)
        {
            var place = world.GetChild(i);
            // activeInHierarchy also turns false when the place itself is switched off, so hiding
            // either object counts as hidden.
            for (int j = 0; j < place.childCount; j++)
                if (place.GetChild(j).name == "Detail" && place.GetChild(j).gameObject.activeInHierarchy) shown.Add(place);
        }
        var place1 = Assert.Single(shown);
        var site = Twisto.Scenes.Level.LevelCatalog.All[level].Site;
        // The site is a point on the ground, so height is dropped and the place's Z is compared
        // with the site's Y.
        var at = new System.Numerics.Vector2(place1.position.X, place1.position.Z);
        // A place 30 off on both axes is about 42.4 away and passes; 35 off on both is about 49.5
        // and fails.
        Assert.True(System.Numerics.Vector2.Distance(site, at) < 45f, $"level {level} shows the detail of {place1.name}");
    }
}
