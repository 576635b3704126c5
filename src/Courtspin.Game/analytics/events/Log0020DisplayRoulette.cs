namespace MainGame.LogEvents;

using Assets.MainGame.LogEvents;
using Zelkit.Util.Sessions;

/// <summary>The reward roulette was shown (a test event): the session number, a level code and the level.</summary>
public sealed class Log0020DisplayRoulette : LogEventBase
{
    private readonly SessionCounter _sessionCounter;
    private readonly int _level;

    public Log0020DisplayRoulette(SessionCounter sessionCounter, int level)
    {
        _sessionCounter = sessionCounter ?? throw new ArgumentNullException(nameof(sessionCounter));
        _level = level;
    }

    public override string GenerateEventName()
    {
        string code = _level switch { 1 => "0020_", 2 => "0050_", 3 => "0080_", _ => "" };
        return F("P{0:00}_{1}Lv{2}_displayRoulette_test", _sessionCounter.AllSessionCount, code, _level);
    }
}
