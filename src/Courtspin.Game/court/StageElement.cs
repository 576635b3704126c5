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
