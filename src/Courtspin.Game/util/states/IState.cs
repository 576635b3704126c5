namespace Vorlane.Vorkit.Utils;

/// <summary>One state of a <see cref="StateMachine{T}"/>: what it does on entry, every update, on exit and with a message.</summary>
public interface IState<in T>
{
    void Enter(T entity);
    void Execute(T entity);
    void Exit(T entity);
    /// <summary>True when the state handled the message.</summary>
    bool OnMessage(T entity, Telegram telegram);
}
