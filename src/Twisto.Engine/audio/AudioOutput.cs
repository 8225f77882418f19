namespace Twisto.Platform;

/// <summary>
/// Runs the mixer from the frame clock: each frame mixes as many stereo samples as the frame lasted,
/// hands them to the recorder (when one is open) and queues them for the sound device. With a fixed
/// frame time the output is the same on every run; the device takes what is queued and, if it runs
/// dry, the next frames mix that much less so the two clocks stay in step.
/// </summary>
public static class AudioOutput
{
    private const int QueueFrames = 16384;

    // One engine's output: its queue for the device, its clock debt and its recording (closed with the engine).
    private sealed class State : IDisposable
    {
        public readonly float[] block = new float[AudioMixer.BlockFrames * 2];
        public float[]? queue;
        public int queueStart, queueCount;
        public double owed;
        public WavWriter? recorder;
        public bool deviceOpen;
        public long framesMixed;

        public float[] Queue => queue ??= new float[QueueFrames * 2];

        public void StopRecording()
        {
            var r = recorder;
            recorder = null;
            r?.Dispose();
        }

        public void Dispose() => StopRecording();
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    /// <summary>Whether a sound device takes the output (the window's backend sets this).</summary>
    public static bool DeviceOpen
    {
        get => S.deviceOpen;
        internal set => S.deviceOpen = value;
    }
    public static bool Recording => S.recorder is not null;
    /// <summary>Stereo frames mixed so far.</summary>
    public static long FramesMixed => S.framesMixed;

    /// <summary>Starts writing the mixed output to a 16-bit stereo WAV file (throws when it cannot be created).</summary>
    public static void StartRecording(string path)
    {
        var o = S;
        o.StopRecording();
        o.recorder = new WavWriter(path, AudioClip.SampleRate);
        EngineLog.Log($"audio: recording to {path}");
    }

    public static void StopRecording() => state.Peek()?.StopRecording();

    /// <summary>Mixes the sound of one frame of <paramref name="seconds"/>.</summary>
    public static void Advance(float seconds)
    {
        var o = S;
        if (!o.deviceOpen && o.recorder is null) return;
        o.owed += seconds * AudioClip.SampleRate;
        int frames = (int)o.owed;
        if (frames <= 0) return;
        o.owed -= frames;
        Produce(o, frames);
    }

    private static void Produce(State o, int frames)
    {
        while (frames > 0)
        {
            int n = Math.Min(frames, AudioMixer.BlockFrames);
            var st = o.block.AsSpan(0, n * 2);
            AudioMixer.MixStereo(st);
            o.recorder?.Write(st);
            if (o.deviceOpen) Enqueue(o, st);
            o.framesMixed += n;
            frames -= n;
        }
    }

    private static void Enqueue(State o, ReadOnlySpan<float> stereo)
    {
        var queue = o.Queue;
        ref int queueStart = ref o.queueStart;
        ref int queueCount = ref o.queueCount;
        int n = stereo.Length / 2;
        // A device that stopped taking sound loses the oldest, not the newest.
        int over = queueCount + n - QueueFrames;
        if (over > 0)
        {
            queueStart = (queueStart + over) % QueueFrames;
            queueCount -= over;
        }
        for (int i = 0; i < n; i++)
        {
            int at = (queueStart + queueCount + i) % QueueFrames;
            queue[2 * at] = stereo[2 * i];
            queue[2 * at + 1] = stereo[2 * i + 1];
        }
        queueCount += n;
    }

    /// <summary>Takes the next frames for the device; mixes ahead (and owes it back) when too little is queued.</summary>
    internal static void Take(Span<float> stereo)
    {
        var o = S;
        var queue = o.Queue;
        ref int queueStart = ref o.queueStart;
        ref int queueCount = ref o.queueCount;
        int n = stereo.Length / 2;
        // Keep the delay short: what piled up beyond a few blocks is dropped, oldest first.
        int excess = queueCount - 4 * n;
        if (excess > 0)
        {
            queueStart = (queueStart + excess) % QueueFrames;
            queueCount -= excess;
        }
        if (queueCount < n)
        {
            int missing = n - queueCount;
            o.owed -= missing;
            Produce(o, missing);
        }
        for (int i = 0; i < n; i++)
        {
            int at = (queueStart + i) % QueueFrames;
            stereo[2 * i] = queue[2 * at];
            stereo[2 * i + 1] = queue[2 * at + 1];
        }
        queueStart = (queueStart + n) % QueueFrames;
        queueCount -= n;
    }

    internal static int Queued => S.queueCount;
}

/// <summary>Writes 16-bit stereo PCM to a WAV file as it comes; the sizes in the header are filled in at the end.</summary>
internal sealed class WavWriter : IDisposable
{
    private readonly FileStream file;
    private readonly byte[] bytes = new byte[AudioMixer.BlockFrames * 4];
    private long dataBytes;

    public WavWriter(string path, int rate)
    {
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);
        BitConverter.TryWriteBytes(h[22..], (short)2);
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * 4);
        BitConverter.TryWriteBytes(h[32..], (short)4);
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        file.Write(h);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        int done = 0;
        while (done < stereo.Length)
        {
            int n = Math.Min(stereo.Length - done, bytes.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float v = Math.Clamp(stereo[done + i], -1f, 1f);
                short s = (short)MathF.Round(v * 32767f);
                bytes[2 * i] = (byte)s;
                bytes[2 * i + 1] = (byte)(s >> 8);
            }
            file.Write(bytes, 0, n * 2);
            dataBytes += n * 2;
            done += n;
        }
    }

    public void Dispose()
    {
        Span<byte> v = stackalloc byte[4];
        file.Position = 4;
        BitConverter.TryWriteBytes(v, (int)Math.Min(int.MaxValue, 36 + dataBytes));
        file.Write(v);
        file.Position = 40;
        BitConverter.TryWriteBytes(v, (int)Math.Min(int.MaxValue, dataBytes));
        file.Write(v);
        file.Dispose();
    }
}
