/// <summary>The app data record of the running bootstrap (<see cref="ZelCommon"/>), null until it has one.</summary>
public sealed class BootstrapAppData : IAppDataSource
{
    public ZelAppData? AppData => ZelCommon.Inst?.AppData;
}
