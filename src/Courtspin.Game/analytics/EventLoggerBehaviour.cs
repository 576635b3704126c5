using Zelkit.Behaviour;

namespace Zelkit.Scripts.Log.EventLog;

/// <summary>
/// A scene's event logger without a composition root: the surviving singleton builds one from
/// the two day-string fields set in the scene.
/// </summary>
public sealed class EventLoggerBehaviour : SingletonComponent<EventLoggerBehaviour>
{
    public string? _dayPrefix;
    public string? _daySuffix;

    public EventLogger? EventLogger { get; private set; }

    protected override void Awake()
    {
        if (!CheckInstance()) return;
        EventLogger = new EventLogger(_dayPrefix, _daySuffix, Host);
    }
}
