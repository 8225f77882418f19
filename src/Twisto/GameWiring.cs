using Twisto.Platform;

namespace Twisto;

/// <summary>Answers the platform's questions from the game's state (engine sound, recovery).</summary>
public static class GameWiring
{
    public static void Install()
    {
    }
}
