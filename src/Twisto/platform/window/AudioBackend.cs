using Raylib_cs;

namespace Twisto.Platform.Window;

/// <summary>
/// Streams the mixer's output to the sound device. With no device the game runs silently and
/// says so once in the log.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    private const int Block = 2048;
    private readonly float[] buffer = new float[Block];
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
        stream = Raylib.LoadAudioStream((uint)AudioClip.SampleRate, 32, 1);
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    /// <summary>Tops up the device's buffers; called once a frame.</summary>
    public void Pump()
    {
        if (!ready) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMixer.Mix(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, Block);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
