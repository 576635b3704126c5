/// <summary>Keys of the screens the screen manager can create from templates.</summary>
public enum UIList
{
    Result = 0,
    Gaming = 1,
    Title = 2,
    Shop = 3,
    Settings = 4,
    UnlockSkin = 5,
    Reward = 6,
    Garden = 7,
}
