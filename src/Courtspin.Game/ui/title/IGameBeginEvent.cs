namespace UITemplate.Parts.Scripts.Title;

/// <summary>The listeners of a game-begin gesture.</summary>
public interface IGameBeginEvent
{
    void AddListener(Action listener);
    void RemoveListener(Action listener);
}
