namespace Drillborne.Game;

/// <summary>
/// Every key of the preference store, in one place. Keys are case-sensitive and must stay exactly as they
/// are (note the hyphen in Total-coins and the doubled X in SFXXVOL): stores written by earlier launches
/// keep being read with them. Absent keys read as 0, 0.0 or "".
/// </summary>
public static class PrefKeys
{
    // Currency, statistics and the vehicle.
    public const string New = "New";                     // int: 1 once the first-start block ran
    public const string Gold = "Gold";                   // int: coins (booking clamps at 999999)
    public const string Gems = "Gems";                   // int: gems (achievement claims clamp at 9999)
    public const string TotalCoins = "Total-coins";      // int: coins earned in runs, lifetime
    public const string DrilledDepth = "DrilledDepth";   // int: metres drilled, lifetime
    public const string MeterReach = "MeterReach";       // int: deepest depth reached, only raised
    public const string Mined = "Mined";                 // int: mines broken, worthless ones included
    public const string Totalmine = "Totalmine";         // int: paying mines broken
    public const string GemFarming = "GemFarming";       // int: paying mines since the last gem-farming claim
    public const string Mines = "Mines";                 // int: raised by the combo meter at each run start
    public const string Unlock = "Unlock";               // int: part models at level 5 (0 to 20)
    public const string Rocket = "Rocket";               // int: rocket level 0 to 6
    public const string CoinsMachine = "CoinsMachine";   // int: coin machine level 0 to 10
    public const string PartsDrill = "PartsDrill";       // int: chosen drill model 0 to 4
    public const string PartsBody = "PartsBody";         // int: chosen body model 0 to 4
    public const string PartsEngine = "PartsEngine";     // int: chosen engine model 0 to 4
    public const string PartsFuel = "PartsFuel";         // int: chosen fuel tank model 0 to 4
    public const string DrillLevel = "DrillLevel";       // string: five level digits, one per drill model
    public const string BodyLevel = "BodyLevel";         // string: as DrillLevel, body models
    public const string EngineLevel = "EngineLevel";     // string: as DrillLevel, engine models
    public const string FuelLevel = "FuelLevel";         // string: as DrillLevel, fuel tank models

    // Achievements.
    public const string Achievement_1 = "Achievement_1"; // int: steps claimed, total depth line
    public const string Achievement_2 = "Achievement_2"; // int: steps claimed, deepest depth line
    public const string Achievement_3 = "Achievement_3"; // int: steps claimed, paying mines line
    public const string Achievement_4 = "Achievement_4"; // int: steps claimed, maxed models line
    public static string AchievementClaimed(int step) => $"Achievement_{step}_Claimed"; // int flags, steps 1 to 5
    public const string Achie_Reward_1 = "Achie_Reward_1";
    public const string Achie_Reward_1_1 = "Achie_Reward_1_1";
    public const string Achie_1_Bool = "Achie_1_Bool";

    // Tutorials, settings and the lab.
    public const string firstPlayThrough = "firstPlayThrough";
    public const string firstWorkShopPlayThrough = "firstWorkShopPlayThrough";
    public const string firstLabPlayThrough = "firstLabPlayThrough";
    public const string achieveLabPlayThrough = "achieveLabPlayThrough";
    public const string SeenTut = "SeenTut";
    public const string tips = "tips";
    public const string Lang = "Lang";                   // string: language code, "" becomes "en"
    public const string MainMusicParam = "MainMusicParam"; // float: music volume (mixer units)
    public const string SFXXVOL = "SFXXVOL";             // float: effects volume (mixer units)
    public const string Graphic = "Graphic";             // int: -1, 0 or 1
    public const string sec = "sec";                     // int: gems-for-advert cooldown seconds left
    public const string times = "times";                 // string: internet clock's last reading

    /// <summary>Clamps that booking writers keep.</summary>
    public const int GoldCap = 999999;
    public const int GemsCap = 9999;

    /// <summary>The level string of a fresh store: model 0 owned at level 1, the rest locked.</summary>
    public const string FirstLevels = "10000";
}
