using Twisto.Level;
using Twisto.Platform;

namespace Twisto;

/// <summary>Answers the platform's questions from the game's state (engine sound, recovery) and hands it the game's interface sounds and icons.</summary>
public static class GameWiring
{
    public static void Install()
    {
        VehicleHooks.SoundMode = SoundMode;
        VehicleHooks.RecoveryRequested = RecoveryRequested;
        VehicleHooks.SoundOn = SoundOn;
        AudioHooks.EffectsOn = SoundOn;
        UiAudio.Sounds = Clips.Interface;
        GameIcons.Register();
        Strings.Install();
        if (Engine.Current.GetSystem<Menus.MenuNavigator>() is null) Engine.Current.AddSystem(new Menus.MenuNavigator());
    }

    /// <summary>
    /// The ranges a value read back from the save file must lie in, and the keys written to disk the
    /// moment they change: the coin balance, unlocked levels and bought trucks.
    /// </summary>
    public static StoreRules StoreRules() => new StoreRules()
        // 20 is a real value of both: the level number between the last level's Next and the wrap to the
        // first level at level start, and the unlock index that same Next raises past the last level.
        .Range("LevelNum", 0, LevelCount)
        .Range("LevelUnloedd", 0, LevelCount)
        .Range("LevelUnloced", 0, LevelCount)
        .Range("CurrnetTruck", 0, TruckCount - 1)
        .Range("TotalScore", 0, int.MaxValue)
        .Range("TempScore", 0, int.MaxValue)
        .Range("MusicVolumeGamePlay", 0f, 1f)
        .Range("MusicVolume", 0f, 1f)
        .Range("StartSliderValue", 0f, 1f)
        .WriteAtOnce("TotalScore", "LevelUnloedd", "SelectedBus")
        .WriteAtOnce(Array.ConvertAll(Scenes.GarageScene.Trucks, t => t.Name));

    private static int LevelCount => Scenes.Level.LevelCatalog.Count;
    private static int TruckCount => Scenes.Prefabs.TruckCatalog.Count;

    /// <summary>The motorbike's sound object shows only while sound is not switched off.</summary>
    public static bool SoundOn() => PlayerPrefs.GetInt("Sound") != 1;

    /// <summary>No engine sound with sound off; trucks and quad bikes use one source, cars three.</summary>
    public static EngineSoundMode SoundMode()
    {
        if (PlayerPrefs.GetInt("Sound") == 1) return EngineSoundMode.None;
        var gm = GameManager.inst;
        return gm != null && gm.IsTruck ? EngineSoundMode.SingleSource : EngineSoundMode.ThreeSources;
    }

    /// <summary>An overturned vehicle is put back only while the reset button's request stands.</summary>
    public static bool RecoveryRequested()
    {
        var gm = GameManager.inst;
        return gm != null && gm.IsReset;
    }
}
