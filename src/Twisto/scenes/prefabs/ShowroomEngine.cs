using Twisto.Platform;

namespace Twisto.Scenes.Prefabs;

/// <summary>
/// In the garage the truck on show idles, and blips its throttle when it comes on show, so each of
/// the five is heard as well as seen. Sits on the holder of the truck models (one child per truck).
/// </summary>
public sealed class ShowroomEngine : MonoBehaviour
{
    private readonly EngineSynth?[] synths = new EngineSynth?[TruckModels.Count];
    private readonly EngineVoice?[] voices = new EngineVoice?[TruckModels.Count];
    private AudioSource? source;
    private int shown = -1;
    private float revFor;

    protected override void Start()
    {
        source = gameObject.AddComponent<AudioSource>();
        source.loop = true;
        source.bus = AudioBus.Engine;
        source.priority = 0;
        source.volume = 0f;
    }

    protected override void Update()
    {
        if (source == null) return;
        int now = -1;
        for (int i = 0; i < TruckModels.Count && i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) { now = i; break; }
        if (now != shown)
        {
            shown = now;
            if (now < 0) { source.Stop(); return; }
            var synth = synths[now] ??= new EngineSynth(voices[now] ??= TruckModels.Design(now).Voice);
            synth.Rpm = voices[now]!.idleRpm;
            source.generator = synth;
            revFor = 0.5f;
            if (!source.isPlaying) source.Play();
        }
        if (shown < 0 || source.generator is not EngineSynth s) return;
        var voice = voices[shown]!;
        float dt = Time.unscaledDeltaTime;
        revFor -= dt;
        float target = revFor > 0f ? voice.idleRpm + 0.45f * (voice.maxRpm - voice.idleRpm) : voice.idleRpm;
        s.Rpm += (target - s.Rpm) * (1f - MathF.Exp(-dt / (target > s.Rpm ? 0.12f : 0.3f)));
        s.Load = revFor > 0f ? 0.8f : 0f;
        source.volume = PlayerPrefs.GetInt("Sound") == 1 ? 0f : 0.45f;
    }
}
