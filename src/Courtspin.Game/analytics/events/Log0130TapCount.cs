namespace Assets.MainGame.LogEvents;

/// <summary>The n-th tap boost of a stage; only the first 100 are reported.</summary>
public sealed class Log0130TapCount : LogEventBase
{
    private readonly int _tap;
    private readonly int _stage;
    public Log0130TapCount(int count, int stage) { _tap = count; _stage = stage; }
    public override bool CanSend() => _tap <= 100;
    public override string GenerateEventName() => F("0130_St{0:D3}_Tap_count_{1:D3}", _stage, _tap);
}
