/// <summary>
/// Why a line reads <see cref="EnhanceableState.NotEnhance"/> when coins are not the reason: the
/// button shows it in place of a price that no amount of coins would pay.
/// </summary>
public enum NotEnhanceReason
{
    /// <summary>No reason to show: the price stands (it can be bought, or only coins are short).</summary>
    None = 0,
    /// <summary>Nothing left to raise: every platform is open, income is at its top.</summary>
    Max = 1,
    /// <summary>Every open seat is taken.</summary>
    Full = 2,
    /// <summary>No level holds three shooters to merge.</summary>
    NeedThree = 3,
    /// <summary>A merge is running; the line can be bought again when it ends.</summary>
    Busy = 4,
}
