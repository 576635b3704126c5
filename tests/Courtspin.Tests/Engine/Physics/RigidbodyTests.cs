/*
 * Checks how a single body moves: gravity, forces, torque, axis constraints, sleep and its link to
 * the transform. Tests set up a body, advance it by a known number of 0.02 s steps and compare
 * with values from the closed formulas. Gravity, angular drag or the spin limit is switched off
 * where it would blur the number being tested.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Physics;

public sealed class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void FreeFallFollowsGravityAndMovesTheTransform()
    {
        var (ball, rb, _) = Ball(new Vector3(1, 100, 2));
        Steps(50); // one second

        // Velocity has to be updated before position. The fall is then 9.81·0.02²·(50·51/2) ≈
        // 5.003, slightly more than the exact 4.905. The opposite order gives about 4.807 and
        // would break the upper bound of the range.
        Assert.Equal(-9.81f, rb.Velocity.Y, 3);
        // Step-wise integration lands within g·dt·t/2 of the exact parabola.
        Assert.InRange(ball.Transform.Position.Y, 100 - 4.905f - 0.15f, 100 - 4.905f);
        Assert.Equal(1f, ball.Transform.Position.X);
        Assert.Equal(2f, ball.Transform.Position.Z);
    }

    [Fact]
    public void KinematicAndGravitylessBodiesStayPut()
    {
        var (kin, kinRb, _) = Ball(new Vector3(0, 5, 0), name: "Kinematic");
        kinRb.IsKinematic = true;
        var (still, stillRb, _) = Ball(new Vector3(3, 5, 0), name: "NoGravity");
        stillRb.UseGravity = false;
        Steps(20);
        // Compared exactly, since a body that is not moved should not pick up even rounding
        // errors.
        Assert.Equal(new Vector3(0, 5, 0), kin.Transform.Position);
        Assert.Equal(new Vector3(3, 5, 0), still.Transform.Position);
    }

    [Fact]
    public void BodyOnChildMovesInWorldSpaceUnderAScaledParent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var (ball, rb, _) = Ball(new Vector3(10, 0, 0));
        ball.Transform.SetParent(parent.Transform);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 1);
        Steps(50);
        Assert.Equal(1f, ball.Transform.Position.Z, 3);
        // The parent's scale of 2 halves the local distance: 1 unit in the world is 0.5 in the
        // parent's space.
        Assert.Equal(0.5f, ball.Transform.LocalPosition.Z, 3);
    }

    /// <summary>
    /// With a force of 10, mass 2 and a step of 0.02: 10/2·0.02 = 0.1, 10·0.02 = 0.2, and 10/2 = 5.
    /// VelocityChange adds the 10 as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]           // F/m·dt
    [InlineData(ForceMode.Acceleration, 0.2f)]    // a·dt
    [InlineData(ForceMode.Impulse, 5f)]           // J/m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForceModes(ForceMode mode, float expectedSpeed)
    {
        var (_, rb, _) = Ball(Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 4);
        Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 4); // continuous forces last one step only
    }

    /// <summary>
    /// The speed is torque divided by inertia: 1/0.2 = 5 and 2/0.2 = 10 with the sphere. Without it
    /// the inertia is 1 whatever the mass, so torque 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(true, float.PositiveInfinity, 1f, 5f)]  // sphere r=0.5, m=2: I = 2/5·m·r² = 0.2
    [InlineData(false, float.PositiveInfinity, 1f, 1f)] // no sphere: I = 1
    [InlineData(true, 7f, 2f, 7f)]                      // 10 rad/s clamped to the default limit
    [InlineData(true, float.PositiveInfinity, 2f, 10f)]
    public void TorqueImpulseUsesSphereInertiaAndTheSpeedLimit(bool withSphere, float maxAngular, float torque, float expected)
    {
        var o = new SceneObject("Spinner");
        if (withSphere) o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Damping would lower the speed within the one step and spoil the exact comparison.
        rb.AngularDrag = 0;
        rb.Mass = 2f;
        rb.MaxAngularVelocity = maxAngular;
        rb.AddTorque(new Vector3(0, torque, 0), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
        // The body turned about world Y by ω·dt.
        var turned = Vector3.Transform(Vector3.UnitX, o.Transform.Rotation);
        // A turn by θ about Y takes the X axis to (cos θ, 0, -sin θ). At 5 rad/s θ is 0.1, so Z is
        // about -0.0998.
        Assert.Equal(-MathF.Sin(expected * STEP), turned.Z, 4);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None)]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezePosition)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void ConstraintsHoldTheirAxes(RigidbodyConstraints constraints)
    {
        var (ball, rb, _) = Ball(new Vector3(1, 2, 3));
        rb.Constraints = constraints;
        rb.Velocity = new Vector3(1, 1, 1);
        rb.AngularVelocity = new Vector3(1, 1, 1);
        // Ten steps leave a free Y axis visibly changed in spite of gravity: its speed ends at 1 -
        // 1.962 = -0.962 and its height about 0.016 below the start. Neither can be mistaken for
        // frozen.
        Steps(10);

        var p = ball.Transform.Position;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        CheckAxis(RigidbodyConstraints.FreezePositionX, 1, p.X, v.X);
        CheckAxis(RigidbodyConstraints.FreezePositionY, 2, p.Y, v.Y);
        CheckAxis(RigidbodyConstraints.FreezePositionZ, 3, p.Z, v.Z);
        // Both directions are checked: a frozen axis must have exactly zero spin, and a free one
        // must still turn.
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationX) != 0, w.X == 0);
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationY) != 0, w.Y == 0);
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationZ) != 0, w.Z == 0);
        // The mask covers three bits, so comparing with the whole mask is needed; testing for
        // non-zero would also accept a single frozen axis.
        if ((constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);

        void CheckAxis(RigidbodyConstraints axis, float start, float position, float velocity)
        {
            bool frozen = (constraints & axis) != 0;
            // Exact equality is meant, as a frozen axis may not drift at all.
            Assert.Equal(frozen, position == start);
            Assert.Equal(frozen, velocity == 0);
        }
    }

    [Fact]
    public void FrozenBodyFollowsCodeThatMovesItsTransform()
    {
        // A ball flown by a tween keeps FreezePosition; physics must neither fight nor drift it.
        var (ball, rb, _) = Ball(Vector3.Zero);
        rb.Constraints = RigidbodyConstraints.FreezePosition;
        // Without this the spin of 20 would be cut to the default limit.
        rb.MaxAngularVelocity = float.PositiveInfinity;
        rb.AngularDrag = 0;
        rb.AddTorque(new Vector3(20, 0, 0), ForceMode.VelocityChange);
        for (int i = 1; i <= 10; i++)
        {
            ball.Transform.Position = new Vector3(0, i * 0.1f, i * 0.2f);
            Steps(1);
            Assert.Equal(new Vector3(0, i * 0.1f, i * 0.2f), ball.Transform.Position);
        }
        // Freezing the position must leave the rotation alone, so the spin survives ten steps in
        // which code moves the ball.
        Assert.Equal(20f, rb.AngularVelocity.X, 2);
    }

    [Fact]
    public void SleepingBodyWaitsForAWakeUp()
    {
        var (ball, rb, _) = Ball(new Vector3(0, 5, 0));
        rb.Sleep();
        Steps(10);
        Assert.Equal(5f, ball.Transform.Position.Y);
        // The impulse is zero, so it is the call itself that wakes the body; gravity then moves it
        // in the next step.
        rb.AddForce(Vector3.Zero, ForceMode.Impulse);
        Steps(1);
        Assert.True(ball.Transform.Position.Y < 5f);
    }
}
