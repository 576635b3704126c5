using Courtspin.Engine;

/// <summary>One stage of the database: its id, the main court template and optional bonus courts.</summary>
[Serializable]
public sealed class StageElement
{
    public int id;
    public StageObject? _mainStage;
    public StageObject[]? _bonusStage;

    public int ID => id;
    public StageObject? Main => _mainStage;
    public StageObject[]? Bonus => _bonusStage;
}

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

/// <summary>Creates stage copies from the database.</summary>
public sealed class StageInstantiator
{
    private readonly StageDatabase _db;

    public StageInstantiator(StageDatabase db) { _db = db; }

    public StageObject GenerateMainStageInstance(int id) => SceneObject.Instantiate(_db.GetMainStage(id));

    public StageObject? GenerateBonusStageInstance(int id)
    {
        var template = _db.GetBonusStage(id);
        return template == null ? null : SceneObject.Instantiate(template);
    }
}

/// <summary>Read-only access to a stage object.</summary>
public interface IReadStageObject
{
    StageObject StageObject { get; }
}

/// <summary>Reader over a stage that already exists.</summary>
public sealed class ExistStageObjectReader : IReadStageObject
{
    public ExistStageObjectReader(StageObject stage) { StageObject = stage; }
    public StageObject StageObject { get; }
}
