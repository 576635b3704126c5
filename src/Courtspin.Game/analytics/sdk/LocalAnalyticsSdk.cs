using System.Globalization;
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
            DebugLog.LogRecovered("analytics: the event file " + DatabasePath + " cannot be used: " + e.Message);
            return AnalyticsDependencyStatus.UnavailableOther;
        }
    }

    protected override int NextSessionNumber()
    {
        try
        {
            using var c = Open(SqliteOpenMode.ReadWriteCreate);
            EnsureSchema(c);
            // The file is outside input: a row edited to a huge number or to text must not stop the
            // game (it would throw on conversion here, inside the first event of the launch). Only
            // session numbers this service could have written count; the others are reported.
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COALESCE(MAX(CASE WHEN " + SESSION_IN_RANGE + " THEN session END), 0), " +
                              "COUNT(CASE WHEN session IS NOT NULL AND NOT (" + SESSION_IN_RANGE + ") THEN 1 END) FROM analytics_events;";
            using var r = cmd.ExecuteReader();
            long max = 0, damaged = 0;
            if (r.Read())
            {
                max = r.GetInt64(0);
                damaged = r.GetInt64(1);
            }
            if (damaged > 0)
                DebugLog.LogRecovered("analytics: " + damaged.ToString(CultureInfo.InvariantCulture) + " event(s) in " + DatabasePath +
                                  " have a session that is not a number from 1 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + "; they are left out of the numbering.");
            // At the last number there is none above it: later sessions share it.
            return (int)Math.Min(max + 1, int.MaxValue);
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
    /// <see cref="InvalidDataException"/>. A row whose play day or session is not a whole number
    /// in range (the file was edited or damaged) is left out and described to <paramref name="onSkipped"/>.
    /// </summary>
    public static List<AnalyticsEventRecord> ReadEvents(string databasePath, Action<string>? onSkipped = null)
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
                if (Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return list;
            }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, parameters, time, play_day, session FROM analytics_events ORDER BY id;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                long id = r.GetInt64(0);
                // A missing number reads as 0, as it always did; one that is there must fit.
                if (!TryReadInt(r, 4, int.MinValue, int.MaxValue, out int playDay) || !TryReadInt(r, 5, 1, int.MaxValue, out int session))
                {
                    onSkipped?.Invoke("event " + id.ToString(CultureInfo.InvariantCulture) + " skipped: play_day " + Describe(r, 4) +
                                      ", session " + Describe(r, 5) + " (whole numbers expected, the session from 1 to " +
                                      int.MaxValue.ToString(CultureInfo.InvariantCulture) + ")");
                    continue;
                }
                string json = r.IsDBNull(2) ? "{}" : r.GetString(2);
                List<AnalyticsParameter> parameters;
                try { parameters = AnalyticsParameter.FromJson(json); }
                catch (JsonException) { parameters = new List<AnalyticsParameter>(); }
                list.Add(new AnalyticsEventRecord(
                    id,
                    r.IsDBNull(1) ? "" : r.GetString(1),
                    parameters,
                    json,
                    r.IsDBNull(3) ? "" : r.GetString(3),
                    playDay,
                    session));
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
    /// oldest first, one JSON object per line; returns how many were written. Each damaged row left
    /// out is described to <paramref name="onSkipped"/>.
    /// </summary>
    public static int WriteEventLines(string dataDir, TextWriter output, Action<string>? onSkipped = null)
    {
        var events = ReadEvents(AnalyticsSdk.DatabasePath(dataDir), onSkipped);
        foreach (var e in events) output.WriteLine(e.ToJsonLine());
        return events.Count;
    }

    // The session numbers this service writes; anything else in the column was put there by hand.
    private const string SESSION_IN_RANGE = "typeof(session) = 'integer' AND session BETWEEN 1 AND 2147483647";

    private static bool TryReadInt(SqliteDataReader r, int column, int min, int max, out int value)
    {
        value = 0;
        if (r.IsDBNull(column)) return true;
        // The column's declared type does not bind SQLite: text or a real may sit there.
        if (r.GetFieldType(column) != typeof(long)) return false;
        long v = r.GetInt64(column);
        if (v < min || v > max) return false;
        value = (int)v;
        return true;
    }

    private static string Describe(SqliteDataReader r, int column)
    {
        if (r.IsDBNull(column)) return "none";
        var type = r.GetFieldType(column);
        if (type == typeof(byte[])) return "a blob";
        string text = Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture) ?? "";
        if (text.Length > 40) text = text[..40] + "…";
        // The description goes to a terminal: no control characters from the file.
        text = string.Create(text.Length, text, static (span, t) =>
        {
            for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });
        return type == typeof(string) ? "\"" + text + "\"" : text;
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
