/// <summary>
/// The bounds a loaded player record is held to that come from authored data rather than from the
/// record's own rules: how many shooters the court can ever seat and how many platforms it can open.
/// </summary>
public readonly record struct SaveLimits(int Seats, int Platforms)
{
    /// <summary>The largest stage of the database: the most seats and the most platforms any stage has.</summary>
    public static SaveLimits Of(StageDatabase stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        return new SaveLimits(stages.MaxSeatCount, stages.MaxPlatformCount);
    }
}
