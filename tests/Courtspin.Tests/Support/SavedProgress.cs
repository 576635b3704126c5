using System.Globalization;
using Courtspin.Engine;
using Microsoft.Data.Sqlite;

namespace Courtspin.Tests;

/// <summary>What a player has in a data folder's save: coins, the five upgrade levels, shooters per level.</summary>
public sealed record SavedProgress(double Coins, int[] Levels, int[] Shooters)
{
    /// <summary>A player well into a game: 548 coins, five upgrades bought, four shooters.</summary>
    public static readonly SavedProgress Player = new(548f, [4, 1, 3, 1, 1], [4, 0, 0, 0, 0, 0]);

    /// <summary>Writes the progress into the save of <paramref name="dataDir"/> as the game stores it.</summary>
    public void WriteTo(string dataDir)
    {
        using var store = new SqliteKeyValueStore(SqliteKeyValueStore.DefaultDatabasePath(dataDir));
        store.SetDouble("User+Data_Coin", Coins);
        store.SetString("User+Data_Lv_key", string.Join(",", Levels.Select(l => l.ToString(CultureInfo.InvariantCulture))));
        store.SetString("User+Data_MoneyDict_key", "1,2,3,4,5,6");
        for (int l = 1; l <= 6; l++) store.SetInt("User+Data_MoneyDict_" + l, Shooters[l - 1]);
        store.Flush();
    }

    /// <summary>The progress in the save (or its backup) at <paramref name="databasePath"/>, read without writing to the file.</summary>
    public static SavedProgress Read(string databasePath)
    {
        var values = new Dictionary<string, (long kind, long? i, string? s)>();
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ival, sval FROM kv;";
            using var r = cmd.ExecuteReader();
            while (r.Read()) values[r.GetString(0)] = (r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3));
        }
        int Int(string key) => values.TryGetValue(key, out var v) && v.i is long i ? (int)i : 0;
        // The coin total is a 64-bit entry (kind 4, its bits in ival); older saves held a 32-bit one.
        double coins = !values.TryGetValue("User+Data_Coin", out var c0) || c0.i is not long bits ? 0d
            : c0.kind == 4 ? BitConverter.Int64BitsToDouble(bits) : BitConverter.Int32BitsToSingle((int)bits);
        string levelText = values.TryGetValue("User+Data_Lv_key", out var lv) && lv.s != null ? lv.s : "1,1,1,1,1";
        var levels = levelText.Split(',').Select(p => (int)float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var shooters = Enumerable.Range(1, 6).Select(l => Int("User+Data_MoneyDict_" + l)).ToArray();
        return new SavedProgress(coins, levels, shooters);
    }

    public static SavedProgress ReadFolder(string dataDir) => Read(SqliteKeyValueStore.DefaultDatabasePath(dataDir));

    // Records compare arrays by reference; progress compares by value.
    public bool Equals(SavedProgress? other)
        => other != null && Coins.Equals(other.Coins) && Levels.SequenceEqual(other.Levels) && Shooters.SequenceEqual(other.Shooters);

    public override int GetHashCode() => HashCode.Combine(Coins, Levels.Length);

    public override string ToString() => $"coins {Coins.ToString(CultureInfo.InvariantCulture)}, levels [{string.Join(",", Levels)}], shooters [{string.Join(",", Shooters)}]";
}
