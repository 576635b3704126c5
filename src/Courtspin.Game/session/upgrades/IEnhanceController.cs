/// <summary>The one view an upgrade button has of its line.</summary>
public interface IEnhanceController
{
    int NowLevel { get; }
    float NeedResourceToLevelUp { get; }
    EnhanceableState ReadEnhanceableState();
    void TryLevelUp(Action? manualRefreshAction);
    bool IsLevelMax();
    Action? OnStatusChanged { get; set; }
}
