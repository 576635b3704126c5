using Courtspin.Engine;

/// <summary>A coin lying on the court: scene dressing with no behaviour of its own.</summary>
public sealed class Coin : Component
{
}
