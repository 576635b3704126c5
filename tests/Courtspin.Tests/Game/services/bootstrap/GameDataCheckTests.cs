/*
 * Checks that damaged game files cannot cost the player any progress. Each test writes a known
 * save into a temporary folder, starts the game on it and compares the save afterwards. The first
 * class damages a file before the launch, which must then throw, and also runs the undamaged files
 * as the counterpart. The second class damages a table only after the data check has passed, so
 * the failure comes while the scene starts and the quit must leave the save alone.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Session;

/// <summary>
/// A damaged or missing file of the game's own stops the launch before the save is touched: the
/// player's progress stays as it was and the message names the file.
/// </summary>
public class GameDataCheckTests : GameTest
{
    public static TheoryData<string, string, string> Damages => new()
    {
        // asset changed,                         how,                               the message says
        { "MasterData/mst_income.csv",           "line 2: 2,abc",                   "MasterData/mst_income.csv: row 2, cell 2 (\"abc\") is not a decimal integer" },
        { "MasterData/mst_income.csv",           "line 3: 3",                       "MasterData/mst_income.csv: row 3 has 1 cell(s)" },
        { "MasterData/mst_income.csv",           "empty",                           "MasterData/mst_income.csv: the table has no rows" },
        { "MasterData/mst_income.csv",           "delete",                          "Text resource 'MasterData/mst_income' does not exist" },
        { "prefabs/ball.prefab.json",            "delete",                          "Asset 'prefabs/ball.prefab.json' does not exist" },
        { "ui/title.prefab.json",                "text: {\"name\": ",               "ui/title.prefab.json: not valid JSON" },
        { "scenes/Common.scene.json",            "delete",                          "scenes/Common.scene.json' does not exist" },
        { "settings/InGameSettings.json",        "text: {\"ConveyorSped\": 30}",   "ConveyorSped" },
        { "settings/AdModeSettings.json",        "text: {\"ON\": \"maybe\"}",       "settings/AdModeSettings.json" },
        { "Vibration/VibrateDatabase.json",      "delete",                          "Vibration/VibrateDatabase.json' does not exist" },
        { "settings/SaveSettings.json",          "text: {\"BackupIntervalSeconds\": 0}", "BackupIntervalSeconds is 0" },
        // The shop's prices: a skin the table cannot price must never sell for the default.
        { "MasterData/data_shop.csv",            "delete",                          "Text resource 'MasterData/data_shop' does not exist" },
        { "MasterData/data_shop.csv",            "empty",                           "MasterData/data_shop.csv: the table is empty" },
        { "MasterData/data_shop.csv",            "line 1: type,id,price",           "MasterData/data_shop.csv: row 1 (the header) has no \"value\" column" },
        { "MasterData/data_shop.csv",            "line 3: 0,2,cheap",               "MasterData/data_shop.csv: row 3, \"value\" cell (\"cheap\") is not an integer" },
        { "MasterData/data_shop.csv",            "line 3: 0,2",                     "MasterData/data_shop.csv: row 3 has no \"value\" cell" },
        { "MasterData/data_shop.csv",            "line 4: 0,3,-5",                  "MasterData/data_shop.csv: row 4, \"value\" cell (-5) is a negative price" },
        { "MasterData/data_shop.csv",            "line 3: 0,1,0",                   "MasterData/data_shop.csv: no row with type 0 and id 2, the price of skin 1 of tab 0 (\"Ocean\" of \"BALL\")" },
        { "MasterData/data_shop.csv",            "line 2: 0,1,100",                 "MasterData/data_shop.csv: the \"value\" cell of type 0, id 1 is 100; the first skin of a tab is free" },
        { "skins/SkinCatalogue.json",            "text: {\"Tabs\": []}",            "skins/SkinCatalogue.json: the catalogue has no tabs" },
        { "skins/SkinCatalogue.json",            "delete",                          "skins/SkinCatalogue.json' does not exist" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_game_file_stops_the_launch_before_the_save_is_touched(string asset, string how, string says)
    {
        using var files = new GameFiles();
        if (how == "delete") files.Delete(asset);
        else if (how == "empty") files.Write(asset, "");
        else if (how.StartsWith("line ")) files.ReplaceLine(asset, how[5] - '0', how[8..]);
        else files.Write(asset, how["text: ".Length..]);
        var dir = Directory.CreateTempSubdirectory("courtspin-gamedata").FullName;
        try
        {
            SavedProgress.Player.WriteTo(dir);
            // The bytes are read before the launch, so the comparison below notices a change in
            // the database file even when the stored values stay equal.
            var saveBefore = File.ReadAllBytes(SqliteKeyValueStore.DefaultDatabasePath(dir));

            // The exception must come out of Run itself; a failure that was only logged or
            // returned in the result would not pass.
            var e = Assert.Throws<GameDataException>(() => Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 5, DataDir = dir, AssetsRoot = files.Root }));

            Assert.Contains(says, e.Message);
            // The message must also give the folder the assets were read from, here the damaged
            // copy, and stay on one line.
            Assert.Contains(files.Root, e.Message);
            Assert.DoesNotContain('\n', e.Message);
            Assert.Equal(saveBefore, File.ReadAllBytes(SqliteKeyValueStore.DefaultDatabasePath(dir)));
            Assert.Equal(SavedProgress.Player, SavedProgress.ReadFolder(dir));
            // Not even the folder was taken: the next launch with sound files plays on from the save.
            Assert.False(File.Exists(Path.Combine(dir, SaveFolder.LOCK_FILE)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_shipped_game_files_pass_and_the_launch_plays_on_from_the_save()
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-gamedata").FullName;
        try
        {
            SavedProgress.Player.WriteTo(dir);
            // No AssetsRoot is given, so this run uses the default assets and not a copy made by
            // the test.
            var r = Courtspin.Simulation.Run(new Courtspin.SimulateOptions { Seconds = 8, DataDir = dir });
            Assert.Null(r.Failure);
            // Eight seconds of play may earn coins, so the saved amount is a lower bound, while
            // the levels must come back exactly as saved.
            Assert.True(r.Coins >= SavedProgress.Player.Coins);
            Assert.Equal(SavedProgress.Player.Levels, r.Levels);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/// <summary>A game file damaged after the launch checked it: the scene fails to start, and the quit still writes nothing over the progress.</summary>
public class BrokenStartQuitTests : GameTest
{
    [Fact]
    public void A_main_scene_that_failed_to_start_saves_nothing_at_quit()
    {
        using var files = new GameFiles();
        // This passes on the copy while it is still whole, which shows that the line replaced next
        // is the only damage.
        GameDataCheck.Run(files.Root);
        files.ReplaceLine("MasterData/mst_income.csv", 2, "2,abc");
        // MasterData is static and outlives a host. Without this reset, rows loaded earlier could
        // be used in place of the damaged file.
        MasterData.ResetToInitialValues();
        var dir = Directory.CreateTempSubdirectory("courtspin-brokenstart").FullName;
        try
        {
            SavedProgress.Player.WriteTo(dir);
            Host = Courtspin.GameApp.CreateHost(new Courtspin.GameOptions { DataDir = dir, AssetsRoot = files.Root });
            Courtspin.GameApp.BootMainScene(Host);
            // Neither the boot nor these frames may throw. The failed start is expected in the
            // host's log, and the next assertion makes sure that it really happened, since
            // otherwise the test would prove nothing.
            Frames(30);
            Assert.True(Host.Log.ErrorCount > 0, "the damaged table should have failed the scene's start");

            Courtspin.GameApp.Quit(Host);
            // The host is disposed before the folder is read and deleted, and the property is
            // cleared so that nothing later uses the disposed host.
            Host.Dispose();
            Host = null!;

            Assert.Equal(SavedProgress.Player, SavedProgress.ReadFolder(dir));
        }
        finally
        {
            // Static tables touched by the damaged file must not reach the next test, so they are
            // reset even when an assertion fails.
            MasterData.ResetToInitialValues();
            Directory.Delete(dir, recursive: true);
        }
    }
}
