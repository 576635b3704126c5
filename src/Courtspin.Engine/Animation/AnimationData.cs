namespace Courtspin.Engine;

// Authored as JSON assets mapped by field name: keep public fields and parameterless constructors.

/// <summary>A clip: length, looping, timed events and curves that drive child transforms.</summary>
public sealed class AnimationClip
{
    public string Name = "";
    /// <summary>Seconds. A looping clip wraps at this time; a one-shot holds its last pose here.</summary>
    public float Length;
    public bool Loop;
    public List<AnimationEventMark> Events = new();
    public List<CurveBinding> Curves = new();
}

/// <summary>Calls <see cref="Function"/> on the components of the animator's object when playback passes <see cref="Time"/>.</summary>
public sealed class AnimationEventMark
{
    /// <summary>Seconds into the clip.</summary>
    public float Time;
    /// <summary>Name of an instance method (public or not) taking no parameters or one string.</summary>
    public string Function = "";
    /// <summary>Passed to methods that take a string.</summary>
    public string StringParameter = "";
}

/// <summary>Drives one component of a transform's local position, Euler angles (degrees) or scale with a curve.</summary>
public sealed class CurveBinding
{
    /// <summary>Child path from the animator's object ("Body/ArmR"); empty for the object itself.</summary>
    public string Path = "";
    /// <summary>"localPosition.x", "localEuler.y", "localScale.z" and so on.</summary>
    public string Property = "";
    public AnimationCurve? Curve;
}

/// <summary>A state machine: named states playing clips and the transitions between them.</summary>
public sealed class AnimatorController
{
    public string DefaultState = "";
    public List<AnimatorStateDef> States = new();
    public List<AnimatorTransitionDef> Transitions = new();
}

public sealed class AnimatorStateDef
{
    public string Name = "";
    /// <summary>Clip of the state; a state without a clip has length 0 and counts as played to its end at once.</summary>
    public AnimationClip? Clip;
    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed = 1f;
}

/// <summary>
/// A transition from <see cref="From"/> (a state name or "Any") to <see cref="To"/>. Every condition
/// that is given must hold: the trigger is set, the bool has <see cref="BoolValue"/>, the clip has
/// ended. A transition without any condition is taken at once.
/// </summary>
public sealed class AnimatorTransitionDef
{
    public string From = "";
    public string To = "";
    /// <summary>Optional trigger name; consumed when the transition is taken.</summary>
    public string Trigger = "";
    /// <summary>Optional bool parameter that must equal <see cref="BoolValue"/>.</summary>
    public string Bool = "";
    public bool BoolValue;
    /// <summary>Taken once a non-looping clip of the From state has played to its end.</summary>
    public bool OnEnd;
}
