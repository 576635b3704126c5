namespace Assets.MainGame.LogEvents;

/// <summary>A boost taken from the pop-up (type 0) or the in-game tab (type 1).</summary>
public abstract class BoostLogEvent : LogEventBase
{
    private readonly int _type;
    private readonly int _stage;

    protected BoostLogEvent(int type, int stage) { _type = type; _stage = stage; }

    protected abstract int PopupCode { get; }
    protected abstract int TabCode { get; }
    /// <summary>The boost's word, with its underscores ("_SPEEDUP_").</summary>
    protected abstract string Word { get; }

    public override string GenerateEventName()
    {
        var (code, kind) = _type switch
        {
            0 => (PopupCode, "popup"),
            1 => (TabCode, "tab"),
            _ => throw new ArgumentOutOfRangeException("type", _type, "boost event type must be 0 (pop-up) or 1 (tab)"),
        };
        return F("{0:D4}_St{1:D3}{2}{3}", code, _stage, Word, kind);
    }
}
