using System.Numerics;

namespace Twisto.Platform;

/// <summary>A sound made in code: samples at 44.1 kHz, mono, or stereo with left and right interleaved.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;
    private float[]? made;
    private readonly Func<float[]>? make;

    public string name { get; }
    /// <summary>The sound; a clip given a maker makes it here, the first time anything asks.</summary>
    public float[] samples => made ?? LazyInitializer.EnsureInitialized(ref made, make!);
    /// <summary>1 mono, 2 stereo.</summary>
    public int channels { get; }
    /// <summary>Samples per channel.</summary>
    public int frames => samples.Length / channels;
    public float length => frames / (float)SampleRate;

    public AudioClip(string name, float[] samples, int channels = 1) : this(name, channels)
    {
        made = samples;
    }

    /// <summary>
    /// A clip whose sound is made the first time it is mixed or its length is read: a game that mixes
    /// nothing (headless, recording nothing) never spends the time. The maker must give the same
    /// samples every time (two games may ask at once, and both may make it).
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int channels = 1) : this(name, channels)
    {
        this.make = make;
    }

    private AudioClip(string name, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        this.name = name;
        this.channels = channels;
    }
}

/// <summary>
/// A sound computed while it plays (an engine, a beeper, a tyre): the mixer asks it for mono
/// samples at 44.1 kHz. Render runs on the main thread inside the mix and must not allocate.
/// </summary>
public abstract class AudioGenerator
{
    /// <summary>Fills <paramref name="output"/> with the next samples (overwrite, do not add).</summary>
    public abstract void Render(Span<float> output);
}

/// <summary>Which volume control a source answers to, besides its own volume and the listener's.</summary>
public enum AudioBus { Effects, Music, Engine, Ambience, Interface }

/// <summary>
/// Plays a clip or a generator, once or looping, at a volume and pitch. With a spatial blend above 0
/// it sounds from its object's place: panned and quieter with distance from the listener.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private bool playing;

    public AudioClip? clip { get; set; }
    /// <summary>When set, sounds instead of the clip, for as long as the source plays.</summary>
    public AudioGenerator? generator { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }
    /// <summary>0 is heard everywhere alike (music, interface); 1 sounds from the object's place.</summary>
    public float spatialBlend { get; set; }
    /// <summary>Full volume up to this distance, then falling as distance grows.</summary>
    public float minDistance { get; set; } = 4f;
    /// <summary>Silent beyond this distance.</summary>
    public float maxDistance { get; set; } = 120f;
    /// <summary>0 most important .. 256 least; when voices run short the least important go quiet first.</summary>
    public int priority { get; set; } = 128;
    /// <summary>-1 left .. 1 right, on top of the place.</summary>
    public float panStereo { get; set; }
    public AudioBus bus { get; set; } = AudioBus.Effects;
    /// <summary>Heard at its own volume even while the listener's volume is down (result screens).</summary>
    public bool ignoreListenerVolume { get; set; }
    public int PlayCount { get; private set; }
    /// <summary>Bumped on every Play, so the audio backend restarts the voice.</summary>
    public int PlayVersion { get; private set; }
    public float StartedAt { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (!playing) return false;
            if (!loop && generator is null && clip is not null && Time.unscaledTime - StartedAt > clip.length / MathF.Max(0.01f, pitch)) playing = false;
            return playing;
        }
    }

    public void Play()
    {
        playing = true;
        PlayCount++;
        PlayVersion++;
        StartedAt = Time.unscaledTime;
        // Where sound is heard or recorded, a clip made on demand is made now (mostly while a scene
        // loads), not inside the next frame's mix.
        if (clip is not null && (AudioOutput.DeviceOpen || AudioOutput.Recording)) _ = clip.samples;
    }

    public void Stop() => playing = false;
    public void Pause() => playing = false;

    /// <summary>Whether the voice should sound now, without the time check of <see cref="isPlaying"/>.</summary>
    internal bool VoiceOn => playing;
    // The mixer's state for this source: read position in the clip, the play it belongs to, and the
    // gains of the last block, so that changes glide instead of clicking.
    internal double voicePosition;
    internal int voicePlay;
    internal bool voiceFinished;
    internal float lastLeft = -1f, lastRight = -1f;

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

/// <summary>The listener: one global volume for every sound, heard from the drawing camera.</summary>
public static class AudioListener
{
    private sealed class State
    {
        public float volume = 1f;
        public bool pause;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    public static float volume
    {
        get => state.Value.volume;
        set => state.Value.volume = Math.Clamp(value, 0f, 1f);
    }

    public static bool pause
    {
        get => state.Value.pause;
        set => state.Value.pause = value;
    }

    /// <summary>Where sound is heard from and which way is right: the camera that draws now.</summary>
    internal static void Pose(out Vector3 position, out Vector3 right)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            position = Vector3.Zero;
            right = Vector3.UnitX;
            return;
        }
        var t = cam.transform;
        position = t.position;
        right = t.right;
    }
}

/// <summary>What the game tells the engine about its sound settings.</summary>
public static class AudioHooks
{
    private sealed class State
    {
        public Func<bool> effectsOn = static () => true;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>Whether sound effects are on (the engine's own interface sounds ask before playing).</summary>
    public static Func<bool> EffectsOn
    {
        get => state.Value.effectsOn;
        set => state.Value.effectsOn = value;
    }
}
