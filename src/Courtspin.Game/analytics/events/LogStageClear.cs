namespace Assets.MainGame.LogEvents;

/// <summary>A stage was won; waves 1 to 20 are reported.</summary>
public sealed class LogStageClear : LogEventBase
{
    private readonly int _wave;
    public LogStageClear(int wave) { _wave = wave; }
    public override bool CanSend() => _wave >= 1 && _wave <= 20;
    public override string GenerateEventName() => F("ProtoTest_StageClear_{0}", _wave);
}
