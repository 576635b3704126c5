/*
 * Checks small helpers against a headless host: the queue that batches saves of GameData objects,
 * text files in a data folder, a tool that writes store entries, and value ranges. The constructor
 * makes a host with an in-memory store and a data folder of its own under the temp path, then
 * loads an empty scene that the tests can add components to. The file helper is static and finds
 * its folder through that host, so the host has to exist before the first file call. Dispose takes
 * the host down and then removes the folder.
 */
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;
using Zelkit.DataType;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>The deferred-save queue, the plain file store and the store-editing aid, on a headless host.</summary>
public sealed class SmallRecordsTests : GameProcessTest
{
    /// <summary>
    /// The fresh GUID gives every test its own folder, since xUnit builds a new instance per test;
    /// a file left by one can't satisfy another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "courtspin-files-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;

    public SmallRecordsTests()
    {
        _host = CreateHost(new GameOptions { InMemoryStore = true, DataDir = _dataDir });
        _host.Scenes.Register("Test", _ => { });
        _host.Scenes.LoadSceneNow("Test");
    }

    /// <summary>
    /// The host goes first and the folder after it. A test that wrote no file may have no folder,
    /// so that one exception is swallowed; another I/O error still fails the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private sealed class Counter : GameData
    {
        /// <summary>
        /// Counts the write step of a save, so it tells one merged save from several.
        /// </summary>
        public int Saves;
        public override void SetData() => Saves++;
        public override void LoadData() { }
    }

    [Fact]
    public void A_data_object_queued_many_times_in_a_frame_is_saved_once_after_the_clock_is_set()
    {
        var app = new SceneObject("App");
        var time = app.AddComponent<TimeManager>();
        app.AddComponent<SaveLoadManager>();
        var data = new Counter();

        data.Enqueue();
        data.Enqueue();
        // The object stays queued over these frames, because the start time isn't set yet.
        _host.RunFrames(5);
        Assert.Equal(0, data.Saves); // waits for the time manager

        time.SetStartTimeUnix(100);
        // This is the third request while the object is still waiting; one save for all three
        // shows that requests merge.
        data.Enqueue();
        _host.RunFrames(3);
        Assert.Equal(1, data.Saves);
        Assert.False(data.IsInput);
        Assert.Equal(0, SaveLoadManager.QueuedCount);

        data.Enqueue();
        data.Enqueue();
        data.Enqueue();
        // With the clock set a single frame is enough, and the three new requests add one save: 1
        // + 1 = 2.
        _host.Frame(1f / 60f);
        Assert.Equal(2, data.Saves);
    }

    [Fact]
    public void Saving_at_once_leaves_the_queue()
    {
        // No SaveLoadManager component is added here, so the save has to come from SavePrefs
        // itself, which also clears the queued flag and the queue entry.
        var data = new Counter();
        data.Enqueue();
        data.SavePrefs();
        Assert.Equal((1, false, 0), (data.Saves, data.IsInput, SaveLoadManager.QueuedCount));
    }

    [Fact]
    public void Text_files_round_trip_in_the_data_folder()
    {
        SimpleFileAdapter.SaveToDeviceAsFile("notes.txt", "a = 1\r\nb= two = 2\nplain line\n c =3 ");
        Assert.True(File.Exists(Path.Combine(_dataDir, "notes.txt")));
        var text = SimpleFileAdapter.LoadFromDeviceAsFile("notes.txt");
        var map = SimpleFileAdapter.ConvertKeyValueFromText(text);
        // Keys and values are trimmed, and both line endings split lines. "b= two = 2" gives
        // "two", so a value stops at the second equals sign, and a line without one gives no
        // entry.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "two", ["c"] = "3" }, map);

        SimpleFileAdapter.SaveToDeviceAsFile("cache.txt", "x", SimpleFileAdapter.ParentPathType.TemporaryCachePath);
        Assert.Equal("x", SimpleFileAdapter.LoadFromDeviceAsFile("cache.txt", SimpleFileAdapter.ParentPathType.TemporaryCachePath));
        Assert.Null(SimpleFileAdapter.LoadFromDeviceAsFile("missing.txt"));
        Assert.Null(SimpleFileAdapter.LoadFromDeviceAsFile(""));
        // A repeated key is an error; neither value wins silently.
        Assert.Throws<ArgumentException>(() => SimpleFileAdapter.ConvertKeyValueFromText("k=1\nk=2"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("..")]
    [InlineData("sub/file.txt")]
    [InlineData("sub\\file.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil.txt")]
    [InlineData("   ")]
    public void File_names_from_outside_never_leave_their_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => SimpleFileAdapter.SaveToDeviceAsFile(name, "x"));
        Assert.Throws<ArgumentException>(() => SimpleFileAdapter.LoadFromDeviceAsFile(name));
        // From the data folder, "../escape.txt" would land in the temp folder itself, so that is
        // where a leak would show.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.txt")));
    }

    [Fact]
    public void The_shipped_files_folder_is_never_written()
        => Assert.Throws<InvalidOperationException>(() => SimpleFileAdapter.SaveToDeviceAsFile("a.txt", "x", SimpleFileAdapter.ParentPathType.StreamingAssetsPath));

    [Fact]
    public void Store_entries_are_written_rounded_and_clamped_and_read_back()
    {
        var prefs = new PrefsCustomizer
        {
            Elements = new[]
            {
                new PrefsCustomizer.PrefsKeyElement { Key = "lives", PrefsType = PrefsCustomizer.PrefsType.Int, NumericValue = 2.6f },
                new PrefsCustomizer.PrefsKeyElement { Key = "speed", PrefsType = PrefsCustomizer.PrefsType.FloatRange, NumericValue = 9f, RangeMin = 0f, RangeMax = 1.5f },
                new PrefsCustomizer.PrefsKeyElement { Key = "level", PrefsType = PrefsCustomizer.PrefsType.IntRange, NumericValue = -4f, RangeMin = 1f, RangeMax = 10f },
                new PrefsCustomizer.PrefsKeyElement { Key = "name", PrefsType = PrefsCustomizer.PrefsType.String, StringValue = "Ace" },
                new PrefsCustomizer.PrefsKeyElement { Key = " ", PrefsType = PrefsCustomizer.PrefsType.Int, NumericValue = 1f },
            },
        };
        // 2.6 rounds to 3, 9 is cut to the upper bound 1.5 and -4 is raised to the lower bound 1.
        // The blank key brings a warning but doesn't stop the other four.
        prefs.Save();
        var s = _host.Store;
        Assert.Equal((3, 1.5f, 1, "Ace"), (s.GetInt("lives"), s.GetFloat("speed"), s.GetInt("level"), s.GetString("name")));
        Assert.Contains(_host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message == "PrefsCustomizer: キーが未設定の項目があります。");
        Assert.Contains(_host.Log.Recent, e => e.Message == "Prefs Saved.");

        // The store is changed directly, so the element can only show 7 in place of 2.6 if Load
        // really reads it back.
        s.SetInt("lives", 7);
        prefs.Load();
        Assert.Equal(7f, prefs.Elements[0].NumericValue);
    }

    [Fact]
    public void Value_ranges_take_their_bounds_in_either_order_and_draw_inside_them()
    {
        var ints = new ValueRangeInt(5, 2);
        var floats = new ValueRangeFloat(1.5f, -0.5f);
        Assert.Equal((2, 5, -0.5f, 1.5f), (ints.Min, ints.Max, floats.Min, floats.Max));
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            seen.Add(ints.Random());
            Assert.InRange(floats.Random(), -0.5f, 1.5f);
        }
        // Both bounds can be drawn. With even odds, the chance that one of the four values is
        // missing after 400 draws is about 4 × 0.75^400, practically zero.
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, seen);
    }
}
