/// <summary>How an upgrade line can be bought right now.</summary>
public enum EnhanceableState
{
    Undefined = 0,
    EnhanceByUseResource = 1,
    EnhanceByAd = 2,
    NotEnhance = 3,
}
