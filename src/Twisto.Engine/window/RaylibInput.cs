/*
 * Translates the engine's key, mouse and pad identifiers into raylib's and answers queries about
 * them. Sample takes the snapshot the queries share: queued keys, mouse events, pointer, wheel and
 * pad presence. It belongs once at the start of a frame, before any query, because each call
 * discards the previous snapshot. The "down" queries ask raylib directly, while the key and mouse
 * "changed" queries join the snapshot with raylib's own press and release tests.
 */
using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Twisto.Platform.Window;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from the window. Besides each control's state it
/// tells whether the control moved at all since the last frame: raylib's queue of pressed keys and
/// the counted mouse button events catch a press and release that fell within one frame.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Indexed by Key; entries BuildKeyMap leaves unset stay RlKey.Null, which the key queries
    /// report as neither down nor changed.
    /// </summary>
    private static readonly RlKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Indexed by the numeric value of GamepadButton, so the order here must follow that enum;
    /// values past the end read as not pressed.
    /// </summary>
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    {
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight,
        Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.MiddleLeft,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
    };

    /// <summary>
    /// Sample drops codes outside this range, but Changed indexes without a check, so codes in
    /// KeyMap must stay below it.
    /// </summary>
    private const int RaylibKeys = 512;
    private readonly bool[] keysQueued = new bool[RaylibKeys];
    private readonly bool[] mouseEvents = new bool[3];
    private bool pad;
    private bool hooked;
    private float wheel;

    public Vector2 MousePosition { get; private set; }
    public float MouseWheel => wheel;
    public bool GamepadAvailable => pad;

    private static RlKey[] BuildKeyMap()
    {
        var m = new RlKey[(int)Key.Count];
        // These runs need consecutive values in both enums: i = 2 pairs Key.A + 2 with RlKey.A +
        // 2, the C key.
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = RlKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Alpha0 + i] = RlKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = RlKey.F1 + i;
        m[(int)Key.Space] = RlKey.Space; m[(int)Key.Enter] = RlKey.Enter; m[(int)Key.Escape] = RlKey.Escape;
        m[(int)Key.Tab] = RlKey.Tab; m[(int)Key.Backspace] = RlKey.Backspace;
        m[(int)Key.Up] = RlKey.Up; m[(int)Key.Down] = RlKey.Down; m[(int)Key.Left] = RlKey.Left; m[(int)Key.Right] = RlKey.Right;
        m[(int)Key.LeftShift] = RlKey.LeftShift; m[(int)Key.RightShift] = RlKey.RightShift;
        m[(int)Key.LeftControl] = RlKey.LeftControl; m[(int)Key.RightControl] = RlKey.RightControl;
        m[(int)Key.LeftAlt] = RlKey.LeftAlt; m[(int)Key.RightAlt] = RlKey.RightAlt;
        return m;
    }

    public void Sample()
    {
        if (!hooked)
        {
            hooked = true;
            MouseButtonEdges.Install();
        }
        Array.Clear(keysQueued);
        // Zero means the queue is empty. The unsigned cast makes a negative code fail the range
        // test too.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < RaylibKeys) keysQueued[k] = true;
        // Stored here so that repeated MouseChanged calls within a frame agree.
        for (int i = 0; i < mouseEvents.Length; i++) mouseEvents[i] = MouseButtonEdges.Take(i);
        MousePosition = Raylib.GetMousePosition();
        wheel = Raylib.GetMouseWheelMove();
        pad = Raylib.IsGamepadAvailable(0);
    }

    public bool IsKeyDown(Key key)
    {
        var k = KeyMap[(int)key];
        if (k == RlKey.Null) return false;
        // The keypad's Enter counts as Enter.
        return Raylib.IsKeyDown(k) || (key == Key.Enter && Raylib.IsKeyDown(RlKey.KpEnter));
    }

    public bool KeyChanged(Key key)
    {
        var k = KeyMap[(int)key];
        if (k == RlKey.Null) return false;
        return Changed(k) || (key == Key.Enter && Changed(RlKey.KpEnter));
    }

    /// <summary>
    /// A tap between two polls leaves the key up in both, so neither edge test fires; only the
    /// queue shows it. IsKeyDown is then false while KeyChanged is true.
    /// </summary>
    private bool Changed(RlKey k) => keysQueued[(int)k] || Raylib.IsKeyPressed(k) || Raylib.IsKeyReleased(k);

    private static Raylib_cs.MouseButton Map(MouseButton button) => button switch
    {
        MouseButton.Right => Raylib_cs.MouseButton.Right,
        MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(Map(button));

    public bool MouseChanged(MouseButton button) =>
        mouseEvents[(int)button] || Raylib.IsMouseButtonPressed(Map(button)) || Raylib.IsMouseButtonReleased(Map(button));

    /// <summary>
    /// For a trigger, -1 gives 0, 0 gives 0.5 and 1 gives 1.
    /// </summary>
    public float GetAxis(GamepadAxis axis)
    {
        if (!pad) return 0f;
        // The cast needs both axis enums to share numeric values.
        float v = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)(int)axis);
        // Sticks rest a little off centre; triggers report -1..1 and are mapped to 0..1.
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
        // The dead zone cuts without rescaling: 0.11 becomes 0, but 0.13 stays 0.13.
        return MathF.Abs(v) < 0.12f ? 0f : v;
    }

    public bool IsGamepadDown(GamepadButton button) =>
        pad && (int)button < PadMap.Length && Raylib.IsGamepadButtonDown(0, PadMap[(int)button]);

    // Raylib reads the pad's state once a poll, so what it saw between polls is all there is.
    public bool GamepadChanged(GamepadButton button) =>
        pad && (int)button < PadMap.Length && (Raylib.IsGamepadButtonPressed(0, PadMap[(int)button]) || Raylib.IsGamepadButtonReleased(0, PadMap[(int)button]));
}
