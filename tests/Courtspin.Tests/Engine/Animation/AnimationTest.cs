/*
 * Shared ground for the animation tests: short builders turn tuples into clips, curves, states and
 * transitions, and Animated puts a controller on a fresh object together with an EventProbe. When
 * a clip event fires, the animator calls the probe's method of that name, and the probe notes the
 * call with its frame number. Tests then advance frames through the host and compare the recorded
 * strings.
 */
using Courtspin.Engine;

namespace Courtspin.Tests.Engine.Animation;

/// <summary>Builders for clips and controllers, and a component that records the events it receives.</summary>
public abstract class AnimationTest : HostTest
{
    protected static AnimationClip Clip(string name, float length, bool loop, params (float time, string function, string parameter)[] events)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = loop };
        // Events are added in the order given, not sorted by time, so a test can hand over an
        // unordered list deliberately.
        foreach (var (time, function, parameter) in events)
            clip.Events.Add(new AnimationEventMark { Time = time, Function = function, StringParameter = parameter });
        return clip;
    }

    protected static AnimationCurve Curve(params (float time, float value)[] keys)
        => new() { Keys = keys.Select(k => new Keyframe(k.time, k.value)).ToArray() };

    protected static AnimatorTransitionDef OnTrigger(string from, string to, string trigger) => new() { From = from, To = to, Trigger = trigger };
    protected static AnimatorTransitionDef OnBool(string from, string to, string name, bool value) => new() { From = from, To = to, Bool = name, BoolValue = value };
    /// <summary>
    /// No parameter is named here: the transition depends on the state's clip having ended.
    /// </summary>
    protected static AnimatorTransitionDef AtEnd(string from, string to) => new() { From = from, To = to, OnEnd = true };

    protected static AnimatorController Controller(string defaultState, IEnumerable<AnimatorStateDef> states, params AnimatorTransitionDef[] transitions)
        => new() { DefaultState = defaultState, States = states.ToList(), Transitions = transitions.ToList() };

    protected static AnimatorStateDef State(string name, AnimationClip? clip, float speed = 1f) => new() { Name = name, Clip = clip, Speed = speed };

    protected (SceneObject obj, Animator animator, EventProbe probe) Animated(AnimatorController controller)
    {
        var o = new SceneObject("Actor");
        var probe = o.AddComponent<EventProbe>();
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        // Taking the clock's current frame as the base makes recorded passes independent of how
        // many frames the host ran before.
        probe.StartFrame = Host.Clock.FrameCount;
        return (o, a, probe);
    }
}

/// <summary>
/// Holds a handler in a base class, so that tests can check that event lookup reaches inherited,
/// non-public methods.
/// </summary>
public abstract class ProbeBase : Component
{
    protected void Inherited() => Record("Inherited");
    protected abstract void Record(string call);
}

/// <summary>Records "Function[:parameter]@pass" where pass 1 is the first frame after the probe was made.</summary>
public sealed class EventProbe : ProbeBase
{
    public readonly List<string> Calls = new();
    public int StartFrame;
    /// <summary>Runs inside the event, for handlers that act on the animator.</summary>
    public Action<string>? OnCall;

    /// <summary>
    /// With StartFrame 10 and the clock at 16, a call is recorded as pass 6.
    /// </summary>
    public int Pass => Host.Clock.FrameCount - StartFrame;

    protected override void Record(string call)
    {
        // The call is noted before OnCall runs, so it stays in the list even when the handler
        // throws.
        Calls.Add($"{call}@{Pass}");
        OnCall?.Invoke(call);
    }

    public void Ping() => Record("Ping");
    /// <summary>
    /// Nothing calls this directly; it is reached by name from an event, which is why it must keep
    /// its name and stay private.
    /// </summary>
    private void Hidden() => Record("Hidden");
    public void Say(string text) => Record("Say:" + text);
    public void Both() => Record("Both");
    /// <summary>
    /// Together with the overload above this shows which one an event picks: "Both:x" in the list
    /// means the string version was called.
    /// </summary>
    public void Both(string text) => Record("Both:" + text);
    /// <summary>
    /// Records itself so that a wrong call would be visible; its int result is what rules it out as
    /// an event target.
    /// </summary>
    public int NotVoid() { Record("NotVoid"); return 1; }
}

/// <summary>A second receiver on the same object.</summary>
public sealed class OtherProbe : Component
{
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("Other:Ping");
    public void Say(string text) => Calls.Add("Other:Say:" + text);
}
