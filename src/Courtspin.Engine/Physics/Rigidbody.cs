using System.Numerics;

namespace Courtspin.Engine;

/// <summary>Axes a <see cref="Rigidbody"/> may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> interpret their argument.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (newtons) applied over the next physics step; divided by mass (or inertia).</summary>
    Force,
    /// <summary>Instant kick (newton-seconds); divided by mass (or inertia), applied now.</summary>
    Impulse,
    /// <summary>Instant change of velocity, ignoring mass, applied now.</summary>
    VelocityChange,
    /// <summary>Continuous acceleration over the next physics step, ignoring mass.</summary>
    Acceleration,
}

/// <summary>
/// Makes its object move under gravity, forces and contacts. Each physics step (after FixedUpdate)
/// the world integrates the velocity of every enabled, non-kinematic body on an active object and
/// moves the object's <see cref="Transform"/> in world space. Colliders on the same object or on
/// descendants move with it. Kinematic bodies are not moved; they are read wherever other code put them.
/// Cost: a few vector operations per body per step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    /// <summary>Kinematic bodies are moved by code only, but still take part in trigger and collision notifications.</summary>
    public bool IsKinematic;
    /// <summary>Linear damping per second: velocity is divided by (1 + Drag·dt) every step.</summary>
    public float Drag;
    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;
    public RigidbodyConstraints Constraints;
    /// <summary>Largest angular speed in radians per second; <see cref="float.PositiveInfinity"/> for no limit.</summary>
    public float MaxAngularVelocity = 7f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    [NonSerialized] private Vector3 _pendingForce;        // newtons, applied at the next step
    [NonSerialized] private Vector3 _pendingAcceleration;
    [NonSerialized] private Vector3 _pendingTorque;
    [NonSerialized] private Vector3 _pendingAngularAcceleration;
    [NonSerialized] private bool _sleeping;
    [NonSerialized] internal int WorldIndex = -1;
    /// <summary>Colliders attached to this body during the current step (rebuilt every step).</summary>
    [NonSerialized] internal readonly List<Collider> StepColliders = new(2);

    /// <summary>World-space velocity in metres per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; _sleeping = false; }
    }

    /// <summary>World-space angular velocity in radians per second (axis × speed). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; _sleeping = false; }
    }

    /// <summary>True between <see cref="Sleep"/> and the next wake-up (a force, a velocity write, a push by a contact).</summary>
    public bool IsSleeping => _sleeping;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        _sleeping = false;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force * InverseMass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
    }

    /// <summary>Adds a world-space torque. Inertia is that of a solid sphere (2/5·m·r²) when the object has a <see cref="SphereCollider"/>, else 1.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        _sleeping = false;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: _angularVelocity += torque / Inertia; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
    }

    /// <summary>Stops the body and leaves it out of integration until something wakes it.</summary>
    public void Sleep()
    {
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        ClearPending();
    }

    public void WakeUp() => _sleeping = false;

    /// <summary>Scalar moment of inertia used for torques.</summary>
    public float Inertia
    {
        get
        {
            var sphere = SceneObject.GetComponent<SphereCollider>();
            if (sphere == null) return 1f;
            float r = sphere.WorldRadius;
            float i = 0.4f * MathF.Max(Mass, MIN_MASS) * r * r;
            return i > 1e-9f ? i : 1f;
        }
    }

    internal float InverseMass => 1f / MathF.Max(Mass, MIN_MASS);

    private const float MIN_MASS = 1e-6f;

    protected internal override void OnEnable() => Host.Physics.Register(this);
    protected internal override void OnDisable() => Host.Physics.Unregister(this);

    internal void ClearPending()
    {
        _pendingForce = _pendingAcceleration = _pendingTorque = _pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>One integration step: forces and gravity into velocity, then velocity into the transform.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || _sleeping) { ClearPending(); return; }

        var v = _velocity;
        if (UseGravity) v += gravity * dt;
        v += (_pendingForce * InverseMass + _pendingAcceleration) * dt;
        if (Drag > 0) v /= 1f + Drag * dt;

        var w = _angularVelocity;
        if (_pendingTorque != Vector3.Zero) w += _pendingTorque / Inertia * dt;
        w += _pendingAngularAcceleration * dt;
        if (AngularDrag > 0) w /= 1f + AngularDrag * dt;
        ClearPending();

        v = FreezeLinear(v);
        w = FreezeAngular(w);
        float maxW = MaxAngularVelocity;
        float w2 = w.LengthSquared();
        if (w2 > maxW * maxW) w *= maxW / MathF.Sqrt(w2);
        _velocity = v;
        _angularVelocity = w;

        var t = Transform;
        if (v != Vector3.Zero)
        {
            var p = t.Position;
            var moved = p + v * dt;
            // Re-pin frozen axes exactly: writing through a parent's inverse transform may otherwise drift them.
            t.Position = KeepFrozen(p, moved);
        }
        if (w2 > 1e-12f)
        {
            float speed = w.Length();
            var delta = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            t.Rotation = Quaternion.Normalize(delta * t.Rotation);
        }
    }

    internal Vector3 FreezeLinear(Vector3 v)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    private Vector3 FreezeAngular(Vector3 w)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    internal Vector3 KeepFrozen(Vector3 before, Vector3 after)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) after.X = before.X;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) after.Y = before.Y;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) after.Z = before.Z;
        return after;
    }

    /// <summary>Contact response: moves the body (and its step colliders) and sets the velocity directly. Returns the move made.</summary>
    internal Vector3 ApplyContact(Vector3 push, Vector3 newVelocity)
    {
        push = FreezeLinear(push);
        _velocity = FreezeLinear(newVelocity);
        _sleeping = false;
        if (push == Vector3.Zero) return push;
        var t = Transform;
        var p = t.Position;
        t.Position = KeepFrozen(p, p + push);
        for (int i = 0; i < StepColliders.Count; i++) StepColliders[i].Shape.Translate(push);
        return push;
    }
}
