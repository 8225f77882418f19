/*
 * Covers the way volume settings travel between the stored preferences, the sliders and the audio
 * sources. Tests that need stored values write them after the host exists and before the scene
 * starts, because the start reads them. Slider handlers are expected to act at once, whereas the
 * music and effects sources pick up changed preferences on the next frame, so those tests run a
 * frame before they assert.
 */
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class AudioSettingsTests
{
    private static AudioSource SourceOn(string name) => GameObject.Find(name)!.GetComponent<AudioSource>()!;

    [Fact]
    public void First_start_creates_both_volume_keys_at_1_and_leaves_the_last_volume_unset()
    {
        using var host = MenuKit.Game();
        // Starting from silence means the 1 asserted below has to be set by the scene start.
        AudioListener.volume = 0f;
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);

        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolumeGamePlay"));
        Assert.False(PlayerPrefs.HasKey("StartSliderValue"));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, SourceOn("MenuMusic").volume);
    }

    [Fact]
    public void Stored_values_restore_the_sliders_and_the_volume_slider_sets_its_source_at_once()
    {
        using var host = MenuKit.Game();
        // Mind the key names: MusicVolume belongs to VolumeSlider and the Effects source,
        // MusicVolumeGamePlay to MusicSlider and the menu music. Two different values make a swap
        // show up.
        PlayerPrefs.SetFloat("MusicVolume", 0.7f);
        PlayerPrefs.SetFloat("MusicVolumeGamePlay", 0.25f);
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        host.Click("SettingsButton");

        Assert.Equal(0.25f, MenuKit.Find("MusicSlider").GetComponent<Slider>()!.value);
        Assert.Equal(0.7f, MenuKit.Find("VolumeSlider").GetComponent<Slider>()!.value);
        Assert.Equal(0.25f, SourceOn("MenuMusic").volume);

        // No frame runs before the asserts, so the change handler itself must write both keys and
        // the source.
        MenuKit.Find("VolumeSlider").GetComponent<Slider>()!.value = 0.4f;
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("MusicVolume"));
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("StartSliderValue"));
        Assert.Equal(0.4f, SourceOn("Effects").volume);
    }

    [Theory]
    [InlineData(SceneCatalog.MainMenu, "MenuMusic", "UiClick")]
    [InlineData(SceneCatalog.Garage, "GarageMusic", "GarageEffects")]
    public void Music_follows_the_stored_volume_and_Sound_1_silences_the_effects_every_frame(int scene, string music, string effects)
    {
        using var host = MenuKit.Game();
        host.Start(scene);
        host.Run(1);
        Assert.Equal(1f, SourceOn(effects).volume);

        PlayerPrefs.SetFloat("MusicVolumeGamePlay", 0f);
        // The value 1 mutes the effects; it does not mean that sound is on.
        PlayerPrefs.SetInt("Sound", 1);
        host.Run(1);
        Assert.Equal(0f, SourceOn(music).volume);
        Assert.Equal(0f, SourceOn(effects).volume);

        // Sound on gives full volume to the effects, not the music slider's value.
        PlayerPrefs.SetFloat("MusicVolumeGamePlay", 0.3f);
        PlayerPrefs.SetInt("Sound", 2);
        host.Run(1);
        Assert.Equal(0.3f, SourceOn(music).volume);
        Assert.Equal(1f, SourceOn(effects).volume);
    }

    [Fact]
    public void Moving_the_music_slider_stores_it_and_the_music_follows_the_next_frame()
    {
        using var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        host.Click("SettingsButton");
        var slider = MenuKit.Find("MusicSlider");

        // Press at the left end of the slider: volume 0.
        var r = slider.GetComponent<RectTransform>()!.WorldRect;
        // The pointer works in screen positions while the rectangle is in canvas units, hence the
        // conversion. r.x is the left edge, and the centre's Y keeps the press on the slider.
        host.Keys.Click(UiSystem.CanvasToScreen(new System.Numerics.Vector2(r.x, r.center.Y)));
        host.Run(2);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0f, PlayerPrefs.GetFloat("MusicVolumeGamePlay", -1f));
        Assert.Equal(0f, SourceOn("MenuMusic").volume);
    }

    [Fact]
    public void The_sound_buttons_switch_the_toggle_and_store_the_setting()
    {
        using var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        host.Click("SettingsButton");
        host.Click("SoundOn");
        // SoundOn is the button shown while sound is on, so clicking it stores 1, the muting
        // value, and hides it.
        Assert.Equal(1, PlayerPrefs.GetInt("Sound"));
        Assert.Null(GameObject.Find("SoundOn"));
        host.Click("SoundOff");
        Assert.Equal(0, PlayerPrefs.GetInt("Sound"));
        Assert.NotNull(GameObject.Find("SoundOn"));
    }

    [Fact]
    public void A_slider_restored_from_the_store_runs_its_change_handler_only_when_the_value_changes()
    {
        using var host = MenuKit.Game();
        PlayerPrefs.SetFloat("StartSliderValue", 0.6f);
        int changes = 0;
        Slider first = null!, second = null!;
        host.Scene(() =>
        {
            first = new GameObject("A").AddComponent<Slider>();
            first.gameObject.AddComponent<SliderValue>().Index = 0;
            // This slider already holds the stored 0.6 and the other holds 1, so restoring changes
            // the second alone.
            first.SetValueWithoutNotify(0.6f);
            second = new GameObject("B").AddComponent<Slider>();
            second.gameObject.AddComponent<SliderValue>().Index = 0;
            second.SetValueWithoutNotify(1f);
            first.onValueChanged.AddListener(_ => changes++);
            // The weights tell the handlers apart: 10 means one call from the second slider and
            // none from the first, while one call from each would give 11.
            second.onValueChanged.AddListener(_ => changes += 10);
        });
        host.Run(1);
        Assert.Equal((0.6f, 0.6f), (first.value, second.value));
        Assert.Equal(10, changes);
    }

    [Fact]
    public void Closing_the_pause_panel_gives_the_sound_back_and_a_bound_control_plays_its_sound()
    {
        using var host = MenuKit.Game();
        GameObject pause = null!;
        AudioPlay play = null!;
        host.Scene(() =>
        {
            pause = new GameObject("PausePanel");
            pause.AddComponent<PausePanel>();
            var click = new GameObject("Click");
            click.AddComponent<AudioSource>().clip = Clips.Click;
            play = click.AddComponent<AudioPlay>();
        });
        host.Run(1);
        AudioListener.volume = 0f;
        // The volume is asserted with no frame in between, so it has to be restored within this
        // call.
        pause.SetActive(false);
        Assert.Equal(1f, AudioListener.volume);

        play.PlaySound();
        Assert.Equal(1, play.Aud!.PlayCount);
    }
}
