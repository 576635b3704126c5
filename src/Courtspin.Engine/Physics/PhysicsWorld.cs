namespace Courtspin.Engine;

/// <summary>Fixed-step physics: bodies, colliders, trigger and collision notifications. Filled in by the physics module.</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameHost _host;
    internal PhysicsWorld(GameHost host) { _host = host; }
    internal void Step(float dt) { StepCore(dt); }
    partial void StepCore(float dt);
}
