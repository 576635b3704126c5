using System.Text.Json;
using Courtspin.Engine;
using Microsoft.Data.Sqlite;

namespace Courtspin.Analytics;

/// <summary>
/// The analytics service of the desktop game: every event goes at once, in its own transaction,
/// into the table <c>analytics_events</c> of an SQLite file in the data folder, so a crash right
/// after an event still leaves it on disk. A connection is opened per event and closed again:
/// events are rare (milestones, upgrades, boosts), and nothing stays open when the game ends.
/// A disk that refuses a write costs that event and an error line, never the game.
/// </summary>
public sealed class LocalAnalyticsSdk : AnalyticsSdkBase
{
    private const string CREATE_TABLE =
        "CREATE TABLE IF NOT EXISTS analytics_events(" +
        "id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT, parameters TEXT, time TEXT, play_day INTEGER, session INTEGER);";

    public LocalAnalyticsSdk(string databasePath, GameHost? host = null, Func<int>? playDay = null) : base(host, playDay)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
    }

    public string DatabasePath { get; }

    /// <summary>Events that could not be written (disk full, file not a database, …).</summary>
    public int FailedWrites { get; private set; }

    protected override AnalyticsDependencyStatus CheckDependencies()
    {
        try
        {
            using var c = Open(SqliteOpenMode.ReadWriteCreate);
            EnsureSchema(c);
            return AnalyticsDependencyStatus.Available;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            DebugLog.LogError("analytics: the event file " + DatabasePath + " cannot be used: " + e.Message);
            return AnalyticsDependencyStatus.UnavailableOther;
        }
    }

    protected override int NextSessionNumber()
    {
        try
        {
            using var c = Open(SqliteOpenMode.ReadWriteCreate);
            EnsureSchema(c);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COALESCE(MAX(session), 0) FROM analytics_events;";
            return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) + 1;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return 1;
        }
    }

    protected override void Store(string name, IReadOnlyList<AnalyticsParameter> parameters, string parametersJson, string time, int playDay, int session)
    {
        try
        {
            using var c = Open(SqliteOpenMode.ReadWriteCreate);
            EnsureSchema(c);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO analytics_events(name, parameters, time, play_day, session) VALUES ($name, $parameters, $time, $playDay, $session);";
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$parameters", parametersJson);
            cmd.Parameters.AddWithValue("$time", time);
            cmd.Parameters.AddWithValue("$playDay", playDay);
            cmd.Parameters.AddWithValue("$session", session);
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            FailedWrites++;
            DebugLog.LogError("analytics: event '" + name + "' was not recorded: " + e.Message);
        }
    }

    /// <summary>
    /// Every event of the file at <paramref name="databasePath"/>, oldest first; none when the
    /// file does not exist (it is not created). A file that is not an event log throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static List<AnalyticsEventRecord> ReadEvents(string databasePath)
    {
        var list = new List<AnalyticsEventRecord>();
        if (!File.Exists(databasePath)) return list;
        try
        {
            using var c = new SqliteConnection(ConnectionString(Path.GetFullPath(databasePath), SqliteOpenMode.ReadOnly));
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'analytics_events';";
                if (Convert.ToInt64(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return list;
            }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, parameters, time, play_day, session FROM analytics_events ORDER BY id;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                string json = r.IsDBNull(2) ? "{}" : r.GetString(2);
                List<AnalyticsParameter> parameters;
                try { parameters = AnalyticsParameter.FromJson(json); }
                catch (JsonException) { parameters = new List<AnalyticsParameter>(); }
                list.Add(new AnalyticsEventRecord(
                    r.GetInt64(0),
                    r.IsDBNull(1) ? "" : r.GetString(1),
                    parameters,
                    json,
                    r.IsDBNull(3) ? "" : r.GetString(3),
                    r.IsDBNull(4) ? 0 : r.GetInt32(4),
                    r.IsDBNull(5) ? 0 : r.GetInt32(5)));
            }
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException(databasePath + " is not a readable analytics event log: " + e.Message, e);
        }
        return list;
    }

    /// <summary>
    /// Writes the events recorded in <paramref name="dataDir"/> to <paramref name="output"/>,
    /// oldest first, one JSON object per line; returns how many were written.
    /// </summary>
    public static int WriteEventLines(string dataDir, TextWriter output)
    {
        var events = ReadEvents(AnalyticsSdk.DatabasePath(dataDir));
        foreach (var e in events) output.WriteLine(e.ToJsonLine());
        return events.Count;
    }

    private SqliteConnection Open(SqliteOpenMode mode)
    {
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var c = new SqliteConnection(ConnectionString(DatabasePath, mode));
        try { c.Open(); }
        catch { c.Dispose(); throw; }
        return c;
    }

    // Cheap with IF NOT EXISTS, and the file may have been removed since the last event.
    private static void EnsureSchema(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = CREATE_TABLE;
        cmd.ExecuteNonQuery();
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Closing must release the file (tests delete folders, other tools read it).
        Pooling = false,
        // A reader (the events command) may hold the file for a moment.
        DefaultTimeout = 5,
    }.ToString();

    private static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;
}
