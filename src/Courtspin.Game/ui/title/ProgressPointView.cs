using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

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
