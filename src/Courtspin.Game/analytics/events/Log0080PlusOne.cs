/*
 * Supplies the codes and word from which BoostLogEvent builds names such as
 * "0120_St012_PLUSONE_tab" (type 1, stage 12).
 */
namespace Assets.MainGame.LogEvents;

public sealed class Log0080PlusOne : BoostLogEvent
{
    public Log0080PlusOne(int type, int stage) : base(type, stage) { }
    protected override int PopupCode => 80;
    protected override int TabCode => 120;
    protected override string Word => "_PLUSONE_";
}
