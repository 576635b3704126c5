using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>How one marker of the stage-progress row looks.</summary>
public enum ProgressState
{
    Undefined = 0,
    None = 1,
    Next = 2,
    Cleared = 3,
}

/// <summary>A progress value between 0 and 1 (anything outside, and NaN, is brought into range).</summary>
public readonly record struct Progress01
{
    public Progress01(float value) { Value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public float Value { get; }
}

/// <summary>One marker of the stage-progress row: a next look, a cleared look and a boss mark.</summary>
public sealed class ProgressPoint : Component
{
    public UIImage? _nextImage;
    public UIImage? _clearImage;
    public UIImage? _bossImage;

    public void Output(ProgressState state)
    {
        switch (state)
        {
            case ProgressState.Cleared: Show(_clearImage, true); Show(_nextImage, false); break;
            case ProgressState.Next: Show(_nextImage, true); Show(_clearImage, false); break;
            case ProgressState.None: Show(_nextImage, false); Show(_clearImage, false); break;
            default: throw new ArgumentOutOfRangeException("progressState", state, "A progress marker is None, Next or Cleared.");
        }
    }

    public void SetBoss(bool isBossStage) => Show(_bossImage, isBossStage);

    private static void Show(UIImage? image, bool shown) => image?.SceneObject.SetActive(shown);
}

/// <summary>The row of stage-progress markers.</summary>
public sealed class ProgressPointView : Component
{
    public ProgressPoint[] _points = Array.Empty<ProgressPoint>();

    public int PointLength => _points.Length;

    public void Initialize()
    {
        for (int i = 0; i < _points.Length; i++) _points[i].SetBoss(false);
    }

    public void SetBossStageFlag(int pointIndex, bool isBoss) => _points[pointIndex].SetBoss(isBoss);

    public void Output(ProgressState[] status)
    {
        if (status.Length != _points.Length) DebugLog.LogWarning("Statusの数が画面上のポイントの数と一致していません。");
        // A short list leaves the remaining markers as they are rather than failing half-way.
        int n = Math.Min(status.Length, _points.Length);
        for (int i = 0; i < n; i++) _points[i].Output(status[i]);
    }
}

/// <summary>Progress states for a row of markers with one current position.</summary>
public static class SimpleProgressGenerator
{
    public static ProgressState[] Generate(int nowProgress, int markerCount)
    {
        var states = new ProgressState[markerCount];
        for (int i = 0; i < markerCount; i++) states[i] = GetProgressState(i, nowProgress);
        return states;
    }

    public static ProgressState GetProgressState(int target, int nowProgress)
        => target == nowProgress ? ProgressState.Next : target < nowProgress ? ProgressState.Cleared : ProgressState.None;
}

/// <summary>A fill gauge of the title.</summary>
public sealed class ProgressGaugeView : Component
{
    public UIImage? _gaugeImage;

    public void Output(float fillAmount)
    {
        if (_gaugeImage != null) _gaugeImage.FillAmount = fillAmount;
    }
}

/// <summary>A straight fill gauge.</summary>
public sealed class ProgressLinearGauge : Component
{
    public UIImage? _gauge;

    public void Output(Progress01 progress)
    {
        if (_gauge != null) _gauge.FillAmount = progress.Value;
    }
}
