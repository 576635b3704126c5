/*
 * Fixes the layout of saved records in the store: key names, stored kinds, number of flushes, and
 * what loading does with missing or damaged entries. StoreTest supplies a host over a
 * RecordingStore, and the static records reach that store through the running host. A typical test
 * saves, inspects the raw entries, changes the record in memory and loads it again. Further
 * classes cover the kinds of field, records kept by id, a real SQLite file across restarts, and
 * the game saving during play.
 */
using System.Globalization;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Data;

/// <summary>A headless host over a store whose entries the test can read back with their kinds; a fresh record before and after.</summary>
public abstract class StoreTest : GameProcessTest
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the store exists when the host is
    /// created with it.
    /// </summary>
    internal readonly RecordingStore Store = new();
    protected readonly GameHost Host;

    protected StoreTest() => Host = CreateHost(new GameOptions { Store = Store });

    /// <summary>
    /// Compares the complete message, so a line that merely contains the text does not count.
    /// </summary>
    protected bool Logged(string line) => Host.Log.Recent.Any(e => e.Message == line);
}

public class SaveStorageTests : StoreTest
{
    /// <summary>
    /// Listed in ordinal key order, as Dump returns it, so a new field must be inserted at its
    /// sorted place. Numbers are culture-independent, but the quit date is text in the current
    /// culture, so its expected value is built on each call.
    /// </summary>
    private static string[] FreshRecordEntries() => new[]
    {
        "User+Data_BonusProgress = int 0",
        "User+Data_Coin = double 0",
        // The skin worn from each shop tab; none yet (every tab wears its free first skin).
        "User+Data_EquippedSkins_key = string \"\"",
        "User+Data_GachaCoin = float 0",
        "User+Data_HighScore = float 0",
        "User+Data_IsFirstLoginBonusTaken = int 0",
        "User+Data_IsSoundActive = int 1",
        "User+Data_IsVibrationActive = int 1",
        "User+Data_LastQuitDateTime = string \"" + DateTime.MinValue.ToString(CultureInfo.CurrentCulture) + "\"",
        "User+Data_Lv_key = string \"1,1,1,1,1\"",
        "User+Data_MoneyDict_1 = int 1",
        "User+Data_MoneyDict_2 = int 0",
        "User+Data_MoneyDict_3 = int 0",
        "User+Data_MoneyDict_4 = int 0",
        "User+Data_MoneyDict_5 = int 0",
        "User+Data_MoneyDict_6 = int 0",
        "User+Data_MoneyDict_key = string \"1,2,3,4,5,6\"",
        "User+Data_SaveStageID = int -1",
        "User+Data_StageID = int 1",
        "User+Data_StartCoinLv = int 1",
        "User+Data_StartPowerLv = int 1",
        "User+Data_StartStaminaLv = int 1",
        "User+Data_TutorialStep = int 0",
    };

    [Fact]
    public void A_fresh_record_is_saved_entry_for_entry_with_one_flush()
    {
        User.Data.StaticSave("");

        // Comparing the whole dump catches an entry too many as well as one missing or of the
        // wrong kind.
        Assert.Equal(FreshRecordEntries(), Store.Dump());
        Assert.Equal(1, Store.FlushCount);
        Assert.True(Logged("save data key : User+Data_"));
        Assert.True(Logged("<color=yellow>User+Data_Lv_key, 1,1,1,1,1</color>"));
    }

    [Fact]
    public void Setting_data_does_not_flush()
    {
        // StaticSetData writes the entries and SavePrefs commits them; StaticSave in the test
        // above does both with a single flush.
        User.Data.StaticSetData("");
        Assert.Equal(0, Store.FlushCount);
        User.Data.SavePrefs();
        Assert.Equal(1, Store.FlushCount);
    }

    [Fact]
    public void One_income_upgrade_stores_the_levels_1_1_2_1_1_and_the_money_keys()
    {
        // The enum value is the index into the level list, and income is the third number. Key 2
        // is already in the map, so the key list stays as it was and just that key's own entry
        // changes.
        User.Data.Lv[(int)GameParams.EnhanceID.INCOME] += 1f;
        User.Data.MoneyDict[2] += 1;
        User.Data.StaticSave("");

        Assert.Equal("1,1,2,1,1", Store.GetString("User+Data_Lv_key"));
        Assert.Equal("1,2,3,4,5,6", Store.GetString("User+Data_MoneyDict_key"));
        Assert.Equal(1, Store.GetInt("User+Data_MoneyDict_2"));
    }

    [Theory]
    [InlineData(new[] { 3f, 2f, 5f, 1f, 1f }, "3,2,5,1,1")]
    [InlineData(new[] { 2.5f, -1f, 0.1f }, "2.5,-1,0.1")]
    [InlineData(new[] { 100000f, 16777216f }, "100000,16777216")]
    [InlineData(new float[0], "")]
    public void Float_lists_are_written_in_invariant_form_whatever_the_device_culture(float[] levels, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 2.5 as "2,5", and the comma also separates list items, so a
        // culture-dependent save would read back as two levels, 2 and 5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            User.Data.Lv = levels.ToList();
            User.Data.StaticSave("");
            Assert.Equal(text, Store.GetString("User+Data_Lv_key"));

            // Loading must replace this list. It matters most for the empty case, where a load
            // that skipped empty text would leave the 9 behind.
            User.Data.Lv = new List<float> { 9f };
            User.Data.StaticLoad("");
            Assert.Equal(levels, User.Data.Lv);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even after a failed assertion.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A bad or empty piece still takes its place as 0, because levels are found by index: dropping
    /// the x from "2,x,3" would move 3 to the second line. Entirely empty text gives no items, not
    /// a single 0.
    /// </summary>
    [Theory]
    [InlineData("2,x,3", new[] { 2f, 0f, 3f })]
    [InlineData("", new float[0])]
    [InlineData("1,,4", new[] { 1f, 0f, 4f })]
    [InlineData("1.5,-2,1E+10", new[] { 1.5f, -2f, 1e10f })]
    public void A_stored_list_is_read_piece_by_piece_and_a_bad_piece_becomes_zero(string stored, float[] expected)
    {
        Store.SetString("User+Data_Lv_key", stored);
        User.Data.StaticLoad("");
        Assert.Equal(expected, User.Data.Lv);
    }

    [Fact]
    public void A_stored_key_list_adds_and_overwrites_map_entries_and_leaves_the_rest()
    {
        // Level 3 is not in the stored key list, so its 4 must survive the load, while 1 is
        // overwritten and 7 is added.
        User.Data.MoneyDict[3] = 4;
        Store.SetString("User+Data_MoneyDict_key", "1,7");
        Store.SetInt("User+Data_MoneyDict_1", 5);
        Store.SetInt("User+Data_MoneyDict_7", 2);
        var map = User.Data.MoneyDict;

        User.Data.StaticLoad("");

        // Maps are filled in place, so code that holds a reference to the dictionary sees the
        // loaded values. Lists, by contrast, lose their old content.
        Assert.Same(map, User.Data.MoneyDict);
        Assert.Equal(new[] { (1, 5), (2, 0), (3, 4), (4, 0), (5, 0), (6, 0), (7, 2) },
            User.Data.MoneyDict.Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void A_map_key_that_does_not_parse_is_skipped_with_a_log_line()
    {
        // The bad key stands in the middle to show that the loop goes on to 3 after skipping it.
        // The value stored for it is left unread, and the map keeps its six keys.
        Store.SetString("User+Data_MoneyDict_key", "2,a,3");
        Store.SetInt("User+Data_MoneyDict_2", 6);
        Store.SetInt("User+Data_MoneyDict_a", 9);
        Store.SetInt("User+Data_MoneyDict_3", 7);

        User.Data.StaticLoad("");

        Assert.True(Logged("parse error @ load savedata : a"));
        Assert.Equal(6, User.Data.MoneyDict[2]);
        Assert.Equal(7, User.Data.MoneyDict[3]);
        Assert.Equal(6, User.Data.MoneyDict.Count);
    }

    [Fact]
    public void A_store_holding_only_the_coins_loads_them_and_nothing_else()
    {
        // Coins are now written as double, but a float entry still loads; 12.5 is exact in both
        // types, so a plain equality will do.
        Store.SetFloat("User+Data_Coin", 12.5f);
        User.Data.StageID = 4;   // a field the store does not hold keeps whatever it had

        User.Data.StaticLoad("");

        Assert.True(Logged("load data key : User+Data_"));
        Assert.Equal(12.5f, User.Data.Coin);
        Assert.Equal(4, User.Data.StageID);
        // Everything else is still the fresh record: saving it again gives the fresh entries.
        User.Data.Coin = 0f;
        User.Data.StageID = 1;
        // Emptied so that the dump holds nothing but what the next save writes.
        Store.DeleteAll();
        User.Data.StaticSave("");
        Assert.Equal(FreshRecordEntries(), Store.Dump());
    }

    [Fact]
    public void An_empty_store_leaves_the_first_start_record()
    {
        // Entries that are absent leave their fields alone, so the first-start values stay, with
        // one level-1 shooter.
        User.Data.StaticLoad("");

        Assert.Equal(0f, User.Data.Coin);
        Assert.Equal(1, User.Data.StageID);
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 0 }, User.Data.MoneyDict.Values);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f }, User.Data.Lv);
        Assert.True(User.Data.IsVibrationActive);
    }

    [Fact]
    public void The_unlock_list_saves_under_its_own_prefix()
    {
        // Unlock stores the change at once, without a save call here. Type and Id are parallel
        // lists in which equal positions form a pair: tab 2 with item 5, then tab 0 with item 11.
        User.ShopUnlockData.Unlock(2, 5);
        User.ShopUnlockData.Unlock(0, 11);

        Assert.Equal(new[] { "User+ShopUnlockData_Id_key = string \"5,11\"", "User+ShopUnlockData_Type_key = string \"2,0\"" }, Store.Dump());

        // Clears the list in memory, so the item found below must have come from the store.
        User.ShopUnlockData.ResetToInitialValues();
        User.ShopUnlockData.StaticLoad("");
        Assert.True(User.ShopUnlockData.IsUnlock(0, 11));
    }

    [Fact]
    public void A_key_suffix_goes_between_the_prefix_and_the_field_name()
    {
        User.Data.Coin = 3f;
        // The suffix brings its own underscore: "slot2" gives User+Data_slot2_Coin, while an empty
        // suffix gives User+Data_Coin without a doubled one. The plain key must stay absent, so
        // slots do not overwrite one another.
        User.Data.StaticSave("slot2");

        Assert.Equal(3d, Store.GetDouble("User+Data_slot2_Coin"));
        Assert.Equal("1,1,1,1,1", Store.GetString("User+Data_slot2_Lv_key"));
        Assert.Equal(1, Store.GetInt("User+Data_slot2_MoneyDict_1"));
        Assert.False(Store.HasKey("User+Data_Coin"));

        User.Data.Coin = 0f;
        User.Data.StaticLoad("slot2");
        Assert.Equal(3f, User.Data.Coin);
    }

    [Fact]
    public void Saving_needs_a_running_host()
    {
        // The host is per thread: a thread without one has no store to save into.
        Exception? error = null;
        // The exception is caught inside the thread, since one that escaped would end the whole
        // process. Join makes sure the result is set before it is checked.
        var thread = new Thread(() => error = Record.Exception(() => User.Data.StaticSave("")));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}

/// <summary>A record with one field of every stored kind (and some that are not stored).</summary>
public sealed class AllKindsRecord : User.DataUtil<AllKindsRecord>
{
    /// <summary>
    /// Fast is 5 although it is second in the list, so the stored number shows that the value is
    /// saved and not the position.
    /// </summary>
    public enum Mode { Off = 0, Fast = 5 }

    public static float F = 0f;
    public static double D = 0d;
    public static bool B = false;
    public static string S = "";
    public static long L = 0;
    public static int I = 0;
    public static Mode E = Mode.Off;
    public static List<float> FL = new();
    public static List<int> IL = new();
    public static Dictionary<float, bool> FB = new();
    public static Dictionary<int, int> II = new();
    /// <summary>
    /// Neither this decimal, the constant nor the instance field gets an entry when the class is
    /// saved; the full dump in the test would show one.
    /// </summary>
    public static decimal NotStored = 0;
    public const int CONSTANT = 7;
    public float InstanceOnly = 0f;

    /// <summary>
    /// Static fields outlive a test, so each test calls this first to set a known state. D and
    /// NotStored are always reset to 0; a test that needs another value assigns it after the call.
    /// </summary>
    public static void Set(float f, bool b, string s, long l, int i, Mode e, float[] fl, int[] il, (float, bool)[] fb, (int, int)[] ii)
    {
        F = f; D = 0d; B = b; S = s; L = l; I = i; E = e;
        FL = fl.ToList(); IL = il.ToList();
        FB = fb.ToDictionary(p => p.Item1, p => p.Item2);
        II = ii.ToDictionary(p => p.Item1, p => p.Item2);
        NotStored = 0;
    }
}

public class FieldKindStorageTests : StoreTest
{
    /// <summary>
    /// Keys start with the full type name, namespace included, and an underscore. For a nested type
    /// the runtime joins the names with a plus, which is where User+Data comes from.
    /// </summary>
    private const string P = "Courtspin.Tests.Game.Data.AllKindsRecord_";

    [Fact]
    public void Every_field_kind_is_stored_as_its_table_says_and_reads_back()
    {
        // The long lies beyond the range of an int entry and is expected as text. Booleans and
        // enums are expected as ints, and a map gets one entry per key plus a list of its keys, so
        // the bool map yields FB_1.5, FB_2 and FB_key.
        AllKindsRecord.Set(-2.5f, true, "a, \"b\"", -9_000_000_000L, 42, AllKindsRecord.Mode.Fast,
            new[] { 1f, 0.5f }, new[] { -3, 4 }, new[] { (1.5f, true), (2f, false) }, new[] { (10, 100), (-1, 7) });
        AllKindsRecord.D = 10_000_000_237d;
        AllKindsRecord.NotStored = 3.0m;

        AllKindsRecord.StaticSave("");

        Assert.Equal(new[]
        {
            P + "B = int 1",
            P + "D = double 10000000237",
            P + "E = int 5",
            P + "F = float -2.5",
            P + "FB_1.5 = int 1",
            P + "FB_2 = int 0",
            P + "FB_key = string \"1.5,2\"",
            P + "FL_key = string \"1,0.5\"",
            P + "I = int 42",
            P + "II_-1 = int 7",
            P + "II_10 = int 100",
            P + "II_key = string \"10,-1\"",
            P + "IL_key = string \"-3,4\"",
            P + "L = string \"-9000000000\"",
            P + "S = string \"a, \"b\"\"",
        }, Store.Dump());

        // Overwrites the fields with other values, and through Set also resets D, so a field the
        // load missed would show. The maps are emptied because loading adds to a map and leaves
        // extra keys in place.
        AllKindsRecord.Set(0f, false, "x", 0, 0, AllKindsRecord.Mode.Off, new[] { 9f }, new int[0], new (float, bool)[0], new (int, int)[0]);
        AllKindsRecord.StaticLoad("");

        Assert.Equal((-2.5f, 10_000_000_237d, true, "a, \"b\"", -9_000_000_000L, 42, AllKindsRecord.Mode.Fast),
            (AllKindsRecord.F, AllKindsRecord.D, AllKindsRecord.B, AllKindsRecord.S, AllKindsRecord.L, AllKindsRecord.I, AllKindsRecord.E));
        Assert.Equal(new[] { 1f, 0.5f }, AllKindsRecord.FL);
        Assert.Equal(new[] { -3, 4 }, AllKindsRecord.IL);
        Assert.Equal(new[] { (1.5f, true), (2f, false) }, AllKindsRecord.FB.Select(e => (e.Key, e.Value)));
        Assert.Equal(new[] { (10, 100), (-1, 7) }, AllKindsRecord.II.Select(e => (e.Key, e.Value)));
        // Saved as 3.0 and reset to 0 by Set; it stays 0 because no entry exists to bring it back.
        Assert.Equal(0m, AllKindsRecord.NotStored);
    }

    [Fact]
    public void Empty_maps_and_null_values_write_nothing()
    {
        AllKindsRecord.Set(1f, false, "", 0, 0, AllKindsRecord.Mode.Off, new float[0], new int[0], new (float, bool)[0], new (int, int)[0]);
        AllKindsRecord.S = null!;

        AllKindsRecord.StaticSave("");

        // An empty map leaves out its key list as well as its values, and a null string gets no
        // entry at all.
        Assert.DoesNotContain(Store.Entries.Keys, k => k.StartsWith(P + "FB") || k.StartsWith(P + "II") || k == P + "S");
        Assert.Equal("", Store.GetString(P + "FL_key"));
    }

    [Fact]
    public void A_damaged_64_bit_entry_ends_the_load()
    {
        AllKindsRecord.Set(0f, false, "", 5, 0, AllKindsRecord.Mode.Off, new float[0], new int[0], new (float, bool)[0], new (int, int)[0]);
        // A long is parsed strictly: bad text throws out of StaticLoad, whereas a bad list piece
        // becomes 0. The exception comes before the assignment, so L keeps its 5.
        Store.SetString(P + "L", "12x");
        Store.SetInt(P + "I", 3);

        Assert.Throws<FormatException>(() => AllKindsRecord.StaticLoad(""));
        Assert.Equal(5, AllKindsRecord.L);
    }
}

/// <summary>A record kept as one object per id.</summary>
public sealed class InstanceRecord : User.DataUtil<InstanceRecord>
{
    /// <summary>
    /// Belongs to the class, yet is written along with each object, so with two ids the same value
    /// is stored twice.
    /// </summary>
    public static int Shared = 0;
    public float Hp;
    public string Name = "";
    public List<float> Marks = new();
    public Dictionary<float, bool> Flags = new();
    public Dictionary<int, int> Counts = new();
}

public class InstanceStorageTests : StoreTest
{
    private const string P = "Courtspin.Tests.Game.Data.InstanceRecord_";

    [Fact]
    public void Objects_by_id_are_stored_under_their_id_and_read_back()
    {
        // These initializers add to the collections made by the field initializers and do not
        // replace them, so the fields must not start out null.
        var a = new InstanceRecord { Hp = 3f, Name = "a", Marks = { 1f, 2f }, Flags = { [0.5f] = true }, Counts = { [1] = 9 } };
        var b = new InstanceRecord { Hp = 8f, Name = "b" };
        InstanceRecord.Shared = 4;

        // Called on one object but stores the whole dictionary. The ids go under the short class
        // name, the fields under the full name, the id and the field name, as in 3_Hp.
        a.setInstanceDic(new Dictionary<int, InstanceRecord> { [3] = a, [8] = b });

        Assert.Equal("3,8", Store.GetString("InstanceRecord"));
        Assert.Equal(3f, Store.GetFloat(P + "3_Hp"));
        Assert.Equal("1,2", Store.GetString(P + "3_Marks_key"));
        Assert.Equal(1, Store.GetInt(P + "3_Flags_0.5"));
        Assert.Equal(4, Store.GetInt(P + "8_Shared"));
        Assert.DoesNotContain(Store.Entries.Keys, k => k.Contains("Counts"));   // the instance layer has no int→int maps
        // Storing by id does not commit; the caller has to flush.
        Assert.Equal(0, Store.FlushCount);

        // The receiver just gives access to the method. The result is a new dictionary of new
        // objects, in the order of the stored ids.
        var loaded = new InstanceRecord().loadInstanceDic<InstanceRecord>();

        Assert.Equal(new[] { 3, 8 }, loaded.Keys);
        Assert.Equal((3f, "a"), (loaded[3].Hp, loaded[3].Name));
        Assert.Equal(new[] { 1f, 2f }, loaded[3].Marks);
        Assert.True(loaded[3].Flags[0.5f]);
        // The 9 saved under key 1 is lost, because this layer writes no entry for such a map.
        Assert.Empty(loaded[3].Counts);
        Assert.Equal((8f, "b"), (loaded[8].Hp, loaded[8].Name));
    }

    [Fact]
    public void Class_level_only_instance_saves_skip_the_object_fields()
    {
        var a = new InstanceRecord { Hp = 3f };
        InstanceRecord.Shared = 6;
        // With isSaveStatic set, just the static field is written and the Hp of 3 is left out; the
        // empty suffix puts no id in the key.
        a.setData(a, "", isSaveStatic: true);
        Assert.Equal(new[] { P + "Shared = int 6" }, Store.Dump());
    }

    [Fact]
    public void A_repeated_id_is_an_error_and_no_id_list_gives_no_objects()
    {
        Assert.Empty(new InstanceRecord().loadInstanceDic<InstanceRecord>());
        // An absent id list means no objects, but a repeated id throws, as a dictionary does when
        // the same key is added twice.
        Store.SetString("InstanceRecord", "2,2");
        Assert.Throws<ArgumentException>(() => new InstanceRecord().loadInstanceDic<InstanceRecord>());
    }
}

public sealed class SqliteSaveTests : GameProcessTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "courtspin-save-" + Guid.NewGuid().ToString("N"));
    private string DbPath => SqliteKeyValueStore.DefaultDatabasePath(_dir);

    /// <summary>
    /// Each call opens the same file again, so disposing one host and creating another acts as a
    /// restart.
    /// </summary>
    private GameHost NewHost() => CreateHost(new GameOptions { Store = new SqliteKeyValueStore(DbPath) });

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_record_survives_a_restart()
    {
        using (NewHost())
        {
            User.Data.Coin = 1234.5f;
            User.Data.StageID = 7;
            User.Data.IsVibrationActive = false;
            User.Data.MoneyDict[4] = 2;
            User.Data.Lv[2] = 12f;
            User.Data.LastQuitDateTime = "quit text";
            User.Data.StaticSave("");
        }   // the store closes without a flush of its own: only what the save flushed is on disk

        // The record is static and outlives the host, so without this reset the checks below could
        // pass on values still in memory.
        User.Data.ResetToInitialValues();
        using (NewHost())
            User.Data.StaticLoad("");

        Assert.Equal((1234.5f, 7, false, "quit text"), (User.Data.Coin, User.Data.StageID, User.Data.IsVibrationActive, User.Data.LastQuitDateTime));
        Assert.Equal(new[] { 1, 0, 0, 2, 0, 0 }, User.Data.MoneyDict.Values);
        // IncomeLv gives the level at index 2 of Lv as a whole number, so the 12 set above comes
        // back through it.
        Assert.Equal(12, User.Data.IncomeLv);
    }

    [Fact]
    public void A_save_allocates_nothing_once_warm()
    {
        using var host = NewHost();
        host.Log.MaxRecent = 8;   // the log list at its working size
        // Warm-up: the first saves may allocate for compiled code, buffers and statements. With
        // the log held to 8 lines, 20 rounds also fill its list before measuring starts.
        for (int i = 0; i < 20; i++) { User.Data.Coin += 3f; User.Data.StaticSave(""); }

        // Counts what this thread allocates, so work done elsewhere in the process does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { User.Data.Coin += 3f; User.Data.StaticSave(""); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 20 warm-up and 200 measured saves make 220 flushes, so the zero above was not reached by
        // skipping writes.
        Assert.Equal(220, ((SqliteKeyValueStore)host.Store).FlushCount);
    }
}

public class GameSaveTests : GameTest
{
    [Fact]
    public void A_scored_ball_is_in_the_store_at_once()
    {
        Boot();
        // Stops at the first scored ball, and the test makes no save call, so the equality below
        // shows that scoring itself stored the coins.
        Assert.True(Host.RunUntil(() => Stage.BallsScored > 0, 60 * 20));

        Assert.Equal(User.Data.Coin, Host.Store.GetDouble("User+Data_Coin"));
        Assert.True(User.Data.Coin > 0f);
    }

    [Fact]
    public void Coins_and_shooters_come_back_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "courtspin-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            double coins;
            using (var first = CreateHost(new GameOptions { DataDir = dir }))
            {
                // The folder is new, so loading at boot finds no entry that would overwrite this
                // shooter.
                User.Data.MoneyDict[2] = 1;
                Courtspin.GameApp.BootMainScene(first);
                first.Frame(DT);
                Assert.True(first.RunUntil(() => GameSceneManager.Inst.CurrentStageObject.BallsScored > 0, 60 * 20));
                coins = User.Data.Coin;
            }

            // Must come between the two hosts: it clears what the first run left in memory, so the
            // values below have to come from the folder.
            FreshProcess();
            using (var second = CreateHost(new GameOptions { DataDir = dir }))
            {
                Courtspin.GameApp.BootMainScene(second);
                // One frame is enough to load; longer play could score a ball and move the coins
                // away from the saved amount.
                second.Frame(DT);
                Assert.Equal(coins, User.Data.Coin);
                Assert.Equal(1, User.Data.MoneyDict[2]);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
