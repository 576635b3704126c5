namespace Vorlane.Vorkit.Utils;

/// <summary>Raised when a data asset's own set-up asks for itself again while it is being created.</summary>
public sealed class ClosedLoopException : Exception
{
    public ClosedLoopException(string message) : base(message) { }
}
