/*
 * Drives the splash scene, the count-up panels, the background scene loader, the spinner and the
 * filler through simulated frames and checks when each one moves on and what it displays. Tests
 * create a host, start a scene from the three-entry build or assemble one in place, run some
 * frames or seconds, then read component fields, the active scene index and the host's log. The
 * splash tests share the static fields for the splash component and the scene name, so the name
 * has to be set before the host starts scene 0. Scenes assembled in place report index -1, which
 * is how the panel test tells staying put from arriving at the menu.
 */
using Twisto.Menus;
using Twisto.Platform;
using Twisto.State;

namespace Twisto.Tests.Menus;

public class LoadingScreenTests
{
    // A small build: the splash fixture at 0, an empty "MainMenu" at 1, an empty "Garage" at 2.
    private static Splash_Scene? splash;
    /// <summary>
    /// The splash factory below reads this when scene 0 is built, not when the array is created, so
    /// a test chooses the named scene by assigning it before host.Start(0). It keeps its value from
    /// one test to the next.
    /// </summary>
    private static string SceneName = "MainMenu";
    private static readonly SceneDefinition[] Build =
    {
        new("Splash", () =>
        {
            var bar = new GameObject("Bar").AddComponent<Image>();
            bar.fillAmount = 0f;
            var text = new GameObject("Percent").AddComponent<Text>();
            splash = new GameObject("Splash").AddComponent<Splash_Scene>();
            splash.cooldown = bar;
            splash.coolingDown = true;
            splash.NumericTextLoading = text;
            splash.sceneToLoad = SceneName;
        }),
        new("MainMenu", () => new GameObject("Menu")),
        new("Garage", () => new GameObject("Garage")),
    };

    [Theory]
    // The named load comes first at 8 s, with the count about half way and the bar at 8/30.
    [InlineData("MainMenu", 8.2f, 53, false)]
    // A name outside the build changes nothing; the count finishes and leaves through index 1.
    [InlineData("NoSuchScene", 15.4f, 100, true)]
    public void Splash_leaves_by_the_named_scene_at_8_seconds_or_by_index_1_when_the_count_ends(string sceneToLoad, float leavesAt, int shownAtExit, bool namedLoadFails)
    {
        // Has to precede Start, because the factory copies the name into sceneToLoad while
        // building the scene.
        SceneName = sceneToLoad;
        using var host = TestHost.Create(Build);
        host.Start(0);

        // Stops 0.4 s short of the expected exit, at 7.8 s or 15.0 s, to prove the splash is still
        // up and to read the percentage just before it leaves. For the first row the text must
        // then lie between 50 and 53.
        host.RunSeconds(leavesAt - 0.4f);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        string shown = splash!.NumericTextLoading!.text;

        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 60));
        // MainMenu is itself build index 1, so both exits end in the same scene and only the time
        // separates them: 7.8 to 8.6 s for the named load, 15.0 to 15.8 s for the finished count.
        Assert.InRange(Time.time, leavesAt - 0.4f, leavesAt + 0.4f);
        Assert.InRange(int.Parse(shown.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), shownAtExit - 3, shownAtExit);
        // The bar follows a 30 s scale of its own, so leaving at 8 s freezes it near 0.267; the
        // 0.01 tolerance equals 0.3 s of filling. When the named load fails the bar runs on past
        // that value, so it is not checked.
        if (!namedLoadFails) Assert.InRange(splash.cooldown!.fillAmount, 8f / 30f - 0.01f, 8f / 30f + 0.01f);
        // The 8-second latch: the failing named load is asked for once, not every frame after.
        int failures = host.Log.Count(l => l.Contains("'NoSuchScene' couldn't be loaded", StringComparison.Ordinal));
        Assert.Equal(namedLoadFails ? 1 : 0, failures);
    }

    [Fact]
    public void Splash_stands_still_while_the_time_scale_is_zero()
    {
        // Set again here because a theory row may have left "NoSuchScene" in the shared field.
        SceneName = "MainMenu";
        using var host = TestHost.Create(Build);
        host.Start(0);
        Time.timeScale = 0f;
        // Twenty seconds is past both exits, about 8 s and 15 s, so any timer that ignored the
        // time scale would have changed the scene or the number by now.
        host.RunSeconds(20f);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(0, splash!.number);
        Assert.Equal("0%", splash.NumericTextLoading!.text);
    }

    /// <summary>
    /// Builds a scene outside the build list holding one count-up panel, left inactive so that the
    /// test decides when it is first shown. Both panel types are handled through CountUpPanel,
    /// which lets one test body cover them.
    /// </summary>
    private static (GameObject panel, CountUpPanel count) CountUpFixture(TestHost host, bool endsInMenu)
    {
        GameObject panel = null!;
        CountUpPanel count = null!;
        host.Scene(() =>
        {
            panel = new GameObject("LoadingPanel");
            var bar = new GameObject("Bar", panel.transform).AddComponent<Image>();
            count = endsInMenu ? panel.AddComponent<loadingPanelStart>() : panel.AddComponent<FillImage>();
            count.cooldown = bar;
            count.coolingDown = true;
            count.NumericTextLoading = new GameObject("Percent", panel.transform).AddComponent<Text>();
            panel.SetActive(false);
        });
        return (panel, count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_count_up_panel_shown_again_counts_from_zero_and_only_the_menu_panel_ends_in_the_menu(bool endsInMenu)
    {
        using var host = TestHost.Create(Build);
        var (panel, count) = CountUpFixture(host, endsInMenu);

        panel.SetActive(true);
        host.Run(120);
        // About half a percent per frame: 120 frames give roughly 60, so a full count needs about
        // 200 frames.
        Assert.InRange(count.number, 50, 70);
        panel.SetActive(false);
        host.Run(120);
        // Hiding the panel neither advances nor resets the count; the reset belongs to showing it
        // again.
        Assert.InRange(count.number, 50, 70);

        // No frame runs between this call and the checks, so the reset to zero must happen inside
        // the activation itself. The log line appears once per showing, hence two.
        panel.SetActive(true);
        Assert.Equal(0, count.number);
        Assert.Equal(0f, count.cooldown!.fillAmount);
        Assert.Equal(2, host.Log.Count(l => l == "Testtttttt"));
        // The first showing would have finished by now; only the second one's count matters.
        host.Run(150);
        Assert.Equal(-1, SceneManager.GetActiveScene().buildIndex);
        // 150 frames of the second showing give about 75. Had the count carried on from the first,
        // 270 frames would already have reached 100.
        Assert.InRange(count.number, 70, 99);

        // Brings the second showing to 250 frames, past the 200 or so it needs.
        host.Run(100);
        Assert.Equal(endsInMenu ? 1 : -1, SceneManager.GetActiveScene().buildIndex);
        if (!endsInMenu)
        {
            Assert.Equal(100, count.number);
            Assert.Equal("100%", count.NumericTextLoading!.text);
        }
    }

    [Fact]
    public void Async_load_shows_progress_over_0_9_sets_the_level_selection_flag_and_arrives()
    {
        using var host = TestHost.Create(Build);
        // The flag is static, so it is cleared first to make sure that LoadLevel is what sets it.
        TruckSelction.IsGoToLevelSel = false;
        LoadingScreenBwScene loader = null!;
        GameObject screen = null!;
        Image bar = null!;
        host.Scene(() =>
        {
            screen = new GameObject("Screen");
            screen.SetActive(false);
            bar = new GameObject("Fill").AddComponent<Image>();
            loader = new GameObject("Loader").AddComponent<LoadingScreenBwScene>();
            loader.LoadinScreen = screen;
            loader.FillImage = bar.gameObject;
            loader.ProgressText = new GameObject("Text").AddComponent<Text>();
        });
        host.Run(1);
        // Time is stopped on purpose, so the check for 1 after LoadLevel proves that the loader
        // restores the time scale.
        Time.timeScale = 0f;

        var texts = new List<string>();
        var fills = new List<float>();
        // The flag, the time scale and the visible screen are checked before another frame runs,
        // so LoadLevel must set them itself and not leave them to later frames.
        loader.LoadLevel(2);
        Assert.True(TruckSelction.IsGoToLevelSel);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(screen.activeSelf);
        // What the panel shows at the end of each frame, until the garage has replaced it.
        texts.Add(loader.ProgressText!.text);
        fills.Add(bar.fillAmount);
        while (SceneManager.GetActiveScene().buildIndex != 2)
        {
            host.Step();
            texts.Add(loader.ProgressText!.text);
            fills.Add(bar.fillAmount);
            // Ends a load that never arrives with a failure instead of an endless loop.
            Assert.True(texts.Count < 20);
        }

        // The engine's load reports 0, 0.3, 0.6 and then 0.9, where the bar is full before activation.
        Assert.Equal(new[] { "0%", "0%", "33%", "66%", "100%" }, texts);
        // The bar keeps the exact fraction while the text drops the decimals: 0.6 / 0.9 is 0.667
        // on the bar and "66%" in the text. Thirds are not exact in a float, hence the comparer.
        Assert.Equal(new[] { 0f, 0f, 1f / 3f, 2f / 3f, 1f }, fills.Select(f => MathF.Round(f, 4)).ToArray(), new RoundedEquality());
        // Drops what was logged before the load began and the engine's own arrival line, leaving
        // one pair of lines for each of the five samples above.
        var lines = host.Log.SkipWhile(l => l != "Run Thissss").Where(l => l != "Scene loaded: 2 Garage").ToList();
        Assert.Equal(new[] { "Run Thissss", "Operation is Done", "0", "Operation is Done", "0", "Operation is Done", "33", "Operation is Done", "66", "Operation is Done", "100" }, lines);
        TruckSelction.IsGoToLevelSel = false;
    }

    [Fact]
    public void The_spinner_turns_30_degrees_a_second_and_the_filler_fills_to_full_regardless_of_flags()
    {
        using var host = TestHost.Create(Build);
        AysnLoader spinner = null!;
        FillAmount filler = null!;
        host.Scene(() =>
        {
            spinner = new GameObject("Spinner").AddComponent<AysnLoader>();
            filler = new GameObject("Filler").AddComponent<FillAmount>();
            filler.cooldown = filler.gameObject.AddComponent<Image>();
            filler.cooldown.fillAmount = 0f;
            filler.waitTime = 2f;
        });
        host.RunSeconds(1f);
        // An unturned up axis (0, 1) gives 0. The sign is dropped, so a turn in either direction
        // passes.
        var z = Vector3Angle(spinner.transform.up);
        Assert.InRange(z, 29f, 31f);
        Assert.InRange(filler.cooldown!.fillAmount, 0.48f, 0.52f);
        host.RunSeconds(2f);
        // Three seconds against a waitTime of 2 would be 1.5 if nothing limited it, so exact
        // equality with 1 shows that the fill stops at full.
        Assert.Equal(1f, filler.cooldown.fillAmount);
    }

    // The angle the object's up axis has turned in its x-y plane.
    private static float Vector3Angle(System.Numerics.Vector3 up) => MathF.Abs(MathF.Atan2(up.X, up.Y)) * 180f / MathF.PI;

    private sealed class RoundedEquality : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
