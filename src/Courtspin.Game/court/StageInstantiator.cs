/*
 * Turns a stage id into a new copy of its template; an unknown id throws for a main stage but
 * gives null for a bonus one.
 */
using Courtspin.Engine;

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
