/*
 * Curve bindings are tested on a small hierarchy, Actor/Body/ArmR, whose clip drives rotation,
 * position and scale by path and property name. The constructor builds the clip and the objects
 * anew for each test case, and the tests then play the Wave state and read the transforms back.
 * Two bindings are broken on purpose, to show that they are reported without stopping the good
 * ones.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Animation;

public sealed class AnimationCurveBindingTests : AnimationTest
{
    private readonly Animator _animator;
    private readonly Transform _arm;
    private readonly Transform _root;

    public AnimationCurveBindingTests()
    {
        var wave = Clip("wave", 1f, loop: false);
        // Paths are relative to the animated object, so the empty path used below means the actor
        // itself.
        wave.Curves.Add(new CurveBinding { Path = "Body/ArmR", Property = "localEuler.z", Curve = Curve((0, 0), (0.5f, 45), (1, 90)) });
        wave.Curves.Add(new CurveBinding { Path = "Body/ArmR", Property = "localPosition.y", Curve = Curve((0, 1), (0.5f, 2), (1, 3)) });
        wave.Curves.Add(new CurveBinding { Path = "", Property = "localScale.x", Curve = Curve((0, 1), (0.5f, 1.5f), (1, 2)) });
        // This path names no child, whereas the next binding finds Body but asks for an unknown
        // property; both ways of failing must end in a warning.
        wave.Curves.Add(new CurveBinding { Path = "Body/Missing", Property = "localPosition.x", Curve = Curve((0, 5)) });
        wave.Curves.Add(new CurveBinding { Path = "Body", Property = "localColour.x", Curve = Curve((0, 5)) });
        var rest = Clip("rest", 1f, loop: true);

        SceneObject actor;
        (actor, _animator, _) = Animated(Controller("Rest", new[] { State("Rest", rest), State("Wave", wave) }));
        _root = actor.Transform;
        var body = new SceneObject("Body");
        body.Transform.SetParent(_root);
        var arm = new SceneObject("ArmR");
        arm.Transform.SetParent(body.Transform);
        _arm = arm.Transform;
        // X and Z get values that no curve drives, so a binding that overwrote the whole vector
        // instead of one component would show up.
        _arm.LocalPosition = new Vector3(0.3f, 0, -0.2f);
        _arm.LocalEulerAngles = new Vector3(10, 0, 0);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 45f, 2f, 1.5f)]
    [InlineData(1f, 90f, 3f, 2f)]
    public void CurvesWriteTheBoundLocalValuesAndKeepTheOthers(float normalizedTime, float armZ, float armY, float rootScaleX)
    {
        // With speed 0 the frame still applies the pose but adds no time; otherwise the sample
        // would lie one frame past the requested point.
        _animator.Speed = 0; // sample exactly at the requested time
        _animator.Play("Wave", normalizedTime);
        Frames(1);

        Assert.Equal(armZ, _arm.LocalEulerAngles.Z, 2);
        Assert.Equal(10f, _arm.LocalEulerAngles.X, 2);
        Assert.Equal(armY, _arm.LocalPosition.Y, 4);
        Assert.Equal(0.3f, _arm.LocalPosition.X, 4);
        Assert.Equal(-0.2f, _arm.LocalPosition.Z, 4);
        Assert.Equal(new Vector3(rootScaleX, 1, 1), _root.LocalScale);
        // The bindings that could not be resolved were reported and skipped.
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message.Contains("Body/Missing"));
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message.Contains("localColour.x"));
    }

    [Fact]
    public void OneShotHoldsItsLastPose()
    {
        Frames(1);
        _animator.Play("Wave");
        // 90 frames are 1.5 s, half a second past the end of the clip, so the time must stop at 1
        // and the last keys must stay applied.
        Frames(90);
        Assert.Equal(1f, _animator.NormalizedTime);
        Assert.Equal(90f, _arm.LocalEulerAngles.Z, 2);
        Assert.Equal(3f, _arm.LocalPosition.Y, 4);
    }
}
