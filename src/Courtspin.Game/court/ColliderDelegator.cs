using Courtspin.Engine;

/// <summary>
/// Forwards the physics notifications of its object to at most one handler per kind, registered
/// by code (registration is assignment: a later handler replaces an earlier one).
/// The 2D slots exist for scene data that carries them; the court has no 2D physics.
/// </summary>
public sealed class ColliderDelegator : Component, ITriggerHandler, ICollisionHandler
{
    public Action<Collision>? EventCollisionEnter2D;
    public Action<Collider>? EventTriggerEnter2D;
    public Action<Collider>? EventTriggerExit2D;
    public Action<Collider>? EventTriggerExit;
    public Action<Collider>? EventTriggerStay;
    public Action<Collider>? EventTriggerEnter;
    public Action<Collision>? EventCollisionEnter;

    /// <summary>The scene object this delegator stands for.</summary>
    public SceneObject? RootObj;

    public void OnTriggerEnter(Collider other) => EventTriggerEnter?.Invoke(other);
    public void OnTriggerStay(Collider other) => EventTriggerStay?.Invoke(other);
    public void OnTriggerExit(Collider other) => EventTriggerExit?.Invoke(other);
    public void OnCollisionEnter(Collision c) => EventCollisionEnter?.Invoke(c);
}
