using Twisto.Platform;

namespace Twisto.Tests.Window;

public class AudioTests
{
    private static AudioSource Source(TestHost host, AudioClip clip, bool loop, float volume = 1f, float pitch = 1f)
    {
        AudioSource s = null!;
        host.Scene(() =>
        {
            s = new GameObject("Speaker").AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = loop;
            s.volume = volume;
            s.pitch = pitch;
        });
        return s;
    }

    private static AudioClip Ramp(int n)
    {
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = (i + 1) / (float)n;
        return new AudioClip("ramp", d);
    }

    [Theory]
    // volume × listener volume scales every sample
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2f, 1f, 1f)]
    public void A_source_is_mixed_at_its_volume_times_the_listener_volume(float volume, float listener, float gain)
    {
        using var host = TestHost.Create();
        var s = Source(host, Ramp(8), loop: false, volume);
        AudioListener.volume = listener;
        s.Play();
        var buf = new float[8];
        AudioMixer.Mix(buf);
        Assert.Equal(gain * 0.5f, buf[3], 4);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_one_shot_ends()
    {
        using var host = TestHost.Create();
        var clip = Ramp(4);
        var loop = Source(host, clip, loop: true);
        loop.Play();
        var buf = new float[10];
        AudioMixer.Mix(buf);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f }, buf);

        loop.loop = false;
        loop.Play();
        AudioMixer.Mix(buf);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0f, 0f, 0f, 0f, 0f, 0f }, buf);
        // Finished: the next block is silent until it is played again.
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        loop.Stop();
        loop.Play();
        AudioMixer.Mix(buf);
        Assert.Equal(0.25f, buf[0]);
    }

    [Fact]
    public void Pitch_reads_the_clip_faster_and_stop_mute_and_pause_silence_it()
    {
        using var host = TestHost.Create();
        var s = Source(host, Ramp(8), loop: true, pitch: 2f);
        s.Play();
        var buf = new float[4];
        AudioMixer.Mix(buf);
        Assert.Equal(new[] { 0.125f, 0.375f, 0.625f, 0.875f }, buf);
        s.mute = true;
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        s.mute = false;
        AudioListener.pause = true;
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        AudioListener.pause = false;
        s.gameObject.SetActive(false);
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }

    public static TheoryData<string> ClipNames => new() { "engine", "click", "pop", "menu", "level" };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Synthesised_clips_sound_within_range_and_loops_join_smoothly(string name)
    {
        var (clip, loops) = name switch
        {
            "engine" => (Clips.Engine, true),
            "click" => (Clips.Click, false),
            "pop" => (Clips.ConfettiPop, false),
            "menu" => (Clips.MenuMusic, true),
            _ => (Clips.LevelMusic, true),
        };
        var d = clip.samples;
        Assert.True(clip.length > 0.03f);
        double energy = 0;
        foreach (var v in d)
        {
            Assert.InRange(v, -1f, 1f);
            energy += v * v;
        }
        Assert.True(energy / d.Length > 1e-4, $"{name} is nearly silent");
        if (loops)
        {
            // The jump from the last sample to the first is no bigger than ordinary steps.
            float maxStep = 0;
            for (int i = 1; i < d.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - 1]));
            Assert.True(MathF.Abs(d[0] - d[^1]) <= maxStep, $"{name} clicks where it loops");
        }
        else
        {
            Assert.True(MathF.Abs(d[^1]) < 0.02f, $"{name} ends abruptly");
        }
    }
}
