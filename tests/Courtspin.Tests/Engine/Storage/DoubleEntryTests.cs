/*
 * Runs the same double and float checks against the memory store and the SQLite store, chosen by a
 * bool. Open makes the store, a test writes entries, and Again flushes and, for SQLite, closes and
 * reopens the file so that later reads come from what was saved. The folder object is shared by
 * the opens of one test and disposed after it.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Storage;

/// <summary>64-bit float entries in both stores: exact bits through a reopen, and 32-bit float entries read widened.</summary>
public sealed class DoubleEntryTests : IDisposable
{
    private readonly StoreFolder _folder = new("courtspin-double");

    private string DbPath => SqliteKeyValueStore.DefaultDatabasePath(_folder.Path);

    public void Dispose() => _folder.Dispose();

    private IKeyValueStore Open(bool sqlite) => sqlite ? _folder.Open(DbPath) : new MemoryKeyValueStore();

    /// <summary>The same store again: the file reopened, or the memory store itself.</summary>
    private IKeyValueStore Again(IKeyValueStore s)
    {
        // Callers must go on with the returned store, since the SQLite one passed in is disposed
        // here.
        s.Flush();
        if (s is not SqliteKeyValueStore file) return s;
        file.Dispose();
        return Open(sqlite: true);
    }

    public static TheoryData<bool, double> Values()
    {
        var data = new TheoryData<bool, double>();
        // At 10,000,000,237 neighbouring floats are 1024 apart, so a pass through 32 bits would
        // show.
        double[] values =
        {
            10_000_000_237d, 9_007_199_254_740_992d /* 2^53 */, 0.1, -0d, double.Epsilon, double.MaxValue,
            double.NegativeInfinity, double.NaN, BitConverter.Int64BitsToDouble(0x7FF8_0000_0000_0123) /* a NaN with a payload */,
        };
        foreach (bool sqlite in new[] { false, true })
            foreach (double v in values) data.Add(sqlite, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_double_reads_back_bit_for_bit(bool sqlite, double value)
    {
        var s = Open(sqlite);
        s.SetDouble("d", value);

        s = Again(s);

        // Bits are compared because == holds for 0 and -0 and fails for NaN. The default 42
        // exposes a missing entry.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(s.GetDouble("d", 42d)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Double_reads_take_float_entries_widened_and_other_reads_stay_strict(bool sqlite)
    {
        var s = Open(sqlite);
        s.SetFloat("old", 1234.5f);
        s.SetFloat("third", 1f / 3f);
        s.SetDouble("new", 2.5);
        s.SetInt("n", 5);
        s.SetString("t", "7");

        // The first round reads what was just set, the second what survived Again.
        for (int round = 0; round < 2; round++)
        {
            // The widened third is the float's own value, about 0.33333334, not the double nearest
            // to 1/3.
            Assert.Equal((1234.5d, (double)(1f / 3f)), (s.GetDouble("old"), s.GetDouble("third")));
            Assert.Equal((-1d, -1d, -1d), (s.GetDouble("n", -1d), s.GetDouble("t", -1d), s.GetDouble("missing", -1d)));
            Assert.Equal((-1f, -1, "d"), (s.GetFloat("new", -1f), s.GetInt("new", -1), s.GetString("new", "d")));
            s = Again(s);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_float_entry_overwritten_by_a_double_stays_a_double(bool sqlite)
    {
        var s = Open(sqlite);
        s.SetFloat("coins", 3f);
        s = Again(s);
        s.SetDouble("coins", 10_000_000_003d);

        s = Again(s);

        Assert.Equal(10_000_000_003d, s.GetDouble("coins"));
        // Getting the default back shows that the entry's kind changed along with its value.
        Assert.Equal(-1f, s.GetFloat("coins", -1f));
    }
}
