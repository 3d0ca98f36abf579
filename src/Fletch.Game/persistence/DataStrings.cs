namespace Fletch.Game;

/// <summary>
/// The player-preference keys. Every value stored under them is an integer. Several keys are
/// declared here and read nowhere in the game.
/// </summary>
public static class DataStrings
{
    public static string _SaveDataString = "SaveData";
    public static string _LastScrollPos = "LastScrollPosition";

    /// <summary>The level number, 1 when absent.</summary>
    public static string _Level = "Level";

    /// <summary>Set to 1 once the first tutorial has been seen; 0 when absent. Saves wait for it.</summary>
    public static string _Tutorial = "Tutorial";

    public static string _Money = "Money";
    public static string _UnlockedVehicles = "UnlockedVehicles";

    /// <summary>Music toggle: 1 on, 0 off; absent reads as on.</summary>
    public static string _MusicVolume = "MusicVolume";

    /// <summary>Sound-effects toggle: 1 on, 0 off; absent reads as on.</summary>
    public static string _SFXVolume = "SFXVolume";

    /// <summary>Vibration toggle: 1 on, 0 off; absent reads as on.</summary>
    public static string _Vibrations = "Vibrations";

    public static string _ContentIDModified = "ContentIDModified";
    public static string _OpenShopNextTime = "OpenShopNextTime";
    public static string _OpenStarRerquirementPanel = "OpenStarRerquirementPanel";
}
