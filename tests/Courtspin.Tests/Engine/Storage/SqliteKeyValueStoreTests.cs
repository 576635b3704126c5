/*
 * Exercises the key-value store against a real database file: what survives a round trip, what
 * becomes of unflushed changes, and how a failing flush or a foreign file is handled. Tests write
 * through one store and mostly check through another on the same DbPath, since the writing store
 * can answer from its own memory. Open hands stores to the folder, which closes them in Dispose
 * before deleting the files. Where a test needs the first store closed, Reopen does that, and its
 * result must replace the old variable. ExecuteOnFile reaches the table over a separate
 * connection, behind the store's back.
 */
using Courtspin.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Courtspin.Tests.Engine.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, and StoreFolder adds a GUID to
    /// the name, so no two cases share a file.
    /// </summary>
    private readonly StoreFolder _folder = new("courtspin-store");

    // A nested folder that does not exist yet: the store creates it.
    private string DbPath => SqliteKeyValueStore.DefaultDatabasePath(Path.Combine(_folder.Path, "profile"));

    private SqliteKeyValueStore Open() => _folder.Open(DbPath);

    private SqliteKeyValueStore Reopen(SqliteKeyValueStore s)
    {
        // Closes the old store first, so the new one can only know what reached the file.
        s.Dispose();
        return Open();
    }

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> AwkwardKeys => new()
    {
        "plain", "", "it's", "say \"hi\"", "'; DROP TABLE kv; --", "a%b_c*", "$key", "?1", "ключ 鍵 🎾", "line\nbreak",
    };

    [Theory]
    [MemberData(nameof(AwkwardKeys))]
    public void EveryKind_RoundTripsThroughTheFile(string key)
    {
        var s = Open();
        // The suffix gives one awkward key nine entries, one per value; the empty key, for
        // instance, becomes "/i", "/f" and so on.
        s.SetInt(key + "/i", int.MinValue);
        s.SetInt(key + "/i2", int.MaxValue);
        s.SetFloat(key + "/f", 0.1f);
        s.SetFloat(key + "/nan", float.NaN);
        s.SetFloat(key + "/tiny", float.Epsilon);
        s.SetFloat(key + "/negzero", -0f);
        s.SetFloat(key + "/inf", float.NegativeInfinity);
        s.SetString(key + "/s", "O'Reilly \"quoted\" ; -- 🎾");
        s.SetString(key + "/empty", "");
        s.Flush();

        s = Reopen(s);

        Assert.Equal((int.MinValue, int.MaxValue), (s.GetInt(key + "/i"), s.GetInt(key + "/i2")));
        Assert.Equal(0.1f, s.GetFloat(key + "/f"));
        Assert.True(float.IsNaN(s.GetFloat(key + "/nan")));
        Assert.Equal(float.Epsilon, s.GetFloat(key + "/tiny"));
        // -0f == 0f is true, so the sign needs its own check; the default of 1f makes a lost entry
        // fail.
        Assert.True(float.IsNegative(s.GetFloat(key + "/negzero", 1f)) && s.GetFloat(key + "/negzero") == 0f);
        Assert.Equal(float.NegativeInfinity, s.GetFloat(key + "/inf"));
        Assert.Equal("O'Reilly \"quoted\" ; -- 🎾", s.GetString(key + "/s"));
        // An empty string must stay distinct from a missing key, which would return "default".
        Assert.True(s.HasKey(key + "/empty"));
        Assert.Equal("", s.GetString(key + "/empty", "default"));
    }

    [Fact]
    public void Gets_AreTypeStrict_BeforeAndAfterReopen()
    {
        var s = Open();
        s.SetInt("n", 5);
        s.SetFloat("f", 2.5f);
        s.SetString("t", "7");
        s.SetInt("changed", 1);
        s.SetString("changed", "now text");

        // Round 0 reads what was just set, round 1 reads the same values loaded from the file.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal((-1f, "d"), (s.GetFloat("n", -1f), s.GetString("n", "d")));
            Assert.Equal((-1, "d"), (s.GetInt("f", -1), s.GetString("f", "d")));
            Assert.Equal((-1, -1f), (s.GetInt("t", -1), s.GetFloat("t", -1f)));
            Assert.Equal((-1, "now text"), (s.GetInt("changed", -1), s.GetString("changed")));
            Assert.Equal((5, 2.5f, "7"), (s.GetInt("n"), s.GetFloat("f"), s.GetString("t")));
            Assert.Equal(-1, s.GetInt("missing", -1));
            s.Flush();
            s = Reopen(s);
        }
    }

    [Fact]
    public void Deletes_PersistAfterFlush()
    {
        var s = Open();
        s.SetInt("a", 1); s.SetInt("b", 2); s.SetInt("c", 3);
        s.Flush();
        s.DeleteKey("a");
        s.Flush();
        s = Reopen(s);
        Assert.Equal((false, true), (s.HasKey("a"), s.HasKey("b")));

        // The wipe and the new entry go out in one flush, in that order: "after" has to outlive
        // the DeleteAll before it.
        s.DeleteAll();
        s.SetInt("after", 4);
        s.Flush();
        s = Reopen(s);

        Assert.False(s.HasKey("b") || s.HasKey("c"));
        Assert.Equal(4, s.GetInt("after"));
    }

    [Fact]
    public void UnflushedChanges_AreLostOnReopen_FlushedOnesStay()
    {
        var s = Open();
        s.SetInt("coins", 100);
        s.SetString("name", "kept");
        s.Flush();
        s.SetInt("coins", 250);
        s.DeleteKey("name");
        s.SetInt("fresh", 1);

        s = Reopen(s); // disposing does not flush, as a crash would not

        Assert.Equal((100, "kept", false), (s.GetInt("coins"), s.GetString("name"), s.HasKey("fresh")));
    }

    [Fact]
    public void Flush_WritesOnlyWhenSomethingChanged()
    {
        var s = Open();
        s.Flush();
        // Deleting a key that isn't there changes nothing, so it must not cause a write.
        s.DeleteKey("never-set");
        s.Flush();
        Assert.Equal(0, s.FlushCount);

        s.SetInt("x", 1);
        s.SetInt("x", 2);
        s.Flush();
        s.Flush();
        Assert.Equal(1, s.FlushCount);
        s.DeleteAll();
        s.Flush();
        Assert.Equal(2, s.FlushCount);
    }

    [Fact]
    public void SecondInstance_SeesWhatTheFirstFlushed_AndNothingElse()
    {
        var writer = Open();
        for (int i = 0; i < 40; i++) writer.SetInt("k" + i, i);
        writer.Flush();
        writer.SetInt("k0", -1);
        writer.SetInt("unflushed", 1);

        var reader = Open(); // while the writer is still open

        // -99 is no stored value, so a missing key would show up in the comparison; k0 must still
        // read 0, not the writer's unflushed -1.
        Assert.Equal(Enumerable.Range(0, 40), Enumerable.Range(0, 40).Select(i => reader.GetInt("k" + i, -99)));
        Assert.False(reader.HasKey("unflushed"));
        writer.Flush();
        var later = Open();
        Assert.Equal((-1, true), (later.GetInt("k0"), later.HasKey("unflushed")));
    }

    [Fact]
    public void FlushThatFailsHalfway_LeavesThePreviousStateAndKeepsTheChangesPending()
    {
        var s = Open();
        for (int i = 0; i < 40; i++) s.SetInt("k" + i, 1);
        s.Flush();
        for (int i = 0; i < 40; i++) s.SetInt("k" + i, 2);
        // Another connection makes one row of the batch fail inside the transaction, after other rows were written.
        ExecuteOnFile("CREATE TRIGGER boom BEFORE INSERT ON kv WHEN NEW.key = 'k20' BEGIN SELECT RAISE(ABORT, 'disk trouble'); END;");

        var e = Assert.ThrowsAny<SqliteException>(() => s.Flush());

        Assert.Contains("disk trouble", e.Message);
        // Still the 1 from the first flush: a failed one isn't counted.
        Assert.Equal(1, s.FlushCount);
        Assert.True(s.HasPendingChanges);
        var view = Open();
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(1, view.GetInt("k" + i)));

        ExecuteOnFile("DROP TRIGGER boom;");
        // No value is set again here, so the 2s can only come from the changes that stayed
        // pending.
        s.Flush();
        var after = Open();
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(2, after.GetInt("k" + i)));
    }

    [Fact]
    public void AFileThatIsNotASave_IsReportedAndLeftUntouched()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        var junk = "this is the player's precious data, not a database".Select(c => (byte)c).Concat(new byte[200]).ToArray();
        File.WriteAllBytes(DbPath, junk);

        var e = Assert.Throws<InvalidDataException>(() => new SqliteKeyValueStore(DbPath));

        Assert.Contains(DbPath, e.Message);
        Assert.Equal(junk, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void Host_FlushesTheStoreOnQuit()
    {
        using (var host = new GameHost(new HostOptions { Store = new SqliteKeyValueStore(DbPath) }))
        {
            host.Store.SetInt("best", 12);
            host.RunFrames(3);
            host.Quit();
        }
        // No Flush was called by hand, so the 12 can only be on file through the host's shutdown.
        var s = Open();
        Assert.Equal(12, s.GetInt("best"));
    }

    private void ExecuteOnFile(string sql)
    {
        // Without pooling, disposing the connection really closes it; a pooled one could keep the
        // file open and get in the way of deleting the folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
