namespace Courtspin.Engine;

public enum LogKind { Log, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogKind Kind, string Message, int Frame);

/// <summary>
/// The engine's debug log: log, warning and error, nothing more. Switching it off (as release builds
/// do after start-up) silences log and warning lines; errors and exceptions are always kept, because
/// a swallowed failure is worse than a noisy one.
/// </summary>
public sealed class LogSink
{
    private readonly GameHost _host;
    private LogEntry[] _ring = new LogEntry[2000];
    private int _start;
    private int _count;

    internal LogSink(GameHost host) { _host = host; }

    public bool Enabled { get; set; } = true;
    /// <summary>Receives every line that is not filtered out (the desktop prints to stderr).</summary>
    public event Action<LogEntry>? Written;
    /// <summary>The last lines written (oldest first), for tests and the on-screen console. Makes a copy.</summary>
    public IReadOnlyList<LogEntry> Recent
    {
        get
        {
            var list = new LogEntry[_count];
            for (int i = 0; i < _count; i++) list[i] = _ring[(_start + i) % _ring.Length];
            return list;
        }
    }

    /// <summary>How many recent lines are kept; a fixed ring, so a chatty build does not allocate per line kept.</summary>
    public int MaxRecent
    {
        get => _ring.Length;
        set
        {
            var kept = Recent;
            _ring = new LogEntry[Math.Max(1, value)];
            _start = 0;
            _count = 0;
            for (int i = Math.Max(0, kept.Count - _ring.Length); i < kept.Count; i++) Keep(kept[i]);
        }
    }
    public int ErrorCount { get; private set; }

    public void Write(LogKind kind, string message)
    {
        if (kind != LogKind.Error && !Enabled) return;
        WriteAlways(kind, message);
    }

    /// <summary>
    /// A line kept even while the log is off. For damaged stored data that was repaired or skipped: the
    /// player's data changed, so the line must reach a log, yet it is a recovery, not a failure (it is a
    /// warning, and does not count in <see cref="ErrorCount"/>).
    /// </summary>
    public void WriteAlways(LogKind kind, string message)
    {
        if (kind == LogKind.Error) ErrorCount++;
        var e = new LogEntry(kind, message, _host.Clock.FrameCount);
        Keep(e);
        Written?.Invoke(e);
    }

    public void Exception(Exception ex) => Write(LogKind.Error, ex.ToString());

    private void Keep(LogEntry e)
    {
        if (_count < _ring.Length) { _ring[(_start + _count) % _ring.Length] = e; _count++; }
        else { _ring[_start] = e; _start = (_start + 1) % _ring.Length; }
    }
}

/// <summary>Game-facing log calls, routed to the running host.</summary>
public static class DebugLog
{
    public static bool Enabled
    {
        get => GameHost.Current?.Log.Enabled ?? true;
        set { if (GameHost.Current != null) GameHost.Current.Log.Enabled = value; }
    }

    public static void Log(object? message) => GameHost.Current?.Log.Write(LogKind.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => GameHost.Current?.Log.Write(LogKind.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => GameHost.Current?.Log.Write(LogKind.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => GameHost.Current?.Log.Exception(e);
    /// <summary>Damaged stored data that was repaired or skipped: a warning kept even while the log is off.</summary>
    public static void LogRecovered(object? message) => GameHost.Current?.Log.WriteAlways(LogKind.Warning, message?.ToString() ?? "Null");
}
