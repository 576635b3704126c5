/*
 * Checks that world values of nested transforms are made lazily and stay correct. Court builds the
 * hierarchy platform, seat, shooter, arm, hand, and the tests change local or world values on it.
 * Cost is measured as the difference of the host's recompute counter around a step, so a test
 * first reads every hand to fill the caches. Correctness is checked against Composed and
 * ComposedRotation, which walk the parents from local values and never use a cached world value.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

// The Scene/ folder keeps the namespace of the scene tests, which a namespace named Scene would
// shadow the engine's Scene type for.
namespace Courtspin.Tests.Engine.Core;

/// <summary>World values are made when read, and only for the levels whose own values or parent changed.</summary>
public sealed class TransformVersionTests : HostTest
{
    private long Recomputes => Host.TransformEpoch.Recomputes;

    /// <summary>A turning platform with <paramref name="seats"/> seats, each holding a shooter of three nested parts.</summary>
    private (SceneObject platform, List<SceneObject> shooters, List<SceneObject> hands) Court(int seats)
    {
        // Four transforms hang under the platform for each seat, so Court(12) makes 48. Every
        // SetParent passes worldPositionStays: false, and local values are set after parenting, so
        // they count from the parent.
        var platform = new SceneObject("Platform");
        var shooters = new List<SceneObject>();
        var hands = new List<SceneObject>();
        for (int i = 0; i < seats; i++)
        {
            var seat = new SceneObject("Seat" + i);
            seat.Transform.SetParent(platform.Transform, worldPositionStays: false);
            // Seats lie on a circle of radius 3, one radian apart, and each also turns by 30
            // degrees more than the last. A composition that skipped a level or mixed the order
            // would therefore show.
            seat.Transform.LocalPosition = new Vector3(3 * MathF.Cos(i), 0, 3 * MathF.Sin(i));
            seat.Transform.LocalRotation = MathEx.FromEuler(0, i * 30f, 0);
            var shooter = new SceneObject("Shooter" + i);
            shooter.Transform.SetParent(seat.Transform, worldPositionStays: false);
            var arm = new SceneObject("Arm" + i);
            arm.Transform.SetParent(shooter.Transform, worldPositionStays: false);
            arm.Transform.LocalPosition = new Vector3(0.3f, 1, 0);
            var hand = new SceneObject("Hand" + i);
            hand.Transform.SetParent(arm.Transform, worldPositionStays: false);
            hand.Transform.LocalPosition = new Vector3(0, 0.4f, 0.2f);
            shooters.Add(shooter);
            hands.Add(hand);
        }
        return (platform, shooters, hands);
    }

    [Fact]
    public void Turning_a_platform_recomputes_nothing_under_it_until_it_is_read()
    {
        var (platform, shooters, hands) = Court(12);
        // Reading a hand also needs each level above it, so this warms every chain before counting
        // starts.
        foreach (var h in hands) _ = h.Transform.Position;

        long before = Recomputes;
        for (int frame = 0; frame < 60; frame++)
        {
            // This getter runs before the write, so in 60 frames only 59 reads follow a turn made
            // in this loop. That is why 59 recomputes are enough and 60 the limit.
            var e = platform.Transform.EulerAngles;
            e.Y += 1f;
            platform.Transform.EulerAngles = e;
        }
        // Each turn makes the platform's own rotation at most once; nothing of the 48 seated transforms is touched.
        Assert.InRange(Recomputes - before, 59, 60);

        before = Recomputes;
        var hand = hands[5].Transform.Position;
        // One hand read: the platform's last turn and the chain below it (seat, shooter, arm, hand), once each.
        Assert.Equal(5, Recomputes - before);
        before = Recomputes;
        _ = hands[5].Transform.Position;
        // The shooter lies on the chain the hand read has just refreshed, so its direction costs
        // nothing either.
        _ = shooters[5].Transform.Forward;
        Assert.Equal(0, Recomputes - before);
        // The counts alone would also pass with stale values, so the position is compared with one
        // composed from the locals.
        Near(Composed(hands[5].Transform), hand);
    }

    /// <summary>
    /// Each string must match a case in the switch below, which has no default: an unmatched name
    /// would run the checks with no edit made.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "root turns", "seat moves", "shooter scales", "hand moves", "shooter reparented to another seat",
        "seat reparented to the root", "root moved then hand read before the arm",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void After_any_edit_every_level_reads_what_its_locals_compose_to(string edit)
    {
        var (platform, shooters, hands) = Court(3);
        // Read everything once so every level holds cached values that the edit must invalidate.
        foreach (var h in hands) _ = h.Transform.LocalToWorld;
        var shooter = shooters[1].Transform;
        // Taken before the edit, so after a reparent this is still the seat the shooter started
        // on.
        var seat = shooter.Parent!;
        switch (edit)
        {
            case "root turns": platform.Transform.Rotation = MathEx.FromEuler(10, 70, 0); break;
            case "seat moves": seat.LocalPosition += new Vector3(0, 1, -2); break;
            case "shooter scales": shooter.LocalScale = new Vector3(2, 0.5f, 1); break;
            case "hand moves": hands[1].Transform.LocalPosition = new Vector3(1, 1, 1); break;
            case "shooter reparented to another seat": shooter.SetParent(shooters[2].Transform.Parent, worldPositionStays: false); break;
            case "seat reparented to the root": seat.SetParent(null); break;
            case "root moved then hand read before the arm":
                platform.Transform.Position = new Vector3(5, 0, 0);
                // Nothing between platform and hand has been read since the move, so this read has
                // to bring the change down through every level itself.
                Near(Composed(hands[1].Transform), hands[1].Transform.Position);
                break;
        }
        // Hands 0 and 2 stand on other seats: they must follow a root edit and stay put when only
        // seat 1 changes.
        foreach (var t in new[] { platform.Transform, seat, shooter, hands[0].Transform, hands[1].Transform, hands[2].Transform })
        {
            Near(Composed(t), t.Position);
            Near(Composed(t), t.LocalToWorld.Translation);
            var expected = ComposedRotation(t);
            // A quaternion and its negation are the same rotation, hence the absolute value. A dot
            // of 0.99999 allows about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.99999f, $"{t.Name} after {edit}");
        }
    }

    [Fact]
    public void Reading_untouched_transforms_again_costs_no_recompute_even_after_writes_elsewhere()
    {
        var (_, _, hands) = Court(4);
        var loose = new SceneObject("Loose");
        foreach (var h in hands) _ = h.Transform.Position;
        long before = Recomputes;
        for (int i = 0; i < 100; i++)
        {
            // The loose object has no parent or children in common with the hands, so its 100
            // writes must not make their cached values count as old.
            loose.Transform.Position = new Vector3(i, 0, 0);
            foreach (var h in hands) _ = h.Transform.Position;
        }
        Assert.Equal(0, Recomputes - before);
    }

    private static Vector3 Composed(Transform t)
    {
        var p = t.LocalPosition;
        // Each step takes the point into the next parent's space by scale, then rotation, then
        // position. An arm at (0.3, 1, 0) under a shooter scaled (2, 0.5, 1) becomes (0.6, 0.5, 0)
        // before the shooter's rotation and position apply.
        for (var q = t.Parent; q != null; q = q.Parent)
            p = q.LocalPosition + Vector3.Transform(p * q.LocalScale, q.LocalRotation);
        return p;
    }

    private static Quaternion ComposedRotation(Transform t)
    {
        var r = t.LocalRotation;
        // The parent goes on the left because the right-hand rotation of a product is applied
        // first.
        for (var q = t.Parent; q != null; q = q.Parent) r = q.LocalRotation * r;
        return Quaternion.Normalize(r);
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
