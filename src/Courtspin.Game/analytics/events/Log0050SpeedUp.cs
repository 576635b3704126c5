/*
 * Supplies the codes and word from which BoostLogEvent builds names such as
 * "0050_St003_SPEEDUP_popup" (type 0, stage 3).
 */
namespace Assets.MainGame.LogEvents;

public sealed class Log0050SpeedUp : BoostLogEvent
{
    public Log0050SpeedUp(int type, int stage) : base(type, stage) { }
    protected override int PopupCode => 50;
    protected override int TabCode => 90;
    protected override string Word => "_SPEEDUP_";
}
