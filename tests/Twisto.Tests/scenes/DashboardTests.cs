/*
 * Drives the level scene through a TestHost to check the driving display, then a small scene of
 * its own to check the zoom of the chase camera. The first two tests share StartLevel, which
 * stores the level and truck choices before the scene starts, and then call ObjPanelBtn, because
 * the gauges stay hidden until the objective panel is closed. Simulated input is set on host.Keys
 * and takes effect as the host is stepped, so input, stepping and checks alternate.
 */
using System.Globalization;
using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;

namespace Twisto.Tests.Scenes;

/// <summary>The driving display says what the vehicle does, and goes when the level is over.</summary>
public class DashboardTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The preferences are written before
    /// Start so that the scene comes up with the chosen level and truck.
    /// </summary>
    private static TestHost StartLevel(int level, int truck)
    {
        var host = TestHost.Create(SceneCatalog.Build);
        GameStartup.WireGame();
        PlayerPrefs.SetInt("LevelUnloedd", level);
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        host.Start(SceneCatalog.Level);
        host.RunSeconds(0.5f);
        return host;
    }

    [Theory]
    [InlineData(1, true)]  // a truck with its trailer
    [InlineData(3, false)] // a car onto the lifter
    public void The_dashboard_shows_speed_gear_steering_and_the_hitch_while_driving_only(int level, bool trailer)
    {
        using var host = StartLevel(level, 0);
        var dash = GameObject.FindObjectOfType<DrivingDisplay>()!;
        Assert.False(dash.Gauges!.activeSelf, "hidden behind the objective panel");
        GameManager.inst!.ObjPanelBtn();
        host.RunSeconds(1f);
        Assert.True(dash.Gauges.activeSelf);
        Assert.Equal("N", dash.GearText!.text);
        Assert.Equal(trailer, dash.HitchRow!.activeSelf);

        host.Keys.Hold(Key.W);
        host.Keys.Hold(Key.D);
        host.RunSeconds(2.5f);
        var v = Drivable.Driven!;
        Assert.Equal("D", dash.GearText.text);
        // The speed is in metres per second and is shown as whole km/h without a sign: 5 m/s times
        // 3.6 reads 18, forwards or backwards.
        Assert.Equal(((int)MathF.Round(MathF.Abs(v.speed) * 3.6f)).ToString(CultureInfo.InvariantCulture), dash.Speed!.text);
        Assert.True(dash.SteerMarker!.anchoredPosition.X > 20f, "the wheels point right");
        // Rolling out first lets S engage reverse within its two seconds instead of spending them
        // on slowing down.
        host.Keys.ReleaseAll();
        host.RunSeconds(4f);
        host.Keys.Hold(Key.S);
        host.RunSeconds(2f);
        Assert.Equal("R", dash.GearText.text);
        host.Keys.ReleaseAll();

        GameManager.inst.IsGameComplete = true;
        host.Run(2);
        Assert.False(dash.Gauges.activeSelf, "gone once the level is over");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    [InlineData(1024, 768)]
    public void The_parking_strip_dashboard_and_buttons_never_cover_each_other_or_the_countdown(int width, int height)
    {
        using var host = StartLevel(1, 0);
        Screen.width = width;
        Screen.height = height;
        GameManager.inst!.ObjPanelBtn();
        host.RunSeconds(1f);
        // Shown by hand, since the loop below fails on any named object that is not active; one
        // more frame lets the screen take it in.
        GameManager.inst.Fill_Image!.SetActive(true);
        host.Run(1);
        string[] names = { "TimerBadge", "Fill_Image", "Dash", "Hitch", "SteerLeft", "SteerRight", "Brake", "Throttle", "RefreshBtn", "PauseButton", "CoinBadge", "LevelBadge", "ParkHint" };
        var rects = new List<(string name, Rect r)>();
        foreach (var n in names)
        {
            var go = GameObject.Find(n);
            Assert.True(go != null && go.activeInHierarchy, $"{n} is on screen");
            rects.Add((n, go!.GetComponent<RectTransform>()!.WorldRect));
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                // Strict comparisons let rectangles share an edge: one spanning 0 to 100 and one
                // starting at 100 do not overlap.
                bool overlap = ra.x < rb.x + rb.width && rb.x < ra.x + ra.width && ra.y < rb.y + rb.height && rb.y < ra.y + ra.height;
                Assert.False(overlap, $"{a} {ra} covers {b} {rb}");
            }
    }

    [Fact]
    public void The_mouse_wheel_zooms_the_chase_view_within_limits()
    {
        using var host = TestHost.Create();
        ChaseCamera chase = null!;
        VehicleController car = null!;
        host.Scene(() =>
        {
            TrackProps.Ground("Ground", Vector3.Zero, new Vector2(200, 200), 0x777777);
            car = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            var cam = new GameObject("Rcc_CAm");
            cam.AddComponent<Camera>();
            chase = cam.AddComponent<ChaseCamera>();
        });
        host.RunSeconds(2f);
        float Distance() => Vector3.Distance(chase.transform.position, car.transform.position);
        float start = Distance();
        // The wheel is turned for one frame and then cleared, so the zoom gets a single step of
        // input.
        host.Keys.MouseWheel = 3f;
        host.Run(1);
        host.Keys.MouseWheel = 0f;
        host.RunSeconds(2f);
        Assert.True(Distance() < start * 0.8f, $"wheel up zooms in: {Distance()} from {start}");
        // Far more than the range needs, so the factor has to stop exactly at the limit.
        host.Keys.MouseWheel = -40f;
        host.Run(1);
        host.Keys.MouseWheel = 0f;
        host.RunSeconds(2f);
        Assert.Equal(CameraZoom.Farthest, CameraZoom.Factor);
        Assert.True(Distance() > start * 1.5f, $"wheel down zooms out: {Distance()} from {start}");
    }
}
