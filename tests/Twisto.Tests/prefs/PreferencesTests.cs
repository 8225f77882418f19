/*
 * Exercises the stored preferences, the key bindings kept in them, the driving input that obeys
 * them and the choice of data folder for each system. Most preferences tests create a TestHost,
 * change the static Prefs through Update or Set, then read the result from memory, the mixer,
 * DrivingInput or a reopened folder. A test that opens its own folder does so after creating the
 * host, because the host opens the preferences itself. The parsing and binding tests work on plain
 * Preferences values, and the data folder tests pass in a made-up environment.
 */
using Twisto.Platform;

namespace Twisto.Tests.Prefs;

using Prefs = Twisto.Platform.Prefs;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each has its own folder name. Nothing is
    /// created here, which is why Dispose checks that the folder exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twisto-prefs-" + Guid.NewGuid().ToString("N"));

    // Each test runs on a host of its own, which opens the preferences afresh.
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(100, 100, 100, 1f, 1f, 1f)]
    [InlineData(50, 100, 0, 0.5f, 1f, 0f)]
    [InlineData(100, 30, 70, 1f, 0.3f, 0.7f)]
    public void The_mixer_follows_the_volumes_at_once_and_from_the_file(int master, int effects, int engine, float m, float e, float g)
    {
        // Preferences hold volumes from 0 to 100 and the mixer from 0 to 1: effects at 30 must
        // read 0.3. The effects volume drives the Interface bus as well, so both are compared with
        // e.
        void Check()
        {
            Assert.Equal(m, AudioMixer.MasterVolume, 3);
            Assert.Equal(e, AudioMixer.GetBusVolume(AudioBus.Effects), 3);
            Assert.Equal(e, AudioMixer.GetBusVolume(AudioBus.Interface), 3);
            Assert.Equal(g, AudioMixer.GetBusVolume(AudioBus.Engine), 3);
        }
        // The inner scope closes the first game before the second opens the folder. There is no
        // Flush here, so the volumes must have reached the file by the time the host is disposed.
        using (TestHost.Create(dataDir: dir))
        {
            Prefs.Update(p => p with { Sound = p.Sound with { Master = master, Effects = effects, Engine = engine } });
            Check();
        }
        // A new game on the same folder: its mixer starts from the file.
        using var restarted = TestHost.Create(dataDir: dir);
        Check();
    }

    [Fact]
    public void A_change_applies_at_once_is_heard_and_survives_a_restart_in_its_own_file()
    {
        using var host = TestHost.Create();
        Prefs.Open(dir);
        Preferences? heard = null;
        Prefs.Changed += p => heard = p;
        Prefs.Update(p => p with
        {
            Sound = p.Sound with { Music = 40, Engine = 0 },
            Display = p.Display with { Mode = WindowMode.Borderless, Width = 1600, Height = 900, X = 12, Y = 34, FrameCap = 144 },
            Game = p.Game with { Speed = SpeedUnit.Mph, PauseOnFocusLoss = false },
            Controls = p.Controls with { InvertCameraY = true, SteeringSensitivity = 1.5f },
            Language = "de",
        });
        Assert.Equal(40, heard!.Sound.Music);
        Assert.Equal(40, Prefs.Current.Sound.Music);
        // Update has already changed Current and raised Changed, yet the disk stays untouched
        // until the flush.
        Assert.False(File.Exists(Path.Combine(dir, Prefs.FileName)), "written before the end of the frame");
        Prefs.Flush();
        // Flushing preferences must not create a progress file, nor leave its temporary file
        // behind.
        Assert.False(File.Exists(Path.Combine(dir, "progress.json")));
        Assert.False(File.Exists(Path.Combine(dir, Prefs.FileName + ".tmp")));

        // Opening the folder again replaces Current with what the file holds, so the values below
        // come from disk. Master was not set above and must come back as 100.
        Prefs.Open(dir);
        var p = Prefs.Current;
        Assert.Equal((40, 0, 100), (p.Sound.Music, p.Sound.Engine, p.Sound.Master));
        Assert.Equal((WindowMode.Borderless, 1600, 900, 12, 34, 144), (p.Display.Mode, p.Display.Width, p.Display.Height, p.Display.X, p.Display.Y, p.Display.FrameCap));
        Assert.Equal((SpeedUnit.Mph, false, true, 1.5f, "de"), (p.Game.Speed, p.Game.PauseOnFocusLoss, p.Controls.InvertCameraY, p.Controls.SteeringSensitivity, p.Language));
        // Enums are written by name, so the file reads as settings, not numbers.
        Assert.Contains("\"borderless\"", File.ReadAllText(Path.Combine(dir, Prefs.FileName)).ToLowerInvariant());
    }

    /// <summary>
    /// The cases are broken syntax, two wrong root values, a null section, an unknown enum name and
    /// text where a number belongs. A single bad value of these kinds condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"sound\": null}")]
    [InlineData("{\"display\": {\"mode\": \"Sideways\"}}")]
    [InlineData("{\"sound\": {\"music\": \"loud\"}}")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_used(string text)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, Prefs.FileName);
        // Suffix 1 is already in use, so the new copy must take 2 and leave the older one as it
        // was.
        File.WriteAllText(path + ".damaged-1", "older");
        File.WriteAllText(path, text);
        using var host = TestHost.Create();
        Prefs.Open(dir);
        Assert.Equal(new Preferences().Normalised().Sound, Prefs.Current.Sound);
        Assert.False(File.Exists(path));
        Assert.Equal(text, File.ReadAllText(path + ".damaged-2"));
        Assert.Equal("older", File.ReadAllText(path + ".damaged-1"));
        Assert.Contains(host.Log, l => l.Contains("preferences:", StringComparison.Ordinal) && l.Contains(".damaged-2", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_out_of_range_are_held_to_it_and_missing_sections_take_defaults()
    {
        // Unlike a value of the wrong type, a number out of range does not reject the file: master
        // 250 becomes 100, music -3 becomes 0, and effects, which is absent, becomes 100.
        var p = Prefs.Parse("""
            { "sound": { "master": 250, "music": -3 }, "display": { "frameCap": 75, "interfaceScale": 9 },
              "controls": { "bindings": { "Throttle": { "keys": ["Q"] }, "NoSuchAction": { "keys": ["E"] } } },
              "language": "xx" }
            """);
        Assert.Equal((100, 0, 100), (p.Sound.Master, p.Sound.Music, p.Sound.Effects));
        // A frame cap of 75 becomes 60, an interface scale of 9 becomes 1, and an unknown language
        // falls back to English.
        Assert.Equal(60, p.Display.FrameCap);
        Assert.Equal(1f, p.Display.InterfaceScale);
        Assert.Equal("en", p.Language);
        Assert.True(p.Game.PauseOnFocusLoss);
        // A list with one key is filled up to two slots with None. An action the file leaves out
        // answers with its default without being stored, and the unknown action is dropped, so one
        // binding remains.
        Assert.Equal(new[] { Key.Q, Key.None }, Bindings.Of(p, InputAction.Throttle).Keys);
        Assert.Equal(Bindings.Default(InputAction.Brake).Keys, Bindings.Of(p, InputAction.Brake).Keys);
        Assert.Single(p.Controls.Bindings);
    }

    [Fact]
    public void Binding_a_key_another_action_of_its_group_uses_takes_it_from_that_one_and_reset_restores_all()
    {
        // The binding calls return changed preferences, so each result is assigned back to p and
        // the steps build on one another. Slots count from 0: binding slot 1 leaves Space in slot
        // 0.
        var p = new Preferences().Normalised();
        // C is the camera key; binding it to the handbrake leaves the camera on no key, and says so.
        p = Bindings.BindKey(p, InputAction.Handbrake, 1, Key.C, out var taken);
        Assert.Equal(InputAction.CameraView, taken);
        Assert.Equal(new[] { Key.Space, Key.C }, Bindings.Of(p, InputAction.Handbrake).Keys);
        Assert.Equal(new[] { Key.None, Key.None }, Bindings.Of(p, InputAction.CameraView).Keys);

        // Menus are another group: Up may steer the menu and drive at once.
        p = Bindings.BindKey(p, InputAction.Throttle, 0, Key.Up, out taken);
        Assert.Null(taken);
        Assert.Equal(new[] { Key.Up, Key.None }, Bindings.Of(p, InputAction.Throttle).Keys);
        Assert.Equal(Bindings.Default(InputAction.MenuUp).Keys, Bindings.Of(p, InputAction.MenuUp).Keys);

        // Pad buttons follow the same rule as keys: South was the handbrake's, so the handbrake is
        // reported as the loser.
        p = Bindings.BindPad(p, InputAction.ResetVehicle, 1, GamepadButton.South, out taken);
        Assert.Equal(InputAction.Handbrake, taken);

        // The changed bindings must also survive being written as text and parsed again.
        var back = Prefs.Parse(Prefs.Serialize(p));
        Assert.Equal(new[] { Key.Space, Key.C }, Bindings.Of(back, InputAction.Handbrake).Keys);

        p = Bindings.ResetAll(p);
        // Count marks the end of the enum and is not an action itself, so the loop stops before
        // it.
        for (var a = (InputAction)0; a < InputAction.Count; a++)
            Assert.Equal(Bindings.Default(a).Keys, Bindings.Of(p, a).Keys);
    }

    [Fact]
    public void A_rebound_key_drives_and_the_old_one_no_longer_does()
    {
        using var host = TestHost.Create();
        Prefs.Update(p => p with { Controls = p.Controls with { ThrottleRamp = 0.25f } });
        Prefs.Set(Bindings.BindKey(Prefs.Current, InputAction.Throttle, 0, Key.I, out _));
        Prefs.Set(Bindings.BindKey(Prefs.Current, InputAction.Throttle, 1, Key.None, out _));
        host.Keys.Hold(Key.I);
        host.Step();
        DrivingInput.Sample();
        // The throttle builds up over the player's ramp, then stays full.
        Assert.InRange(DrivingInput.throttle, 0.01f, 0.5f);
        // Thirty steps of 0.02 seconds make 0.6 seconds, time enough for the ramp of 0.25 to
        // finish.
        for (int i = 0; i < 30; i++) { host.Step(); DrivingInput.Sample(); }
        Assert.Equal(1f, DrivingInput.throttle, 3);
        host.Keys.Release(Key.I);
        host.Keys.Hold(Key.W);
        for (int i = 0; i < 30; i++) { host.Step(); DrivingInput.Sample(); }
        Assert.Equal(0f, DrivingInput.throttle);
    }

    [Fact]
    public void Keyboard_steering_eases_to_full_lock_and_back_at_the_players_rates()
    {
        using var host = TestHost.Create();
        Prefs.Update(p => p with { Controls = p.Controls with { SteeringSensitivity = 2f, ReturnToCentre = 5f } });
        host.Keys.Hold(Key.D);
        host.Step();
        DrivingInput.Sample();
        // One step moves the steering by the sensitivity times the step length: 2 x 0.02 = 0.04.
        Assert.Equal(2f * Time.fixedDeltaTime, DrivingInput.steer, 4);
        for (int i = 0; i < 24; i++) { host.Step(); DrivingInput.Sample(); }
        Assert.Equal(1f, DrivingInput.steer, 4); // 25 steps of 0.04
        host.Keys.Release(Key.D);
        host.Step();
        DrivingInput.Sample();
        // Letting go takes off 5 x 0.02 = 0.1 a step, so 1 becomes 0.9. The ten steps after it
        // could take off 1.0, more than is left, and the steering must stop at 0 without swinging
        // to the other side.
        Assert.Equal(1f - 5f * Time.fixedDeltaTime, DrivingInput.steer, 4);
        for (int i = 0; i < 10; i++) { host.Step(); DrivingInput.Sample(); }
        Assert.Equal(0f, DrivingInput.steer);
    }
}

/// <summary>
/// DataFolder.For takes the system, the variable lookup, the home folder and a fallback as
/// arguments, so the rules of all three systems can be checked on one machine.
/// </summary>
public class DataFolderTests
{
    /// <summary>
    /// When no name matches, FirstOrDefault gives a default pair whose v is null. That is how an
    /// unset variable looks, as distinct from one set to an empty string.
    /// </summary>
    private static Func<string, string?> Env(params (string k, string v)[] vars) =>
        k => vars.FirstOrDefault(v => v.k == k).v;

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is followed. Empty, unset and relative values all lead to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/twisto")]
    [InlineData("", "/home/pat/.local/share/twisto")]
    [InlineData(null, "/home/pat/.local/share/twisto")]
    [InlineData("relative/xdg", "/home/pat/.local/share/twisto")]
    public void Linux_follows_xdg_data_home_else_local_share(string? xdg, string expected)
    {
        var env = xdg is null ? Env() : Env(("XDG_DATA_HOME", xdg));
        Assert.Equal(expected, DataFolder.For(DataFolder.SystemKind.Linux, env, "/home/pat", ""));
    }

    /// <summary>
    /// A trailing backslash must not be doubled, and without APPDATA the fourth argument serves as
    /// the base folder.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Users\Pat\AppData\Roaming", @"C:\Users\Pat\AppData\Roaming\twisto")]
    [InlineData(@"D:\Roam\", @"D:\Roam\twisto")]
    [InlineData(null, @"C:\Fallback\Roaming\twisto")]
    public void Windows_uses_appdata(string? appdata, string expected)
    {
        var env = appdata is null ? Env() : Env(("APPDATA", appdata));
        Assert.Equal(expected, DataFolder.For(DataFolder.SystemKind.Windows, env, @"C:\Users\Pat", @"C:\Fallback\Roaming"));
    }

    [Fact]
    public void MacOS_uses_application_support_whatever_xdg_says()
    {
        Assert.Equal("/Users/pat/Library/Application Support/twisto",
            DataFolder.For(DataFolder.SystemKind.MacOS, Env(("XDG_DATA_HOME", "/x")), "/Users/pat", ""));
    }
}
