namespace Polo.Game.Profile;

/// <summary>Every key the game keeps in the preference store. Keys are case-sensitive.</summary>
public static class PrefKeys
{
    /// <summary>int: the coin balance.</summary>
    public const string Coins = "Coins";

    /// <summary>string: the home screen's settings record as JSON.</summary>
    public const string GameSettings = "GameSettings";

    /// <summary>int: equip index of the equipped mallet; 1..5 select a mallet look.</summary>
    public const string Equip = "Equip";

    /// <summary>string (tick text): when the chest's unlocking started.</summary>
    public const string LastTick = "LastTick";

    /// <summary>int: present when a chest has been earned and not yet opened.</summary>
    public const string Chest = "Chest";

    /// <summary>int: minutes of the next match.</summary>
    public const string TrophyTime = "TrophyTime";

    /// <summary>int: coins for each member of the next match's winning team.</summary>
    public const string Reward = "Reward";

    /// <summary>float: master volume 0..1.</summary>
    public const string Volume = "Volume";

    /// <summary>string: "True" or "False".</summary>
    public const string Mute = "Mute";

    /// <summary>string: the file name of the last crash report the menu told the player of.</summary>
    public const string CrashReportTold = "CrashReportTold";

    /// <summary>Before a <see cref="GameAction"/>'s name: string, the name of the key bound to it.</summary>
    public const string ControlPrefix = "Controls.";

    /// <summary>string: the gamepad stick that rides, a <see cref="PadStick"/> name.</summary>
    public const string ControlStick = "Controls.PadStick";

    /// <summary>string: the gamepad button that hits, a GamepadButton name.</summary>
    public const string ControlPadHit = "Controls.PadHit";

    /// <summary>Before a display setting's name (see DisplaySettings).</summary>
    public const string DisplayPrefix = "Display.";

    /// <summary>string: how the computer riders of a practice play, "Classic" or "TeamPlay"; kept apart from the settings record, whose form stays as it is.</summary>
    public const string ComputerPlay = "ComputerPlay";

    /// <summary>int: 1 while Options > Settings has every match recorded into the profile's Recordings folder.</summary>
    public const string RecordMatches = "RecordMatches";

    /// <summary>Appended to an item's key: int 1 once bought.</summary>
    public const string PurchasedSuffix = "Purchased";

    /// <summary>Appended to an item's key: int upgrade level.</summary>
    public const string UpgradeSuffix = "Upgrade";

    public const int FirstStartCoins = 1000;

    public static string Control(GameAction action) => ControlPrefix + action;

    public static string Purchased(string itemKey) => itemKey + PurchasedSuffix;
    public static string Upgrade(string itemKey) => itemKey + UpgradeSuffix;
}
