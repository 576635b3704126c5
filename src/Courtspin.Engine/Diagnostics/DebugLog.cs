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
    private readonly List<LogEntry> _recent = new();

    internal LogSink(GameHost host) { _host = host; }

    public bool Enabled { get; set; } = true;
    /// <summary>Receives every line that is not filtered out (the desktop prints to stderr).</summary>
    public event Action<LogEntry>? Written;
    /// <summary>The last lines written, for tests and the on-screen console.</summary>
    public IReadOnlyList<LogEntry> Recent => _recent;
    public int MaxRecent { get; set; } = 2000;
    public int ErrorCount { get; private set; }

    public void Write(LogKind kind, string message)
    {
        if (kind != LogKind.Error && !Enabled) return;
        if (kind == LogKind.Error) ErrorCount++;
        var e = new LogEntry(kind, message, _host.Clock.FrameCount);
        if (_recent.Count >= MaxRecent) _recent.RemoveAt(0);
        _recent.Add(e);
        Written?.Invoke(e);
    }

    public void Exception(Exception ex) => Write(LogKind.Error, ex.ToString());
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
}
