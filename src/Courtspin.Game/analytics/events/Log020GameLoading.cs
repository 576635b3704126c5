/*
 * Turns a loading percent into an event name, without padding: 5 gives "0020_GameLoading_5".
 */
namespace Assets.MainGame.LogEvents;

/// <summary>Loading progress of the main scene, 0 to 100 percent.</summary>
public sealed class Log020GameLoading : LogEventBase
{
    private readonly int _percent;
    public Log020GameLoading(int percent) { _percent = percent; }

    public override string GenerateEventName()
    {
        // Checked here, not in the constructor, so a bad percent throws only when the name is
        // built.
        if (_percent < 0 || _percent > 100) throw new ArgumentOutOfRangeException("percent", _percent, "loading percent must be 0 to 100");
        return F("0020_GameLoading_{0}", _percent);
    }
}
