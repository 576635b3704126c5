using Zelkit.Behaviour;

namespace Zelkit.Util.Sessions;

/// <summary>The framework's session counter as a singleton component: the first instance counts the session.</summary>
public sealed class SessionCounterBehaviour : SingletonComponent<SessionCounterBehaviour>
{
    [NonSerialized] private SessionCounter? _sessionCounter;

    public int AllSessionCount => _sessionCounter?.AllSessionCount ?? 0;
    public int TodaySessionCount => _sessionCounter?.TodaySessionCount ?? 0;

    protected override void Awake()
    {
        if (!CheckInstance()) return;
        _sessionCounter ??= new SessionCounter(Host);
    }
}
