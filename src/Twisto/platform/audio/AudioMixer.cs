namespace Twisto.Platform;

/// <summary>
/// Mixes every playing audio source into one mono stream: volume × listener volume, pitch as a
/// read speed, loops wrapped without a gap. The window's audio backend pulls blocks from here.
/// </summary>
public static class AudioMixer
{
    internal static readonly ActiveList<AudioSource> Sources = new();

    public static void Reset() => Sources.Clear();

    /// <summary>Fills <paramref name="output"/> with the next block of mixed samples.</summary>
    public static void Mix(Span<float> output)
    {
        output.Clear();
        if (AudioListener.pause) return;
        float master = AudioListener.volume;
        var all = Sources.Items;
        for (int s = 0; s < all.Count; s++)
        {
            var src = all[s];
            var clip = src.clip;
            if (clip is null || clip.samples.Length < 2) continue;
            if (src.voicePlay != src.PlayVersion)
            {
                src.voicePlay = src.PlayVersion;
                src.voicePosition = 0;
                src.voiceFinished = false;
            }
            if (!src.VoiceOn || src.voiceFinished) continue;
            float gain = src.mute ? 0f : Math.Clamp(src.volume, 0f, 1f) * master;
            double step = Math.Clamp(src.pitch, 0.05f, 4f);
            var data = clip.samples;
            int n = data.Length;
            double pos = src.voicePosition;
            for (int i = 0; i < output.Length; i++)
            {
                if (pos >= n)
                {
                    if (!src.loop) { src.voiceFinished = true; break; }
                    pos -= n * Math.Floor(pos / n);
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 < n ? i0 + 1 : (src.loop ? 0 : i0);
                float f = (float)(pos - i0);
                output[i] += (data[i0] + (data[i1] - data[i0]) * f) * gain;
                pos += step;
            }
            src.voicePosition = pos;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }
}
