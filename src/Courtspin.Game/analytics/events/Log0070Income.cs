/*
 * Supplies the codes and word from which BoostLogEvent builds names such as
 * "0070_St003_2xINCOME_popup" (type 0, stage 3).
 */
namespace Assets.MainGame.LogEvents;

public sealed class Log0070Income : BoostLogEvent
{
    public Log0070Income(int type, int stage) : base(type, stage) { }
    protected override int PopupCode => 70;
    protected override int TabCode => 110;
    protected override string Word => "_2xINCOME_";
}
