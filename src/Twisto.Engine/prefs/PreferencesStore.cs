using System.Text;
using System.Text.Json;

namespace Twisto.Platform;

/// <summary>
/// The player's preferences, in preferences.json in the data folder. A change applies at once: the
/// new value is held to its ranges, every subscriber hears of it, and the file is written at the end
/// of the frame (temporary file, flushed, renamed over the old one). A damaged file is kept aside as
/// preferences.json.damaged-N and the defaults are used. Each engine has its own.
/// </summary>
public static class Prefs
{
    public const string FileName = "preferences.json";
    private const int MaxFileBytes = 256 * 1024;

    private sealed class Held
    {
        public Preferences current = new Preferences().Normalised();
        public bool dirty;
        public string? filePath;
        public int writes;
        public Action<Preferences>? changed;
    }

    private static readonly EngineLocal<Held> state = new(static () => new Held());
    private static Held S => state.Value;

    public static Preferences Current => S.current;
    public static string? FilePath => S.filePath;
    public static int Writes => S.writes;

    /// <summary>Raised after every change, with the new preferences.</summary>
    public static event Action<Preferences>? Changed
    {
        add => S.changed += value;
        remove => S.changed -= value;
    }

    /// <summary>Reads the file in the data folder (or keeps the defaults in memory only with no folder).</summary>
    public static void Open(string? dataDir)
    {
        var s = S;
        s.changed = null;
        s.dirty = false;
        s.writes = 0;
        s.current = new Preferences().Normalised();
        s.filePath = dataDir is null ? null : Path.Combine(dataDir, FileName);
        try { Load(s); }
        finally { Bindings.Apply(s.current); ApplySound(s.current); }
    }

    private static void Load(Held s)
    {
        string? path = s.filePath;
        if (path is null) return;
        ProgressFile.RemoveTemporaries(path);
        if (FileKinds.Look(path).Kind == FileKind.Missing) return;
        try
        {
            // Only a plain, small file is opened: a pipe or a device in its place would hang the read.
            s.current = Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(ProgressFile.ReadRegular(path, MaxFileBytes)));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            try
            {
                string aside = ProgressFile.KeepAside(path, "damaged");
                EngineLog.Error($"preferences: {path} is damaged ({e.Message}); kept it as {aside} and used the defaults");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"preferences: {path} is damaged ({e.Message}) and could not be moved aside; used the defaults");
            }
        }
    }

    public static Preferences Parse(string text)
    {
        var p = JsonSerializer.Deserialize(text, PreferencesJson.Default.Preferences) ?? throw new InvalidDataException("the file holds null");
        if (p.Sound is null) throw new InvalidDataException("\"sound\" is null");
        if (p.Controls is null || p.Controls.Bindings is null) throw new InvalidDataException("\"controls\" is null");
        if (p.Display is null) throw new InvalidDataException("\"display\" is null");
        if (p.Game is null) throw new InvalidDataException("\"game\" is null");
        if (p.Language is null) throw new InvalidDataException("\"language\" is null");
        return p.Normalised();
    }

    public static string Serialize(Preferences p) => JsonSerializer.Serialize(p, PreferencesJson.Default.Preferences);

    /// <summary>
    /// The mixer follows the volumes: master on everything, effects on the world's sounds, the places
    /// and the interface, engine on the engines. Music keeps its own key-driven level, already in step.
    /// </summary>
    private static void ApplySound(Preferences p)
    {
        AudioMixer.MasterVolume = p.Sound.Master / 100f;
        float effects = p.Sound.Effects / 100f;
        AudioMixer.SetBusVolume(AudioBus.Effects, effects);
        AudioMixer.SetBusVolume(AudioBus.Ambience, effects);
        AudioMixer.SetBusVolume(AudioBus.Interface, effects);
        AudioMixer.SetBusVolume(AudioBus.Engine, p.Sound.Engine / 100f);
    }

    /// <summary>Applies new preferences now; the file follows at the end of the frame.</summary>
    public static void Set(Preferences p)
    {
        var n = p.Normalised();
        var s = S;
        s.current = n;
        s.dirty = true;
        Bindings.Apply(n);
        ApplySound(n);
        var handlers = s.changed;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Preferences>)h)(n); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public static void Update(Func<Preferences, Preferences> change) => Set(change(S.current));

    public static bool IsDirty => S.dirty;

    public static void Flush()
    {
        var s = S;
        if (!s.dirty || s.filePath is null) return;
        s.dirty = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(s.filePath)!);
            ProgressStore.WriteAtomically(s.filePath, Serialize(s.current));
            s.writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.dirty = true;
            EngineLog.Error($"preferences: could not write {s.filePath}: {e.Message}");
        }
    }
}
