namespace UITemplate.Parts.Scripts.Title;

/// <summary>How one marker of the stage-progress row looks.</summary>
public enum ProgressState
{
    Undefined = 0,
    None = 1,
    Next = 2,
    Cleared = 3,
}
