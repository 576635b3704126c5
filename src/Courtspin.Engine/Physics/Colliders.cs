using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A shape the physics world tests for overlaps, contacts and queries. Its world shape follows the
/// object's transform (position, rotation and lossy scale). A collider registers with the world while
/// it is enabled on an active object; a disabled collider (or one on an inactive object) is invisible
/// to physics, and leaving that way never produces an exit notification.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps (enter/stay/exit) but never push anything.</summary>
    public bool IsTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;
    /// <summary>Restitution of contacts: 0 stops the body at the surface, 1 bounces it back at full speed. A pair uses the larger of its two values.</summary>
    public float Bounciness;

    [NonSerialized] internal WorldShape Shape;
    [NonSerialized] internal int WorldIndex = -1;
    /// <summary>Changes at every registration, so notifications collected before a re-enable can tell they are stale.</summary>
    [NonSerialized] internal int RegistrationStamp;
    [NonSerialized] internal int Id;
    /// <summary>Simulated body attached during the current step, or null when static.</summary>
    [NonSerialized] internal Rigidbody? StepBody;
    [NonSerialized] private List<Component>? _triggerHandlers;
    [NonSerialized] private List<Component>? _collisionHandlers;
    [NonSerialized] private int _handlersSeenCount = -1;

    private protected Collider() { }

    /// <summary>The body on this object or the nearest ancestor that has one.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape, computed from the current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(Shape.Min, Shape.Max);
        }
    }

    /// <summary>Largest absolute component of the lossy scale: spheres and capsule radii scale by it.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal abstract void RefreshShape();

    protected internal override void OnEnable() => Host.Physics.Register(this);
    protected internal override void OnDisable() => Host.Physics.Unregister(this);

    /// <summary>Trigger handlers among the object's components; rebuilt when the component list grows.</summary>
    internal List<Component> TriggerHandlers { get { EnsureHandlers(); return _triggerHandlers!; } }
    internal List<Component> CollisionHandlers { get { EnsureHandlers(); return _collisionHandlers!; } }

    private void EnsureHandlers()
    {
        // Components are only ever appended to an object (destroyed ones stay in the list, flagged),
        // so the count tells whether the cache is current.
        var comps = SceneObject.Components;
        if (_handlersSeenCount == comps.Count && _triggerHandlers != null) return;
        _triggerHandlers ??= new List<Component>(2);
        _collisionHandlers ??= new List<Component>(2);
        _triggerHandlers.Clear();
        _collisionHandlers.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is ITriggerHandler) _triggerHandlers.Add(c);
            if (c is ICollisionHandler) _collisionHandlers.Add(c);
        }
        _handlersSeenCount = comps.Count;
    }
}

/// <summary>A sphere; its radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        }
    }

    internal override void RefreshShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        Shape.Kind = ShapeKind.Sphere;
        Shape.Center = t.TransformPoint(Center);
        Shape.Radius = Radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        var e = new Vector3(Shape.Radius);
        Shape.Min = Shape.Center - e;
        Shape.Max = Shape.Center + e;
    }
}

/// <summary>A box oriented with its object; <see cref="Size"/> is multiplied by the lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void RefreshShape()
    {
        var t = Transform;
        var q = t.Rotation;
        Shape.Kind = ShapeKind.Box;
        Shape.Center = t.TransformPoint(Center);
        Shape.HalfExtents = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        Shape.AxisX = Vector3.Transform(Vector3.UnitX, q);
        Shape.AxisY = Vector3.Transform(Vector3.UnitY, q);
        Shape.AxisZ = Vector3.Transform(Vector3.UnitZ, q);
        var h = Shape.HalfExtents;
        var e = Vector3.Abs(Shape.AxisX) * h.X + Vector3.Abs(Shape.AxisY) * h.Y + Vector3.Abs(Shape.AxisZ) * h.Z;
        Shape.Min = Shape.Center - e;
        Shape.Max = Shape.Center + e;
    }
}

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Height"/> is the full length including the
/// caps. The radius scales with the larger of the X and Z scales, the height with Y. Raycasts ignore capsules.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override void RefreshShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        Shape.Kind = ShapeKind.Capsule;
        Shape.Center = t.TransformPoint(Center);
        Shape.Radius = Radius * MaxAbs(s.X, s.Z);
        float half = MathF.Max(Height * MathF.Abs(s.Y) * 0.5f, Shape.Radius);
        Shape.HalfSegment = half - Shape.Radius;
        Shape.AxisY = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var e = Vector3.Abs(Shape.AxisY) * Shape.HalfSegment + new Vector3(Shape.Radius);
        Shape.Min = Shape.Center - e;
        Shape.Max = Shape.Center + e;
    }
}
