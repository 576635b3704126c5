using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// Creates and controls the running host's tweens (see <see cref="TweenManager"/> for timing).
/// Every tween eases with <see cref="Ease.OutQuad"/> unless told otherwise, captures its start
/// value when it first runs, and is recycled right after it completes.
/// </summary>
public static class Tweens
{
    private static TweenManager M
        => (GameHost.Current ?? throw new InvalidOperationException("No GameHost is running on this thread.")).Tweens;

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => new(M.NewSequence());

    /// <summary>Tweens a float read by <paramref name="getter"/> (when the tween first runs) and written by <paramref name="setter"/> every frame.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make(TweenKind.Float, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make(TweenKind.Vector2, getter, setter, new Vector4(endValue.X, endValue.Y, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0), duration);

    /// <summary>Tweens a colour channel by channel (alpha included).</summary>
    public static Tween To(Func<ColorF> getter, Action<ColorF> setter, ColorF endValue, float duration)
        => Make(TweenKind.Color, getter, setter, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>Tweens from <paramref name="from"/> to <paramref name="to"/>, handing each frame's value to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = M.NewTween(TweenKind.FloatFrom, duration);
        t.Setter = onValue;
        t.Start = new Vector4(from, 0, 0, 0);
        t.EndArg = new Vector4(to, 0, 0, 0);
        return new Tween(t);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time (an empty tween whose OnComplete it is).</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        var t = M.NewTween(TweenKind.Empty, seconds);
        t.Ease = Ease.Linear;
        t.OnCompleteAction = callback;
        return new Tween(t);
    }

    /// <summary>Kills the tweens and sequences aimed at <paramref name="target"/> (see <see cref="TweenManager.Kill(object, bool)"/>).</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    /// <summary>Kills every tween and sequence of the running host without completing them.</summary>
    public static int KillAll() => M.KillAll();

    /// <summary>True while something alive, playing and unfinished is aimed at <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => M.IsTweening(target);

    private static Tween Make(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = M.NewTween(kind, duration);
        t.Getter = getter;
        t.Setter = setter;
        t.EndArg = end;
        return new Tween(t);
    }
}

/// <summary>
/// Tweens of a <see cref="Transform"/>. Each one is aimed at its transform (so <c>Tweens.Kill(transform)</c>
/// stops it) and dies quietly, without completing, once the transform's object is destroyed.
/// Single-axis moves write only their axis, leaving the other axes free for other tweens in the same frame.
/// Scale tweens drive the local scale; rotations take the shortest way (a target equal to the start does not spin).
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 world, float duration)
        => Make(transform, TweenKind.Position, new Vector4(world, 0), duration);

    public static Tween MoveXTo(this Transform transform, float world, float duration)
        => Make(transform, TweenKind.PositionX, new Vector4(world, 0, 0, 0), duration);

    public static Tween MoveYTo(this Transform transform, float world, float duration)
        => Make(transform, TweenKind.PositionY, new Vector4(world, 0, 0, 0), duration);

    public static Tween MoveZTo(this Transform transform, float world, float duration)
        => Make(transform, TweenKind.PositionZ, new Vector4(world, 0, 0, 0), duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 local, float duration)
        => Make(transform, TweenKind.LocalPosition, new Vector4(local, 0), duration);

    public static Tween LocalMoveXTo(this Transform transform, float local, float duration)
        => Make(transform, TweenKind.LocalX, new Vector4(local, 0, 0, 0), duration);

    public static Tween LocalMoveYTo(this Transform transform, float local, float duration)
        => Make(transform, TweenKind.LocalY, new Vector4(local, 0, 0, 0), duration);

    public static Tween LocalMoveZTo(this Transform transform, float local, float duration)
        => Make(transform, TweenKind.LocalZ, new Vector4(local, 0, 0, 0), duration);

    /// <summary>Scales the local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration)
        => Make(transform, TweenKind.Scale, new Vector4(scale, 0), duration);

    public static Tween ScaleTo(this Transform transform, float uniform, float duration)
        => Make(transform, TweenKind.Scale, new Vector4(uniform, uniform, uniform, 0), duration);

    /// <summary>Turns to world Euler angles (degrees, the engine's convention in <see cref="MathEx"/>).</summary>
    public static Tween RotateTo(this Transform transform, Vector3 worldEulerDegrees, float duration)
        => MakeRotation(transform, TweenKind.Rotation, MathEx.FromEuler(worldEulerDegrees), duration);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 localEulerDegrees, float duration)
        => MakeRotation(transform, TweenKind.LocalRotation, MathEx.FromEuler(localEulerDegrees), duration);

    public static Tween LocalRotateQuaternionTo(this Transform transform, Quaternion local, float duration)
        => MakeRotation(transform, TweenKind.LocalRotation, Quaternion.Normalize(local), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back: <paramref name="vibrato"/>
    /// swings over the duration, fading out, ending exactly on the start scale. <paramref name="elasticity"/>
    /// (0..1) is how far it swings past the start on the way back (0: never below it).
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = Make(transform, TweenKind.PunchScale, new Vector4(punch, 0), duration);
        var core = t.Core!;
        core.Vibrato = Math.Max(1, vibrato);
        core.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    /// <summary>
    /// Shakes the local position: every frame a new offset of up to <paramref name="strength"/> on each
    /// axis, fading out, ending exactly on the start position. The offsets are deterministic per host run.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength)
        => Make(transform, TweenKind.ShakePosition, new Vector4(strength, 0, 0, 0), duration);

    private static Tween Make(Transform transform, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = transform.SceneObject.Host.Tweens.NewTween(kind, duration);
        t.Transform = transform;
        t.Target = transform;
        t.EndArg = end;
        return new Tween(t);
    }

    private static Tween MakeRotation(Transform transform, TweenKind kind, Quaternion end, float duration)
    {
        var t = Make(transform, kind, default, duration);
        t.Core!.EndArgQ = end;
        return t;
    }
}
