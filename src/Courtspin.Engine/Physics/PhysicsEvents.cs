using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Receives overlap notifications of trigger pairs involving a collider on the same object. Sent after
/// the physics step: enter on the first step of an overlap, stay on every later step, exit on the
/// first step without it. No exit is sent when the overlap ends because a collider was disabled,
/// its object deactivated or destroyed. Implement only the methods you need.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Receives contact notifications of solid (non-trigger) pairs involving a collider on the same object.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>
/// A contact as seen from one side. Instances are pooled by the physics world and reused from the
/// next physics step on: copy the values you want to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider on the other side of the contact.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body relative to this one (zero for static colliders), measured before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Approximate world point of contact (for exits: the last one seen).</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
}

/// <summary>Result of <see cref="PhysicsWorld.Raycast"/>.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
