using System.Text.Json.Serialization;

namespace Twisto.Platform;

public enum WindowMode { Windowed, Fullscreen, Borderless }

public enum QualityPreset { Low, Medium, High }

public enum SpeedUnit { Kmh, Mph }

/// <summary>What the player can bind: driving, camera and menu actions.</summary>
public enum InputAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, ResetVehicle, CameraView, Pause,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuAccept, MenuBack, Help,
    Count,
}

/// <summary>One action's two keyboard keys and two gamepad buttons (None where unbound).</summary>
public sealed record Binding
{
    public Key[] Keys { get; set; } = [Key.None, Key.None];
    public GamepadButton[] Pad { get; set; } = [GamepadButton.Count, GamepadButton.Count];
}

public sealed record SoundPreferences
{
    public int Master { get; set; } = 100;
    public int Music { get; set; } = 100;
    public int Effects { get; set; } = 100;
    public int Engine { get; set; } = 100;
}

public sealed record ControlPreferences
{
    /// <summary>Action name to its binding; actions missing here use their defaults.</summary>
    public Dictionary<string, Binding> Bindings { get; set; } = new();
    /// <summary>How fast held steering keys turn the wheel, in full locks per second.</summary>
    public float SteeringSensitivity { get; set; } = 2.5f;
    /// <summary>How fast the wheel comes back to centre when the keys are let go, in locks per second.</summary>
    public float ReturnToCentre { get; set; } = 4f;
    /// <summary>Seconds a held throttle key takes to reach full throttle, on top of the vehicle's own ramp (0: none).</summary>
    public float ThrottleRamp { get; set; } = 0f;
    public bool InvertCameraX { get; set; }
    public bool InvertCameraY { get; set; }
    public float OrbitSpeed { get; set; } = 1f;
    /// <summary>Chase camera distance as a factor of each vehicle's own distance.</summary>
    public float ChaseDistance { get; set; } = 1f;
    public bool ShowPedals { get; set; } = true;
}

public sealed record DisplayPreferences
{
    public WindowMode Mode { get; set; } = WindowMode.Windowed;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Window position on the desktop; null lets the system place it.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
    public int Monitor { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 is unlimited.</summary>
    public int FrameCap { get; set; } = 60;
    public bool ShowFps { get; set; }
    /// <summary>Medium holds 60 frames a second even on a software rasteriser; slower machines pick low, faster ones high.</summary>
    public QualityPreset Quality { get; set; } = QualityPreset.Medium;
    public float InterfaceScale { get; set; } = 1f;
}

public sealed record GamePreferences
{
    public SpeedUnit Speed { get; set; } = SpeedUnit.Kmh;
    public bool PauseOnFocusLoss { get; set; } = true;
}

/// <summary>The player's settings: sound, controls, display, game and language, kept in preferences.json.</summary>
public sealed record Preferences
{
    public const int CurrentVersion = 1;
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public static readonly string[] Languages = ["en", "de"];

    public int Version { get; set; } = CurrentVersion;
    public SoundPreferences Sound { get; set; } = new();
    public ControlPreferences Controls { get; set; } = new();
    public DisplayPreferences Display { get; set; } = new();
    public GamePreferences Game { get; set; } = new();
    public string Language { get; set; } = "en";

    /// <summary>The same preferences held to their ranges: volumes 0..100, a frame cap from the list, a known language.</summary>
    public Preferences Normalised()
    {
        static int Vol(int v) => Math.Clamp(v, 0, 100);
        static float F(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        var d = Display;
        int cap = Array.IndexOf(FrameCaps, d.FrameCap) >= 0 ? d.FrameCap : 60;
        var bindings = new Dictionary<string, Binding>(StringComparer.Ordinal);
        foreach (var kv in Controls.Bindings ?? new())
        {
            if (!Enum.TryParse<InputAction>(kv.Key, out var a) || a == InputAction.Count || kv.Value is null) continue;
            bindings[a.ToString()] = new Binding { Keys = Two(kv.Value.Keys, Key.None, Key.Count), Pad = Two(kv.Value.Pad, GamepadButton.Count, GamepadButton.Count) };
        }
        var c = Controls;
        return this with
        {
            Version = CurrentVersion,
            Sound = new SoundPreferences { Master = Vol(Sound.Master), Music = Vol(Sound.Music), Effects = Vol(Sound.Effects), Engine = Vol(Sound.Engine) },
            Controls = c with
            {
                Bindings = bindings,
                SteeringSensitivity = F(c.SteeringSensitivity, 0.5f, 10f, 2.5f),
                ReturnToCentre = F(c.ReturnToCentre, 0.5f, 10f, 4f),
                ThrottleRamp = F(c.ThrottleRamp, 0f, 2f, 0f),
                OrbitSpeed = F(c.OrbitSpeed, 0.25f, 3f, 1f),
                ChaseDistance = F(c.ChaseDistance, 0.6f, 1.8f, 1f),
            },
            Display = d with
            {
                Mode = Enum.IsDefined(d.Mode) ? d.Mode : WindowMode.Windowed,
                Width = Math.Clamp(d.Width, 640, 7680),
                Height = Math.Clamp(d.Height, 360, 4320),
                Monitor = Math.Max(0, d.Monitor),
                FrameCap = cap,
                Quality = Enum.IsDefined(d.Quality) ? d.Quality : QualityPreset.Medium,
                InterfaceScale = F(d.InterfaceScale, 0.7f, 1f, 1f),
            },
            Game = Game with { Speed = Enum.IsDefined(Game.Speed) ? Game.Speed : SpeedUnit.Kmh },
            Language = Array.IndexOf(Languages, Language) >= 0 ? Language : "en",
        };
    }

    private static T[] Two<T>(T[]? given, T none, T end) where T : struct, Enum
    {
        var r = new T[] { none, none };
        if (given is null) return r;
        for (int i = 0; i < Math.Min(2, given.Length); i++)
            r[i] = Enum.IsDefined(given[i]) && !given[i].Equals(end) ? given[i] : none;
        return r;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Preferences))]
internal sealed partial class PreferencesJson : JsonSerializerContext { }
