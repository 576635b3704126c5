namespace Vorlane.Vorkit.Utils;

/// <summary>
/// The state-object pattern: each state of <see cref="gameEntity"/> is an <see cref="IState{T}"/>, and a
/// global state (checks that hold in every state) runs beside the current one. The owner calls
/// <see cref="Update"/> from its own per-frame code; nothing registers with the frame loop.
/// </summary>
public sealed class StateMachine<T>
{
    public readonly T gameEntity;

    public StateMachine(T ge) { gameEntity = ge; }

    public IState<T>? CurrentState { get; set; }
    public IState<T>? PreviousState { get; set; }
    public IState<T>? GlobalState { get; set; }

    /// <summary>Runs the global state, then the current one.</summary>
    public void Update()
    {
        GlobalState?.Execute(gameEntity);
        CurrentState?.Execute(gameEntity);
    }

    /// <summary>
    /// Offers the message to the current state; the global state is asked only when there is no current
    /// state. False when no state took it.
    /// </summary>
    public bool HandleMessage(Telegram telegram)
    {
        if (CurrentState != null) return CurrentState.OnMessage(gameEntity, telegram);
        if (GlobalState != null) return GlobalState.OnMessage(gameEntity, telegram);
        return false;
    }

    /// <summary>Exits the current state and enters <paramref name="newState"/>; a change to the same state exits and re-enters it.</summary>
    public void ChangeState(IState<T>? newState)
    {
        PreviousState = CurrentState;
        CurrentState?.Exit(gameEntity);
        CurrentState = newState;
        CurrentState?.Enter(gameEntity);
    }

    public void RevertToPreviousState() => ChangeState(PreviousState);

    /// <summary>Whether the current state is of the same concrete type as <paramref name="state"/>.</summary>
    public bool IsInState(IState<T> state)
        => CurrentState != null && state != null && CurrentState.GetType() == state.GetType();
}
