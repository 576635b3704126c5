/*
 * Looks up stage templates by id and measures the largest main stages in the table. Lookups scan
 * from the front, so the first entry with a matching id wins. What they return is the template
 * itself, which StageInstantiator copies. A missing main stage throws, while a missing bonus stage
 * is an ordinary null.
 */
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
            // Without this check an empty table would return int.MinValue as if it were an id.
            if (_stages.Length == 0) throw new InvalidOperationException("The stage database is empty.");
            int max = int.MinValue;
            foreach (var s in _stages) if (s.id > max) max = s.id;
            return max;
        }
    }

    /// <summary>Seats of the stage with the most, counting every platform, open or not: the most shooters a court can ever hold.</summary>
    public int MaxSeatCount
    {
        get
        {
            // Entries without a main stage are skipped and an empty table gives 0; platforms of 2,
            // 3 and 4 seats count as 9.
            int max = 0;
            foreach (var s in _stages)
            {
                if (s._mainStage == null) continue;
                int seats = 0;
                foreach (var c in s._mainStage.ConveyorList) if (c != null) seats += c.MobPos.Count;
                max = Math.Max(max, seats);
            }
            return max;
        }
    }

    /// <summary>Platforms of the stage with the most.</summary>
    public int MaxPlatformCount
    {
        get
        {
            int max = 0;
            foreach (var s in _stages)
                if (s._mainStage != null) max = Math.Max(max, s._mainStage.ConveyorList.Count);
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
            // Picked at random on each call, so the same id can give different courts.
            return s._bonusStage[Rand.Range(0, s._bonusStage.Length)];
        }
        return null;
    }
}
