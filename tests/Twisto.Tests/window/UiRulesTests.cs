using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Window;

/// <summary>Layout, hit testing and the rules of sliders and fills, on the headless host.</summary>
[Collection(WindowCollection.Name)]
public class UiRulesTests
{
    // Two overlapping buttons, and a cover panel over the right half of the screen.
    private static (Button under, Button over, GameObject cover, List<string> clicks) OverlapScene(bool overInteractable, bool coverOn)
    {
        var clicks = new List<string>();
        Button under = null!, over = null!;
        GameObject cover = null!;
        Engine.Current.LoadSceneNow("Overlap", () =>
        {
            var canvas = Ui.Canvas();
            under = Ui.Button("Under", canvas.transform, "Under", () => clicks.Add("under")).At(0.5f, 0.5f, 0, 0, 300, 120);
            over = Ui.Button("Over", canvas.transform, "Over", () => clicks.Add("over")).At(0.5f, 0.5f, 40, 0, 200, 80);
            over.interactable = overInteractable;
            var top = Ui.Canvas("Top", order: 5);
            cover = Ui.Panel("Cover", top.transform, new Color(0, 0, 0, 0.5f), coverOn).At(1, 0, 0, 0, 640, 720);
        });
        return (under, over, cover, clicks);
    }

    [Theory]
    // Where the two buttons overlap, the one drawn later (on top) takes the click.
    [InlineData(true, false, 600, 360, "over")]
    // Only the lower one is under the point.
    [InlineData(true, false, 500, 360, "under")]
    // A non-interactable button on top takes the click and does nothing with it.
    [InlineData(false, false, 600, 360, "")]
    // A visible panel on a higher canvas blocks both.
    [InlineData(true, true, 700, 360, "")]
    // The cover spans only the right half; left of it the buttons still work.
    [InlineData(true, true, 500, 360, "under")]
    public void A_click_reaches_only_the_topmost_interactable_control(bool overInteractable, bool coverOn, float x, float y, string expected)
    {
        using var host = TestHost.Create();
        var (_, _, _, clicks) = OverlapScene(overInteractable, coverOn);
        host.Keys.Click(new Vector2(x, y));
        host.Run(3);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_press_that_is_released_off_the_button_does_not_click()
    {
        using var host = TestHost.Create();
        var (_, _, _, clicks) = OverlapScene(true, false);
        host.Keys.MoveMouse(new Vector2(600, 360));
        host.Keys.HoldMouse(MouseButton.Left, true);
        host.Run(2);
        host.Keys.MoveMouse(new Vector2(100, 100));
        host.Run(1);
        host.Keys.HoldMouse(MouseButton.Left, false);
        host.Run(2);
        Assert.Empty(clicks);
    }

    [Theory]
    // The reference canvas scales with the smaller ratio; the wider window gets a wider canvas.
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(2560, 1440, 2f, 1280f, 720f)]
    [InlineData(1920, 720, 1f, 1920f, 720f)]
    [InlineData(640, 480, 0.5f, 1280f, 960f)]
    public void The_canvas_scales_to_the_window_and_anchors_follow_its_edges(int w, int h, float scale, float canvasW, float canvasH)
    {
        using var host = TestHost.Create();
        Screen.width = w;
        Screen.height = h;
        Button corner = null!;
        host.Scene(() =>
        {
            var canvas = Ui.Canvas();
            corner = Ui.Button("Corner", canvas.transform, "", null).At(1, 1, -20, -10, 100, 50);
        });
        Assert.Equal(scale, UiSystem.Scale, 3);
        Assert.Equal(new Rect(0, 0, canvasW, canvasH), UiSystem.CanvasRect);
        // Bottom-right anchored: its far corner sits 20 and 10 units in from the canvas corner.
        var r = corner.gameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(canvasW - 20, r.xMax, 3);
        Assert.Equal(canvasH - 10, r.yMax, 3);
        var px = UiSystem.ScreenCenterOf(corner.gameObject);
        Assert.Equal((canvasW - 70) * scale, px.X, 2);
        Assert.Equal((canvasH - 35) * scale, px.Y, 2);
    }

    [Fact]
    public void A_slider_reports_only_real_changes_whether_set_by_code_or_dragged()
    {
        using var host = TestHost.Create();
        Slider s = null!;
        host.Scene(() => s = Ui.Slider("S", Ui.Canvas().transform, 0.5f).At(0, 0, 100, 100, 400, 40));
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        s.value = 0.5f;             // unchanged: silent
        s.value = 0.75f;            // changed by code: reported
        s.value = 3f;               // clamped to 1: reported once
        s.value = 1f;               // already 1: silent
        s.SetValueWithoutNotify(0.2f);
        s.value = float.NaN;        // treated as the minimum
        Assert.Equal(new[] { 0.75f, 1f, 0f }, seen);

        // Dragging: press at a quarter of the track, then hold still; one report.
        seen.Clear();
        host.Keys.MoveMouse(new Vector2(200, 120));
        host.Keys.HoldMouse(MouseButton.Left, true);
        host.Run(4);
        host.Keys.HoldMouse(MouseButton.Left, false);
        host.Run(1);
        Assert.Single(seen);
        Assert.Equal(0.25f, seen[0], 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var host = TestHost.Create();
        Slider s = null!;
        host.Scene(() => s = Ui.Slider("S", Ui.Canvas().transform, 0.5f).At(0, 0, 100, 100, 400, 40));
        s.interactable = false;
        int calls = 0;
        s.onValueChanged.AddListener(_ => calls++);
        host.Keys.Click(new Vector2(450, 120));
        host.Run(3);
        Assert.Equal(0.5f, s.value);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amounts_are_clamped(float given, float stored)
    {
        var img = new Image { fillAmount = given };
        Assert.Equal(stored, img.fillAmount);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_the_new_state()
    {
        using var host = TestHost.Create();
        Toggle t = null!;
        host.Scene(() => t = Ui.Toggle("T", Ui.Canvas().transform, false).At(0, 0, 100, 100, 80, 40));
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        var at = UiSystem.ScreenCenterOf(t.gameObject);
        host.Keys.Click(at);
        host.Run(3);
        host.Keys.Click(at);
        host.Run(3);
        t.isOn = false;
        Assert.Equal(new[] { true, false }, seen);
    }
}
