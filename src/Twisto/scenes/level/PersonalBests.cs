using System.Globalization;
using System.Text;
using System.Text.Json;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>A level's personal best: the fastest win, the most stars and coins, and the fastest win's replay.</summary>
public sealed class LevelBest
{
    public float Time = float.PositiveInfinity;
    public int Stars;
    public int Coins;
    /// <summary>The fastest win's replay file, in the replays folder (null until there is one).</summary>
    public string? Replay;

    public bool Won => !float.IsPositiveInfinity(Time);
}

/// <summary>
/// The personal bests, in "bests.json" beside the progress file (never in it). A file that cannot be
/// read is kept aside as "bests.json.damaged-N" and the bests start again.
/// </summary>
public static class PersonalBests
{
    public const string FileName = "bests.json";
    public const int Version = 1;

    // What each game (engine) has read, and from which file.
    private sealed class Read
    {
        public readonly Dictionary<int, LevelBest> bests = new();
        public string? loadedFrom;
        public bool loaded;
    }

    private static readonly EngineLocal<Read> read = new(static () => new Read());

    /// <summary>The bests file beside the progress file, or null when progress lives in memory.</summary>
    public static string? FilePath
    {
        get
        {
            var p = PlayerPrefs.Store.FilePath;
            return p is null ? null : Path.Combine(Path.GetDirectoryName(p)!, FileName);
        }
    }

    /// <summary>This level's best, or null when it has never been won.</summary>
    public static LevelBest? For(int level) => Load().TryGetValue(level, out var b) ? b : null;

    /// <summary>A short line for the level select: "BEST 25.6 s  ★3".</summary>
    public static string Line(int level)
    {
        var b = For(level);
        if (b is null || !b.Won) return "";
        return string.Create(CultureInfo.InvariantCulture, $"BEST {b.Time:0.0} s  {new string('\u2605', Math.Clamp(b.Stars, 0, 3))}");
    }

    /// <summary>The best replay's file, if there is one on disk.</summary>
    public static string? ReplayPath(int level)
    {
        var b = For(level);
        var folder = ReplaySession.Folder;
        if (b?.Replay is null || folder is null) return null;
        string path = Path.Combine(folder, b.Replay);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// A won attempt: keeps what it beats. A faster time also keeps its replay (copied from the attempt
    /// file, which the replays folder removes in time) as the level's best replay.
    /// </summary>
    public static void Offer(int level, float seconds, int stars, int coins, string? replayFile)
    {
        if (FilePath is null) return;
        var bests = Load();
        if (!bests.TryGetValue(level, out var b)) bests[level] = b = new LevelBest();
        bool changed = false;
        if (seconds < b.Time && replayFile is not null)
        {
            b.Time = seconds;
            changed = true;
            var folder = ReplaySession.Folder!;
            string name = $"best-level{level}{ReplaySession.Extension}";
            try
            {
                string tmp = ProgressFile.TemporaryName(Path.Combine(folder, name));
                File.Copy(replayFile, tmp);
                FileKinds.Rename(tmp, Path.Combine(folder, name));
                b.Replay = name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"bests: could not keep the best replay: {e.Message}");
            }
        }
        if (stars > b.Stars) { b.Stars = stars; changed = true; }
        if (coins > b.Coins) { b.Coins = coins; changed = true; }
        if (changed) Save(bests);
    }

    /// <summary>This game's bests, read from the file beside its progress file (again when that is another one).</summary>
    private static Dictionary<int, LevelBest> Load()
    {
        var done = read.Value;
        var bests = done.bests;
        var path = FilePath;
        if (done.loaded && done.loadedFrom == path) return bests;
        bests.Clear();
        done.loaded = true;
        done.loadedFrom = path;
        if (path is null || FileKinds.Look(path).Kind == FileKind.Missing) return bests;
        try
        {
            var bytes = ProgressFile.ReadRegular(path, 1 << 20);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() != Version) throw new InvalidDataException("it is of another version");
            foreach (var p in root.GetProperty("levels").EnumerateObject())
            {
                int level = int.Parse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture);
                var v = p.Value;
                var b = new LevelBest
                {
                    Time = v.GetProperty("time").GetSingle(),
                    Stars = v.GetProperty("stars").GetInt32(),
                    Coins = v.GetProperty("coins").GetInt32(),
                    Replay = v.TryGetProperty("replay", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null,
                };
                if (b.Time <= 0f || b.Stars < 0 || b.Stars > 3 || b.Coins < 0 || level < 0 || level >= LevelCatalog.Count
                    || (b.Replay is not null && (b.Replay.Contains('/') || b.Replay.Contains('\\'))))
                    throw new InvalidDataException($"level {p.Name} holds a value out of range");
                bests[level] = b;
            }
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException or FormatException or OverflowException or InvalidOperationException or IOException)
        {
            bests.Clear();
            try
            {
                string kept = ProgressFile.KeepAside(path, "damaged");
                EngineLog.Warning($"{FileName} is damaged ({e.Message}): kept as {Path.GetFileName(kept)}, the bests start again");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"{FileName} is damaged ({e.Message}) and could not be moved aside");
            }
        }
        return bests;
    }

    private static void Save(Dictionary<int, LevelBest> bests)
    {
        var path = FilePath;
        if (path is null) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("levels");
            foreach (var kv in bests.OrderBy(k => k.Key))
            {
                if (!kv.Value.Won) continue;
                w.WriteStartObject(kv.Key.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("time", kv.Value.Time);
                w.WriteNumber("stars", kv.Value.Stars);
                w.WriteNumber("coins", kv.Value.Coins);
                if (kv.Value.Replay is not null) w.WriteString("replay", kv.Value.Replay);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        try
        {
            ProgressFile.WriteAtomically(path, Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"bests: could not save: {e.Message}");
        }
    }
}

/// <summary>The level select tile's best: shown whenever the tile is.</summary>
public sealed class BestLabel : MonoBehaviour
{
    public int Level;
    public Text? Label;

    protected override void OnEnable()
    {
        if (Label != null) Label.text = PersonalBests.Line(Level);
    }

    public static void Add(Transform tile, int level)
    {
        var t = Ui.Text("Best", tile, "", 15, TextAnchor.LowerCenter, MenuUi.Gold, bold: true);
        t.GetComponent<RectTransform>()!.Stretch(4, 0, 4, 6);
        var l = tile.gameObject.AddComponent<BestLabel>();
        l.Level = level;
        l.Label = t;
    }
}
