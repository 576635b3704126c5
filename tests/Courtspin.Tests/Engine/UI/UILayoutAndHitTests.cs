/*
 * Checks where UI elements end up and which one a point hits. BuildLayout makes a tree of
 * anchored, stretched and scaled rects that is read once through GetCanvasRect and once through
 * hit tests, so layout and raycasting are held to the same geometry. BuildLayers stacks
 * overlapping graphics on three canvases to pin down which is on top, and a further test switches
 * parts of a small tree off and looks at what the hit falls through to. Expected numbers are in
 * canvas units with the origin at the screen centre, and a null name means that nothing was hit.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.UI;

public class UILayoutAndHitTests : UITest
{
    /// <summary>
    /// Canvas
    ///   Panel      400×200 at (100, 50), scale 2
    ///     Corner   50×50, anchored and pivoted top-right, 10 in from the corner
    ///     Fill     stretched over Panel, scale 0.5
    ///     Holder   no UIRect, at (0, -50)
    ///       Badge  20×10, anchored and pivoted bottom-left, at (5, 5)
    ///   BottomLeft 100×100 anchored and pivoted bottom-left
    /// </summary>
    private void BuildLayout()
    {
        var canvas = NewCanvas("Canvas");
        var panel = Image(canvas, "Panel", 100, 50, 400, 200).SceneObject;
        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        var corner = Image(panel, "Corner", -10, -10, 50, 50).GetComponent<UIRect>()!;
        // The helper placed Corner with its position at (-10, -10); moving anchor and pivot to the
        // top right turns that into an inset from Panel's corner. With scale 2 the right edge is
        // 500 - 20 = 480 and the left edge 480 - 100 = 380.
        corner.Anchor = corner.Pivot = new Vector2(1, 1);

        var fill = FullScreenImage(panel, "Fill");
        // Scales multiply down the tree: 0.5 here times Panel's 2 gives 1, so Fill covers 400×200
        // around Panel's centre.
        fill.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(panel.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0, -50, 0);
        var badge = Image(holder, "Badge", 5, 5, 20, 10).GetComponent<UIRect>()!;
        // Holder has no rect to anchor in, so Badge is placed from Holder's own position. That is
        // (100, 50 - 2 × 50) = (100, -50) on the canvas, and the offset of 5 doubles to 10, which
        // gives (110, -40).
        badge.Anchor = badge.Pivot = Vector2.Zero;

        var bottomLeft = Image(canvas, "BottomLeft", 0, 0, 100, 100).GetComponent<UIRect>()!;
        bottomLeft.Anchor = bottomLeft.Pivot = Vector2.Zero;
    }

    [Theory]
    [InlineData(1080, 1920, "Panel", -300, -150, 800, 400)]
    [InlineData(1080, 1920, "Corner", 380, 130, 100, 100)]
    [InlineData(1080, 1920, "Fill", -100, -50, 400, 200)]
    [InlineData(1080, 1920, "Badge", 110, -40, 40, 20)]
    [InlineData(1080, 1920, "BottomLeft", -540, -960, 100, 100)]
    // Half the reference size: the canvas scales its content by 0.5, anchors follow the smaller screen.
    [InlineData(540, 960, "Panel", -150, -75, 400, 200)]
    [InlineData(540, 960, "BottomLeft", -270, -480, 50, 50)]
    public void Rects_follow_anchors_pivots_positions_and_scales(int screenW, int screenH, string name, float x, float y, float w, float h)
    {
        Host.Screen.Width = screenW;
        Host.Screen.Height = screenH;
        BuildLayout();
        var rect = Host.Scenes.ActiveScene.Find(FindPath(name))!.GetComponent<UIRect>()!.GetCanvasRect();
        Assert.Equal(new Rect(x, y, w, h), rect);
    }

    private static string FindPath(string name) => name switch
    {
        "Panel" => "Canvas/Panel",
        "Badge" => "Canvas/Panel/Holder/Badge",
        "BottomLeft" => "Canvas/BottomLeft",
        _ => "Canvas/Panel/" + name,
    };

    /// <summary>
    /// Overlaps decide some of these rows: (115, -35) lies in Panel, Fill and Badge, and Badge wins
    /// because Holder comes after Fill. Panel ends at x = 500 and there is no full-screen graphic
    /// behind it, so 510 hits nothing.
    /// </summary>
    [Theory]
    [InlineData(450, 0, "Panel")]    // outside Panel's unscaled size, inside its scaled one
    [InlineData(400, 150, "Corner")]
    [InlineData(0, 0, "Fill")]
    [InlineData(115, -35, "Badge")]
    [InlineData(-530, -950, "BottomLeft")]
    [InlineData(510, 0, null)]
    public void Hit_tests_use_the_scaled_rects(float x, float y, string? expected)
    {
        BuildLayout();
        Assert.Equal(expected, HitName(x, y));
    }

    /// <summary>
    /// High (sort 5, made first): Popup 100×100 at (-150, 0)
    /// Low  (sort 0): Back full screen; Panel 600×600 with Btn 200×200 at (-100, 0) (label child
    ///      that takes no hits), then Cover 200×200 at (0, 0) over Btn's right half
    /// Tie  (sort 0, made after Low): Strip 100 wide at x = 400
    /// </summary>
    private void BuildLayers()
    {
        // Made first on purpose: if creation order alone decided, Popup would lie beneath Btn at
        // (-175, 0).
        var high = NewCanvas("High", 5);
        Image(high, "Popup", -150, 0, 100, 100);

        var low = NewCanvas("Low", 0);
        FullScreenImage(low, "Back");
        var panel = Image(low, "Panel", 0, 0, 600, 600).SceneObject;
        var btn = Image(panel, "Btn", -100, 0, 200, 200).SceneObject;
        // The label covers the whole button, so a hit that still names Btn shows that text lets
        // the hit through.
        var label = Box(btn, "Label", 0, 0, 200, 200).AddComponent<UIText>();
        label.Text = "Go";
        Image(panel, "Cover", 0, 0, 200, 200);

        var tie = NewCanvas("Tie", 0);
        Image(tie, "Strip", 400, 0, 100, 2000);
    }

    /// <summary>
    /// Rects are half-open: the left and bottom edges belong to them, the right and top do not.
    /// Panel spans x -300..300, so 299.5 hits it and 300 falls to Back, while Btn's corner at
    /// exactly (-200, -100) still counts.
    /// </summary>
    [Theory]
    [InlineData(-175, 0, "Popup")]   // higher sort order beats creation order
    [InlineData(-150, 80, "Btn")]    // text takes no hits
    [InlineData(-50, 0, "Cover")]    // later sibling on top
    [InlineData(250, 0, "Panel")]
    [InlineData(400, 0, "Strip")]    // same sort order: the canvas enabled later is on top
    [InlineData(299.5f, 0, "Panel")]
    [InlineData(300, 0, "Back")]     // right edge is outside
    [InlineData(-200, -100, "Btn")]  // bottom-left corner is inside
    [InlineData(-500, 900, "Back")]
    public void The_top_most_graphic_takes_the_hit(float x, float y, string expected)
    {
        BuildLayers();
        Assert.Equal(expected, HitName(x, y));
    }

    /// <summary>
    /// TopChild lies on Top, which lies on Back, all under the point (0, 0), so the name that comes
    /// back shows how much was switched off: the child alone, Top with its child, or the whole
    /// canvas.
    /// </summary>
    [Theory]
    [InlineData("nothing changed", "TopChild")]
    [InlineData("transparent colour", "TopChild")]
    [InlineData("graphic disabled", "Top")]
    [InlineData("raycast target off", "Top")]
    [InlineData("object inactive", "Top")]
    [InlineData("object destroyed", "Top")]
    [InlineData("parent inactive", "Back")]
    [InlineData("group blocks no raycasts", "Back")]
    [InlineData("group alpha zero", "Back")]
    [InlineData("group alpha just above zero", "TopChild")]
    [InlineData("blocking group disabled", "TopChild")]
    [InlineData("canvas disabled", null)]
    [InlineData("canvas hidden by a group above it", null)]
    public void Switched_off_elements_take_no_hits(string change, string? expected)
    {
        var root = new SceneObject("Root");
        var canvas = NewCanvas("Canvas");
        canvas.Transform.SetParent(root.Transform);
        FullScreenImage(canvas, "Back");
        var top = Image(canvas, "Top", 0, 0, 100, 100);
        var child = Image(top.SceneObject, "TopChild", 0, 0, 50, 50);
        // A change that matches no case leaves the tree as built, which is what the "nothing
        // changed" row relies on.
        switch (change)
        {
            // Colour has no say in hit testing: a clear image still takes the hit, unlike one
            // under a group whose alpha is zero.
            case "transparent colour": child.Color = ColorF.Clear; break;
            case "graphic disabled": child.Enabled = false; break;
            case "raycast target off": child.RaycastTarget = false; break;
            case "object inactive": child.SceneObject.SetActive(false); break;
            // Destroyed immediately because no frame runs between here and the hit test.
            case "object destroyed": SceneObject.DestroyImmediate(child.SceneObject); break;
            case "parent inactive": top.SceneObject.SetActive(false); break;
            case "group blocks no raycasts": top.AddComponent<UIGroup>().BlocksRaycasts = false; break;
            case "group alpha zero": top.AddComponent<UIGroup>().Alpha = 0; break;
            case "group alpha just above zero": top.AddComponent<UIGroup>().Alpha = 0.01f; break;
            case "blocking group disabled":
                var g = top.AddComponent<UIGroup>();
                g.BlocksRaycasts = false;
                // A disabled group no longer applies its settings, so the child takes hits again
                // despite BlocksRaycasts being false.
                g.Enabled = false;
                break;
            case "canvas disabled": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            // The group sits on the canvas's parent, so this row shows that group alpha carries
            // down across the canvas boundary.
            case "canvas hidden by a group above it": root.AddComponent<UIGroup>().Alpha = 0; break;
        }

        Assert.Equal(expected, HitName(0, 0));
        // IsPointerOverUI has to agree with the raycast: true exactly when some graphic is hit.
        Assert.Equal(expected != null, Host.UI.IsPointerOverUI(Screen(0, 0)));
    }

    [Fact]
    public void Screen_and_canvas_points_differ_by_half_the_screen()
    {
        Assert.Equal(new Vector2(-540, -960), Host.UI.ScreenToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(1080, 1920), Host.UI.CanvasToScreen(new Vector2(540, 960)));
        var canvas = NewCanvas("Canvas");
        var img = Image(canvas, "Img", 0, 0, 100, 50);
        // At 1080×1920 the canvas centre is screen point (540, 960), so a centred 100×50 image
        // starts at (540 - 50, 960 - 25) = (490, 935).
        Assert.Equal(new Rect(490, 935, 100, 50), img.GetComponent<UIRect>()!.GetScreenRect());
    }
}
