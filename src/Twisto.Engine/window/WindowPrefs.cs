using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Twisto.Platform.Window;

/// <summary>
/// The window kept as the player's display preferences say: size, place, monitor and mode are
/// remembered across runs, F11 and Alt+Enter switch full screen, vsync and the frame cap follow
/// the settings at once.
/// </summary>
public sealed unsafe partial class WindowHost
{
    private Action<Preferences>? prefsChanged;
    private WindowMode lastFullMode = WindowMode.Borderless;
    private readonly int[] fpsText = new int[12];
    private int fpsShown = -1, fpsLength;

    private void StartWithPreferences()
    {
        var d = Prefs.Current.Display;
        int monitors = Raylib.GetMonitorCount();
        if (d.Monitor > 0 && d.Monitor < monitors) Raylib.SetWindowMonitor(d.Monitor);
        // A place on a monitor that is no longer there would hide the window; the system picks one then.
        if (d.X is int x && d.Y is int y && OnAMonitor(x, y, monitors)) Raylib.SetWindowPosition(x, y);
        if (d.Mode != WindowMode.Windowed) lastFullMode = d.Mode;
        SetMode(d.Mode);
        Apply(Prefs.Current);
        prefsChanged = Apply;
        Prefs.Changed += prefsChanged;
    }

    private void StopWithPreferences()
    {
        if (prefsChanged is not null) Prefs.Changed -= prefsChanged;
        prefsChanged = null;
    }

    private static bool OnAMonitor(int x, int y, int monitors)
    {
        for (int i = 0; i < monitors; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            if (x >= p.X - 32 && y >= p.Y - 32 && x < p.X + Raylib.GetMonitorWidth(i) - 32 && y < p.Y + Raylib.GetMonitorHeight(i) - 32) return true;
        }
        return false;
    }

    private static WindowMode CurrentMode =>
        Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
        : WindowMode.Windowed;

    private static void SetMode(WindowMode mode)
    {
        var now = CurrentMode;
        if (now == mode) return;
        // Back to a window first, then into the mode asked for.
        if (now == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        else if (now == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        else if (mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        EngineLog.Log($"window: {mode}");
    }

    private void Apply(Preferences p)
    {
        var d = p.Display;
        if (d.Mode != WindowMode.Windowed) lastFullMode = d.Mode;
        SetMode(d.Mode);
        if (d.Mode == WindowMode.Windowed && !Raylib.IsWindowMaximized()
            && (Raylib.GetScreenWidth() != d.Width || Raylib.GetScreenHeight() != d.Height))
            Raylib.SetWindowSize(d.Width, d.Height);
        if (d.VSync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (window.FrameCap) Raylib.SetTargetFPS(d.FrameCap);
        UiSystem.InterfaceScale = d.InterfaceScale;
        RenderSettings.qualityLevel = (int)d.Quality;
        // A new preset takes a renderer of its own: shadow map, texture sizes and shaders all change.
        var quality = (RenderQuality)(int)d.Quality;
        if (window.Quality is null && quality != RenderSettings.quality)
        {
            RenderSettings.quality = quality;
            renderer.Dispose();
            renderer = new SceneRenderer(quality);
        }
    }

    // The player's own moves and resizes of the window become the preferences to open with next time.
    private void TrackWindow()
    {
        if (CurrentMode != WindowMode.Windowed || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var d = Prefs.Current.Display;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y, mon = Raylib.GetCurrentMonitor();
        if (w == d.Width && h == d.Height && d.X == x && d.Y == y && mon == d.Monitor) return;
        if (w < 640 || h < 360) return;
        Prefs.Set(Prefs.Current with { Display = d with { Width = w, Height = h, X = x, Y = y, Monitor = mon } });
    }

    private void ToggleFullscreen()
    {
        var d = Prefs.Current.Display;
        var next = d.Mode == WindowMode.Windowed ? lastFullMode : WindowMode.Windowed;
        if (!window.UsePreferences)
        {
            SetMode(CurrentMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);
            return;
        }
        Prefs.Set(Prefs.Current with { Display = d with { Mode = next } });
    }

    // The frames-per-second counter in the top left corner, drawn without making a string each frame.
    private void DrawFps()
    {
        int fps = Raylib.GetFPS();
        if (fps != fpsShown)
        {
            fpsShown = fps;
            int n = 0;
            int v = Math.Max(0, fps);
            Span<int> digits = stackalloc int[8];
            int nd = 0;
            do { digits[nd++] = '0' + v % 10; v /= 10; } while (v > 0 && nd < 8);
            while (nd > 0) fpsText[n++] = digits[--nd];
            foreach (char ch in " fps") fpsText[n++] = ch;
            fpsLength = n;
        }
        ui.DrawCornerText(fpsText.AsSpan(0, fpsLength));
    }

    // The icon the window is opened with, painted on a clear picture.
    private void SetIcon()
    {
        if (window.Icon is not { } paint) return;
        var pen = new ImagePen(64);
        try
        {
            paint(pen);
            Raylib.SetWindowIcon(pen.image);
        }
        finally
        {
            Raylib.UnloadImage(pen.image);
        }
    }

    private sealed class ImagePen : IPicturePen
    {
        public Raylib_cs.Image image;

        public ImagePen(int size)
        {
            Size = size;
            image = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        }

        public int Size { get; }

        public void Circle(int centreX, int centreY, int radius, Color color) => Raylib.ImageDrawCircle(ref image, centreX, centreY, radius, SceneRenderer.ToRl(color));

        public void Rect(int x, int y, int width, int height, Color color) => Raylib.ImageDrawRectangle(ref image, x, y, width, height, SceneRenderer.ToRl(color));
    }
}
