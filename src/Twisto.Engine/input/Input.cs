using System.Numerics;

namespace Twisto.Platform;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left, Right, Middle }

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

/// <summary>Where input comes from: the window, or a script in tests. Sampled once per frame.</summary>
public interface IInputSource
{
    void Sample();
    bool IsKeyDown(Key key);
    bool IsMouseDown(MouseButton button);
    // Whether the control went down or up at any moment since the last sample: a press and release
    // between two samples leaves the held state as it was, and only this tells it happened.
    bool KeyChanged(Key key);
    bool MouseChanged(MouseButton button);
    bool GamepadChanged(GamepadButton button);
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool GamepadAvailable { get; }
    float GetAxis(GamepadAxis axis);
    bool IsGamepadDown(GamepadButton button);
    /// <summary>Whether there is a pointer at all; without one nothing is ever hovered or clicked.</summary>
    bool HasPointer => true;
}

/// <summary>No input at all (headless runs without a script).</summary>
public sealed class NoInput : IInputSource
{
    public void Sample() { }
    public bool IsKeyDown(Key key) => false;
    public bool IsMouseDown(MouseButton button) => false;
    public bool KeyChanged(Key key) => false;
    public bool MouseChanged(MouseButton button) => false;
    public bool GamepadChanged(GamepadButton button) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public float MouseWheel => 0f;
    public bool GamepadAvailable => false;
    public float GetAxis(GamepadAxis axis) => 0f;
    public bool IsGamepadDown(GamepadButton button) => false;
    public bool HasPointer => false;
}

/// <summary>
/// The frame's input, with pressed and released edges. Game code and platform pieces read it here;
/// the source behind it is the window or a test script. A press and release that both fell between
/// two frames is not lost: the frame shows the press, and the next one the release. Each engine samples
/// its own source.
/// </summary>
public static class Input
{
    private const int KeyCount = (int)Key.Count;
    private const int PadCount = (int)GamepadButton.Count;

    private sealed class Sampled
    {
        public readonly bool[] keys = new bool[KeyCount];
        public readonly bool[] prevKeys = new bool[KeyCount];
        public readonly bool[] mouse = new bool[3];
        public readonly bool[] prevMouse = new bool[3];
        public readonly bool[] pad = new bool[PadCount];
        public readonly bool[] prevPad = new bool[PadCount];
        public Vector2 mousePos, prevMousePos;
        public bool firstSample = true;
        public IInputSource source = new NoInput();
        public bool gameInputEnabled = true;
    }

    private static readonly EngineLocal<Sampled> state = new(static () => new Sampled());
    private static Sampled S => state.Value;

    /// <summary>Where this engine's input comes from; the host sets it, a replay puts its own in for a while.</summary>
    public static IInputSource Source
    {
        get => S.source;
        set => S.source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether this engine's source has a pointer (a headless run without a script has none).</summary>
    public static bool HasPointer => S.source.HasPointer;

    /// <summary>While false (an advert or dialog covers the game) the game sees no input.</summary>
    public static bool GameInputEnabled
    {
        get => S.gameInputEnabled;
        set => S.gameInputEnabled = value;
    }

    internal static void Sample()
    {
        var s = S;
        var src = s.source;
        src.Sample();
        var keys = s.keys;
        var prevKeys = s.prevKeys;
        var mouse = s.mouse;
        var prevMouse = s.prevMouse;
        var pad = s.pad;
        var prevPad = s.prevPad;
        Array.Copy(keys, prevKeys, KeyCount);
        Array.Copy(mouse, prevMouse, 3);
        Array.Copy(pad, prevPad, PadCount);
        for (int i = 1; i < KeyCount; i++) keys[i] = Latch(prevKeys[i], src.IsKeyDown((Key)i), src.KeyChanged((Key)i));
        for (int i = 0; i < 3; i++) mouse[i] = Latch(prevMouse[i], src.IsMouseDown((MouseButton)i), src.MouseChanged((MouseButton)i));
        bool padOn = src.GamepadAvailable;
        for (int i = 0; i < PadCount; i++)
            pad[i] = padOn && Latch(prevPad[i], src.IsGamepadDown((GamepadButton)i), src.GamepadChanged((GamepadButton)i));
        s.prevMousePos = s.firstSample ? src.MousePosition : s.mousePos;
        s.mousePos = src.MousePosition;
        s.firstSample = false;
    }

    /// <summary>
    /// What the frame shows as held. When the source ends where the last frame was but went the other
    /// way in between, this frame shows that other way; the next sample brings it back, so the edge
    /// is kept until a frame has read it.
    /// </summary>
    private static bool Latch(bool shown, bool now, bool changed) => now != shown ? now : changed ? !shown : now;

    public static bool GetKey(Key k) { var s = S; return s.gameInputEnabled && s.keys[(int)k]; }
    public static bool GetKeyDown(Key k) { var s = S; return s.gameInputEnabled && s.keys[(int)k] && !s.prevKeys[(int)k]; }
    public static bool GetKeyUp(Key k) { var s = S; return s.gameInputEnabled && !s.keys[(int)k] && s.prevKeys[(int)k]; }
    public static bool GetMouseButton(MouseButton b) { var s = S; return s.gameInputEnabled && s.mouse[(int)b]; }
    public static bool GetMouseButtonDown(MouseButton b) { var s = S; return s.gameInputEnabled && s.mouse[(int)b] && !s.prevMouse[(int)b]; }
    public static bool GetMouseButtonUp(MouseButton b) { var s = S; return s.gameInputEnabled && !s.mouse[(int)b] && s.prevMouse[(int)b]; }
    public static bool GetGamepadButton(GamepadButton b) { var s = S; return s.gameInputEnabled && s.pad[(int)b]; }
    public static bool GetGamepadButtonDown(GamepadButton b) { var s = S; return s.gameInputEnabled && s.pad[(int)b] && !s.prevPad[(int)b]; }
    public static float GetAxis(GamepadAxis a) { var s = S; return s.gameInputEnabled && s.source.GamepadAvailable ? s.source.GetAxis(a) : 0f; }
    public static Vector2 mousePosition => S.mousePos;
    public static Vector2 mouseDelta { get { var s = S; return s.gameInputEnabled ? s.mousePos - s.prevMousePos : Vector2.Zero; } }
    public static float mouseWheel { get { var s = S; return s.gameInputEnabled ? s.source.MouseWheel : 0f; } }

    // Raw state, for overlays (adverts, dialogs) that take input while the game does not.
    public static bool RawMouse(MouseButton b) => S.mouse[(int)b];
    public static bool RawMouseDown(MouseButton b) { var s = S; return s.mouse[(int)b] && !s.prevMouse[(int)b]; }
    public static bool RawMouseUp(MouseButton b) { var s = S; return !s.mouse[(int)b] && s.prevMouse[(int)b]; }
    public static bool RawKeyDown(Key k) { var s = S; return s.keys[(int)k] && !s.prevKeys[(int)k]; }
    public static bool RawKey(Key k) => S.keys[(int)k];
    public static bool RawPadDown(GamepadButton b) { var s = S; return s.pad[(int)b] && !s.prevPad[(int)b]; }
}

/// <summary>Input written by a test: press, hold, release and click at a point, frame by frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> tapped = new();
    private readonly bool[] mouseHeld = new bool[3];
    private readonly Queue<(Vector2 at, bool down)> clicks = new();
    private readonly float[] axes = new float[6];
    private readonly HashSet<GamepadButton> padHeld = new();
    private readonly HashSet<Key> keyTaps = new(), keyTapsNow = new();
    private readonly bool[] mouseTaps = new bool[3], mouseTapsNow = new bool[3];
    private readonly HashSet<GamepadButton> padTaps = new(), padTapsNow = new();
    private bool clickDownNow;

    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; set; }
    public bool GamepadAvailable { get; set; }

    /// <summary>Down for the next frame only.</summary>
    public void Press(Key k) => tapped.Add(k);
    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    public void ReleaseAll() { held.Clear(); tapped.Clear(); }
    public void MoveMouse(Vector2 to) => MousePosition = to;
    public void HoldMouse(MouseButton b, bool down) => mouseHeld[(int)b] = down;
    public void SetAxis(GamepadAxis a, float v) => axes[(int)a] = v;
    public void HoldPad(GamepadButton b, bool down) { if (down) padHeld.Add(b); else padHeld.Remove(b); }

    // A quick press: down and up again before the next sample, so no sample sees it held.
    public void Tap(Key k) => keyTaps.Add(k);
    public void TapPad(GamepadButton b) => padTaps.Add(b);

    /// <summary>Moves the pointer and clicks with the press and release both before the next sample.</summary>
    public void QuickClick(Vector2 at, MouseButton b = MouseButton.Left)
    {
        MousePosition = at;
        mouseTaps[(int)b] = true;
    }

    /// <summary>Moves the pointer to a point (window pixels) and clicks: down next frame, up the frame after.</summary>
    public void Click(Vector2 at)
    {
        clicks.Enqueue((at, true));
        clicks.Enqueue((at, false));
    }

    public void Sample()
    {
        keyTapsNow.Clear();
        if (keyTaps.Count > 0) keyTapsNow.UnionWith(keyTaps);
        keyTaps.Clear();
        padTapsNow.Clear();
        if (padTaps.Count > 0) padTapsNow.UnionWith(padTaps);
        padTaps.Clear();
        Array.Copy(mouseTaps, mouseTapsNow, 3);
        Array.Clear(mouseTaps);
        clickDownNow = false;
        if (clicks.Count > 0)
        {
            var (at, down) = clicks.Dequeue();
            MousePosition = at;
            clickDownNow = down;
        }
    }


    public bool IsKeyDown(Key key)
    {
        if (held.Contains(key)) return true;
        if (tapped.Contains(key))
        {
            // A tap is seen for exactly one sample.
            tapped.Remove(key);
            return true;
        }
        return false;
    }

    public bool IsMouseDown(MouseButton button) => mouseHeld[(int)button] || (button == MouseButton.Left && clickDownNow);
    public bool KeyChanged(Key key) => keyTapsNow.Contains(key);
    public bool MouseChanged(MouseButton button) => mouseTapsNow[(int)button];
    public bool GamepadChanged(GamepadButton button) => padTapsNow.Contains(button);
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];
    public bool IsGamepadDown(GamepadButton button) => padHeld.Contains(button);
}

/// <summary>The size of the window (or the headless host's virtual screen), in pixels, of the running engine.</summary>
public static class Screen
{
    private sealed class Size
    {
        public int width = 1280;
        public int height = 720;
        public int sleepTimeout = -1;
    }

    private static readonly EngineLocal<Size> state = new(static () => new Size());

    public static int width { get => state.Value.width; set => state.Value.width = value; }
    public static int height { get => state.Value.height; set => state.Value.height = value; }
    /// <summary>Seconds before the screen may dim; the engine only stores it.</summary>
    public static int sleepTimeout { get => state.Value.sleepTimeout; set => state.Value.sleepTimeout = value; }
}
