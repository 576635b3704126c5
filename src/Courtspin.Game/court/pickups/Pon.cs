using Courtspin.Engine;

/// <summary>One capsule of the capsule machine. The machine moves it; the capsule itself does nothing.</summary>
public sealed class Pon : Component
{
}
