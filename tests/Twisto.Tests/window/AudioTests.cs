/*
 * Checks the audio mixer by asking it for blocks of samples and comparing them with values worked
 * out beforehand. Most tests create a TestHost, build sources inside host.Scene, call Play, and
 * then call AudioMixer.Mix for one channel or MixStereo for interleaved left and right. Each mix
 * moves the playing sources on, so the number and order of calls decide which part of a clip a
 * block holds. Ramp and Tone supply predictable input, and Levels reduces a stereo block to one
 * loudness per ear. Other tests render an EngineSynth directly, inspect the synthesised clips, or
 * run host frames to check the recording and clips made on demand.
 */
using System.Diagnostics;
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Tests.Window;

/// <summary>
/// The tests set static state on AudioMixer, AudioListener and AudioOutput. Sharing one xUnit
/// collection keeps them from running in parallel with each other and hearing each other's
/// settings.
/// </summary>
[Collection(WindowCollection.Name)]
public class AudioTests
{
    /// <summary>
    /// Builds the source inside the host's scene callback and hands it out through a captured
    /// local. It is returned without being played, so a test can still change its bus or pan before
    /// calling Play.
    /// </summary>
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

    /// <summary>
    /// Sample i is (i + 1) / n, so no sample is zero and each value tells which position was read:
    /// Ramp(4) is 0.25, 0.5, 0.75, 1. A zero in the output therefore means silence, not the start
    /// of the clip.
    /// </summary>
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
        // Sample 3 of Ramp(8) is 4/8 = 0.5 before any gain. The third case sets volume 2 and still
        // expects 0.5, so a source volume above 1 must count as 1.
        Assert.Equal(gain * 0.5f, buf[3], 4);
    }

    [Theory]
    // the settings' volume controls: the source's own bus and the master act, other buses do not
    [InlineData(AudioBus.Engine, AudioBus.Engine, 0.5f, 1f, 0.5f)]
    [InlineData(AudioBus.Engine, AudioBus.Music, 0f, 1f, 1f)]
    [InlineData(AudioBus.Music, AudioBus.Music, 0.25f, 0.5f, 0.125f)]
    [InlineData(AudioBus.Effects, AudioBus.Effects, 1f, 0f, 0f)]
    public void The_bus_and_master_volumes_scale_their_sources(AudioBus bus, AudioBus turned, float busVolume, float master, float gain)
    {
        using var host = TestHost.Create();
        var s = Source(host, Ramp(8), loop: false);
        s.bus = bus;
        // In the second case the Music bus is turned to 0 while the source plays on Engine, so the
        // full 0.5 must still come through.
        AudioMixer.SetBusVolume(turned, busVolume);
        AudioMixer.MasterVolume = master;
        s.Play();
        var buf = new float[8];
        AudioMixer.Mix(buf);
        // In the third case 0.25 for the bus times 0.5 for the master gives 0.125, so sample 3
        // must read 0.0625.
        Assert.Equal(gain * 0.5f, buf[3], 4);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_one_shot_ends()
    {
        using var host = TestHost.Create();
        var clip = Ramp(4);
        var loop = Source(host, clip, loop: true);
        loop.Play();
        // Ten samples of a four-sample clip make two full passes and half of a third, so the wrap
        // is crossed twice within one block.
        var buf = new float[10];
        AudioMixer.Mix(buf);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f }, buf);

        loop.loop = false;
        // The source is still playing, two samples into the ramp. The block expected next starts
        // at 0.25, so Play must rewind a source that is already running.
        loop.Play();
        // The buffer still holds the loop's samples. The six zeros expected after the ramp show
        // that Mix overwrites the whole block, not just the part a source fills.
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
        // At pitch 2 every second sample is read: positions 0, 2, 4 and 6 of Ramp(8) give 1/8,
        // 3/8, 5/8 and 7/8.
        Assert.Equal(new[] { 0.125f, 0.375f, 0.625f, 0.875f }, buf);
        s.mute = true;
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        // Each switch is put back before the next is tried, so each silent block has a single
        // cause. The source loops, so it cannot be silent merely because the clip ran out.
        s.mute = false;
        AudioListener.pause = true;
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        AudioListener.pause = false;
        s.gameObject.SetActive(false);
        AudioMixer.Mix(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }

    public static TheoryData<string> ClipNames => new()
    {
        "engine", "click", "pop", "menu", "level",
        "air brake", "bump", "scrape", "hitch clunk", "end stop", "door open", "door shut", "gear shift",
        "hover", "press", "coin tick", "star", "complete", "fail",
        "harbour", "airfield", "yard", "night",
    };

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Synthesised_clips_sound_within_range_and_loops_join_smoothly(string name)
    {
        // The default arm stands for "night". A name added to ClipNames without an arm here would
        // get the night clip and fail the name check below.
        var (clip, loops) = name switch
        {
            "engine" => (Clips.Engine, true),
            "click" => (Clips.Click, false),
            "pop" => (Clips.ConfettiPop, false),
            "menu" => (Clips.MenuMusic, true),
            "level" => (Clips.LevelMusic, true),
            "air brake" => (Clips.AirBrake, false),
            "bump" => (Clips.Bump, false),
            "scrape" => (Clips.Scrape, false),
            "hitch clunk" => (Clips.HitchClunk, false),
            "end stop" => (Clips.EndStop, false),
            "door open" => (Clips.DoorOpen, false),
            "door shut" => (Clips.DoorShut, false),
            "gear shift" => (Clips.GearShift, false),
            "hover" => (Clips.UiHover, false),
            "press" => (Clips.UiPress, false),
            "coin tick" => (Clips.CoinTick, false),
            "star" => (Clips.Star, false),
            "complete" => (Clips.Complete, false),
            "fail" => (Clips.Fail, false),
            "harbour" => (Clips.HarbourAmbience, true),
            "airfield" => (Clips.AirfieldAmbience, true),
            "yard" => (Clips.YardAmbience, true),
            _ => (Clips.NightAmbience, true),
        };
        Assert.Equal(name == "pop" ? "confetti pop" : name is "menu" or "level" ? name + " music" : name, clip.name);
        Assert.True(clip.length > 0.03f);
        // Each channel on its own: a stereo clip interleaves left and right.
        for (int ch = 0; ch < clip.channels; ch++)
        {
            var d = new float[clip.frames];
            // Frame i of channel ch sits at i * channels + ch: in a stereo clip, frame 3 of the
            // right channel is sample 7.
            for (int i = 0; i < d.Length; i++) d[i] = clip.samples[i * clip.channels + ch];
            double energy = 0;
            foreach (var v in d)
            {
                Assert.InRange(v, -1f, 1f);
                energy += v * v;
            }
            // The mean square must exceed 1e-4, which is a root mean square level of 0.01.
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
                // A one-shot stops at its last sample, so that sample must be close to zero or the
                // drop to silence would be heard as a click.
                Assert.True(MathF.Abs(d[^1]) < 0.02f, $"{name} ends abruptly");
            }
        }
    }

    /// <summary>
    /// With a whole-number frequency and the default one second, the clip holds a whole number of
    /// cycles, so it can loop without a jump at the join.
    /// </summary>
    private static AudioClip Tone(float freq, float seconds = 1f, float amp = 0.5f)
    {
        var d = new float[(int)(AudioClip.SampleRate * seconds)];
        for (int i = 0; i < d.Length; i++) d[i] = amp * MathF.Sin(MathF.Tau * freq * i / AudioClip.SampleRate);
        return new AudioClip("tone", d);
    }

    /// <summary>
    /// Mixes one block and returns the root mean square of each side. Calling it also moves the
    /// playing sources on by that many frames.
    /// </summary>
    private static (double left, double right) Levels(int frames = 4096)
    {
        var st = new float[frames * 2];
        AudioMixer.MixStereo(st);
        double l = 0, r = 0;
        for (int i = 0; i < frames; i++) { l += st[2 * i] * st[2 * i]; r += st[2 * i + 1] * st[2 * i + 1]; }
        return (Math.Sqrt(l / frames), Math.Sqrt(r / frames));
    }

    [Theory]
    // where the source stands from a listener looking down +z: the near ear is the louder
    [InlineData(10f, 0f, 1)]
    [InlineData(-10f, 0f, -1)]
    [InlineData(0f, 10f, 0)]
    [InlineData(0f, -10f, 0)]
    public void A_placed_source_is_louder_in_the_ear_it_stands_by(float x, float z, int side)
    {
        using var host = TestHost.Create();
        AudioSource s = null!;
        host.Scene(() =>
        {
            // No separate listener is added: the camera, left at the origin, is what left and
            // right are judged from.
            new GameObject("Ears").AddComponent<Camera>();
            s = new GameObject("Speaker").AddComponent<AudioSource>();
            s.transform.position = new Vector3(x, 0, z);
            s.clip = Tone(440);
            s.loop = true;
            s.spatialBlend = 1f;
        });
        s.Play();
        var (l, r) = Levels();
        // Without this check the cases straight ahead and straight behind would pass on silence,
        // since two zero levels are equal.
        Assert.True(l > 0.01 || r > 0.01, "silent");
        if (side > 0) Assert.True(r > 3 * l, $"left {l:0.000} right {r:0.000}");
        else if (side < 0) Assert.True(l > 3 * r, $"left {l:0.000} right {r:0.000}");
        else Assert.Equal(l, r, 4);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_a_pan_weighs_them()
    {
        using var host = TestHost.Create();
        var d = new float[2000];
        // Each side holds one constant value, so the reading position does not matter, but any
        // leak between the sides does. At pitch 1.5 reads fall between frames, and blending
        // neighbouring samples instead of neighbouring frames would mix 0.5 with -0.25.
        for (int i = 0; i < 1000; i++) { d[2 * i] = 0.5f; d[2 * i + 1] = -0.25f; }
        var s = Source(host, new AudioClip("sides", d, channels: 2), loop: true);
        s.Play();
        var st = new float[8];
        AudioMixer.MixStereo(st);
        Assert.Equal(new[] { 0.5f, -0.25f, 0.5f, -0.25f, 0.5f, -0.25f, 0.5f, -0.25f }, st);
        s.pitch = 1.5f;
        s.panStereo = 0.5f;
        AudioMixer.MixStereo(st);
        // Mixed twice so that the check reads the last frame of a block begun after the change of
        // pan and pitch. A pan of 0.5 to the right halves the left side, 0.5 to 0.25, and leaves
        // the right at -0.25.
        AudioMixer.MixStereo(st);
        Assert.Equal(0.25f, st[6], 4);
        Assert.Equal(-0.25f, st[7], 4);
        Assert.Equal(1000, new AudioClip("sides", d, channels: 2).frames);
    }

    [Fact]
    public void A_placed_source_fades_with_distance_and_is_silent_past_its_far_limit()
    {
        using var host = TestHost.Create();
        AudioSource s = null!;
        host.Scene(() =>
        {
            new GameObject("Ears").AddComponent<Camera>();
            s = new GameObject("Speaker").AddComponent<AudioSource>();
            s.clip = Tone(300);
            s.loop = true;
            s.spatialBlend = 1f;
            s.minDistance = 5f;
            s.maxDistance = 100f;
        });
        s.Play();
        var levels = new List<double>();
        foreach (float d in new[] { 2f, 5f, 10f, 40f, 90f, 120f })
        {
            s.transform.position = new Vector3(0, 0, d);
            // This block is thrown away, so the level recorded comes from one mixed wholly after
            // the move.
            Levels();
            levels.Add(Levels().left);
        }
        // At 2 and 5 the source is within minDistance and equally loud; at 10 the level is 5/10 =
        // 0.5 of that. The margins allow for blocks that do not hold a whole number of tone
        // cycles.
        Assert.InRange(levels[0] / levels[1], 0.98, 1.02);
        Assert.InRange(levels[2] / levels[1], 0.48, 0.52);
        for (int i = 2; i < 5; i++) Assert.True(levels[i + 1] < levels[i], $"not quieter at step {i}");
        // 120 lies beyond the maxDistance of 100, where the level must be exactly zero, not just
        // small.
        Assert.Equal(0.0, levels[5]);
    }

    [Fact]
    public void A_crowd_of_loud_sources_never_clips_and_never_drops_the_engine()
    {
        // The same crowd with and without the quiet engine, each on a fresh engine, mixed block for block.
        float[] Mix(bool withEngine)
        {
            using var host = TestHost.Create();
            AudioSource? engine = null;
            var crowd = new List<AudioSource>();
            host.Scene(() =>
            {
                new GameObject("Ears").AddComponent<Camera>();
                for (int i = 0; i < 40; i++)
                {
                    var c = new GameObject("Crowd" + i).AddComponent<AudioSource>();
                    // Forty tones with a peak of 0.9 could add up to 36, far outside the range of
                    // -1 to 1 checked for each block.
                    c.clip = Tone(200 + 37 * i, amp: 0.9f);
                    c.loop = true;
                    crowd.Add(c);
                }
                if (!withEngine) return;
                engine = new GameObject("Engine").AddComponent<AudioSource>();
                engine.clip = Tone(55, amp: 0.3f);
                engine.loop = true;
                // The engine peaks at only 0.3 * 0.2 = 0.06, so choosing voices by loudness alone
                // would drop it. Its priority has to keep it in.
                engine.priority = 0;
                engine.volume = 0.2f;
            });
            foreach (var c in crowd) c.Play();
            engine?.Play();
            var st = new float[8192 * 2];
            for (int block = 0; block < 4; block++)
            {
                AudioMixer.MixStereo(st);
                Assert.All(st, v => Assert.InRange(v, -1f, 1f));
            }
            Assert.Equal(AudioMixer.MaxVoices, AudioMixer.VoicesMixed);
            // Sources over the voice limit must be counted as dropped: 41 - MaxVoices with the
            // engine, 40 - MaxVoices without it.
            Assert.Equal(crowd.Count + (withEngine ? 1 : 0) - AudioMixer.MaxVoices, AudioMixer.VoicesDropped);
            return st;
        }
        // The quiet engine, most important, is among the voices heard: take it away and the mix changes.
        Assert.NotEqual(Mix(withEngine: true), Mix(withEngine: false));
    }

    [Fact]
    public void An_engine_whose_firing_comes_within_rounding_of_a_full_turn_plays_on()
    {
        // Held at this speed, a six-cylinder's firing phase lands a hair under 1 after 56 980 samples,
        // which rounds to 1 as a float: one past the end of its wave table.
        var synth = new EngineSynth(new EngineVoice { cylinders = 6, idleRpm = 650.1114501953125f });
        var block = new float[735];
        // 100 blocks of 735 make 73,500 samples, enough to pass sample 56,980, which falls in the
        // 78th block.
        for (int i = 0; i < 100; i++) synth.Render(block);
        Assert.All(block, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void Mixing_a_busy_frame_allocates_nothing()
    {
        using var host = TestHost.Create();
        var all = new List<AudioSource>();
        host.Scene(() =>
        {
            new GameObject("Ears").AddComponent<Camera>();
            for (int i = 0; i < 20; i++)
            {
                var c = new GameObject("Clip" + i).AddComponent<AudioSource>();
                c.clip = Tone(100 + 50 * i, amp: 0.05f);
                c.loop = true;
                c.spatialBlend = 1f;
                c.transform.position = new Vector3(i - 10, 0, 5);
                all.Add(c);
            }
            for (int i = 0; i < 4; i++)
            {
                var e = new GameObject("Engine" + i).AddComponent<AudioSource>();
                e.generator = new EngineSynth(VehicleKinds.Voice(VehicleKind.Truck));
                e.loop = true;
                e.spatialBlend = 1f;
                all.Add(e);
            }
        });
        foreach (var s in all) s.Play();
        var frame = new float[735 * 2];
        // Warm-up: buffers created on first use and other one-time allocations happen here, before
        // the count starts.
        for (int i = 0; i < 30; i++) AudioMixer.MixStereo(frame);
        // Its cost is a benchmark's business, not a test's: on a shared machine a timing would be noise.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread alone, and a single allocation in any of the 600 blocks
        // makes the difference non-zero.
        for (int i = 0; i < 600; i++) AudioMixer.MixStereo(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_recording_is_the_mixed_sound_of_each_frame_as_16_bit_stereo()
    {
        string wav = Path.Combine(Path.GetTempPath(), "twisto-rec-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // The host is disposed before the file is read, so the recording is finished by then.
            using (var host = TestHost.Create())
            {
                AudioOutput.StartRecording(wav);
                var s = Source(host, Ramp(441), loop: true, volume: 0.5f);
                s.panStereo = 1f;
                s.Play();
                host.Run(90);
            }
            var bytes = File.ReadAllBytes(wav);
            // The samples follow a 44-byte WAV header, and a frame takes 4 bytes: two 16-bit
            // channels. The 90 host frames of 735 samples give 66,150 frames.
            int frames = (bytes.Length - 44) / 4;
            Assert.Equal(90 * 735, frames);
            // Byte 40 of that header holds the size of the sample data in bytes.
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            // Panned hard right: the left channel is silent, the right follows the ramp at half volume.
            short l = BitConverter.ToInt16(bytes, 44 + 4 * 440), r = BitConverter.ToInt16(bytes, 46 + 4 * 440);
            Assert.Equal(0, l);
            // Frame 440 is the ramp's last sample, 441/441 = 1. At half volume that is 16383.5,
            // which MathF.Round takes to the even neighbour, 16384.
            Assert.Equal((short)MathF.Round(0.5f * 32767f), r);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    [Theory]
    // nothing mixes headless: a looping clip is never made, a one-shot only when its end is asked for
    [InlineData(false, true, 0)]
    [InlineData(false, false, 1)]
    // recording: made as the source starts, and only once
    [InlineData(true, true, 1)]
    [InlineData(true, false, 1)]
    public void A_clip_made_on_demand_is_made_once_and_only_where_it_is_heard(bool record, bool loop, int makes)
    {
        string wav = Path.Combine(Path.GetTempPath(), "twisto-rec-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using var host = TestHost.Create();
            if (record) AudioOutput.StartRecording(wav);
            int made = 0;
            var clip = new AudioClip("made", () => { made++; return Ramp(441).samples; });
            var s = Source(host, clip, loop);
            // Neither creating the clip nor giving it to a source may call the factory.
            Assert.Equal(0, made);
            s.Play();
            // 30 frames cover 22,050 samples, far more than the clip's 441, so a one-shot has
            // ended while a loop is still playing.
            host.Run(30);
            // A one-shot's end is read from its length; the mixer reads its samples.
            Assert.Equal(loop, s.isPlaying);
            host.Run(30);
            // Must come before clip.frames is read: asking for the length makes the clip, which
            // takes the headless loop from 0 to 1.
            Assert.Equal(makes, made);
            Assert.Equal(441, clip.frames);
            Assert.Equal(1, made);
            AudioOutput.StopRecording();
        }
        finally
        {
            // The headless cases write no recording; File.Delete does nothing when the file is
            // missing.
            File.Delete(wav);
        }
    }
}
