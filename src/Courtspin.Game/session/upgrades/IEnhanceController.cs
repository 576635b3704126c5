/// <summary>How an upgrade line can be bought right now.</summary>
public enum EnhanceableState
{
    Undefined = 0,
    EnhanceByUseResource = 1,
    EnhanceByAd = 2,
    NotEnhance = 3,
}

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
