/*
 * Loads damaged entries into User.Data and checks the record that Repair makes of them. StaticLoad
 * and Repair are separate steps: the first takes in what the store holds, the second brings values
 * into range for the given SaveLimits and returns a line per repair, which is also logged as a
 * warning. Put and Describe turn store and record into single lines of text, so a table row can
 * hold a full case. DamagedSaveGameTests uses Put as well, to run the whole game from such a save.
 */
using System.Globalization;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Data;

/// <summary>A damaged or edited save loads as a record the court can play with, and says what it repaired.</summary>
public class SaveRepairTests : StoreTest
{
    // The court of this table: 36 seats on 3 platforms (the authored stages; the game case below reads them).
    private static readonly SaveLimits LIMITS = new(Seats: 36, Platforms: 3);

    /// <summary>
    /// The first-start record in the exact format of Describe; a change to one needs the same
    /// change to the other.
    /// </summary>
    private const string FRESH = "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0";

    /// <summary>
    /// Coins that are negative or not finite become 0, a stage below 1 becomes 1, and an upgrade
    /// level that is below 1 or unreadable becomes 1. Fractions are cut, so 2.7 gives 2. A wrong
    /// list length counts as one repair however many items it concerns: "1,1" gains three levels
    /// for one repair, while "-3,1,1,-1,1" needs two. Surplus shooters go from the lowest level up:
    /// 30 + 3 + 10 is 43, 7 above 36 seats, so level 1 drops to 23. Two counts of 2147483647 exceed
    /// an int when added, yet must end as 0 and 36.
    /// </summary>
    public static TheoryData<string, string, int> DamagedSaves => new()
    {
        // store entries ("key=kind:value; ..."), the record after loading, repairs logged
        { "", FRESH, 0 },
        { "User+Data_Coin=double:10000000237", "coin 10000000237 | stage 1 | lv 1,1,1,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 0 },
        { "User+Data_Coin=double:NaN", FRESH, 1 },
        { "User+Data_Coin=double:-0.5", FRESH, 1 },
        { "User+Data_Coin=double:Infinity", FRESH, 1 },
        { "User+Data_Coin=double:-Infinity", FRESH, 1 },
        { "User+Data_Coin=float:NaN", FRESH, 1 },                       // a save from before coins were doubles
        { "User+Data_Coin=float:1234.5", "coin 1234.5 | stage 1 | lv 1,1,1,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 0 },
        { "User+Data_StageID=int:0", FRESH, 1 },
        { "User+Data_StageID=int:-7", FRESH, 1 },
        { "User+Data_StageID=int:-2147483648", FRESH, 1 },
        { "User+Data_Lv_key=string:0,1,1,1,1", FRESH, 1 },
        { "User+Data_Lv_key=string:-3,1,1,-1,1", FRESH, 2 },
        { "User+Data_Lv_key=string:NaN,x,1,1,1", FRESH, 2 },
        { "User+Data_Lv_key=string:2.7,1,1,1,1", "coin 0 | stage 1 | lv 2,1,1,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 1 },
        { "User+Data_Lv_key=string:1,1", FRESH, 1 },
        { "User+Data_Lv_key=string:", FRESH, 1 },
        { "User+Data_Lv_key=string:7,2,9,4,1,8", "coin 0 | stage 1 | lv 7,2,9,4,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 1 },
        // the platform line ends at the platforms of the largest stage, income at its last level
        { "User+Data_Lv_key=string:1,3,50,1,1", "coin 0 | stage 1 | lv 1,3,50,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 0 },
        { "User+Data_Lv_key=string:1,4,51,1,1", "coin 0 | stage 1 | lv 1,3,50,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 2 },
        { "User+Data_Lv_key=string:1E+30,1,1,1E+30,1", "coin 0 | stage 1 | lv 16777216,1,1,16777216,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 2 },
        { "User+Data_Lv_key=string:16777216,1,1,1,1", "coin 0 | stage 1 | lv 16777216,1,1,1,1 | shooters 1:1 2:0 3:0 4:0 5:0 6:0", 0 },
        // shooters: none negative, no level outside 1 to 6, no more than the seats
        { "User+Data_MoneyDict_key=string:1; User+Data_MoneyDict_1=int:-4", "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:0 2:0 3:0 4:0 5:0 6:0", 1 },
        { "User+Data_MoneyDict_key=string:1; User+Data_MoneyDict_1=int:2000000000", "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:36 2:0 3:0 4:0 5:0 6:0", 1 },
        { "User+Data_MoneyDict_key=string:1,6; User+Data_MoneyDict_1=int:36", "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:36 2:0 3:0 4:0 5:0 6:0", 0 },
        { "User+Data_MoneyDict_key=string:1,2,6; User+Data_MoneyDict_1=int:30; User+Data_MoneyDict_2=int:3; User+Data_MoneyDict_6=int:10",
          "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:23 2:3 3:0 4:0 5:0 6:10", 1 },
        { "User+Data_MoneyDict_key=string:1,2; User+Data_MoneyDict_1=int:2147483647; User+Data_MoneyDict_2=int:2147483647",
          "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:0 2:36 3:0 4:0 5:0 6:0", 2 },
        { "User+Data_MoneyDict_key=string:0,1,7; User+Data_MoneyDict_0=int:5; User+Data_MoneyDict_1=int:2; User+Data_MoneyDict_7=int:9",
          "coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:2 2:0 3:0 4:0 5:0 6:0", 2 },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void Each_value_of_a_loaded_save_is_held_to_its_range(string entries, string expected, int repairs)
    {
        // An empty string stores nothing, so the first row loads from an empty store and expects
        // no repairs.
        Put(Store, entries);

        User.Data.StaticLoad("");
        var done = User.Data.Repair(LIMITS);

        Assert.Equal(expected, Describe());
        Assert.Equal(repairs, done.Count);
        // The returned repairs must match the logged ones in text and order. Filtering on the
        // prefix keeps unrelated warnings out of the comparison.
        Assert.Equal(done.Select(r => "save data repaired: " + r), Host.Log.Recent.Where(e => e.Kind == LogKind.Warning && e.Message.StartsWith("save data repaired: ")).Select(e => e.Message));
    }

    [Fact]
    public void A_repaired_record_saves_over_the_damage()
    {
        // Damage in three places at once: coins that are not a number, a level list both short and
        // below range, and a shooter level 9 that does not exist beside a negative count.
        Put(Store, "User+Data_Coin=double:NaN; User+Data_Lv_key=string:0,-2; User+Data_MoneyDict_key=string:1,9; User+Data_MoneyDict_1=int:-1; User+Data_MoneyDict_9=int:3");
        User.Data.StaticLoad("");
        User.Data.Repair(LIMITS);

        // Repair works on the record in memory; this save is what replaces the damaged entries.
        User.Data.StaticSave("");

        Assert.Equal(0d, Store.GetDouble("User+Data_Coin"));
        Assert.Equal("1,1,1,1,1", Store.GetString("User+Data_Lv_key"));
        // Loading follows this list, so with 9 gone from it the entry for level 9 is no longer
        // read.
        Assert.Equal("1,2,3,4,5,6", Store.GetString("User+Data_MoneyDict_key"));
        Assert.Equal(0, Store.GetInt("User+Data_MoneyDict_1"));
    }

    [Fact]
    public void Without_seat_and_platform_counts_nothing_of_the_player_s_is_cut()
    {
        Put(Store, "User+Data_Lv_key=string:1,3,1,1,1; User+Data_MoneyDict_key=string:1,2; User+Data_MoneyDict_1=int:40; User+Data_MoneyDict_2=int:-1");
        User.Data.StaticLoad("");

        // Zero means the count is unknown and switches off the upper limit: 40 shooters stay
        // although LIMITS would allow 36. Lower limits still hold, so -1 becomes 0.
        User.Data.Repair(new SaveLimits(Seats: 0, Platforms: 0));

        Assert.Equal("coin 0 | stage 1 | lv 1,3,1,1,1 | shooters 1:40 2:0 3:0 4:0 5:0 6:0", Describe());
    }

    [Fact]
    public void A_record_whose_collections_are_missing_gets_complete_ones()
    {
        User.Data.Lv = null!;
        // Holds level 3 alone. Repair adds the other levels with 0, level 1 included, which does
        // not get the one shooter of a first start. The result must also enumerate from 1 to 6,
        // since Describe prints the map in its own order.
        User.Data.MoneyDict = new Dictionary<int, int> { { 3, 2 } };

        User.Data.Repair(LIMITS);

        Assert.Equal("coin 0 | stage 1 | lv 1,1,1,1,1 | shooters 1:0 2:0 3:2 4:0 5:0 6:0", Describe());
    }

    /// <summary>Stores "key=kind:value" entries separated by "; ", kinds int, float, double and string.</summary>
    internal static void Put(IKeyValueStore store, string entries)
    {
        // Splitting happens before the parts are read, so a value must not contain "; " itself.
        foreach (var entry in entries.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            // The colon is searched from the equals sign on, so one inside the key does no harm.
            // For "User+Data_Coin=double:-0.5" this gives key User+Data_Coin, kind double and
            // value -0.5. An entry without an equals sign throws, as the second search would start
            // at -1.
            int eq = entry.IndexOf('='), colon = entry.IndexOf(':', eq);
            string key = entry[..eq], kind = entry[(eq + 1)..colon], value = entry[(colon + 1)..];
            var inv = CultureInfo.InvariantCulture;
            switch (kind)
            {
                case "int": store.SetInt(key, int.Parse(value, inv)); break;
                case "float": store.SetFloat(key, float.Parse(value, inv)); break;
                // The invariant culture parses "NaN", "Infinity" and "-Infinity", which is how the
                // table gets such coins into the store.
                case "double": store.SetDouble(key, double.Parse(value, inv)); break;
                case "string": store.SetString(key, value); break;
                default: throw new ArgumentException("unknown entry kind " + kind);
            }
        }
    }

    /// <summary>
    /// Prints the current User.Data on one line, in invariant form so that expected texts hold on
    /// any machine. Shooters appear in the map's enumeration order, which makes that order part of
    /// what is compared.
    /// </summary>
    internal static string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        return "coin " + User.Data.Coin.ToString("R", inv) + " | stage " + User.Data.StageID.ToString(inv) +
               " | lv " + string.Join(",", User.Data.Lv.Select(l => l.ToString(inv))) +
               " | shooters " + string.Join(" ", User.Data.MoneyDict.Select(e => e.Key.ToString(inv) + ":" + e.Value.ToString(inv)));
    }
}

/// <summary>
/// Starts the complete game on a save damaged in coins, stage, levels and shooters, then plays on
/// until an upgrade can be bought, to show that repaired values work in play and not just in the
/// record.
/// </summary>
public class DamagedSaveGameTests : GameTest
{
    [Fact]
    public void A_game_started_on_a_damaged_save_plays_normally()
    {
        var store = new MemoryKeyValueStore();
        SaveRepairTests.Put(store, "User+Data_Coin=double:NaN; User+Data_StageID=int:-2; User+Data_Lv_key=string:0,-1; " +
                                   "User+Data_MoneyDict_key=string:1,2; User+Data_MoneyDict_1=int:2000000000; User+Data_MoneyDict_2=int:-5");

        Boot(store: store);

        // The court of stage 1, every seat of it taken by the level-1 shooters that fit.
        int seats = Stage.ConveyorList.Sum(c => c.MobPos.Count);
        // The stored 2000000000 shooters are cut to the seats of this court, all at level 1, since
        // the negative count of level 2 became 0.
        Assert.Equal(seats, Player.Inst!.TotalMobs);
        Assert.Equal(seats, Player.Inst.MobsOfLevel(1).Count);
        Assert.Equal(1, User.Data.StageID);
        // Prices of the five upgrade lines at level 1, which shows that the lines were set up from
        // repaired levels rather than the stored "0,-1".
        Assert.Equal(new[] { 3f, 6000f, MasterData.IncomeCost(1), 68f, GameParams.RESTART_COST },
            GameSceneManager.Inst.EnhanceControllers.Select(c => c.NeedResourceToLevelUp));
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message == "save data repaired: Coin NaN -> 0");

        Assert.True(Host.RunUntil(() => Stage.BallsScored >= 10, 60 * 60), "the court never scored");
        // At 3 coins a ball the balance matches exactly only if it began at 0; a NaN would have
        // stayed NaN through every addition.
        Assert.Equal(3d * Stage.BallsScored, User.Data.Coin);
        // Line 3 (merge) is bought with what the balls earned; the court goes on.
        Assert.True(Host.RunUntil(() => User.Data.Coin >= 68, 60 * 60));
        var merge = GameSceneManager.Inst.EnhanceControllers[(int)GameParams.EnhanceID.MERGE];
        Assert.Equal(EnhanceableState.EnhanceByUseResource, merge.ReadEnhanceableState());
        double before = User.Data.Coin;
        merge.TryLevelUp(null);
        // The price is taken at once, before the merge itself has finished, so this is checked
        // ahead of the wait below.
        Assert.Equal(before - 68, User.Data.Coin);
        Assert.True(Host.RunUntil(() => !Player.Inst.IsInMerge, 60 * 10));
        // The finished merge leaves two shooters fewer on the court.
        Assert.Equal(seats - 2, Player.Inst.TotalMobs);
        // The test never saves by itself: buying the line stored its new level, the fourth number.
        Assert.Equal("1,1,1,2,1", store.GetString("User+Data_Lv_key"));
    }
}
