using System.Collections;
using System.Numerics;
using Courtspin.Engine;

namespace Zelkit.Behaviour;

/// <summary>
/// The framework's component base: get-or-add, parenting and copying helpers, and delayed calls
/// run as routines of this component (they stop when it is disabled or destroyed).
/// </summary>
public abstract class ComponentBase : Component
{
    [NonSerialized] private bool _removed;

    /// <summary>
    /// True once the component took itself out of play (a duplicate singleton). It no longer runs any
    /// hook and no look-up treats it as an instance.
    /// </summary>
    public bool IsRemoved => _removed;

    /// <summary>
    /// Takes this component (not its object) out of play: it is disabled for good and its
    /// <see cref="OnRemoved"/> runs once. Used by singletons that find an earlier instance.
    /// </summary>
    protected void RemoveSelf()
    {
        if (_removed) return;
        _removed = true;
        Enabled = false;
        StopAllRoutines();
        OnRemoved();
    }

    /// <summary>Runs once when <see cref="RemoveSelf"/> takes the component out of play.</summary>
    protected virtual void OnRemoved() { }

    /// <summary>The T on this component's object, added when missing.</summary>
    public T RequireComponent<T>() where T : Component, new()
        => SceneObject.GetComponent<T>() ?? SceneObject.AddComponent<T>();

    public static void SetParent(SceneObject child, SceneObject? parent, bool worldPositionStays)
        => child.Transform.SetParent(parent?.Transform, worldPositionStays);

    public static void SetParent(Component child, SceneObject? parent, bool worldPositionStays)
        => child.Transform.SetParent(parent?.Transform, worldPositionStays);

    public static void SetParent(SceneObject child, Component? parent, bool worldPositionStays)
        => child.Transform.SetParent(parent?.Transform, worldPositionStays);

    public static void SetParent(Component child, Component? parent, bool worldPositionStays)
        => child.Transform.SetParent(parent?.Transform, worldPositionStays);

    /// <summary>Re-parents this component's object.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays) => SetParent(SceneObject, parent, worldPositionStays);

    public void SetParent(Component? parent, bool worldPositionStays) => SetParent(SceneObject, parent, worldPositionStays);

    /// <summary>Copies <paramref name="original"/> and re-parents the copy (world placement kept when asked).</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent, bool worldPositionStays)
    {
        // The copy starts with the original's local placement under the new parent; keeping the
        // world placement means taking over the original's world position, rotation and scale.
        var copy = SceneObject.Instantiate(original, parent?.Transform);
        if (worldPositionStays && !original.IsTemplate)
        {
            var from = original.Transform;
            var to = copy.Transform;
            to.Position = from.Position;
            to.Rotation = from.Rotation;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            var ws = from.LossyScale;
            to.LocalScale = new Vector3(Div(ws.X, parentScale.X), Div(ws.Y, parentScale.Y), Div(ws.Z, parentScale.Z));
        }
        return copy;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public static SceneObject Instantiate(SceneObject original, Component? parent, bool worldPositionStays)
        => Instantiate(original, parent?.SceneObject, worldPositionStays);

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, SceneObject? parent, bool worldPositionStays) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent, worldPositionStays);
        return (T)copy.GetComponent(original.GetType())!;
    }

    public static T Instantiate<T>(T original, Component? parent, bool worldPositionStays) where T : Component
        => Instantiate(original, parent?.SceneObject, worldPositionStays);

    /// <summary>Routine: waits <paramref name="waitTime"/> seconds of scaled time, then calls <paramref name="action"/>.</summary>
    public IEnumerator DelaySecondsMethod(float waitTime, Action action)
    {
        yield return new WaitForSeconds(waitTime);
        action();
    }

    /// <summary>Routine: waits <paramref name="delayFrameCount"/> frames (none when 0 or less), then calls <paramref name="action"/>.</summary>
    public IEnumerator DelayFrameMethod(int delayFrameCount, Action action)
    {
        for (int i = 0; i < delayFrameCount; i++) yield return null;
        action();
    }
}
