/*
 * Runs the real menu and level scenes and works the settings screen, the focus, the pause panel
 * and the pedals as a player would. Game starts a scene, Press and Pad feed in input and run the
 * game a little, and the tests then look at which panels are active and what was stored. Prefs,
 * PlayerPrefs, Time and GameManager.inst are static state that the screens and the tests share. In
 * the level tests ObjPanelBtn closes the objective first, before anything is paused or hidden.
 */
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Tests.Menus;

namespace Twisto.Tests.Prefs;

using Prefs = Twisto.Platform.Prefs;
using Timer = Twisto.Level.Timer;

public class SettingsScreenTests
{
    /// <summary>
    /// The level is handed over through PlayerPrefs, so it has to be stored before the scene
    /// starts. The caller owns the returned host and disposes it.
    /// </summary>
    private static TestHost Game(int scene, int level = 0)
    {
        var host = MenuKit.Game();
        GameStartup.WireGame();
        PlayerPrefs.SetInt("LevelNum", level);
        host.Start(scene);
        host.Run(2);
        return host;
    }

    /// <summary>
    /// Runs the game on after the press, so the next assertion sees its effect and a second Press
    /// counts as a new one.
    /// </summary>
    private static void Press(TestHost host, Key key)
    {
        host.Keys.Press(key);
        host.Run(2);
    }

    /// <summary>
    /// Holds the button for one run and releases it for another; without the release, two calls for
    /// the same button would look like one long press. The gamepad stays available afterwards.
    /// </summary>
    private static void Pad(TestHost host, GamepadButton b)
    {
        host.Keys.GamepadAvailable = true;
        host.Keys.HoldPad(b, true);
        host.Run(1);
        host.Keys.HoldPad(b, false);
        host.Run(1);
    }

    /// <summary>
    /// Relies on Find passing over inactive objects, so a closed panel counts as not shown.
    /// </summary>
    private static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>
    /// The screen is fetched while still closed, hence the inactive objects. Single also fails if
    /// there is more than one.
    /// </summary>
    private static SettingsScreen Screen() => Engine.Current.FindAll<SettingsScreen>(includeInactive: true).Single();

    [Fact]
    public void With_the_keyboard_alone_the_menu_opens_the_settings_changes_the_music_and_goes_back_one_screen_at_a_time()
    {
        using var host = Game(SceneCatalog.MainMenu);
        // Set after the scene has started, so the 50 found later shows that the screen takes the
        // value over when it opens.
        PlayerPrefs.SetFloat("MusicVolumeGamePlay", 0.5f);
        // The first arrow shows the focus on the screen's Enter button; the next ones move it.
        Press(host, Key.Down);
        Assert.Equal("PlayButton", UiFocus.Shown?.gameObject.name);
        Press(host, Key.Down);
        Press(host, Key.Down);
        Assert.Equal("RateButton", UiFocus.Shown?.gameObject.name);
        Press(host, Key.Left);
        Assert.Equal("SettingsButton", UiFocus.Shown?.gameObject.name);
        Press(host, Key.Enter);
        Assert.True(Shown("SettingsPanel"));
        Assert.False(Shown("ModeSelectionPanel"), "Enter reached the Play button too");
        // Tabs on until the button has the focus, wherever it comes in the order. The limit of
        // eight ends the loop if it is never reached, and the IsOpen check then fails.
        for (int i = 0; i < 8 && UiFocus.Shown?.gameObject.name != "AllSettingsButton"; i++) Press(host, Key.Tab);
        Press(host, Key.Enter);
        Assert.True(Screen().IsOpen);
        // The menus' music volume is the truth when the screen opens.
        Assert.Equal(50, Prefs.Current.Sound.Music);
        Assert.Equal("TabSOUND", UiFocus.Shown?.gameObject.name);
        Press(host, Key.Down);
        Press(host, Key.Down);
        Assert.Equal("Music volume", UiFocus.Shown?.transform.parent!.gameObject.name);
        Press(host, Key.Right);
        // One press to the right adds 5, and the menus' own value follows on its scale of 0 to 1.
        Assert.Equal(55, Prefs.Current.Sound.Music);
        Assert.Equal(0.55f, PlayerPrefs.GetFloat("MusicVolumeGamePlay"), 3);

        Press(host, Key.Escape);
        Assert.False(Screen().IsOpen);
        Assert.True(Shown("SettingsPanel"), "one Esc closed two screens");
        Press(host, Key.Escape);
        Assert.False(Shown("SettingsPanel"));
        Assert.True(Shown("MainMenuPanel"));
        Assert.False(Engine.Current.QuitRequested);
    }

    [Fact]
    public void With_a_gamepad_the_dpad_moves_south_presses_and_east_goes_back()
    {
        using var host = Game(SceneCatalog.MainMenu);
        // No focus is shown yet, so South goes to the screen's main button. The mode panel appears
        // only after the loading panel, hence the wait below.
        Pad(host, GamepadButton.South);
        Assert.True(Shown("LoadingPanel"), "south did not press the screen's main button");
        Assert.True(host.RunUntil(() => Shown("ModeSelectionPanel"), 600));
        Pad(host, GamepadButton.East);
        Assert.True(Shown("MainMenuPanel"));
        // As with the arrow keys, the first press only shows the focus and the second moves it.
        Pad(host, GamepadButton.DPadDown);
        Pad(host, GamepadButton.DPadDown);
        Assert.Equal("FreeCoinsButton", UiFocus.Shown?.gameObject.name);
        // A mouse move hides the focus; Enter then goes to the screen's own Enter button again.
        host.Keys.MoveMouse(new System.Numerics.Vector2(900, 500));
        host.Run(2);
        Assert.Null(UiFocus.Shown);
    }

    [Fact]
    public void A_key_bound_on_the_controls_page_takes_effect_and_a_taken_key_is_named()
    {
        using var host = Game(SceneCatalog.MainMenu);
        var screen = Screen();
        screen.Open();
        // Tab 1 holds the controls, and two page turns bring up its binding rows.
        screen.ShowTab(1);
        screen.TurnPage(1);
        screen.TurnPage(1);
        // The first binding row is the throttle's; its first key button.
        var row = GameObject.Find("Throttle")!;
        row.transform.Find("Bind0")!.GetComponent<Button>()!.Click();
        Assert.True(screen.Capturing);
        // C belongs to the camera view. The throttle takes it, the camera is left with None, and
        // the message names the action that lost its key.
        Press(host, Key.C);
        Assert.False(screen.Capturing);
        Assert.Equal(Key.C, Bindings.KeyOf(InputAction.Throttle, 0));
        Assert.Equal(Key.None, Bindings.KeyOf(InputAction.CameraView, 0));
        Assert.Contains("Camera view", screen.Message!.text, StringComparison.Ordinal);
        Assert.Equal("C", row.transform.Find("Bind0")!.GetComponentInChildren<Text>()!.text);

        // Esc while a key is asked for cancels the question, not the screen.
        row.transform.Find("Bind1")!.GetComponent<Button>()!.Click();
        Press(host, Key.Escape);
        Assert.True(screen.IsOpen);
        Assert.False(screen.Capturing);
        // The cancelled question leaves the second slot on its default, the up arrow.
        Assert.Equal(Key.Up, Bindings.KeyOf(InputAction.Throttle, 1));
        host.Run(2);
        Press(host, Key.Escape);
        Assert.False(screen.IsOpen);

        var saved = Prefs.Parse(Prefs.Serialize(Prefs.Current));
        Assert.Equal(new[] { Key.C, Key.Up }, Bindings.Of(saved, InputAction.Throttle).Keys);
    }

    [Fact]
    public void In_a_level_the_pause_panel_opens_the_settings_and_esc_closes_them_without_resuming()
    {
        using var host = Game(SceneCatalog.Level, level: 6);
        host.RunSeconds(0.5f);
        var gm = GameManager.inst!;
        gm.ObjPanelBtn();
        host.RunSeconds(1f);
        // The pad's Start pauses like Esc.
        Pad(host, GamepadButton.Start);
        Assert.True(gm.PausePannel!.activeSelf);
        MenuKit.ButtonOf("Settings").Click();
        host.Run(1);
        Assert.True(Screen().IsOpen);
        // The settings lie over the pause panel and must use up this Esc, or the same press would
        // also reach the panel and start the level again.
        Press(host, Key.Escape);
        Assert.False(Screen().IsOpen);
        Assert.True(gm.PausePannel.activeSelf, "Esc on the settings resumed the level");
        Assert.Equal(0f, Time.timeScale);
        // The controls help draws the bindings in force.
        MenuKit.ButtonOf("Controls").Click();
        host.Run(1);
        Assert.True(ControlsHelp.IsOpen);
        var help = Engine.Current.FindAll<ControlsHelp>().Single();
        // A row joins both keys and the pad button, so this text depends on the throttle's default
        // bindings.
        Assert.Contains(help.Rows, r => r.action == InputAction.Throttle && r.keys.text == "W / ↑  ·  D-pad ↑");
        Press(host, Key.F1);
        Assert.False(ControlsHelp.IsOpen);
        // With the help closed by F1, Esc reaches the pause panel again and resumes the level.
        Press(host, Key.Escape);
        Assert.False(gm.PausePannel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Hidden_pedals_draw_nothing_and_take_no_press_and_come_back_when_shown()
    {
        using var host = Game(SceneCatalog.Level, level: 0);
        host.RunSeconds(0.5f);
        GameManager.inst!.ObjPanelBtn();
        host.RunSeconds(0.5f);
        var gas = GameObject.Find("Throttle")!;
        // Measured while the pedal is still shown, so the same point can be tried once it is
        // hidden.
        var at = UiSystem.ScreenCenterOf(gas);
        Prefs.Update(p => p with { Controls = p.Controls with { ShowPedals = false } });
        host.Run(1);
        Assert.DoesNotContain(UiSystem.Ordered, g => ReferenceEquals(g.gameObject, gas));
        // Something else may lie at that point. The expression gives null unless the hit is the
        // pedal's own button, so other hits do not fail the test.
        Assert.Null(UiSystem.SelectableAt(UiSystem.ScreenToCanvas(at)) is Button b && ReferenceEquals(b.gameObject, gas) ? b : null);
        Prefs.Update(p => p with { Controls = p.Controls with { ShowPedals = true } });
        host.Run(1);
        Assert.Contains(UiSystem.Ordered, g => ReferenceEquals(g.gameObject, gas));
        Assert.True(gas.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_focus_while_driving_pauses_and_only_the_player_resumes(bool pauseOnFocusLoss, bool expectPause)
    {
        using var host = Game(SceneCatalog.Level, level: 6);
        Prefs.Update(p => p with { Game = p.Game with { PauseOnFocusLoss = pauseOnFocusLoss } });
        host.RunSeconds(0.5f);
        var gm = GameManager.inst!;
        gm.ObjPanelBtn();
        host.RunSeconds(1f);
        Engine.Current.NotifyFocus(false);
        host.Run(2);
        // Read once the loss of focus has taken effect: a paused countdown must still stand at
        // exactly this value later, a running one must be below it.
        float left = Timer.inst!.timeRemaining;
        Assert.Equal(expectPause, gm.PausePannel!.activeSelf);
        Engine.Current.NotifyFocus(true);
        host.RunSeconds(1f);
        // With the setting off the game runs on, so the checks of a paused game further down do
        // not apply.
        if (!expectPause)
        {
            Assert.True(Timer.inst!.timeRemaining < left);
            return;
        }
        // Focus back is not the player's word: still paused, the countdown where it stood, the sound down.
        Assert.True(gm.PausePannel.activeSelf);
        Assert.Equal(left, Timer.inst!.timeRemaining);
        Assert.Equal(0f, AudioListener.volume);
        Press(host, Key.Escape);
        Assert.Equal(1f, Time.timeScale);
    }
}
