using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Twisto.Platform;

/// <summary>How an attempt ended.</summary>
public enum ReplayOutcome : byte { Abandoned = 0, Completed = 1, Failed = 2 }

/// <summary>A replay file that cannot be read: damaged, or not one at all.</summary>
public sealed class ReplayDamagedException : Exception
{
    public ReplayDamagedException(string message) : base(message) { }
}

/// <summary>A replay written by another version of the game: its runs would not come out the same here.</summary>
public sealed class ReplayVersionException : Exception
{
    public string FileVersion { get; }
    public ReplayVersionException(string fileVersion, string ours)
        : base($"it was recorded by version {fileVersion}, this is version {ours}") => FileVersion = fileVersion;
}

/// <summary>Where and how a run ended: the outcome, the frame it showed on, and the vehicle's pose then.</summary>
public struct ReplayResult
{
    public ReplayOutcome outcome;
    public int frames;
    public string vehicle;
    public Vector3 position;
    public Quaternion rotation;
    /// <summary>Scaled seconds from the start to the outcome.</summary>
    public float seconds;
    public int stars;
    public int coins;

    /// <summary>The same run: outcome, frame and every bit of the pose agree.</summary>
    public readonly bool SameAs(in ReplayResult o) =>
        outcome == o.outcome && frames == o.frames && vehicle == o.vehicle
        && Bits(position.X) == Bits(o.position.X) && Bits(position.Y) == Bits(o.position.Y) && Bits(position.Z) == Bits(o.position.Z)
        && Bits(rotation.X) == Bits(o.rotation.X) && Bits(rotation.Y) == Bits(o.rotation.Y)
        && Bits(rotation.Z) == Bits(o.rotation.Z) && Bits(rotation.W) == Bits(o.rotation.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>The engine's clocks when an attempt began, so a replay starts on the same step phase.</summary>
public struct ReplayClock
{
    public double scaledTime, fixedTime, unscaledTime;
    public long frameCount;
    public float timeScale, fixedDeltaTime;

    public static ReplayClock Now() => new()
    {
        scaledTime = Time.scaledTime,
        fixedTime = Time.fixedTimeD,
        unscaledTime = Time.unscaledTimeD,
        frameCount = Time.frameCount,
        timeScale = Time.timeScale,
        fixedDeltaTime = Time.fixedDeltaTime,
    };

    public readonly void Restore()
    {
        Time.scaledTime = scaledTime;
        Time.fixedTimeD = fixedTime;
        Time.unscaledTimeD = unscaledTime;
        Time.frameCount = frameCount;
        Time.timeScale = timeScale;
        Time.fixedDeltaTime = fixedDeltaTime;
    }
}

/// <summary>
/// One recorded attempt: what it started from (level, truck, seed, clocks, screen), the stream of
/// frame inputs, driving samples and scripted clicks, and how it ended. On disk: "TWRP", the format,
/// the game version that wrote it, then the body deflated with its length and hash.
/// </summary>
public sealed class ReplayFile
{
    public const int Format = 1;
    private static readonly byte[] Magic = "TWRP"u8.ToArray();
    /// <summary>Larger than any replay the game writes; anything bigger is not one.</summary>
    public const int MaxBytes = 8 << 20;

    public string Version = "";
    public int Level, Truck, Seed;
    public bool Scripted;
    public long RecordedAt;
    public ReplayClock Clock;
    public byte[] Stream = Array.Empty<byte>();
    public ReplayResult Result;
    /// <summary>The progress values the attempt started from.</summary>
    public List<KeyValuePair<string, int>> Ints = new();
    public List<KeyValuePair<string, float>> Floats = new();

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        w.Write(Level); w.Write(Truck); w.Write(Seed); w.Write(Scripted); w.Write(RecordedAt);
        w.Write(Clock.scaledTime); w.Write(Clock.fixedTime); w.Write(Clock.unscaledTime);
        w.Write(Clock.frameCount); w.Write(Clock.timeScale); w.Write(Clock.fixedDeltaTime);
        w.Write(Ints.Count);
        foreach (var kv in Ints) { w.Write(kv.Key); w.Write(kv.Value); }
        w.Write(Floats.Count);
        foreach (var kv in Floats) { w.Write(kv.Key); w.Write(kv.Value); }
        w.Write(Stream.Length); w.Write(Stream);
        var r = Result;
        w.Write((byte)r.outcome); w.Write(r.frames); w.Write(r.vehicle ?? "");
        w.Write(r.position.X); w.Write(r.position.Y); w.Write(r.position.Z);
        w.Write(r.rotation.X); w.Write(r.rotation.Y); w.Write(r.rotation.Z); w.Write(r.rotation.W);
        w.Write(r.seconds); w.Write(r.stars); w.Write(r.coins);
        w.Flush();
        var raw = body.ToArray();

        var file = new MemoryStream();
        file.Write(Magic);
        var fw = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
        fw.Write((ushort)Format);
        fw.Write(Version);
        fw.Write(raw.Length);
        fw.Write(Hash(raw));
        fw.Flush();
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return file.ToArray();
    }

    /// <summary>Reads a replay; a damaged one or one of another version throws saying which.</summary>
    public static ReplayFile FromBytes(byte[] bytes, string ourVersion)
    {
        try
        {
            var s = new MemoryStream(bytes);
            var r = new BinaryReader(s);
            if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new ReplayDamagedException("it is not a replay file");
            s.Position = 4;
            int format = r.ReadUInt16();
            string version = r.ReadString();
            if (format != Format || version != ourVersion) throw new ReplayVersionException(version, ourVersion);
            int length = r.ReadInt32();
            ulong hash = r.ReadUInt64();
            if (length < 0 || length > MaxBytes * 4) throw new ReplayDamagedException("its length is wrong");
            var raw = new byte[length];
            using (var z = new DeflateStream(s, CompressionMode.Decompress)) z.ReadExactly(raw);
            if (Hash(raw) != hash) throw new ReplayDamagedException("its contents do not match their checksum");
            var b = new BinaryReader(new MemoryStream(raw));
            var f = new ReplayFile { Version = version };
            f.Level = b.ReadInt32(); f.Truck = b.ReadInt32(); f.Seed = b.ReadInt32(); f.Scripted = b.ReadBoolean(); f.RecordedAt = b.ReadInt64();
            f.Clock.scaledTime = b.ReadDouble(); f.Clock.fixedTime = b.ReadDouble(); f.Clock.unscaledTime = b.ReadDouble();
            f.Clock.frameCount = b.ReadInt64(); f.Clock.timeScale = b.ReadSingle(); f.Clock.fixedDeltaTime = b.ReadSingle();
            int ni = b.ReadInt32();
            if (ni < 0 || ni > 10_000) throw new ReplayDamagedException("its progress values are out of range");
            for (int i = 0; i < ni; i++) f.Ints.Add(new(b.ReadString(), b.ReadInt32()));
            int nf = b.ReadInt32();
            if (nf < 0 || nf > 10_000) throw new ReplayDamagedException("its progress values are out of range");
            for (int i = 0; i < nf; i++) f.Floats.Add(new(b.ReadString(), b.ReadSingle()));
            int n = b.ReadInt32();
            if (n < 0 || n > raw.Length) throw new ReplayDamagedException("its input stream is cut short");
            f.Stream = b.ReadBytes(n);
            var res = new ReplayResult
            {
                outcome = (ReplayOutcome)b.ReadByte(),
                frames = b.ReadInt32(),
                vehicle = b.ReadString(),
                position = new Vector3(b.ReadSingle(), b.ReadSingle(), b.ReadSingle()),
                rotation = new Quaternion(b.ReadSingle(), b.ReadSingle(), b.ReadSingle(), b.ReadSingle()),
                seconds = b.ReadSingle(),
                stars = b.ReadInt32(),
                coins = b.ReadInt32(),
            };
            f.Result = res;
            if (f.Clock.fixedDeltaTime <= 0f || f.Clock.timeScale < 0f || res.frames < 0) throw new ReplayDamagedException("its start or result is out of range");
            return f;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or DecoderFallbackException)
        {
            throw new ReplayDamagedException($"it is cut short or damaged ({e.Message})");
        }
    }

    /// <summary>Reads a replay file from disk: a damaged one is kept aside (its new name in the message) and throws.</summary>
    public static ReplayFile Load(string path, string ourVersion)
    {
        byte[] bytes;
        try
        {
            bytes = ProgressFile.ReadRegular(path, MaxBytes);
        }
        catch (InvalidDataException e)
        {
            throw Aside(path, e.Message);
        }
        try
        {
            return FromBytes(bytes, ourVersion);
        }
        catch (ReplayDamagedException e)
        {
            throw Aside(path, e.Message);
        }
    }

    /// <summary>Moves a damaged replay aside as "name.damaged-N"; the exception to throw says where it went.</summary>
    public static ReplayDamagedException Aside(string path, string why)
    {
        string kept;
        try { kept = ProgressFile.KeepAside(path, "damaged"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new ReplayDamagedException($"{why}; it could not be moved aside"); }
        EngineLog.Warning($"replay {path} {why}: kept as {kept}");
        return new ReplayDamagedException($"{why}; kept as {kept}");
    }

    /// <summary>Writes the replay through a temporary file renamed over the target.</summary>
    public void Save(string path)
    {
        string tmp = ProgressFile.TemporaryName(Path.GetFullPath(path));
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(ToBytes());
                fs.Flush(flushToDisk: true);
            }
            FileKinds.Rename(tmp, path);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static ulong Hash(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte x in data) { h ^= x; h *= 1099511628211UL; }
        return h;
    }
}
