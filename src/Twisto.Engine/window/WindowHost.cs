using System.Diagnostics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Twisto.Platform.Window;

/// <summary>What the window is opened with.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "TWISTO";
    /// <summary>Save the window as a PNG after this frame (1-based), with the user interface.</summary>
    public int? ScreenshotFrame { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Open and keep the window as the player's display preferences say (size, place, mode, vsync, frame cap).</summary>
    public bool UsePreferences { get; init; }
    /// <summary>Hold the frame rate to the preferred cap (measured runs go unlimited).</summary>
    public bool FrameCap { get; init; } = true;
    /// <summary>Step the game by this much every frame instead of the real time between frames
    /// (the benchmark: the same game time is drawn whatever the frame rate).</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Draw at this quality whatever the preferences say (the command line's choice).</summary>
    public RenderQuality? Quality { get; init; }
    /// <summary>Paints the window's own icon (the system's default without it).</summary>
    public Action<IPicturePen>? Icon { get; init; }
}

/// <summary>Paints a small square picture in whole pixels, origin top left (the window's icon).</summary>
public interface IPicturePen
{
    /// <summary>Pixels across and down.</summary>
    int Size { get; }
    void Circle(int centreX, int centreY, int radius, Color color);
    void Rect(int x, int y, int width, int height, Color color);
}

/// <summary>
/// Runs the engine's frame loop in a native window: real frame times, input from the window,
/// focus and minimise as focus and pause notifications, the world and user interface drawn each frame.
/// </summary>
public sealed unsafe partial class WindowHost : HostCore
{
    private readonly WindowOptions window;
    private SceneRenderer renderer;
    private readonly UiDrawer ui;
    private readonly AudioBackend audio;
    private readonly long[] allocations = new long[2];
    private long lastTick;
    private bool focused = true, minimised;
    private bool closed;
    private RenderBatch* batch;

    public FrameStats Stats { get; } = new();
    /// <summary>Managed bytes allocated over the frames after the warm-up (frame 60 onwards).</summary>
    public long SteadyAllocatedBytes => allocations[1] - allocations[0];
    public long SteadyFrames { get; private set; }
    public bool ScreenshotSaved { get; private set; }
    public int DrawCalls => renderer.DrawCalls;

    /// <summary>Is there a display to open a window on? (Linux needs X11 or Wayland.)</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public const string NoDisplayMessage = "no display found: set DISPLAY or run under xvfb-run";

    public WindowHost(HostOptions options, WindowOptions window) : base(options, new RaylibInput())
    {
        this.window = window;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        var display = Prefs.Current.Display;
        if (window.UsePreferences ? display.VSync : window.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // A display under load now and then refuses the first context (seen under Xvfb): one more try.
        for (int attempt = 0; attempt < 2 && !Raylib.IsWindowReady(); attempt++)
        {
            if (attempt > 0) Raylib.CloseWindow();
            if (window.UsePreferences) Raylib.InitWindow(display.Width, display.Height, window.Title);
            else Raylib.InitWindow(window.Width, window.Height, window.Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetWindowMinSize(640, 360);
        // Escape belongs to the game (pause menus), not to closing the window.
        Raylib.SetExitKey(RlKey.Null);
        // Several vertex buffers for immediate drawing, used in turn: refilling the buffer the
        // previous flush still draws from would make a software rasteriser finish that work first.
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(8, 4096);
        Rlgl.SetRenderBatchActive(batch);
        // A quality asked for on the command line holds; otherwise the player's preset.
        if (window.Quality is RenderQuality asked) RenderSettings.quality = asked;
        else if (window.UsePreferences) RenderSettings.quality = (RenderQuality)(int)Prefs.Current.Display.Quality;
        renderer = new SceneRenderer(RenderSettings.quality);
        ui = new UiDrawer();
        audio = new AudioBackend();
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        Engine.Draw = DrawFrame;
        SetIcon();
        if (window.UsePreferences) StartWithPreferences();
        EngineLog.Log($"window: {Screen.width}x{Screen.height}, {Rlgl.GetVersion()}");
    }

    public override void Step()
    {
        Engine.MakeCurrent();
        long start = Stopwatch.GetTimestamp();
        if (Raylib.WindowShouldClose())
        {
            Engine.Quit();
            return;
        }
        HandleWindowKeys();
        if (window.UsePreferences) TrackWindow();
        bool f = Raylib.IsWindowFocused();
        if (f != focused) { focused = f; Engine.NotifyFocus(f); }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised) { minimised = m; Engine.NotifyPause(m); }
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());

        // Real time between frames, held to a sane range so a stall does not fling the physics.
        float dt = lastTick == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(lastTick, start).TotalSeconds;
        lastTick = start;
        dt = window.FixedFrameTime ?? Math.Clamp(dt, 1f / 1000f, 0.1f);

        if (Frames == 60) allocations[0] = GC.GetAllocatedBytesForCurrentThread();
        Engine.Advance(dt);
        audio.Pump(dt);
        Frames++;
        if (Frames > 60)
        {
            allocations[1] = GC.GetAllocatedBytesForCurrentThread();
            SteadyFrames = Frames - 60;
        }
        Stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(RlKey.LeftAlt) || Raylib.IsKeyDown(RlKey.RightAlt);
        if (Raylib.IsKeyPressed(RlKey.F11) || (alt && Raylib.IsKeyPressed(RlKey.Enter))) ToggleFullscreen();
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(Camera.main, Screen.width, Screen.height);
        ui.Draw();
        if (Prefs.Current.Display.ShowFps) DrawFps();
        if (window.ScreenshotPath is not null && window.ScreenshotFrame == Frames + 1) SaveScreenshot(window.ScreenshotPath);
        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        ScreenshotSaved = ok;
        if (ok) EngineLog.Log($"screenshot saved: {path}");
        else EngineLog.Error($"screenshot: could not write {path}");
    }

    public override void Dispose()
    {
        if (closed) return;
        closed = true;
        StopWithPreferences();
        base.Dispose();
        audio.Dispose();
        ui.Dispose();
        renderer.Dispose();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        batch = null;
        Raylib.CloseWindow();
    }
}
