using System.Numerics;
using System.Runtime.InteropServices;

namespace Courtspin.Engine;

/// <summary>
/// Fixed-step physics. Each step (run by the host after the components' FixedUpdate):
/// <list type="number">
/// <item>integrates every simulated <see cref="Rigidbody"/> (gravity, forces, drag, constraints) and moves its transform;</item>
/// <item>refreshes the world shapes of all registered colliders;</item>
/// <item>tests the pairs whose bounds touch (found by a grid, <see cref="BroadPhase"/>) and that involve at
///   least one body, in the order of the collider list, pushes dynamic bodies out of solid contacts and
///   removes their velocity into the surface;</item>
/// <item>delivers trigger enter/stay/exit and collision enter/exit to <see cref="ITriggerHandler"/> and
///   <see cref="ICollisionHandler"/> components of both objects.</item>
/// </list>
/// The pair search grows with the colliders and the pairs that share a grid cell, not with every pair.
/// A step allocates nothing once its pair table, grid and pools have grown to the scene's needs.
/// Fast small bodies can pass through thin colliders in one step; there is no continuous detection.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Solid pairs count as touching while this close, so a body resting on a floor stays in contact.</summary>
    private const float CONTACT_SKIN = 0.01f;
    /// <summary>Approach speeds below this do not bounce, so bouncy bodies come to rest.</summary>
    private const float BOUNCE_THRESHOLD = 0.5f;

    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<ulong, PairState> _pairs = new();
    private readonly List<ulong> _pairScratch = new();
    private readonly List<Notification> _notifications = new();
    private readonly List<Collision> _collisionPool = new();
    private readonly BroadPhase _broadPhase = new(CONTACT_SKIN);
    private int _collisionPoolUsed;
    private int _nextColliderId;
    private int _stepIndex;

    internal PhysicsWorld(GameHost host) { _host = host; }

    /// <summary>Acceleration applied to bodies that use gravity, in m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders currently registered (enabled on active objects).</summary>
    public int ColliderCount => _colliders.Count;
    /// <summary>Trigger and solid pairs currently overlapping.</summary>
    public int ActivePairCount => _pairs.Count;

    /// <summary>
    /// Off: every pair of colliders is tested, as the world did before it had a broad phase. The results
    /// are the same either way; tests compare the two.
    /// </summary>
    internal bool UseBroadPhase { get; set; } = true;

    internal BroadPhase BroadPhase => _broadPhase;


    // ---- registration -----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.RegistrationStamp++;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.WorldIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved.WorldIndex = i;
        _colliders.RemoveAt(last);
        c.WorldIndex = -1;
        c.StepBody = null;
        DropPairsOf(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.WorldIndex >= 0) return;
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        int i = b.WorldIndex;
        if (i < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[i] = moved;
        moved.WorldIndex = i;
        _bodies.RemoveAt(last);
        b.WorldIndex = -1;
        b.StepColliders.Clear();
    }

    /// <summary>A collider that leaves the world ends its overlaps without any exit notification.</summary>
    private void DropPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        _pairScratch.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _pairScratch.Add(kv.Key);
        for (int i = 0; i < _pairScratch.Count; i++) _pairs.Remove(_pairScratch[i]);
        _pairScratch.Clear();
    }

    private static bool IsLive(Collider c, int stamp) => c.WorldIndex >= 0 && c.RegistrationStamp == stamp;

    // ---- step --------------------------------------------------------------------------------

    /// <summary>One physics step; the host calls it once per fixed step, after the components' FixedUpdate.</summary>
    internal void Step(float dt)
    {
        _stepIndex++;
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, gravity);

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].StepColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.RefreshShape();
            var rb = c.AttachedRigidbody;
            c.StepBody = rb != null && rb.IsActiveAndEnabled ? rb : null;
            c.StepBody?.StepColliders.Add(c);
        }

        FindPairs();
        CollectExits();
        Deliver();
    }

    private void FindPairs()
    {
        if (!UseBroadPhase)
        {
            int n = _colliders.Count;
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++) TestPair(i, j, out _, out _);
            return;
        }
        _broadPhase.Build(_colliders);
        while (_broadPhase.Next(out int a, out int b))
        {
            if (!TestPair(a, b, out var pushA, out var pushB)) continue;
            // A push moved bodies mid-walk: their colliders may now touch pairs the grid did not offer.
            ulong current = BroadPhase.Key(a, b);
            if (pushA != Vector3.Zero) Pushed(_colliders[a].StepBody!, pushA, current);
            if (pushB != Vector3.Zero) Pushed(_colliders[b].StepBody!, pushB, current);
        }
    }

    private void Pushed(Rigidbody body, Vector3 push, ulong current)
    {
        var parts = body.StepColliders;
        for (int k = 0; k < parts.Count; k++) _broadPhase.Pushed(parts[k].WorldIndex, push, current);
    }

    /// <summary>
    /// Tests the pair at places <paramref name="i"/> &lt; <paramref name="j"/> of the collider list, resolves a
    /// solid contact and records the touch. True when the contact pushed a body (the moves are given out).
    /// </summary>
    private bool TestPair(int i, int j, out Vector3 pushA, out Vector3 pushB)
    {
        pushA = pushB = Vector3.Zero;
        var a = _colliders[i];
        var b = _colliders[j];
        var ba = a.StepBody;
        var bb = b.StepBody;
        if (ba == bb) return false; // both static, or parts of one body
        bool trigger = a.IsTrigger || b.IsTrigger;
        float skin = trigger ? 0f : CONTACT_SKIN;
        if (!ShapeMath.BoundsOverlap(a.Shape, b.Shape, skin)) return false;
        if (!ShapeMath.Test(a.Shape, b.Shape, skin, out var contact)) return false;

        Vector3 relative = default;
        if (!trigger)
        {
            var va = ba?.Velocity ?? Vector3.Zero;
            var vb = bb?.Velocity ?? Vector3.Zero;
            relative = vb - va;
            if (contact.Depth > 0) Resolve(a, ba, b, bb, contact, out pushA, out pushB);
        }
        Touch(a, b, trigger, contact, relative);
        return pushA != Vector3.Zero || pushB != Vector3.Zero;
    }

    /// <summary>Pushes dynamic bodies apart along the contact normal and removes their approach velocity; gives out how far each moved.</summary>
    private static void Resolve(Collider a, Rigidbody? ba, Collider b, Rigidbody? bb, in ContactInfo contact, out Vector3 pushA, out Vector3 pushB)
    {
        pushA = pushB = Vector3.Zero;
        bool da = ba != null && !ba.IsKinematic;
        bool db = bb != null && !bb.IsKinematic;
        if (!da && !db) return;
        float wa = da ? ba!.InverseMass : 0f;
        float wb = db ? bb!.InverseMass : 0f;
        float w = wa + wb;
        var n = contact.Normal; // from a to b
        var va = ba?.Velocity ?? Vector3.Zero;
        var vb = bb?.Velocity ?? Vector3.Zero;
        float approach = Vector3.Dot(vb - va, n); // negative while closing
        if (approach < 0)
        {
            float e = MathF.Max(a.Bounciness, b.Bounciness);
            if (-approach < BOUNCE_THRESHOLD) e = 0;
            float j = -(1 + e) * approach / w;
            va -= n * (j * wa);
            vb += n * (j * wb);
        }
        if (da) pushA = ba!.ApplyContact(-n * (contact.Depth * wa / w), va);
        if (db) pushB = bb!.ApplyContact(n * (contact.Depth * wb / w), vb);
    }

    private void Touch(Collider a, Collider b, bool trigger, in ContactInfo contact, Vector3 relative)
    {
        // Keys order by id so a pair is the same whichever collider comes first in the list.
        ulong key = a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
        bool changedKind = existed && state.Trigger != trigger;
        if (existed && !changedKind)
        {
            state.LastStep = _stepIndex;
            state.Point = contact.Point;
            state.Normal = contact.Normal;
            state.Relative = relative;
            if (trigger) Queue(NotificationKind.TriggerStay, in state);
            return;
        }
        if (changedKind)
        {
            // The pair flipped between trigger and solid (IsTrigger was changed): end the old kind first.
            Queue(state.Trigger ? NotificationKind.TriggerExit : NotificationKind.CollisionExit, in state);
        }
        state = new PairState
        {
            A = a, B = b,
            StampA = a.RegistrationStamp, StampB = b.RegistrationStamp,
            Trigger = trigger,
            LastStep = _stepIndex,
            Point = contact.Point, Normal = contact.Normal, Relative = relative,
        };
        Queue(trigger ? NotificationKind.TriggerEnter : NotificationKind.CollisionEnter, in state);
    }

    private void CollectExits()
    {
        _pairScratch.Clear();
        foreach (var kv in _pairs)
        {
            var s = kv.Value;
            if (s.LastStep == _stepIndex) continue;
            _pairScratch.Add(kv.Key);
            Queue(s.Trigger ? NotificationKind.TriggerExit : NotificationKind.CollisionExit, in s);
        }
        for (int i = 0; i < _pairScratch.Count; i++) _pairs.Remove(_pairScratch[i]);
        _pairScratch.Clear();
    }

    private void Queue(NotificationKind kind, in PairState s)
    {
        _notifications.Add(new Notification
        {
            Kind = kind, A = s.A, B = s.B, StampA = s.StampA, StampB = s.StampB,
            Point = s.Point, Normal = s.Normal, Relative = s.Relative,
        });
    }

    // ---- delivery ----------------------------------------------------------------------------

    private void Deliver()
    {
        // Notifications are collected for the whole step before any is delivered: handlers create,
        // destroy, activate and deactivate objects and colliders, which changes the collider list
        // and the pair table we would otherwise still be walking.
        if (_notifications.Count == 0) return;
        _collisionPoolUsed = 0;
        try
        {
            for (int i = 0; i < _notifications.Count; i++)
            {
                var n = _notifications[i];
                DeliverSide(n, n.A, n.B, 1f);
                DeliverSide(n, n.B, n.A, -1f);
            }
        }
        finally
        {
            _notifications.Clear();
        }
    }

    /// <summary>Delivers to the components of <paramref name="self"/>'s object; <paramref name="normalSign"/> turns the a→b normal into other→self.</summary>
    private void DeliverSide(in Notification n, Collider self, Collider other, float normalSign)
    {
        bool trigger = n.Kind <= NotificationKind.TriggerExit;
        if (!IsLive(n.A, n.StampA) || !IsLive(n.B, n.StampB)) return;
        var handlers = trigger ? self.TriggerHandlers : self.CollisionHandlers;
        if (handlers.Count == 0) return;

        Collision? collision = null;
        if (!trigger)
        {
            collision = RentCollision();
            collision.Collider = other;
            collision.ThisCollider = self;
            collision.Point = n.Point;
            // n.Normal points a→b; as seen from a the other collider pushes back along -normal.
            collision.Normal = -n.Normal * normalSign;
            collision.RelativeVelocity = n.Relative * normalSign;
        }

        for (int k = 0; k < handlers.Count; k++)
        {
            // A handler earlier in this loop may have switched off either side: the pair is gone then.
            if (!IsLive(n.A, n.StampA) || !IsLive(n.B, n.StampB)) return;
            var comp = handlers[k];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (n.Kind)
                {
                    case NotificationKind.TriggerEnter: ((ITriggerHandler)comp).OnTriggerEnter(other); break;
                    case NotificationKind.TriggerStay: ((ITriggerHandler)comp).OnTriggerStay(other); break;
                    case NotificationKind.TriggerExit: ((ITriggerHandler)comp).OnTriggerExit(other); break;
                    case NotificationKind.CollisionEnter: ((ICollisionHandler)comp).OnCollisionEnter(collision!); break;
                    default: ((ICollisionHandler)comp).OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }

    private Collision RentCollision()
    {
        if (_collisionPoolUsed == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionPoolUsed++];
    }

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>
    /// Nearest sphere or box hit by the ray within <paramref name="maxDistance"/> (capsules are not tested).
    /// Colliders that contain the ray's origin are not hit. Uses the colliders' current transforms.
    /// Cost: one shape refresh and test per registered collider.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-9f) return false;
        var dir = ray.Direction / len;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !hitTriggers) continue;
            c.RefreshShape();
            bool ok;
            float d;
            Vector3 normal;
            switch (c.Shape.Kind)
            {
                case ShapeKind.Sphere: ok = ShapeMath.RaySphere(ray.Origin, dir, c.Shape, out d, out normal); break;
                case ShapeKind.Box: ok = ShapeMath.RayBox(ray.Origin, dir, c.Shape, out d, out normal); break;
                default: continue;
            }
            if (!ok || d > best) continue;
            best = d;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = d, Normal = normal, Point = ray.Origin + dir * d };
        }
        return found;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders overlapping or touching the sphere; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        var probe = new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = radius,
            Min = center - new Vector3(radius), Max = center + new Vector3(radius),
        };
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            c.RefreshShape();
            if (!ShapeMath.BoundsOverlap(probe, c.Shape, 0f)) continue;
            if (ShapeMath.Test(probe, c.Shape, 0f, out _)) results.Add(c);
        }
        return results.Count;
    }

    // ---- bookkeeping types -------------------------------------------------------------------

    private struct PairState
    {
        public Collider A, B;
        public int StampA, StampB;
        public bool Trigger;
        public int LastStep;
        public Vector3 Point, Normal, Relative;
    }

    private enum NotificationKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private struct Notification
    {
        public NotificationKind Kind;
        public Collider A, B;
        public int StampA, StampB;
        public Vector3 Point, Normal, Relative;
    }
}
