// The races' objective texts and finish-line judgement, by scene name.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The races: objective texts and the finish-line judgement, keyed by scene name.</summary>
public static class LevelCatalogue
{
    static readonly Dictionary<string, string> Objectives = new()
    {
        [SceneIds.TimeAttackName] = "Reach to finish point within Given Time",
        ["2"] = "Cross 5 close calls within Given Time.\nAtleast 3 close overtakes.",
        ["3"] = "Maintain speed above 80 kmph atleast for 40 seconds.",
        ["4"] = "Collect 6 fuel bottles within 60 seconds.\nAtleast 4 bottles.",
        ["5"] = "Collect Atleast 80 coins.\n100-130 coins :3000$\n90-100 coins :1500$\n80-90 coins :500$",
        ["6"] = "Smash 25 vehicles with shields.\nAtleast above 10 Vehicles.",
        ["7"] = "Collect the word DOREK.\nAtleast 3 letters.",
        ["8"] = "Reach to finish point within Given Time.Every close pass will give you 1 additional second",
        ["9"] = "Maintain 100 kmph for 50 sec.\nAtleast for 25 sec.",
        ["10"] = "Survive in best 120 seconds above 80 kmph.\nAtleast for 40 seconds.",
        ["11"] = "Reach to finish point within Given Time.",
        ["12"] = "Cross 10 close calls within Given Time.\nAtleast 8 Close overtakes.",
        ["13"] = "Maintain speed above 80 kmph atleast for 60 seconds.",
        ["14"] = "Reach to finish point within Given Time.",
        ["15"] = "Collect 80 coins out of 120.",
        ["16"] = "Reach the Destination with in 50 sec with close call of vehicle earn time 1 sec.",
        ["17"] = "Collect the word TUXO Racing.",
        ["18"] = "Cross the finish point before your opponents within given time.",
        ["19"] = "Cross the finish point before your opponents within given time.",
        ["20"] = "Cross the finish point before your opponents within given time.",
        ["21"] = "Reach the destination before your opponent reach within time and must collect 30 coins.",
        ["22"] = "Reach the destination before your opponents reach within time and must do 5 close calls.",
        ["23"] = "Reach the destination before your opponents reach within time and smash 20 vehicles with shields.",
        ["24"] = "Cross the finish point before your opponents within given time. Each close overtake adds 1 second.",
        ["25"] = "Cross the finish point before your opponents within given time. Maintain 100 KMPH for 20 seconds",
        ["26"] = "Cross the finish point before your opponents within given time with 5 close overtakes.",
        ["27"] = "Cross the finish point before your opponents within given time and smash 30 vehicles with shields.",
        ["28"] = "Cross the finish point before your opponents within given time with 10 close overtakes.",
        ["29"] = "Cross the finish point before your opponents within given time. Each close overtake adds 1 second.",
        ["30"] = "Cross the finish point before your 3 opponents within given time with 5 close overtakes.",
        ["31"] = "Cross the finish point before your 3 opponents within given time and smash 25 vehicles with shields.",
        ["32"] = "Cross the finish point before your opponents within given time with 10 close overtakes.",
        ["33"] = "Cross the finish point before your opponents within given time.\nCollect 40 coins also.",
        ["34"] = "Defeat your opponents within given time.\n Maintain 100 KMPH for 30 seconds",
        ["35"] = "Defeat your opponents. \nMaintain 100 KMPH for 20 seconds.\nCollect 30 coins",
        ["36"] = "Defeat your opponents.\nMaintain 100 KMPH for 30 seconds.\nCollect 80 coins.",
        ["37"] = "Defeat your opponents.\n Maintain 100 KMPH for 30 seconds.\nTake 5 close over takes.",
        ["38"] = "Defeat your opponents.\nTake 15 close over takes.\nSmash 35 vehicles. ",
        ["39"] = "Defeat your opponent. Collect atleast 4 letters of the word DOREK. ",
        ["40"] = "Defeat your opponents. Collect letters of the word DOREK word alongwith 60 coins.",
    };

    /// <summary>Level 1 before any Time Attack has been finished: there is no record to break, and no clock.</summary>
    public const string NoRecordYet = "Reach to finish point.\nFinish a Time Attack to set a record to break.";

    /// <summary>The objective text of a race, or null for a scene with none (Endless).</summary>
    public static string ObjectiveText(string scene, int timeAttackRecord)
    {
        if (scene == "1") return timeAttackRecord > 0 ? "Break Your Own Record " + timeAttackRecord : NoRecordYet;
        return Objectives.TryGetValue(scene, out var s) ? s : null;
    }

    /// <summary>Does reaching the finish line win this race now? (Races without a rule always win.)</summary>
    public static bool FinishWins(string scene)
    {
        int coins = PlayerController.thisLevelCoins;
        int smashed = PlayerController.countSmashedVehicles;
        int close = ClosePass.countClosePass;
        return scene switch
        {
            "16" => sec_display.sec3 - sec_display.sec2 <= 50,
            "21" => coins >= 30,
            "22" => close >= 5,
            "23" => smashed >= 20,
            "24" => true,
            "25" => SecDisplayLevel25.surviveSec >= 20,
            "26" => close >= 5,
            "27" => smashed >= 30,
            "28" => close >= 10,
            "30" => close >= 5,
            "31" => smashed >= 25,
            "32" => close >= 10,
            "33" => coins >= 40,
            "34" => SecDisplayLevel34.surviveSec >= 30,
            "35" => SecDisplayLevel35.surviveSec >= 30 && coins >= 30,
            "36" => SecDisplayLevel36.surviveSec >= 30 && coins >= 80,
            "37" => SecDisplayLevel37.surviveSec >= 35 && close >= 5,
            "38" => smashed >= 35 && close >= 15,
            "39" => (BikeBar39.achievedTargetLabel ?? "").Length >= 4,
            "40" => (BikeBar40.achievedTargetLabel ?? "").Length >= 5 && coins >= 60,
            _ => true,
        };
    }
}
