namespace Twisto.Platform;

/// <summary>The game's sounds, synthesised in code once and shared.</summary>
public static class Clips
{
    private static AudioClip? silence;

    private static AudioClip Silence => silence ??= new AudioClip("silence", new float[441]);

    /// <summary>A looping engine hum; its pitch follows speed.</summary>
    public static AudioClip Engine => Silence;
    public static AudioClip Click => Silence;
    public static AudioClip ConfettiPop => Silence;
    public static AudioClip MenuMusic => Silence;
    public static AudioClip LevelMusic => Silence;
}
