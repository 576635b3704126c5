/// <summary>The one view an upgrade button has of its line.</summary>
public interface IEnhanceController
{
    int NowLevel { get; }
    float NeedResourceToLevelUp { get; }
    EnhanceableState ReadEnhanceableState();
    /// <summary>Why the line cannot be bought for a reason other than coins; <see cref="NotEnhanceReason.None"/> otherwise.</summary>
    NotEnhanceReason ReadNotEnhanceReason() => NotEnhanceReason.None;
    void TryLevelUp(Action? manualRefreshAction);
    bool IsLevelMax();
    Action? OnStatusChanged { get; set; }
}
