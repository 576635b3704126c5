using Courtspin.Engine;

/// <summary>Table of stage templates, authored as an asset.</summary>
public sealed class StageDatabase
{
    public StageElement[] _stages = Array.Empty<StageElement>();

    public int StageCount => _stages.Length;

    public int MaxId
    {
        get
        {
            if (_stages.Length == 0) throw new InvalidOperationException("The stage database is empty.");
            int max = int.MinValue;
            foreach (var s in _stages) if (s.id > max) max = s.id;
            return max;
        }
    }

    public StageObject GetMainStage(int id)
    {
        foreach (var s in _stages)
            if (s.id == id)
                return s._mainStage ?? throw new InvalidOperationException($"Stage {id} has no main stage template.");
        throw new KeyNotFoundException($"No stage with id {id} in the stage database ({_stages.Length} stages).");
    }

    public StageObject? GetBonusStage(int id)
    {
        foreach (var s in _stages)
        {
            if (s.id != id) continue;
            if (s._bonusStage == null || s._bonusStage.Length == 0) return null;
            return s._bonusStage[Rand.Range(0, s._bonusStage.Length)];
        }
        return null;
    }
}
