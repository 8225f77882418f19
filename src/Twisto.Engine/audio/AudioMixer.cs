using System.Numerics;
using System.Runtime.CompilerServices;

namespace Twisto.Platform;

/// <summary>
/// Mixes every playing audio source into one stereo stream: volume × bus × master × listener volume,
/// placed sources panned and attenuated from the listener, pitch as a read speed, loops wrapped
/// without a gap. At most <see cref="MaxVoices"/> sound at once, the most important first; a
/// limiter holds the sum under full scale. Nothing here allocates.
/// </summary>
public static class AudioMixer
{
    public const int MaxVoices = 24;
    /// <summary>The largest block mixed in one go; longer requests are mixed in pieces.</summary>
    public const int BlockFrames = 1024;
    private const float SideSeparation = 0.85f;

    private struct OneShot
    {
        public AudioClip? clip;
        public int position;
        public float gain;
    }

    // One engine's mix: its playing sources, volumes, limiter and the buffers it mixes in.
    private sealed class State
    {
        public readonly ActiveList<AudioSource> sources = new();
        public readonly float[] busVolumes = { 1f, 1f, 1f, 1f, 1f };
        public readonly float[] scratch = new float[BlockFrames];
        public readonly float[] scratchRight = new float[BlockFrames];
        public readonly float[] stereoScratch = new float[BlockFrames * 2];
        public AudioSource[] candidates = new AudioSource[64];
        public float[] candLeft = new float[64], candRight = new float[64], candLoud = new float[64];
        public float limiterGain = 1f;
        public readonly OneShot[] oneShots = new OneShot[8];
        public float masterVolume = 1f;
        public int voicesMixed, voicesDropped;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    internal static ActiveList<AudioSource> Sources => S.sources;

    /// <summary>The overall volume of the player's settings, on top of the listener's.</summary>
    public static float MasterVolume
    {
        get => S.masterVolume;
        set => S.masterVolume = value;
    }
    /// <summary>Voices mixed in the last block (for tests and statistics).</summary>
    public static int VoicesMixed => S.voicesMixed;
    /// <summary>Playing sources left silent in the last block for want of voices.</summary>
    public static int VoicesDropped => S.voicesDropped;

    public static float GetBusVolume(AudioBus bus) => S.busVolumes[(int)bus];
    public static void SetBusVolume(AudioBus bus, float volume) => S.busVolumes[(int)bus] = Math.Clamp(volume, 0f, 1f);

    /// <summary>Plays a clip once, unplaced, on the interface bus, heard even while the listener is muted.</summary>
    public static void PlayInterface(AudioClip clip, float volume)
    {
        var oneShots = S.oneShots;
        int slot = 0;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].clip is null) { slot = i; break; }
            if (oneShots[i].position > oneShots[slot].position) slot = i;
        }
        oneShots[slot] = new OneShot { clip = clip, position = 0, gain = Math.Clamp(volume, 0f, 1f) };
    }

    /// <summary>Fills <paramref name="output"/> with the next block as mono (left and right averaged).</summary>
    public static void Mix(Span<float> output)
    {
        var m = S;
        int done = 0;
        while (done < output.Length)
        {
            int n = Math.Min(BlockFrames, output.Length - done);
            var st = m.stereoScratch.AsSpan(0, n * 2);
            MixBlock(m, st, n);
            for (int i = 0; i < n; i++) output[done + i] = 0.5f * (st[2 * i] + st[2 * i + 1]);
            done += n;
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next frames, interleaved left, right.</summary>
    public static void MixStereo(Span<float> output)
    {
        var m = S;
        int frames = output.Length / 2, done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            MixBlock(m, output.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    // Mixing runs every frame from the first: compiled fully at once, not warmed up in tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixBlock(State m, Span<float> stereo, int frames)
    {
        stereo.Clear();
        m.voicesMixed = m.voicesDropped = 0;
        if (AudioListener.pause) return;
        AudioListener.Pose(out var ear, out var right);
        float master = Math.Clamp(m.masterVolume, 0f, 1f);
        float listener = AudioListener.volume;
        var busVolumes = m.busVolumes;

        var all = m.sources.Items;
        int count = 0;
        for (int s = 0; s < all.Count; s++)
        {
            var src = all[s];
            bool fresh = false;
            if (src.voicePlay != src.PlayVersion)
            {
                src.voicePlay = src.PlayVersion;
                src.voicePosition = 0;
                src.voiceFinished = false;
                fresh = true;
            }
            if (!src.VoiceOn || src.voiceFinished) continue;
            if (src.generator is null && (src.clip is null || src.clip.frames < 2)) continue;
            Gains(src, busVolumes, ear, right, master, listener, out float l, out float r);
            // A new play starts at its level; a mute cuts at once; other changes glide over the block.
            if (fresh || src.lastLeft < 0f || src.mute) { src.lastLeft = l; src.lastRight = r; }
            if (count == m.candidates.Length) Grow(m);
            m.candidates[count] = src;
            m.candLeft[count] = l;
            m.candRight[count] = r;
            m.candLoud[count] = MathF.Max(l, r);
            count++;
        }
        var candidates = m.candidates;
        var candLeft = m.candLeft;
        var candRight = m.candRight;
        var candLoud = m.candLoud;
        // Most important first, then loudest: an insertion sort, as the list is short and nearly sorted.
        for (int i = 1; i < count; i++)
        {
            var c = candidates[i];
            float cl = candLeft[i], cr = candRight[i], cd = candLoud[i];
            int j = i - 1;
            while (j >= 0 && Before(c, cd, candidates[j], candLoud[j]))
            {
                candidates[j + 1] = candidates[j];
                candLeft[j + 1] = candLeft[j];
                candRight[j + 1] = candRight[j];
                candLoud[j + 1] = candLoud[j];
                j--;
            }
            candidates[j + 1] = c;
            candLeft[j + 1] = cl;
            candRight[j + 1] = cr;
            candLoud[j + 1] = cd;
        }

        var buf = m.scratch.AsSpan(0, frames);
        var bufRight = m.scratchRight.AsSpan(0, frames);
        for (int k = 0; k < count; k++)
        {
            var src = candidates[k];
            float l = candLeft[k], r = candRight[k];
            // A voice that is silent anyway costs nothing but keeps its place in the clip.
            if (k >= MaxVoices || candLoud[k] <= 0f && src.lastLeft <= 0f && src.lastRight <= 0f)
            {
                if (k >= MaxVoices) m.voicesDropped++;
                Skip(src, frames);
                src.lastLeft = 0f;
                src.lastRight = 0f;
                continue;
            }
            int n = Render(src, buf, bufRight, out bool stereoClip);
            m.voicesMixed++;
            float l0 = src.lastLeft, r0 = src.lastRight;
            if (stereoClip)
            {
                float dl = (l - l0) / frames, dr = (r - r0) / frames;
                for (int i = 0; i < n; i++)
                {
                    stereo[2 * i] += buf[i] * (l0 + dl * i);
                    stereo[2 * i + 1] += bufRight[i] * (r0 + dr * i);
                }
            }
            else if (l0 == l && r0 == r)
            {
                for (int i = 0; i < n; i++)
                {
                    float v = buf[i];
                    stereo[2 * i] += v * l;
                    stereo[2 * i + 1] += v * r;
                }
            }
            else
            {
                float dl = (l - l0) / frames, dr = (r - r0) / frames;
                for (int i = 0; i < n; i++)
                {
                    float v = buf[i];
                    stereo[2 * i] += v * (l0 + dl * i);
                    stereo[2 * i + 1] += v * (r0 + dr * i);
                }
            }
            src.lastLeft = l;
            src.lastRight = r;
        }
        MixOneShots(m, stereo, frames, master);
        Limit(m, stereo, frames);
    }

    private static bool Before(AudioSource a, float aLoud, AudioSource b, float bLoud) =>
        a.priority < b.priority || a.priority == b.priority && aLoud > bLoud;

    private static void Grow(State m)
    {
        int n = m.candidates.Length * 2;
        Array.Resize(ref m.candidates, n);
        Array.Resize(ref m.candLeft, n);
        Array.Resize(ref m.candRight, n);
        Array.Resize(ref m.candLoud, n);
    }

    /// <summary>The left and right gains of a source now: its volumes, its distance and its side.</summary>
    private static void Gains(AudioSource src, float[] busVolumes, Vector3 ear, Vector3 right, float master, float listener, out float l, out float r)
    {
        float g = src.mute ? 0f : Math.Clamp(src.volume, 0f, 1f) * busVolumes[(int)src.bus] * master;
        if (!src.ignoreListenerVolume) g *= listener;
        float pan = src.panStereo;
        float blend = Math.Clamp(src.spatialBlend, 0f, 1f);
        if (blend > 0f && g > 0f)
        {
            var d = src.transform.position - ear;
            float dist = d.Length();
            float att = Attenuation(dist, src.minDistance, src.maxDistance);
            float side = dist > 1e-3f ? Vector3.Dot(d, right) / dist : 0f;
            g *= 1f + (att - 1f) * blend;
            pan += side * SideSeparation * blend;
        }
        pan = Math.Clamp(pan, -1f, 1f);
        l = g * (pan > 0f ? 1f - pan : 1f);
        r = g * (pan < 0f ? 1f + pan : 1f);
    }

    /// <summary>Full up to the near distance, then falling as near / distance, faded out to nothing at the far one.</summary>
    public static float Attenuation(float distance, float near, float far)
    {
        near = MathF.Max(0.01f, near);
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        float g = near / distance;
        float fadeFrom = far * 0.7f;
        if (distance > fadeFrom) g *= (far - distance) / (far - fadeFrom);
        return g;
    }

    /// <summary>
    /// The source's next samples into <paramref name="buf"/> (and the right channel of a stereo clip into
    /// <paramref name="right"/>); returns how many it gave (a one-shot may end early).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Render(AudioSource src, Span<float> buf, Span<float> right, out bool stereo)
    {
        stereo = false;
        if (src.generator is { } gen)
        {
            gen.Render(buf);
            return buf.Length;
        }
        var clip = src.clip!;
        var data = clip.samples;
        stereo = clip.channels == 2;
        int n = clip.frames;
        double step = Math.Clamp(src.pitch, 0.05f, 4f);
        double pos = src.voicePosition;
        bool loop = src.loop;
        if (step == 1.0 && pos == Math.Floor(pos)) return Copy(src, data, stereo, (int)pos, buf, right);
        for (int i = 0; i < buf.Length; i++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    src.voiceFinished = true;
                    buf[i..].Clear();
                    right[i..].Clear();
                    src.voicePosition = pos;
                    return i;
                }
                pos -= n * Math.Floor(pos / n);
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            float f = (float)(pos - i0);
            if (stereo)
            {
                float a = data[2 * i0], b = data[2 * i1];
                buf[i] = a + (b - a) * f;
                a = data[2 * i0 + 1];
                b = data[2 * i1 + 1];
                right[i] = a + (b - a) * f;
            }
            else buf[i] = data[i0] + (data[i1] - data[i0]) * f;
            pos += step;
        }
        src.voicePosition = pos;
        return buf.Length;
    }

    /// <summary>At its own pitch a clip is read straight, a stretch at a time.</summary>
    private static int Copy(AudioSource src, float[] data, bool stereo, int pos, Span<float> buf, Span<float> right)
    {
        int done = 0, n = stereo ? data.Length / 2 : data.Length;
        while (done < buf.Length)
        {
            if (pos >= n)
            {
                if (!src.loop)
                {
                    src.voiceFinished = true;
                    buf[done..].Clear();
                    right[done..].Clear();
                    src.voicePosition = pos;
                    return done;
                }
                pos %= n;
            }
            int take = Math.Min(buf.Length - done, n - pos);
            if (stereo)
            {
                for (int i = 0; i < take; i++)
                {
                    buf[done + i] = data[2 * (pos + i)];
                    right[done + i] = data[2 * (pos + i) + 1];
                }
            }
            else data.AsSpan(pos, take).CopyTo(buf[done..]);
            done += take;
            pos += take;
        }
        src.voicePosition = pos;
        return done;
    }

    private static void Skip(AudioSource src, int frames)
    {
        if (src.generator is not null || src.clip is null) return;
        int n = src.clip.frames;
        double pos = src.voicePosition + Math.Clamp(src.pitch, 0.05f, 4f) * frames;
        if (pos >= n)
        {
            if (!src.loop) src.voiceFinished = true;
            else pos -= n * Math.Floor(pos / n);
        }
        src.voicePosition = pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixOneShots(State m, Span<float> stereo, int frames, float master)
    {
        var oneShots = m.oneShots;
        float g0 = m.busVolumes[(int)AudioBus.Interface] * master;
        for (int k = 0; k < oneShots.Length; k++)
        {
            ref var o = ref oneShots[k];
            if (o.clip is null) continue;
            var d = o.clip.samples;
            int ch = o.clip.channels, end = o.clip.frames;
            float g = o.gain * g0;
            for (int i = 0; i < frames && o.position < end; i++, o.position++)
            {
                int at = o.position * ch;
                stereo[2 * i] += d[at] * g;
                stereo[2 * i + 1] += d[at + ch - 1] * g;
            }
            if (o.position >= end) o.clip = null;
        }
    }

    /// <summary>Holds the block under full scale: the gain drops at once when needed and comes back over half a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Limit(State m, Span<float> stereo, int frames)
    {
        float peak = 0f;
        for (int i = 0; i < frames * 2; i++) peak = MathF.Max(peak, MathF.Abs(stereo[i]));
        float target = peak > 1f ? 1f / peak : 1f;
        float g0 = m.limiterGain;
        float g1 = target < g0 ? target : MathF.Min(target, g0 + frames / (0.5f * AudioClip.SampleRate));
        if (g0 > g1) g0 = g1;
        m.limiterGain = g1;
        if (g0 == 1f && g1 == 1f) return;
        float dg = (g1 - g0) / frames;
        for (int i = 0; i < frames; i++)
        {
            float g = g0 + dg * i;
            stereo[2 * i] = Math.Clamp(stereo[2 * i] * g, -1f, 1f);
            stereo[2 * i + 1] = Math.Clamp(stereo[2 * i + 1] * g, -1f, 1f);
        }
    }
}
