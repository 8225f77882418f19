using Twisto.Level;
using Twisto.Platform;

namespace Twisto;

/// <summary>Answers the platform's questions from the game's state (engine sound, recovery).</summary>
public static class GameWiring
{
    public static void Install()
    {
        VehicleHooks.SoundMode = SoundMode;
        VehicleHooks.RecoveryRequested = RecoveryRequested;
        VehicleHooks.SoundOn = SoundOn;
        Strings.Install();
        if (Engine.GetSystem<Menus.MenuNavigator>() is null) Engine.AddSystem(new Menus.MenuNavigator());
    }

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
