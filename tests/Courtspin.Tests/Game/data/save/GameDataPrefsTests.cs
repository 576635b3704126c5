/*
 * Checks that objects, arrays, lists and dictionaries survive a trip through the key-value store.
 * A small data object writes its fields under three keys and reads them back, first through its
 * own save and load methods and then by key. The last test writes through the prefs layer and
 * reads through the save manager, so both must use the same keys and format. Loads replace the
 * caller's variable by ref, even when the entry is missing.
 */
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;
using ObjectPrefs = Zelkit.Utils.Prefs;

namespace Courtspin.Tests.Game.Data;

/// <summary>The object layer as the save queue and data objects reach it.</summary>
public sealed class GameDataPrefsTests : StoreTest
{
    /// <summary>A data object keeping a name, a few scores and a history under keys of its own.</summary>
    private sealed class Profile : GameData
    {
        public PrefsRecord Record = new();
        public int[]? Scores = { 3, 1 };
        public List<string> History = new() { "a", "b" };

        public override void SetData()
        {
            SetPrefs("profile", Record);
            SetPrefs("profile_scores", Scores!);
            SetPrefs("profile_history", History);
        }

        public override void LoadData()
        {
            // The local starts as null, so a missing entry yields null and the fallback below
            // creates a blank record.
            PrefsRecord? record = null;
            Record = LoadPrefs("profile", ref record) ?? new PrefsRecord();
            LoadPrefs("profile_scores", ref Scores);
            LoadPrefs("profile_history", ref History);
        }

        public bool Has(string name) => Check(name);
        public void Forget(string name) => DeletePrefs(name);
    }

    [Fact]
    public void A_data_object_saves_and_loads_its_object_array_and_list()
    {
        var saved = new Profile { Record = { Name = "Ann", Count = 4 } };
        saved.SavePrefs();
        // Three entries are written but the store is flushed only once, after the whole object.
        Assert.Equal(1, Store.FlushCount);

        // The defaults are cleared first; otherwise the initial 3, 1 and a, b would pass without
        // any load.
        var loaded = new Profile { Scores = null, History = new() };
        loaded.LoadData();
        Assert.Equal(("Ann", 4), (loaded.Record.Name, loaded.Record.Count));
        Assert.Equal(new[] { 3, 1 }, loaded.Scores);
        Assert.Equal(new[] { "a", "b" }, loaded.History);
    }

    [Fact]
    public void Missing_entries_load_as_nothing_an_empty_list_and_no_array()
    {
        // This object starts with scores and history filled in, so the results show that a missing
        // entry overwrites them: the array becomes null and the list empty.
        var p = new Profile();
        p.LoadData();
        Assert.Equal(("", 0), (p.Record.Name, p.Record.Count));
        Assert.Null(p.Scores);
        Assert.Empty(p.History);
    }

    [Fact]
    public void A_data_object_asks_for_and_deletes_its_entries()
    {
        var p = new Profile();
        // SetData alone is enough for the entries to be found; no SavePrefs call is needed first.
        p.SetData();
        Assert.True(p.Has("profile_history"));
        p.Forget("profile_history");
        // Deleting an entry that is already gone must do nothing and not throw.
        p.Forget("profile_history");
        Assert.False(p.Has("profile_history"));
        Assert.True(p.Has("profile"));
    }

    [Fact]
    public void The_save_queue_loads_collections_into_the_callers_variable()
    {
        ObjectPrefs.SetData("list", new List<int> { 1, 2 });
        ObjectPrefs.SetData("array", new[] { "x" });
        ObjectPrefs.SetData("map", new Dictionary<string, int> { ["k"] = 9 });

        List<int> list = new();
        string[]? array = null;
        var map = new Dictionary<string, int>();
        // The list starts with a 5 so that the final check can tell a replaced list from an
        // untouched one.
        var missing = new List<int> { 5 };
        var returned = SaveLoadManager.Load("list", ref list);
        SaveLoadManager.Load("array", ref array);
        SaveLoadManager.Load("map", ref map);
        SaveLoadManager.Load("nothing", ref missing);

        // The returned list and the ref variable must be the same object, so a change through one
        // is seen through the other.
        Assert.Same(list, returned);
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.Equal(new[] { "x" }, array);
        Assert.Equal(9, map["k"]);
        Assert.Empty(missing);
    }
}
