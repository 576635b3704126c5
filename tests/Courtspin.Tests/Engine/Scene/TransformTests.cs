/*
 * Checks the engine's rotation conventions, transform hierarchy and camera projection against
 * values worked out by hand. Forward is +Z, up is +Y and right is -X, and a positive yaw turns
 * forward towards +X. Results are compared through Near or a quaternion dot product, since
 * floating-point results rarely match exactly.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Core;

public class TransformTests : HostTest
{
    /// <summary>
    /// Passes when the points are less than eps apart; callers widen eps where more rounding builds
    /// up.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(89, 10, 0)]
    [InlineData(0, 270, 0)]
    public void Euler_round_trips_through_the_quaternion(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        var back = MathEx.ToEuler(MathEx.FromEuler(e));
        // Compare rotations, not angle triples: several triples name one rotation.
        var q1 = MathEx.FromEuler(e); var q2 = MathEx.FromEuler(back);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // 0.99999 limit allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{e} came back as {back}");
    }

    [Fact]
    public void Yaw_turns_forward_towards_plus_x_and_pitch_down_for_positive_x()
    {
        Near(new Vector3(-1, 0, 0), Vector3.Transform(MathEx.Right, Quaternion.Identity));
        Near(new Vector3(1, 0, 0), Vector3.Transform(MathEx.Forward, MathEx.FromEuler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathEx.Forward, MathEx.FromEuler(90, 0, 0)));
    }

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.Position = new Vector3(0, 2, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), a yaw of 90
        // turns it to (0, 0, -2), and the parent's position makes it (0, 2, -2).
        Near(new Vector3(0, 2, -2), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(1, 0, 0), child.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        var a = new SceneObject("A"); a.Transform.Position = new Vector3(5, 0, 0); a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var kept = new SceneObject("Kept"); kept.Transform.Position = new Vector3(1, 1, 1);
        var reset = new SceneObject("Reset"); reset.Transform.LocalPosition = new Vector3(1, 0, 0);

        kept.Transform.SetParent(a.Transform, worldPositionStays: true);
        reset.Transform.SetParent(a.Transform, worldPositionStays: false);

        Near(new Vector3(1, 1, 1), kept.Transform.Position);
        Near(new Vector3(1, 0, 0), reset.Transform.LocalPosition);
        // The local (1, 0, 0) is kept and now read in the frame of A: yaw 90 turns it to (0, 0,
        // -1), and adding (5, 0, 0) gives (5, 0, -1).
        Near(new Vector3(5, 0, -1), reset.Transform.Position);

        // With no second argument the world placement stays. Under A the local position was (-1,
        // 1, -4), so keeping local values would move the object.
        kept.Transform.SetParent(null);
        Near(new Vector3(1, 1, 1), kept.Transform.Position);
        Assert.Contains(kept, Host.Scenes.ActiveScene.Roots);
        Assert.DoesNotContain(reset, Host.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Parenting_under_own_child_is_refused()
    {
        var a = new SceneObject("A"); var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        // B already hangs under A, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void World_to_screen_and_back_agree()
    {
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 5, 10);
        // The direction runs from the camera's position to the origin, which is why the origin is
        // expected at the centre of the screen further down.
        camObj.Transform.Rotation = MathEx.LookRotation(new Vector3(0, -5, -10), MathEx.Up);
        var world = new Vector3(1.5f, 0.5f, -2f);
        var screen = cam.WorldToScreenPoint(world);
        // The screen point's Z carries the depth, without which a pixel would name a whole ray
        // rather than one point.
        Near(world, cam.ScreenToWorldPoint(screen), 1e-2f);
        // +X is on the right of a camera that looks down -Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > cam.WorldToScreenPoint(Vector3.Zero).X);
        var look = MathEx.LookRotation(new Vector3(0.3f, -0.2f, 1f), MathEx.Up);
        Near(Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), Vector3.Transform(MathEx.Forward, look));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // Takes Z from the result itself, so just X and Y are tested, to within half a pixel.
        Near(new Vector3(Host.Screen.Width / 2f, Host.Screen.Height / 2f, centre.Z), centre, 0.5f);
    }
}
