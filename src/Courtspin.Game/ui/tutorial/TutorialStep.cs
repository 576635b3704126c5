/// <summary>The first-run guide's steps, in the order they are taught; the number is what the record keeps.</summary>
public enum TutorialStep
{
    /// <summary>The hand taps the court: a tap begins play and speeds the platforms up.</summary>
    TapCourt = 0,
    /// <summary>The hand points at the first upgrade the coins pay for.</summary>
    Upgrade = 1,
    /// <summary>The hand points at MERGE once three shooters of a level can be merged.</summary>
    Merge = 2,
    /// <summary>The guide is over for good.</summary>
    Done = 3,
}
