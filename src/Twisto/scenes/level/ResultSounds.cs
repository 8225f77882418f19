using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Scenes.Level;

/// <summary>
/// The result panels' sounds: a fanfare on completion, a falling phrase on failure, a chime for each
/// star as it shows and a tick as the coins count. They are interface sounds, heard although the
/// level sets the listener's volume to 0 at its outcome, and silent while sound effects are off.
/// </summary>
public sealed class ResultSounds : MonoBehaviour
{
    private bool complete, failed;
    private readonly bool[] stars = new bool[3];
    private string? coins;
    private double lastTick;

    protected override void LateUpdate()
    {
        var gm = GameManager.inst;
        if (gm == null) return;
        bool on = PlayerPrefs.GetInt("Sound") != 1;
        if (Rose(gm.Level_Complete, ref complete) && on) AudioMixer.PlayInterface(Clips.Complete, 0.8f);
        if (Rose(gm.LevelFailed, ref failed) && on) AudioMixer.PlayInterface(Clips.Fail, 0.8f);
        var score = gm.ScoreManger != null ? gm.ScoreManger.GetComponent<ScoreManger>() : null;
        if (score == null || !score.isActiveAndEnabled) return;
        for (int i = 0; i < stars.Length && i < score.Stars.Length; i++)
            if (Rose(score.Stars[i], ref stars[i]) && on) AudioMixer.PlayInterface(Clips.Star, 0.7f);
        var text = score.GameScore != null && score.GameScore.gameObject.activeInHierarchy ? score.GameScore.text
            : score.FailedGamecore != null ? score.FailedGamecore.text : null;
        if (text is null || ReferenceEquals(text, coins) || text == coins) return;
        bool first = coins is null;
        coins = text;
        double now = Time.unscaledTimeAsDouble;
        // Counting one coin a frame would buzz: a tick at most every few frames.
        if (!first && on && now - lastTick >= 0.05)
        {
            lastTick = now;
            AudioMixer.PlayInterface(Clips.CoinTick, 0.45f);
        }
    }

    private static bool Rose(GameObject? go, ref bool was)
    {
        bool now = go != null && go.activeInHierarchy;
        bool rose = now && !was;
        was = now;
        return rose;
    }
}
