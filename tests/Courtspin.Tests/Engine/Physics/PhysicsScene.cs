/*
 * Supplies the scene builders and recording components that the physics tests share. Tests create
 * objects through the static builders, attach a recorder with a common list, and then call Steps,
 * during which the physics calls the handlers that fill the list. Objects built without a
 * Rigidbody act as static, which is how the floor and the trigger box are meant to behave.
 */
using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Tests.Engine.Physics;

/// <summary>Builders for small physics scenes and a component that records every notification it gets.</summary>
public abstract class PhysicsTest : HostTest
{
    /// <summary>
    /// Has to equal the host's fixed step, or a frame would run no step or several and Steps would
    /// miscount.
    /// </summary>
    protected const float STEP = 0.02f;

    /// <summary>Runs exactly <paramref name="n"/> physics steps (one per frame of one fixed step).</summary>
    protected void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(STEP);
    }

    protected static SceneObject Floor(float topY = 0f)
    {
        var o = new SceneObject("Floor");
        // The box is 1 thick, so its centre lies half a unit below the wanted surface.
        o.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return o;
    }

    protected static (SceneObject obj, Rigidbody body, SphereCollider sphere) Ball(Vector3 at, float radius = 0.5f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        return (o, rb, s);
    }

    protected static SceneObject TriggerBox(Vector3 at, Vector3 size, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = true;
        return o;
    }

    protected static Recorder Record(SceneObject o, List<string> log)
    {
        // Adds a new recorder on every call, so an object recorded twice logs each notification
        // twice.
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }
}

/// <summary>Writes "Object:Kind:Other" for every notification.</summary>
public sealed class Recorder : Component, ITriggerHandler, ICollisionHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Runs after the entry is logged, and for trigger enters only.
    /// </summary>
    public Action<Collider>? OnEnter;
    /// <summary>
    /// Filled on collision enter, so it holds one item per new contact.
    /// </summary>
    public readonly List<(Vector3 normal, Vector3 relative, Vector3 point)> Contacts = new();

    public void OnTriggerEnter(Collider other) { Log.Add($"{Name}:TriggerEnter:{other.Name}"); OnEnter?.Invoke(other); }
    public void OnTriggerStay(Collider other) => Log.Add($"{Name}:TriggerStay:{other.Name}");
    public void OnTriggerExit(Collider other) => Log.Add($"{Name}:TriggerExit:{other.Name}");

    public void OnCollisionEnter(Collision c)
    {
        Log.Add($"{Name}:CollisionEnter:{c.Collider.Name}");
        Contacts.Add((c.Normal, c.RelativeVelocity, c.Point));
    }

    public void OnCollisionExit(Collision c) => Log.Add($"{Name}:CollisionExit:{c.Collider.Name}");
}

/// <summary>Implements only the enter method, relying on the interface's empty defaults for the rest.</summary>
public sealed class EnterOnly : Component, ITriggerHandler
{
    public int Count;
    public void OnTriggerEnter(Collider other) => Count++;
}
