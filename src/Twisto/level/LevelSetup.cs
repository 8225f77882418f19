namespace Twisto.Level;

/// <summary>Configures the scene for the stored level and truck at level start.</summary>
public static class LevelSetup
{
    public static void Apply(GameManager gm)
    {
    }
}
