/// <summary>Read-only access to a stage object.</summary>
public interface IReadStageObject
{
    StageObject StageObject { get; }
}
