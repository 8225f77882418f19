using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>The menu's volume slider, and the menu music kept at the stored music volume.</summary>
public sealed class SoundManger : MonoBehaviour
{
    public Slider? Slider_Volume;
    public GameObject? AudioSources;
    public AudioSource? Music;

    protected override void Start()
    {
        AudioListener.volume = 1f;
        if (!PlayerPrefs.HasKey("MusicVolume")) PlayerPrefs.SetFloat("MusicVolume", 1f);
        if (Slider_Volume != null) Slider_Volume.value = PlayerPrefs.GetFloat("MusicVolume");
    }

    protected override void Update()
    {
        if (Music != null) Music.volume = PlayerPrefs.GetFloat("MusicVolumeGamePlay");
    }

    public void ChangeVolume()
    {
        if (Slider_Volume == null) return;
        float v = Slider_Volume.value;
        PlayerPrefs.SetFloat("MusicVolume", v);
        var source = AudioSources != null ? AudioSources.GetComponent<AudioSource>() : null;
        if (source == null) return;
        source.volume = v;
        PlayerPrefs.SetFloat("StartSliderValue", source.volume);
    }

    public void ButtonChangeSound() { }
}

/// <summary>The music volume slider; also mutes the sound source on its own object while sound is off.</summary>
public sealed class MusicSlider : MonoBehaviour
{
    public Slider? SliderForMusic;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey("MusicVolumeGamePlay")) PlayerPrefs.SetFloat("MusicVolumeGamePlay", 1f);
        if (SliderForMusic != null) SliderForMusic.value = PlayerPrefs.GetFloat("MusicVolumeGamePlay");
    }

    protected override void Update()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.volume = PlayerPrefs.GetInt("Sound") == 1 ? 0f : 1f;
    }

    public void ChangeVolume()
    {
        if (SliderForMusic != null) PlayerPrefs.SetFloat("MusicVolumeGamePlay", SliderForMusic.value);
    }

    public void ButtonChangeSound() { }
}

/// <summary>Restores the slider on its object when the scene starts: 1 the music volume, 0 the last menu volume.</summary>
public sealed class SliderValue : MonoBehaviour
{
    public int Index;

    protected override void Start()
    {
        var slider = GetComponent<Slider>();
        if (slider == null) return;
        if (Index == 1) slider.value = PlayerPrefs.GetFloat("MusicVolumeGamePlay");
        else if (Index == 0) slider.value = PlayerPrefs.GetFloat("StartSliderValue");
    }
}

/// <summary>Plays the sound on its object when a control calls it.</summary>
public sealed class AudioPlay : MonoBehaviour
{
    public AudioSource? Aud;

    protected override void Start() => Aud = GetComponent<AudioSource>();

    public void PlaySound() => Aud?.Play();
}

/// <summary>On the level's pause panel: closing it gives the sound back.</summary>
public sealed class PausePanel : MonoBehaviour
{
    protected override void OnDisable() => AudioListener.volume = 1f;
}

/// <summary>Empty; kept for the scenes' layout.</summary>
public sealed class AudioManger : MonoBehaviour { }
