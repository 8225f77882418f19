namespace Twisto.Platform;

/// <summary>
/// Maps actions to the keys and gamepad buttons the player chose (two of each per action), with the
/// game's usual keys as defaults. Input code asks here instead of naming keys. Each engine has the
/// bindings of its own preferences.
/// </summary>
public static class Bindings
{
    private const GamepadButton NoPad = GamepadButton.Count;

    private sealed class InForce
    {
        public readonly Key[,] keys = new Key[(int)InputAction.Count, 2];
        public readonly GamepadButton[,] pads = new GamepadButton[(int)InputAction.Count, 2];
    }

    private static readonly EngineLocal<InForce> state = new(static () => Fill(new InForce(), Prefs.Current));
    private static InForce S => state.Value;

    /// <summary>The default binding of every action.</summary>
    public static Binding Default(InputAction a) => a switch
    {
        InputAction.Throttle => B(Key.W, Key.Up, GamepadButton.DPadUp),
        InputAction.Brake => B(Key.S, Key.Down, GamepadButton.DPadDown),
        InputAction.SteerLeft => B(Key.A, Key.Left, GamepadButton.DPadLeft),
        InputAction.SteerRight => B(Key.D, Key.Right, GamepadButton.DPadRight),
        InputAction.Handbrake => B(Key.Space, Key.None, GamepadButton.South),
        InputAction.ResetVehicle => B(Key.R, Key.None, GamepadButton.West),
        InputAction.CameraView => B(Key.C, Key.None, GamepadButton.North),
        InputAction.Pause => B(Key.Escape, Key.None, GamepadButton.Start),
        InputAction.MenuUp => B(Key.Up, Key.W, GamepadButton.DPadUp),
        InputAction.MenuDown => B(Key.Down, Key.S, GamepadButton.DPadDown),
        InputAction.MenuLeft => B(Key.Left, Key.A, GamepadButton.DPadLeft),
        InputAction.MenuRight => B(Key.Right, Key.D, GamepadButton.DPadRight),
        InputAction.MenuAccept => B(Key.Enter, Key.Space, GamepadButton.South),
        InputAction.MenuBack => B(Key.Escape, Key.Backspace, GamepadButton.East),
        InputAction.Help => B(Key.F1, Key.None, GamepadButton.Back),
        _ => new Binding(),
    };

    private static Binding B(Key k1, Key k2, GamepadButton p1) => new() { Keys = [k1, k2], Pad = [p1, NoPad] };

    /// <summary>Driving and camera actions are one group, menu actions another: a key may serve one action per group.</summary>
    public static bool IsMenu(InputAction a) => a >= InputAction.MenuUp && a <= InputAction.MenuBack;

    /// <summary>The binding in force for an action: the player's, else the default.</summary>
    public static Binding Of(Preferences p, InputAction a) =>
        p.Controls.Bindings.TryGetValue(a.ToString(), out var b) ? b : Default(a);

    /// <summary>Takes the bindings of these preferences into use.</summary>
    public static void Apply(Preferences p) => Fill(S, p);

    private static InForce Fill(InForce f, Preferences p)
    {
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var b = Of(p, (InputAction)a);
            for (int i = 0; i < 2; i++)
            {
                f.keys[a, i] = b.Keys[i];
                f.pads[a, i] = b.Pad[i];
            }
        }
        return f;
    }

    public static Key KeyOf(InputAction a, int slot) => S.keys[(int)a, slot];
    public static GamepadButton PadOf(InputAction a, int slot) => S.pads[(int)a, slot];

    /// <summary>True while a key or button bound to the action is held.</summary>
    public static bool Held(InputAction a)
    {
        int i = (int)a;
        var s = S;
        var keys = s.keys;
        var pads = s.pads;
        return K(keys[i, 0]) || K(keys[i, 1]) || P(pads[i, 0]) || P(pads[i, 1]);
        static bool K(Key k) => k != Key.None && Input.GetKey(k);
        static bool P(GamepadButton b) => b != NoPad && Input.GetGamepadButton(b);
    }

    /// <summary>True on the frame a key or button bound to the action goes down (raw: works while the game's input is off).</summary>
    public static bool Pressed(InputAction a, bool raw = false)
    {
        int i = (int)a;
        var s = S;
        var keys = s.keys;
        var pads = s.pads;
        return K(keys[i, 0], raw) || K(keys[i, 1], raw) || P(pads[i, 0], raw) || P(pads[i, 1], raw);
        static bool K(Key k, bool raw) => k != Key.None && (raw ? Input.RawKeyDown(k) : Input.GetKeyDown(k));
        static bool P(GamepadButton b, bool raw) => b != NoPad && (raw ? Input.RawPadDown(b) : Input.GetGamepadButtonDown(b));
    }

    /// <summary>
    /// Binds a key to an action's slot. The same key on another action of the same group is taken
    /// from it; that action is returned so the screen can say so.
    /// </summary>
    public static Preferences BindKey(Preferences p, InputAction a, int slot, Key key, out InputAction? takenFrom)
    {
        takenFrom = null;
        var all = new Dictionary<string, Binding>(p.Controls.Bindings, StringComparer.Ordinal);
        for (int o = 0; o < (int)InputAction.Count; o++)
        {
            var other = (InputAction)o;
            if (other == a || IsMenu(other) != IsMenu(a) || key == Key.None) continue;
            var ob = Of(p, other);
            if (Array.IndexOf(ob.Keys, key) < 0) continue;
            var k = (Key[])ob.Keys.Clone();
            for (int i = 0; i < 2; i++) if (k[i] == key) k[i] = Key.None;
            all[other.ToString()] = ob with { Keys = k };
            takenFrom = other;
        }
        var mine = Of(p, a);
        var mk = (Key[])mine.Keys.Clone();
        if (mk[1 - slot] == key) mk[1 - slot] = Key.None;
        mk[slot] = key;
        all[a.ToString()] = mine with { Keys = mk };
        return p with { Controls = p.Controls with { Bindings = all } };
    }

    /// <summary>As <see cref="BindKey"/>, for a gamepad button.</summary>
    public static Preferences BindPad(Preferences p, InputAction a, int slot, GamepadButton button, out InputAction? takenFrom)
    {
        takenFrom = null;
        var all = new Dictionary<string, Binding>(p.Controls.Bindings, StringComparer.Ordinal);
        for (int o = 0; o < (int)InputAction.Count; o++)
        {
            var other = (InputAction)o;
            if (other == a || IsMenu(other) != IsMenu(a) || button == NoPad) continue;
            var ob = Of(p, other);
            if (Array.IndexOf(ob.Pad, button) < 0) continue;
            var k = (GamepadButton[])ob.Pad.Clone();
            for (int i = 0; i < 2; i++) if (k[i] == button) k[i] = NoPad;
            all[other.ToString()] = ob with { Pad = k };
            takenFrom = other;
        }
        var mine = Of(p, a);
        var mk = (GamepadButton[])mine.Pad.Clone();
        if (mk[1 - slot] == button) mk[1 - slot] = NoPad;
        mk[slot] = button;
        all[a.ToString()] = mine with { Pad = mk };
        return p with { Controls = p.Controls with { Bindings = all } };
    }

    /// <summary>Every action back on its default keys and buttons.</summary>
    public static Preferences ResetAll(Preferences p) => p with { Controls = p.Controls with { Bindings = new() } };

    /// <summary>The first key that goes down this frame, for the "press a key" prompt (Escape cancels).</summary>
    public static Key FirstKeyPressed()
    {
        for (int k = 1; k < (int)Key.Count; k++) if (Input.RawKeyDown((Key)k)) return (Key)k;
        return Key.None;
    }

    public static GamepadButton FirstPadPressed()
    {
        for (int b = 0; b < (int)GamepadButton.Count; b++) if (Input.RawPadDown((GamepadButton)b)) return (GamepadButton)b;
        return NoPad;
    }
}
