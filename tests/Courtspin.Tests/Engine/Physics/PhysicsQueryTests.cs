/*
 * Checks raycasts, sphere overlaps and collider bounds against shapes whose answers can be worked
 * out by hand. The constructor lays out the same four colliders for each test case, and the
 * queries run straight on them without a physics step. Results therefore have to reflect
 * transforms and enabled flags as they are at the time of the call.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Physics;

public sealed class PhysicsQueryTests : PhysicsTest
{
    public PhysicsQueryTests()
    {
        var sphere = new SceneObject("Sphere");
        sphere.Transform.Position = new Vector3(0, 0, 10);
        sphere.AddComponent<SphereCollider>().Radius = 1f;

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(5, 0, 10);
        box.Transform.Rotation = MathEx.FromEuler(0, 45, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);

        var trigger = new SceneObject("Trigger");
        trigger.Transform.Position = new Vector3(-5, 0, 10);
        // The scale multiplies the radius to 0.5·4 = 2, so the trigger's near side is at z = 8.
        trigger.Transform.LocalScale = new Vector3(4, 4, 4);
        var t = trigger.AddComponent<SphereCollider>();
        t.Radius = 0.5f;
        t.IsTrigger = true;

        var off = new SceneObject("Disabled");
        // Lies on the path to Sphere, so a query that ignored the enabled flag would report this
        // one first.
        off.Transform.Position = new Vector3(0, 0, 5);
        off.AddComponent<SphereCollider>().Enabled = false;
    }

    /// <summary>
    /// The turned box has its near edge at x = 5, z = 10 - √2 ≈ 8.586. Half a unit to either side
    /// the face is 0.5 further back, giving 9.0858. At x = 2.5 the ray passes between Sphere, which
    /// ends at 1, and the box, which begins at about 3.59.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, false, "Sphere", 9f, 0f, 0f, -1f)]
    [InlineData(4.5f, 20f, false, "Box", 9.0857864f, -0.70710677f, 0f, -0.70710677f)] // the turned box shows slanted faces
    [InlineData(5.5f, 20f, false, "Box", 9.0857864f, 0.70710677f, 0f, -0.70710677f)]
    [InlineData(-5f, 20f, false, null, 0f, 0f, 0f, 0f)]                              // triggers are skipped…
    [InlineData(-5f, 20f, true, "Trigger", 8f, 0f, 0f, -1f)]                         // …unless asked for; radius 0.5·4
    [InlineData(0f, 8.5f, false, null, 0f, 0f, 0f, 0f)]                              // beyond max distance
    [InlineData(2.5f, 20f, false, null, 0f, 0f, 0f, 0f)]                             // between the shapes
    public void RaycastFindsTheNearestShape(float x, float maxDistance, bool hitTriggers, string? expected, float distance, float nx, float ny, float nz)
    {
        var ray = new Ray(new Vector3(x, 0, 0), new Vector3(0, 0, 2)); // direction need not be unit length
        bool hit = Host.Physics.Raycast(ray, maxDistance, out var info, hitTriggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        // Distances are in world units, not multiples of the direction: with a direction of length
        // 2 the first row must still give 9, not 4.5.
        Assert.Equal(distance, info.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), info.Normal) < 1e-3f, $"normal {info.Normal}");
        Assert.True(Vector3.Distance(new Vector3(x, 0, distance), info.Point) < 1e-3f);
    }

    [Fact]
    public void RaysStartingInsideAShapeDoNotHitIt()
    {
        Assert.False(Host.Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), 100f, out _));
        // The backward ray also crosses the disabled collider at z = 5, which must not count
        // either.
        Assert.False(Host.Physics.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), 100f, out _));
    }

    /// <summary>
    /// From (-2, 0, 10) both Sphere and Trigger are 1 away, so radius 1.1 touches both. From (3.3,
    /// 8.3) the box face is 3.4/√2 - 1 ≈ 1.40 away, from (4, 9) only 0.41.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 7.5f, 0.4f, true, new string[0])]
    [InlineData(0f, 0f, 7.5f, 1.6f, true, new[] { "Sphere" })]                // the disabled collider at z=5 would touch too
    [InlineData(-2f, 0f, 10f, 1.1f, true, new[] { "Sphere", "Trigger" })]
    [InlineData(-2f, 0f, 10f, 1.1f, false, new[] { "Sphere" })]
    [InlineData(3.3f, 0f, 8.3f, 0.5f, true, new string[0])]                     // inside the box's bounds only
    [InlineData(4f, 0f, 9f, 0.5f, true, new[] { "Box" })]
    public void OverlapSphereListsTouchedColliders(float x, float y, float z, float radius, bool triggers, string[] expected)
    {
        var found = new List<Collider> { null! }; // stale content is cleared
        int n = Host.Physics.OverlapSphere(new Vector3(x, y, z), radius, found, triggers);
        Assert.Equal(expected.Length, n);
        // Both sides are sorted because the order of the results is not being promised.
        Assert.Equal(expected.OrderBy(s => s), found.Select(c => c.Name).OrderBy(s => s));
    }

    [Fact]
    public void BoundsFollowTheTransform()
    {
        var o = new SceneObject("Scaled");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, 0, 0);
        // The local centre is scaled before it is added: 1 + 0.5·2 = 2.
        Assert.Equal(new Vector3(2, 2, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 1), box.Bounds.Size);
        o.Transform.Rotation = MathEx.FromEuler(0, 90, 0);
        var b = box.Bounds;
        // A quarter turn about Y sends local +X to -Z, so the centre moves to z = 3 - 1 = 2 and
        // the long side now lies along Z.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 2), b.Center) < 1e-4f, $"{b.Center}");
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), b.Size) < 1e-4f, $"{b.Size}");
    }
}
