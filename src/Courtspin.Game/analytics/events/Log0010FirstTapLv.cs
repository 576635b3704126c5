namespace Assets.MainGame.LogEvents;

/// <summary>The start button was pressed; the id tells which day group sends it (40, 500, 600).</summary>
public sealed class Log0010FirstTapLv : LogEventBase
{
    private readonly int _id;
    public Log0010FirstTapLv(int id) { _id = id; }
    public override string GenerateEventName() => F("{0:D4}_1stPlay", _id);
}
