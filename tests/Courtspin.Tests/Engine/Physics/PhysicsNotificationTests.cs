/*
 * Pins down what the physics step reports about colliders that touch or overlap, and how bodies
 * respond to contact. Each test builds a small scene with the base class helpers, hangs recorders
 * on the objects and advances the world with Steps. Recorders in one test write to one shared
 * list, so an assertion on that list also checks the order in which the two sides of a pair are
 * told. Moving an object through its transform reports nothing by itself; the next step finds the
 * change. The later tests look at positions, velocities and overlap counts instead of the list.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Physics;

public sealed class PhysicsNotificationTests : PhysicsTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>A kinematic ball (moved by code) and a static trigger zone around the origin, both recording.</summary>
    private (SceneObject ball, SceneObject zone) KinematicBallAndZone()
    {
        var zone = TriggerBox(Vector3.Zero, new Vector3(2, 2, 2));
        Record(zone, _log);
        // The ball's lowest point is y = 5 - 0.5 = 4.5 and the zone's top is y = 1, so the pair
        // starts well apart.
        var (ball, rb, _) = Ball(new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        Record(ball, _log);
        return (ball, zone);
    }

    [Fact]
    public void TriggerSendsEnterStayExitToBothSides()
    {
        var (ball, _) = KinematicBallAndZone();
        Steps(2);
        Assert.Empty(_log);

        ball.Transform.Position = Vector3.Zero;
        Steps(1);
        Assert.Equal(new[] { "Zone:TriggerEnter:Ball", "Ball:TriggerEnter:Zone" }, _log);
        _log.Clear();

        Steps(2);
        // Two steps give two rounds of stay, zone first in each. Enter must not come with a stay
        // in the same step, or the check above would have seen four entries.
        Assert.Equal(new[] { "Zone:TriggerStay:Ball", "Ball:TriggerStay:Zone", "Zone:TriggerStay:Ball", "Ball:TriggerStay:Zone" }, _log);
        _log.Clear();

        ball.Transform.Position = new Vector3(0, 5, 0);
        // The second step shows that the exit is sent once and not repeated while the pair stays
        // apart.
        Steps(2);
        Assert.Equal(new[] { "Zone:TriggerExit:Ball", "Ball:TriggerExit:Zone" }, _log);
    }

    [Fact]
    public void FallingBallPassesThroughATriggerOnce()
    {
        // The zone spans y 2.5 to 3.5. The ball starts at y = 6, and 100 steps are 2 s, in which
        // it falls about 19.6 units and so passes right through.
        var zone = TriggerBox(new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        var enters = zone.AddComponent<EnterOnly>();
        Record(zone, _log);
        Ball(new Vector3(0, 6, 0));
        Steps(100);
        Assert.Equal(1, enters.Count);
        // The number of stays in between depends on the ball's speed, so the test fixes just the
        // first entry, the last entry and the single exit.
        Assert.Equal("Zone:TriggerEnter:Ball", _log[0]);
        Assert.Equal("Zone:TriggerExit:Ball", _log[^1]);
        Assert.Single(_log, l => l.Contains("Exit"));
    }

    public static TheoryData<string> WaysToLeave => new() { "deactivate ball", "deactivate zone", "disable collider", "destroy", "destroy now", "deactivate parent" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void LeavingATriggerBySwitchingOffSendsNoExit(string how)
    {
        var (ball, zone) = KinematicBallAndZone();
        var holder = new SceneObject("Holder");
        ball.Transform.SetParent(holder.Transform);
        ball.Transform.Position = Vector3.Zero;
        // The first step enters and the second stays, so the pair is established before it is
        // broken.
        Steps(2);
        _log.Clear();

        switch (how)
        {
            case "deactivate ball": ball.SetActive(false); break;
            case "deactivate zone": zone.SetActive(false); break;
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "destroy": SceneObject.Destroy(ball); break;
            case "destroy now": SceneObject.DestroyImmediate(ball); break;
            case "deactivate parent": holder.SetActive(false); break;
        }
        Steps(1); // a deferred destroy still sees this step's stay, then happens at the end of the frame
        Assert.DoesNotContain(_log, l => l.Contains("Exit"));
        // Drops the stay that a deferred destroy may still have logged, so the next two steps must
        // be wholly silent.
        _log.Clear();
        Steps(2);
        Assert.Empty(_log);
        // Silence alone could hide a pair that is still tracked; the count shows that it was
        // really forgotten.
        Assert.Equal(0, Host.Physics.ActivePairCount);
    }

    [Fact]
    public void ReactivatedInsideATriggerEntersAgain()
    {
        var (ball, _) = KinematicBallAndZone();
        ball.Transform.Position = Vector3.Zero;
        Steps(1);
        ball.SetActive(false);
        ball.SetActive(true); // within one frame: still a new overlap
        Steps(1);
        // One enter comes from each step. The log is not cleared in between, so a missing second
        // enter or an added exit would show.
        Assert.Equal(2, _log.Count(l => l == "Zone:TriggerEnter:Ball"));
        Assert.DoesNotContain(_log, l => l.Contains("Exit"));
    }

    [Fact]
    public void StaticPairsAndPartsOfOneBodyAreNotReported()
    {
        var a = TriggerBox(Vector3.Zero, Vector3.One, "A");
        Record(a, _log);
        // The unit boxes are 0.2 apart and overlap, but neither has a Rigidbody, so the pair is
        // static and stays unreported.
        var b = TriggerBox(new Vector3(0.2f, 0, 0), Vector3.One, "B");
        Record(b, _log);

        var body = new SceneObject("Body");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<SphereCollider>().IsTrigger = true;
        // The part has no Rigidbody of its own, so its collider attaches to the parent's body. It
        // overlaps the parent's trigger sphere, yet both belong to one body.
        var part = new SceneObject("Part");
        part.Transform.SetParent(body.Transform);
        part.AddComponent<BoxCollider>();
        Record(body, _log);
        Record(part, _log);
        // Takes the body far from A and B, leaving the overlap between its own parts as the one
        // that could be reported.
        body.Transform.Position = new Vector3(0, 10, 0);

        Steps(3);
        Assert.Empty(_log);
        Assert.Same(body.GetComponent<Rigidbody>(), part.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void HandlersMayReshapeTheWorldAndThrowWithoutStoppingOthers()
    {
        var zone = TriggerBox(Vector3.Zero, new Vector3(2, 2, 2));
        var thrower = Record(zone, _log);
        // Recorder adds its log entry before it calls OnEnter, so the entry exists even though
        // this handler throws.
        thrower.OnEnter = _ => throw new InvalidOperationException("boom");
        var (ball, rb, _) = Ball(new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        var ballRecorder = Record(ball, _log);
        var (other, otherRb, _) = Ball(new Vector3(0, 5, 0), name: "Other");
        otherRb.IsKinematic = true;
        Record(other, _log);
        // The second recorder on the zone switches the ball off and spawns a new collider in the zone.
        var switcher = Record(zone, _log);
        switcher.OnEnter = c =>
        {
            // The zone is also entered by Other and later by Spawned; without this test those
            // enters would spawn further objects.
            if (c.SceneObject != ball) return;
            ball.SetActive(false);
            var spawned = new SceneObject("Spawned");
            spawned.AddComponent<Rigidbody>().IsKinematic = true;
            spawned.AddComponent<SphereCollider>();
        };

        ball.Transform.Position = Vector3.Zero;
        other.Transform.Position = new Vector3(0.5f, 0, 0);
        // Taken before the step, so the later comparison shows that the handler's exception
        // reached the host's log instead of the caller of Steps.
        int errors = Host.Log.ErrorCount;
        Steps(1);

        Assert.True(Host.Log.ErrorCount > errors);
        Assert.Contains("Zone:TriggerEnter:Other", _log);
        Assert.Contains("Other:TriggerEnter:Zone", _log);
        // The ball was switched off before its own side was delivered: the pair is gone.
        Assert.DoesNotContain("Ball:TriggerEnter:Zone", _log);
        Assert.Empty(ballRecorder.Contacts);

        // The collider spawned during delivery gets its enter in the following step. The same step
        // must send no exit for the ball that was switched off.
        _log.Clear();
        Steps(1);
        Assert.Contains("Zone:TriggerEnter:Spawned", _log);
        Assert.DoesNotContain(_log, l => l.Contains("Exit"));
    }

    [Fact]
    public void BallDroppedOnAFloorComesToRestWithOneContact()
    {
        var floor = Floor(topY: 0f);
        Record(floor, _log);
        var (ball, rb, _) = Ball(new Vector3(0, 3, 0));
        var recorder = Record(ball, _log);
        // The ball's centre drops 2.5 units, which takes √(2·2.5/9.81) ≈ 0.71 s or about 36 steps.
        // The rest of the 150 steps is time to settle.
        Steps(150);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3);
        // A ball that jittered on the floor would add further exits and enters here.
        Assert.Equal(new[] { "Floor:CollisionEnter:Ball", "Ball:CollisionEnter:Floor" }, _log);
        var (normal, relative, point) = recorder.Contacts[0];
        Assert.True(Vector3.Distance(Vector3.UnitY, normal) < 1e-3f, $"normal {normal}");
        // The impact speed is about √(2·9.81·2.5) ≈ 7, and the sign is positive because the value
        // is the floor's motion as seen from the ball.
        Assert.True(relative.Y > 5f, $"relative velocity {relative}"); // the floor comes up at the falling ball
        Assert.Equal(0f, point.Y, 2);

        _log.Clear();
        ball.Transform.Position = new Vector3(0, 3, 0);
        Steps(1);
        Assert.Equal(new[] { "Floor:CollisionExit:Ball", "Ball:CollisionExit:Floor" }, _log);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void BouncinessDecidesWhetherTheBallComesBackUp(float bounciness, bool bounces)
    {
        Floor().GetComponent<BoxCollider>()!.Bounciness = bounciness;
        var (ball, rb, _) = Ball(new Vector3(0, 3, 0));
        // Stays at the minimum if the ball never leaves the floor again, which makes the final
        // comparison false as the 0 case expects.
        float peakAfterContact = float.MinValue;
        bool touched = false;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            // A resting centre lies at 0.5, so below 0.51 counts as contact. Heights are gathered
            // only after that; otherwise the starting height of 3 would pass as a bounce.
            if (ball.Transform.Position.Y < 0.51f) touched = true;
            else if (touched) peakAfterContact = MathF.Max(peakAfterContact, ball.Transform.Position.Y);
            Assert.True(ball.Transform.Position.Y > 0.45f, "ball sank into the floor");
        }
        Assert.True(touched);
        // Rising above 1.5 means regaining 1 of the 2.5 units fallen, so the rebound speed must
        // exceed √0.4 ≈ 0.63 of the impact speed.
        Assert.Equal(bounces, peakAfterContact > 1.5f);
    }

    [Fact]
    public void BallRollsOffARotatedRamp()
    {
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Rotation = MathEx.FromEuler(0, 0, 30);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 4);
        var (ball, _, _) = Ball(new Vector3(0, 2, 0));
        Steps(60);
        // The surface tilts down towards -X, so a ball resting on it slides that way and stays on top.
        Assert.True(ball.Transform.Position.X < -0.5f, $"at {ball.Transform.Position}");
        var local = ramp.Transform.InverseTransformPoint(ball.Transform.Position);
        // In the ramp's own space the top face is at y = 0.5, so a touching ball's centre is at
        // 1.0; 0.95 leaves a little room for penetration.
        Assert.True(local.Y > 0.95f, $"local {local}");
    }

    [Fact]
    public void TwoDynamicBallsPushEachOtherApart()
    {
        var (a, ra, _) = Ball(new Vector3(-1, 0, 0), name: "A");
        var (b, rbB, _) = Ball(new Vector3(1, 0, 0), name: "B");
        ra.UseGravity = rbB.UseGravity = false;
        ra.Velocity = new Vector3(2, 0, 0);
        rbB.Velocity = new Vector3(-2, 0, 0);
        // The gap between the surfaces is 1 and closes at 4 units per second, so they meet after
        // 0.25 s, within the 1 s simulated.
        Steps(50);
        // Two radii of 0.5 make the smallest separation 1; 0.01 of overlap is tolerated.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.99f);
        Assert.True(ra.Velocity.X <= 0 && rbB.Velocity.X >= 0);
    }

    /// <summary>
    /// The distance to a slanted face is (x + z)/√2 - 1, so (1, 1) gives 0.41 and (0.85, 0.85)
    /// gives 0.20. Misses and hits lie close together so that a test by bounds alone would fail.
    /// </summary>
    public static TheoryData<string, Vector3, bool> ShapePairs => new()
    {
        // Probes near a 2×2×2 box turned 45° about Y at the origin: seen from above a diamond with
        // corners at ±√2 on X and Z, whose bounds reach every probe below.
        { "sphere", new Vector3(1f, 0, 1f), false },      // 0.41 off the slanted face, radius 0.3
        { "sphere", new Vector3(0.85f, 0, 0.85f), true }, // 0.20 off it
        { "sphere", new Vector3(1.8f, 0, 0), false },     // 0.39 off the corner
        { "sphere", new Vector3(1.7f, 0, 0), true },      // 0.29 off the corner
        { "capsule", new Vector3(1f, 0, 1f), false },
        { "capsule", new Vector3(0.85f, 0, 0.85f), true },
        { "capsule", new Vector3(0, 2.6f, 0), false },    // lower cap ends 0.1 above the top
        { "capsule", new Vector3(0, 2.45f, 0), true },
        { "capsule lying", new Vector3(2.5f, 0, 0), false },
        { "capsule lying", new Vector3(2.3f, 0, 0), true }, // only the scaled segment reaches the corner
        { "box", new Vector3(1f, 0, 1f), false },
        { "box", new Vector3(1.6f, 0, 0), true },
        { "box", new Vector3(1.9f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void OrientedShapesOverlapOnlyWhereTheirGeometryDoes(string probe, Vector3 at, bool expected)
    {
        var zone = TriggerBox(Vector3.Zero, new Vector3(2, 2, 2));
        zone.Transform.Rotation = MathEx.FromEuler(0, 45, 0);
        var enters = zone.AddComponent<EnterOnly>();

        var o = new SceneObject("Probe");
        o.Transform.Position = at;
        // The zone has no body, so the probe needs one for the pair to be reported; being
        // kinematic it stays where it was put.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        switch (probe)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.3f; break;
            // The height includes the caps: half of 3 is 1.5, so at y = 2.6 the tip is at 1.1,
            // above the box top at 1, and at y = 2.45 it is at 0.95.
            case "capsule": { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 3f; break; }
            case "capsule lying":
            {
                // Turned to lie along X, then scaled: radius 0.1·2 = 0.2, length 1·2 = 2.
                o.Transform.Rotation = MathEx.FromEuler(0, 0, 90);
                o.Transform.LocalScale = new Vector3(2, 2, 2);
                // Half the scaled length is 1, so from x = 2.3 the tip reaches 1.3, inside the
                // corner at 1.41. Unscaled it would stop at 1.8.
                var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.1f; c.Height = 1f;
                break;
            }
            // Half the probe is 0.25, so from x = 1.6 it reaches 1.35 and overlaps the corner at
            // 1.41, while from x = 1.9 it ends at 1.65.
            default: o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f); break;
        }
        Steps(1);
        Assert.Equal(expected ? 1 : 0, enters.Count);
    }
}
