/// <summary>Reader over a stage that already exists.</summary>
public sealed class ExistStageObjectReader : IReadStageObject
{
    public ExistStageObjectReader(StageObject stage) { StageObject = stage; }
    public StageObject StageObject { get; }
}
