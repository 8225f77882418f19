/*
 * Tests the windowed program from two sides. Some tests start the built program as a child process
 * and judge it by its exit code, its output and the screenshot it writes; another drives a window
 * host inside the test process with scripted input. The screenshot test also builds the same scene
 * in an in-process host, so the pixels it samples follow the layout and not fixed panel
 * coordinates.
 */
using System.Diagnostics;
using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;

namespace Twisto.Tests.Window;

/// <summary>The real window, under Xvfb: the built program run as a child process, and the host in process.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Twisto.dll");

    /// <summary>
    /// Runs the program to its end and returns its exit code with both output streams. A child that
    /// does not exit within the two-minute wait is killed with its descendants, and the test fails
    /// with a TimeoutException.
    /// </summary>
    private static (int code, string stdout, string stderr) RunProgram(string args, bool withDisplay = true)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{Program}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!withDisplay)
        {
            // Both variables go, since either one could lead the child to a display. Only the
            // child's environment changes.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read. Reading one after the other
        // could deadlock: a child blocked on a full stderr pipe would never close stdout.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"twisto {args} did not finish");
        }
        return (p.ExitCode, output, err.Result);
    }

    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "twisto-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_2()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var dir = TempDir();
        var (code, _, stderr) = RunProgram($"--frames 10 --data-dir \"{dir}\"", withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("no display found: set DISPLAY or run under xvfb-run", stderr);
    }

    [WindowFact]
    public void A_screenshot_shows_the_lit_world_and_the_panel_where_the_layout_puts_it()
    {
        var dir = TempDir();
        string shot = Path.Combine(dir, "bench.png");
        var (code, stdout, stderr) = RunProgram($"--scene bench --frames 20 --stats --data-dir \"{dir}\" --screenshot \"{shot}\"");
        Assert.True(code == 0, stderr);
        Assert.Matches(@"frames: 20, frame ms median: [\d.]+, p95: [\d.]+, max: [\d.]+", stdout);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 500, "the picture is nearly one colour");

        // Where the layout puts the panel, at the window's size.
        Rect panel;
        using (var host = TestHost.Create())
        {
            host.Scene(BenchScene.Build);
            panel = GameObject.Find("Panel")!.GetComponent<RectTransform>()!.WorldRect;
        }
        // Image rows count downwards, as the sky and ground samples below show, so this row lies
        // 45% of the way down the panel.
        int midY = (int)(panel.y + panel.height * 0.45f);
        // Inside its empty left margin: the panel's dark blue.
        var inside = png[(int)panel.x + 14, midY];
        Assert.True(inside.b > inside.r + 15 && inside.r < 60 && inside.g < 70, $"panel pixel is {inside}");
        // Just outside it: the lit world, much brighter.
        var outside = png[(int)panel.x - 30, midY];
        // Compares channel sums: a panel pixel of (20, 30, 60) sums to 110, so the world pixel
        // must sum to more than 260.
        Assert.True(outside.r + outside.g + outside.b > inside.r + inside.g + inside.b + 150, $"world pixel is {outside}");
        // The sky at the top is blue and lighter than the panel; the yard is lit grey, not black.
        var sky = png[640, 8];
        Assert.True(sky.b > 150 && sky.b > sky.r, $"sky pixel is {sky}");
        var ground = png[200, 690];
        Assert.True(ground.r > 60 && ground.g > 60 && ground.b > 60, $"ground pixel is {ground}");
    }

    [WindowFact]
    public void In_the_window_a_scripted_click_on_a_button_calls_its_operation()
    {
        var keys = new ScriptedInput();
        var options = new HostOptions { LogToConsole = false, Input = keys, LogToFile = false };
        using var host = new WindowHost(options, new WindowOptions { VSync = false });
        int clicks = 0, blocked = 0;
        Button button = null!;
        host.Scene(() =>
        {
            var canvas = Ui.Canvas();
            new GameObject("Main Camera").AddComponent<Camera>();
            button = Ui.Button("Go", canvas.transform, "GO", () => clicks++).At(0.5f, 0.5f, 0, 0, 240, 90);
            // This button lies wholly under the 300 by 300 cover on the second canvas, so the
            // click at (50, 50) hits both areas and must not reach it.
            var low = Ui.Button("Hidden", canvas.transform, "", () => blocked++).At(0, 0, 0, 0, 200, 200);
            var top = Ui.Canvas("Top", 3);
            Ui.Panel("Cover", top.transform, new Color(0, 0, 0, 0.6f)).At(0, 0, 0, 0, 300, 300);
        });
        // These frames run before the size check and before the button's centre is read for the
        // click.
        host.Run(2);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        keys.Click(UiSystem.ScreenCenterOf(button.gameObject));
        keys.Click(new Vector2(50, 50));
        host.Run(6);
        Assert.Equal(1, clicks);
        Assert.Equal(0, blocked);
    }
}

internal static class HostSceneExtensions
{
    /// <summary>
    /// Loads the scene at once, under a fixed name, so callers can look up its objects straight
    /// after.
    /// </summary>
    public static void Scene(this HostCore host, Action build) => host.Engine.LoadSceneNow("Fixture", build);
}
