// The one table of names: preference keys, tags, scene ids and the shared race geometry.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The keys of the preference store, each written once; per-scene and per-bike keys are built here too.</summary>
public static class Keys
{
    // wallet and progress
    public const string Coin = "coin", TotalCash = "TotalCash", MaxDist = "MaxDist", TimeAttackRecord = "TimeAttackRecord";
    /// <summary>The Endless record in metres, beside the whole kilometres of "MaxDist" (see DistanceRecord).</summary>
    public const string MaxDistMetres = "MaxDistMetres";
    // power-up and ticket inventory
    public const string Booster = "booster", Magnet = "magnet", Shield = "shield", SpinWheel = "spinwheel";
    // settings (read them through GameSettings)
    public const string Sound = "sound", MusicOn = "music_on";
    public const string Side = "side", Way = "way";
    // garage choice
    public const string BikeNo = "bike_no", CharNo = "char_no", PlayerIndex = "player_index";
    // hints, navigation and adverts
    public const string CountNotification = "CountNotification", ChooseBike = "choosebike", ChooseRiders = "chooseriders";
    public const string ActiveSceneIndex = "activeSceneIndex", AlternateAdsCall = "alternate_ads_call", Endless = "endless";
    public const string CoinsCount = "coins_count";

    // lifetime totals of the records page
    public const string RacesRidden = "races_ridden", MetresRidden = "metres_ridden", ClosePassesTotal = "close_passes_total";
    public const string Crashes = "crashes", ShieldsUsed = "shields_used", PlaySeconds = "play_seconds";

    /// <summary>The fastest finish of a race scene, in tenths of a second (0: none yet).</summary>
    public static string BestTime(string scene) => scene + "time";
    /// <summary>The longest ride of an Endless mode ("Endless-oneway", ...), in the game's metres.</summary>
    public static string BestDistance(string endlessRace) => "MaxDist-" + endlessRace.Substring(endlessRace.IndexOf('-') + 1);

    /// <summary>The best cash of a race scene: the scene's own name.</summary>
    public static string BestCash(string scene) => scene;
    /// <summary>The most coins of one race on a scene: its name followed by "coin".</summary>
    public static string BestCoins(string scene) => scene + "coin";
    /// <summary>The sum of a league's best cash, league 1..4.</summary>
    public static string LeagueTotal(int league) => $"League{league}Total";
    /// <summary>1 once bike 2 or 3 has been bought.</summary>
    public static string BikeBought(int bike) => $"bike{bike}Buyed";
    /// <summary>Above 0 once bike 2, 3 or 4 has been bought.</summary>
    public static string BikePrice(int bike) => $"bike_{bike}price";
}

/// <summary>The two settings switches, hiding how they are stored: "sound" is 2 on and 1 off, "music_on" 1 on
/// and 2 off. Any other stored value (a key never set) reads as null: neither on nor off.</summary>
public static class GameSettings
{
    public static bool? Sound => Prefs.GetInt(Keys.Sound) switch { 2 => true, 1 => false, _ => null };
    public static void SetSound(bool on) => Prefs.SetInt(Keys.Sound, on ? 2 : 1);
    /// <summary>Sound effects play only while the switch is on; an unset switch is silent.</summary>
    public static bool SoundOn => Sound == true;

    public static bool? Music => Prefs.GetInt(Keys.MusicOn) switch { 1 => true, 2 => false, _ => null };
    public static void SetMusic(bool on) => Prefs.SetInt(Keys.MusicOn, on ? 1 : 2);
}

/// <summary>The tags the features find each other by.</summary>
public static class Tags
{
    public const string Player = "Player", Vehicle = "Vehicle", Opponent = "Opponent", Wheel = "Wheel";
    public const string Road = "Road", RoadParent = "RoadParent";
    public const string Coin = "Coin", CoinBox = "CoinBox", Fuel = "Fuel", Booster = "Booster", Magnet = "Magnet", Shield = "Shield", SpinWheel = "SpinWheel";
    public const string Tuxo = "Tuxo", Dorek = "dorek";
}

/// <summary>The scenes by build index and name, and the level ↔ build index conversion.</summary>
public static class SceneIds
{
    public const int Home = 0, Garage = 1, Riders = 2, Mode = 3, Leagues = 4, EndlessMode = 5, FirstLevelPage = 6, SpinWheel = 10;
    public const int Endless = 11, TimeAttack = 12, FirstLevel = 13, LastLevel = 52, SpinWheelAfterRace = 53;
    public const int LevelCount = 40, LevelsPerLeague = 10;
    public const string EndlessName = "Endless", TimeAttackName = "TimeAttack", SpinWheelAfterRaceName = "SpinWheelAfterRace";

    /// <summary>The menu scenes' names, by build index 0..10.</summary>
    public static readonly string[] MenuNames =
    {
        "Home", "Garage", "Riders", "Mode", "Leagues", "EndlessMode", "League1", "League2", "League3", "League4", "SpinWheel",
    };

    /// <summary>The build index of mission level 1..40.</summary>
    public static int OfLevel(int level) => level + (FirstLevel - 1);
    /// <summary>The mission level 1..40 of a build index, 0 for any other scene.</summary>
    public static int LevelOf(int index) => index >= FirstLevel && index <= LastLevel ? index - (FirstLevel - 1) : 0;
    /// <summary>The level page (build index 6..9) of the league that holds mission level 1..40.</summary>
    public static int LevelPageOf(int level) => FirstLevelPage + (level - 1) / LevelsPerLeague;
}

/// <summary>The race geometry the features share: lane centres, where traffic appears, the bike's place and
/// lateral limits, and the traffic vehicles' template paths.</summary>
public static class RaceGeometry
{
    /// <summary>The four lanes' centre x, left to right.</summary>
    public static readonly float[] LaneX = { -0.45f, -0.15f, 0.15f, 0.45f };
    /// <summary>The bike starts in the middle of lane 2: holding the throttle there meets the first car soon.</summary>
    public static float BikeStartX => LaneX[1];
    /// <summary>A pass is close when the gap between the bike's side and the vehicle's side is under this (about 1 m).</summary>
    public const float ClosePassGap = 0.11f;
    /// <summary>Width of the bike's collider (every bike is this wide).</summary>
    public const float BikeWidth = 0.07f;
    /// <summary>Traffic that drifts this far ahead of the bike (beyond the spawn points) is removed, accelerator held or not.</summary>
    public const float AheadCleanUpZ = 26f;
    /// <summary>How far ahead of its lane a spawner puts new vehicles (z).</summary>
    public const float SpawnAhead = 21f;
    /// <summary>The height of a lane's vehicle generation point.</summary>
    public const float SpawnHeight = 0.16f;
    /// <summary>The bike's z on the road.</summary>
    public const float BikeZ = 1.1014f;
    /// <summary>The bike's lateral limits in world x.</summary>
    public const float BikeXMin = -0.62f, BikeXMax = 0.62f;

    /// <summary>The traffic vehicles by resource path: eight cars, then four trucks.</summary>
    public static readonly string[] VehiclePaths =
    {
        "TrafficVehicle/car2/Beeta", "TrafficVehicle/car2/Beeta2", "TrafficVehicle/car2/Blue_Car", "TrafficVehicle/car2/Blue_Car2",
        "TrafficVehicle/car2/Car5_Old", "TrafficVehicle/car2/Car5_Old2", "TrafficVehicle/car2/Yellow_Car", "TrafficVehicle/car2/Yellow_Car2",
        "TrafficVehicle/trucks/Blue_Truck", "TrafficVehicle/trucks/Green_Truck", "TrafficVehicle/trucks/Orange_Truck", "TrafficVehicle/trucks/Red_Truck",
    };
}
