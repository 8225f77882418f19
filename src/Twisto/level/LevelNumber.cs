using Twisto.Platform;

namespace Twisto.Level;

/// <summary>
/// The level being played, as every reader must see it. Next on the last level stores 20 until the
/// next level start writes 0; read through here, 20 is already level 0, so a component that starts
/// before the level controller (the opening view) shows the same level as the controller.
/// </summary>
public static class LevelNumber
{
    public const string Key = "LevelNum";

    /// <summary>What Next after the last level leaves behind.</summary>
    public static int PastLast => Scenes.Level.LevelCatalog.Count;

    public static int Current => Wrap(PlayerPrefs.GetInt(Key));

    public static int Wrap(int stored) => stored == PastLast ? 0 : stored;
}
