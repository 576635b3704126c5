/*
 * Supplies the codes and word from which BoostLogEvent builds names such as
 * "0100_St012_SPMONEY_tab" (type 1, stage 12).
 */
namespace Assets.MainGame.LogEvents;

public sealed class Log0060SpMoney : BoostLogEvent
{
    public Log0060SpMoney(int type, int stage) : base(type, stage) { }
    protected override int PopupCode => 60;
    protected override int TabCode => 100;
    protected override string Word => "_SPMONEY_";
}
