using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The quiet air of the level's place, under everything else: water and gulls at the harbour, wind
/// on the airfield, far traffic round the yards and depots, insects at night. Silent while sound
/// effects are off; the listener's volume (pause, results) acts on it like on every world sound.
/// </summary>
public sealed class PlaceAmbience : MonoBehaviour
{
    private const float Level = 0.22f;
    private AudioSource? air, extra;

    /// <summary>The loops of a level's place: one, or two at the night port.</summary>
    public static (AudioClip main, AudioClip? under) ClipsFor(int level)
    {
        var plan = LevelCatalog.All[level];
        var place = LevelWorld.ThemeOf(level) switch
        {
            LevelWorld.Theme.Harbour => Clips.HarbourAmbience,
            LevelWorld.Theme.Airfield => Clips.AirfieldAmbience,
            _ => plan.BySea ? Clips.HarbourAmbience : Clips.YardAmbience,
        };
        return plan.Night ? (Clips.NightAmbience, place) : (place, null);
    }

    protected override void Start()
    {
        int level = PlayerPrefs.GetInt("LevelNum");
        level = Twisto.Level.LevelNumber.Wrap(level);
        if (level < 0 || level >= LevelCatalog.Count) return;
        var (main, under) = ClipsFor(level);
        air = Loop(main);
        if (under is not null) extra = Loop(under);
    }

    private AudioSource Loop(AudioClip clip)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.bus = AudioBus.Ambience;
        s.priority = 200;
        s.volume = 0f;
        s.Play();
        return s;
    }

    protected override void Update()
    {
        float v = PlayerPrefs.GetInt("Sound") == 1 ? 0f : Level;
        if (air != null) air.volume = v;
        if (extra != null) extra.volume = v * 0.7f;
    }
}
