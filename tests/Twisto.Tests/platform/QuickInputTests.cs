using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;
using Twisto.Tests.Menus;

namespace Twisto.Tests.Platform;

/// <summary>
/// A press and release that both fall between two frames: the frame after shows the press, the one
/// after that the release, so nothing that reads edges or clicks misses it.
/// </summary>
public class QuickInputTests
{
    public enum Control { Key, Mouse, Pad }

    private static void Tap(ScriptedInput s, Control c)
    {
        switch (c)
        {
            case Control.Key: s.Tap(Key.Space); break;
            case Control.Mouse: s.QuickClick(new Vector2(10, 10)); break;
            default: s.TapPad(GamepadButton.South); break;
        }
    }

    private static void Hold(ScriptedInput s, Control c, bool down)
    {
        switch (c)
        {
            case Control.Key: if (down) s.Hold(Key.Space); else s.Release(Key.Space); break;
            case Control.Mouse: s.HoldMouse(MouseButton.Left, down); break;
            default: s.HoldPad(GamepadButton.South, down); break;
        }
    }

    /// <summary>Held, went down, went up, as the frame just run shows them.</summary>
    private static string Seen(Control c) => c switch
    {
        Control.Key => Mark(Input.GetKey(Key.Space), Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space)),
        Control.Mouse => Mark(Input.GetMouseButton(MouseButton.Left), Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left)),
        _ => Mark(Input.GetGamepadButton(GamepadButton.South), Input.GetGamepadButtonDown(GamepadButton.South), false),
    };

    private static string Mark(bool held, bool down, bool up) => (held ? "H" : "-") + (down ? "D" : "-") + (up ? "U" : "-");

    // What each script does before each frame, and what those frames show ("tap": down and up before
    // the frame; "hold"/"let": the control's state; "" nothing), one frame per step.
    [Theory]
    [InlineData(Control.Key, "tap,,", "HD-,--U,---")]
    [InlineData(Control.Mouse, "tap,,", "HD-,--U,---")]
    [InlineData(Control.Pad, "tap,,", "HD-,---,---")]
    [InlineData(Control.Key, "hold,,let,", "HD-,H--,--U,---")]
    [InlineData(Control.Mouse, "hold,,let,", "HD-,H--,--U,---")]
    // Let go and pressed again between two frames while held: a release, then the press again.
    [InlineData(Control.Key, "hold,tap,,let", "HD-,--U,HD-,--U")]
    [InlineData(Control.Mouse, "hold,tap,,let", "HD-,--U,HD-,--U")]
    // Two quick taps in a row are two presses.
    [InlineData(Control.Key, "tap,,tap,", "HD-,--U,HD-,--U")]
    public void A_quick_press_is_kept_until_a_frame_has_shown_it(Control control, string script, string expected)
    {
        using var host = TestHost.Create();
        host.Scene(() => new GameObject("Nothing"));
        host.Keys.GamepadAvailable = true;
        host.Run(1);
        var seen = new List<string>();
        foreach (var step in script.Split(','))
        {
            if (step == "tap") Tap(host.Keys, control);
            else if (step == "hold") Hold(host.Keys, control, true);
            else if (step == "let") Hold(host.Keys, control, false);
            host.Run(1);
            seen.Add(Seen(control));
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    // How a click reaches a button, and how many times it must fire.
    [Theory]
    [InlineData("quick", true, 1)]
    [InlineData("two frames", true, 1)]
    [InlineData("quick", false, 0)]
    [InlineData("quick outside", true, 0)]
    public void A_button_fires_once_for_a_quick_click_as_for_a_slow_one(string how, bool interactable, int fires)
    {
        using var host = TestHost.Create();
        int clicks = 0;
        Button button = null!;
        host.Scene(() =>
        {
            var canvas = Ui.Canvas();
            button = Ui.Button("Go", canvas.transform, "GO", () => clicks++).At(0.5f, 0.5f, 0, 0, 240, 90);
        });
        host.Run(1);
        button.interactable = interactable;
        var at = UiSystem.ScreenCenterOf(button.gameObject);
        if (how == "quick") host.Keys.QuickClick(at);
        else if (how == "quick outside") host.Keys.QuickClick(at + new Vector2(300, 0));
        else host.Keys.Click(at);
        host.Run(4);
        Assert.Equal(fires, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_shipped_window_library_still_names_the_mouse_button_callback_setter()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var found = MouseButtonEdges.FunctionSymbols(File.ReadAllBytes(lib), "GetWindowHandle", "glfwSetMouseButtonCallback", "NoSuchFunction");
        Assert.NotEqual(0UL, found[0]);
        Assert.NotEqual(0UL, found[1]);
        Assert.Equal(0UL, found[2]);
        // Not an ELF file, or one cut short: nothing found, nothing thrown.
        Assert.All(MouseButtonEdges.FunctionSymbols("not a library"u8, "GetWindowHandle"), v => Assert.Equal(0UL, v));
        Assert.All(MouseButtonEdges.FunctionSymbols(File.ReadAllBytes(lib).AsSpan(0, 4096), "GetWindowHandle"), v => Assert.Equal(0UL, v));
    }

    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    /// <summary>The buttons a player can reach now: shown, interactable, and the topmost thing at their centre.</summary>
    private static List<Button> Reachable()
    {
        var list = new List<Button>();
        foreach (var b in Engine.Current.FindAll<Button>())
        {
            if (!b.isActiveAndEnabled || !b.interactable || b.GetComponent<RectTransform>() is null) continue;
            var hit = UiSystem.SelectableAt(UiSystem.ScreenToCanvas(UiSystem.ScreenCenterOf(b.gameObject)));
            if (ReferenceEquals(hit, b)) list.Add(b);
        }
        list.Sort((x, y) => string.CompareOrdinal(PathOf(x.transform), PathOf(y.transform)));
        return list;
    }

    private static Button? ByPath(string path) => Reachable().Find(b => PathOf(b.transform) == path);

    /// <summary>A new game at the scene's start, following a path of quick clicks; null when a step is not there.</summary>
    private static TestHost? Replay(int scene, List<string> path)
    {
        var host = MenuKit.Game();
        PlayerPrefs.SetInt("LevelUnloedd", 3);
        PlayerPrefs.SetInt("TotalScore", 100_000);
        host.Start(scene);
        host.RunSeconds(1f);
        foreach (var step in path)
        {
            var b = host.RunUntil(() => !UiSystem.ModalActive, 60 * 30) ? ByPath(step) : null;
            if (b is null || MenuKit.BuildIndex != scene)
            {
                host.Dispose();
                return null;
            }
            host.Keys.QuickClick(UiSystem.ScreenCenterOf(b.gameObject));
            host.RunSeconds(3f);
        }
        if (host.RunUntil(() => !UiSystem.ModalActive, 60 * 30) && MenuKit.BuildIndex == scene) return host;
        host.Dispose();
        return null;
    }

    /// <summary>
    /// Every button of the menu, garage and level screens, reached the way a player reaches it, answers one
    /// quick click once: each is found on some screen opened by quick clicks from the scene's start.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_menu_button_answers_a_single_quick_click(int scene)
    {
        var tested = new HashSet<string>();
        var queue = new Queue<List<string>>();
        queue.Enqueue(new List<string>());
        var missed = new List<string>();
        while (queue.Count > 0)
        {
            var path = queue.Dequeue();
            List<string> names;
            using (var look = Replay(scene, path))
            {
                if (look is null) continue;
                names = Reachable().Select(b => PathOf(b.transform)).Where(tested.Add).ToList();
            }
            foreach (var name in names)
            {
                using var host = Replay(scene, path);
                Assert.True(host is not null, $"the way to {name} did not replay");
                var button = ByPath(name)!;
                int fired = 0;
                button.onClick.AddListener(() => fired++);
                host.Keys.QuickClick(UiSystem.ScreenCenterOf(button.gameObject));
                host.Run(3);
                if (fired != 1) missed.Add($"{string.Join(" > ", path.Append(name))}: {fired}");
                // What this click opened is explored from there, a few screens deep.
                if (path.Count < 2) queue.Enqueue(path.Append(name).ToList());
            }
        }
        Assert.True(tested.Count >= 5, $"only {tested.Count} buttons found");
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}
