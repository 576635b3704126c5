namespace Vorlane.Vorkit.Utils;

/// <summary>A message for the states of a <see cref="StateMachine{T}"/>: who sent it to whom, what, and any extra data.</summary>
public sealed class Telegram
{
    public int Sender { get; set; } = -1;
    public int Receiver { get; set; } = -1;
    public int Message { get; set; } = -1;
    public object? ExtraInfo { get; set; }

    /// <summary>Commands that <see cref="DoCommand"/> runs, in the order subscribed.</summary>
    public event Action? onCommand;

    public void DoCommand() => onCommand?.Invoke();
}
