/*
 * Sends real mouse and key events through the display and checks that a press and release arriving
 * together still count once. XdotoolFactAttribute skips the test where it cannot run, and Xdotool
 * starts the tool and fails the test on a non-zero exit code. The button's callback counts clicks,
 * while KeyEdges counts key edges from inside the frame loop.
 */
using System.Diagnostics;
using System.Globalization;
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;

namespace Twisto.Tests.Window;

/// <summary>A window test that also sends real input through the display with xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display: run the tests under xvfb-run";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed";
    }
}

/// <summary>Counts the presses and releases of one key as the frames show them.</summary>
public sealed class KeyEdges : MonoBehaviour
{
    public int Downs, Ups;

    protected internal override void Update()
    {
        // Both edges are tested separately, so a frame that shows a press and a release together
        // adds to both counters.
        if (Input.GetKeyDown(Key.Space)) Downs++;
        if (Input.GetKeyUp(Key.Space)) Ups++;
    }
}

[Collection(WindowCollection.Name)]
public class QuickClickWindowTests
{
    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Comes before the check below because ExitCode can be read only once the process has
        // ended.
        Processes.Exit(p, "xdotool");
        Assert.True(p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
    }

    [XdotoolFact]
    public void A_press_and_release_sent_together_by_the_system_click_a_button_and_press_a_key_once()
    {
        using var host = new WindowHost(new HostOptions { LogToConsole = false, LogToFile = false }, new WindowOptions { VSync = false });
        int clicks = 0;
        Button button = null!;
        KeyEdges keys = null!;
        host.Scene(() =>
        {
            var canvas = Ui.Canvas();
            new GameObject("Main Camera").AddComponent<Camera>();
            button = Ui.Button("Go", canvas.transform, "GO", () => clicks++).At(0.5f, 0.5f, 0, 0, 240, 90);
            keys = new GameObject("Keys").AddComponent<KeyEdges>();
        });
        host.Run(3);
        Assert.True(MouseButtonEdges.Installed, "the window's mouse button events are not counted");

        // ScreenCenterOf is relative to the window, while xdotool moves the pointer in display
        // coordinates, so the window's position is added.
        var at = UiSystem.ScreenCenterOf(button.gameObject) + (System.Numerics.Vector2)Raylib_cs.Raylib.GetWindowPosition();
        string x = ((int)at.X).ToString(CultureInfo.InvariantCulture), y = ((int)at.Y).ToString(CultureInfo.InvariantCulture);
        // With --sync the tool returns only after the pointer has moved, so the clicks that follow
        // land on the button.
        Xdotool("mousemove", "--sync", x, y);
        host.Run(3);
        // Both halves reach the display before the window's next poll: one poll sees them both.
        for (int i = 0; i < 3; i++)
        {
            // One process sends both halves; two separate calls would leave time for a frame
            // between them.
            Xdotool("mousedown", "1", "mouseup", "1");
            host.Run(3);
        }
        Assert.Equal(3, clicks);

        Xdotool("keydown", "space", "keyup", "space");
        host.Run(3);
        // A lost tap would leave a zero here, and one seen in two frames would give a two.
        Assert.Equal((1, 1), (keys.Downs, keys.Ups));
    }
}
