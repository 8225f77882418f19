using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// Streams the mixer's stereo output to the sound device. The mixer runs from the frame clock
/// (see <see cref="AudioOutput"/>); this only hands the queued sound over. With no device the game
/// runs silently and says so once in the log (a recording still gets every sample).
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    private const int Block = 1024;
    private readonly float[] buffer = new float[Block * 2];
    private readonly bool ready;
    private AudioStream stream;

    public AudioBackend()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.Log("audio: no audio device found; the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Block);
        stream = Raylib.LoadAudioStream((uint)AudioClip.SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        ready = true;
        AudioOutput.DeviceOpen = true;
    }

    /// <summary>Mixes this frame's sound and tops up the device's buffers; called once a frame.</summary>
    public void Pump(float seconds)
    {
        AudioOutput.Advance(seconds);
        if (!ready) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioOutput.Take(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, Block);
        }
    }

    public void Dispose()
    {
        // The output belongs to the window's engine; once that has ended, its queue went with it.
        if (Engine.Running is not null) AudioOutput.DeviceOpen = false;
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
