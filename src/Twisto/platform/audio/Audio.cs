namespace Twisto.Platform;

/// <summary>A sound made in code: mono samples at 44.1 kHz.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;
    public string name { get; }
    public float[] samples { get; }
    public float length => samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples)
    {
        this.name = name;
        this.samples = samples;
    }
}

/// <summary>Plays a clip, once or looping, at a volume and pitch.</summary>
public sealed class AudioSource : Behaviour
{
    private bool playing;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }
    public int PlayCount { get; private set; }
    /// <summary>Bumped on every Play, so the audio backend restarts the voice.</summary>
    public int PlayVersion { get; private set; }
    public float StartedAt { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (!playing) return false;
            if (!loop && clip is not null && Time.unscaledTime - StartedAt > clip.length / MathF.Max(0.01f, pitch)) playing = false;
            return playing;
        }
    }

    public void Play()
    {
        playing = true;
        PlayCount++;
        PlayVersion++;
        StartedAt = Time.unscaledTime;
    }

    public void Stop() => playing = false;
    public void Pause() => playing = false;

    /// <summary>Whether the voice should sound now, without the time check of <see cref="isPlaying"/>.</summary>
    internal bool VoiceOn => playing;
    // The mixer's read position in the clip, in samples, and the play it belongs to.
    internal double voicePosition;
    internal int voicePlay;
    internal bool voiceFinished;

    protected internal override void OnEnable()
    {
        AudioMixer.Sources.Add(this);
        if (playOnAwake && !playing) Play();
    }

    protected internal override void OnDisable()
    {
        playing = false;
        AudioMixer.Sources.Remove(this);
    }
}

/// <summary>The listener: one global volume for every sound.</summary>
public static class AudioListener
{
    private static float vol = 1f;
    public static float volume
    {
        get => vol;
        set => vol = Math.Clamp(value, 0f, 1f);
    }

    public static bool pause { get; set; }
}
