/*
 * Checks the two raycast helpers against a small scene: TapRaycast sends a ray from a screen point
 * through a camera to the colliders, and RaycastUI lists the interface graphics under a point. The
 * constructor puts a solid box ahead of the camera with a trigger sphere in between, and the
 * interface test adds its own canvas.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>Tap rays through a camera at the origin looking along +z at a box 10 ahead, and interface hit lists.</summary>
public sealed class UtilRaycastTests : GameHostTest
{
    private readonly Camera _camera;

    public UtilRaycastTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        var box = new SceneObject("Target");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 0, 5);
        // This sphere sits halfway to the box on the same line, so a ray that stopped at triggers
        // would report it first.
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
    }

    [Fact]
    public void A_tap_on_the_middle_of_the_screen_hits_the_box_ahead_through_triggers()
    {
        var result = Util.TapRaycast(_camera, new Vector2(540, 960));
        Assert.True(result.isHit);
        Assert.Equal("Target", result.Hit.Collider.Name);
        // The box is 2 deep around z = 10, so its near face is 9 away.
        Assert.Equal(9f, result.Hit.Distance, 3);
    }

    [Fact]
    public void A_tap_beside_it_hits_nothing()
    {
        var result = Util.TapRaycast(_camera, new Vector2(20, 20));
        Assert.False(result.isHit);
        Assert.Null(result.Hit.Collider);
    }

    [Fact]
    public void The_interface_hit_list_is_new_or_refilled()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        panel.AddComponent<UIRect>().Size = new Vector2(200, 200);
        panel.AddComponent<UIImage>();

        var fresh = Util.RaycastUI(new Vector2(540, 960));
        Assert.Equal(new[] { "Panel" }, fresh.Select(g => g.Name));
        var reused = new List<UIGraphic>(fresh);
        // The list goes in holding the panel, and the corner lies outside the panel, so an empty
        // result shows that old entries are removed.
        Assert.Same(reused, Util.RaycastUI(new Vector2(0, 0), reused));
        Assert.Empty(reused);
    }
}
