/*
 * Compares each marker's zero-based index with the current position to choose its state.
 */
namespace UITemplate.Parts.Scripts.Title;

/// <summary>Progress states for a row of markers with one current position.</summary>
public static class SimpleProgressGenerator
{
    public static ProgressState[] Generate(int nowProgress, int markerCount)
    {
        var states = new ProgressState[markerCount];
        for (int i = 0; i < markerCount; i++) states[i] = GetProgressState(i, nowProgress);
        return states;
    }

    /// <summary>
    /// With 4 markers, nowProgress 2 gives Cleared, Cleared, Next, None; 4 gives all Cleared and -1
    /// all None.
    /// </summary>
    public static ProgressState GetProgressState(int target, int nowProgress)
        => target == nowProgress ? ProgressState.Next : target < nowProgress ? ProgressState.Cleared : ProgressState.None;
}
