/*
 * Builds a small scene of views, panels and meshes, runs game frames over it and reads each one
 * with the desktop's collector and interface pass. What stays in the world is checked through the
 * collector's mesh names, and what the interface draws through the names in the plan's redraw
 * list. The collector, pass and plan live as long as the test, because what one frame draws again
 * depends on the frames before it. The last test reads the same path for memory: a steady scene
 * must be read without allocating.
 */
using System.Numerics;
using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Courtspin.Tests.Engine.UI;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>
/// Model views through the desktop's per-frame reading of the game, headless: what the world
/// collects, and which frames the interface layer draws a view again (its picture is laid in then).
/// </summary>
public class ModelViewPassTests : UITest
{
    private readonly SceneCollector _collector = new();
    private readonly InterfacePass _pass = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the first frame of a test has no
    /// earlier one to reuse pictures from.
    /// </summary>
    private readonly InterfaceLayerPlan _plan = new(InterfaceGeometryTests.Atlas());
    private readonly CanvasSpace _space = new(null);
    private readonly SceneObject _canvas;

    public ModelViewPassTests() => _canvas = NewCanvas("Canvas");

    private static MeshRenderer Mesh(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The model hangs under the view's own box and has two meshes, so hiding just one of them
    /// would leave a name in the world's list. SetModel comes last, when the meshes are already in
    /// place.
    /// </summary>
    private UIModelView View(string name, float x, bool isStatic, out SceneObject model)
    {
        var box = Box(_canvas, name, x, 0, 200, 200);
        var view = box.AddComponent<UIModelView>();
        view.Static = isStatic;
        model = new SceneObject(name + "Model");
        model.Transform.SetParent(box.Transform, false);
        Mesh(model, "Body");
        Mesh(model, "Head");
        view.SetModel(model);
        return view;
    }

    /// <summary>
    /// Names are sorted, so the expected strings do not depend on the order in which the collector
    /// walks the scene. No frame is run here; a caller that needs one calls Frames first.
    /// </summary>
    private string WorldMeshes()
    {
        _collector.Collect(Host);
        return string.Join(" ", _collector.Meshes.Select(m => m.Name).Order());
    }

    /// <summary>One drawn frame: the game's frame, then the interface read as the window reads it; the names drawn again.</summary>
    private string DrawnFrame()
    {
        Frames(1);
        // The picture keeps one size throughout, so a redraw cannot come from a resized window.
        _space.Set(540, 960, (int)Host.Screen.Height);
        _pass.Collect(Host, _space, _plan);
        var names = new List<string>();
        // Redraw holds indexes into the plan, and each leads through its item's Source to a
        // component's name. A frame with nothing to draw again gives an empty string.
        foreach (int i in _plan.Redraw) names.Add(((Component)_plan[i].Source).Name);
        return string.Join(" ", names);
    }

    [Fact]
    public void The_world_leaves_out_every_model_shown_by_an_enabled_view()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshRenderer>();
        var view = View("Icon", 0, isStatic: true, out var model);
        // Spare starts outside the view, so it is SetModel, not its place in the scene, that later
        // takes its mesh out of the world.
        var other = new SceneObject("Spare");
        Mesh(other, "SpareBody");
        Frames(1);
        Assert.Equal("Floor SpareBody", WorldMeshes());

        // Another model in the view: the first is back in the world, the new one leaves it.
        view.SetModel(other);
        // No frame runs between the swap and this reading, so the collector must see the new model
        // at once.
        Assert.Equal("Body Floor Head", WorldMeshes());

        // Only enabled views keep their models to themselves.
        view.SetModel(model);
        view.Enabled = false;
        Frames(1);
        Assert.Equal("Body Floor Head SpareBody", WorldMeshes());
        view.Enabled = true;
        Frames(1);
        Assert.Equal("Floor SpareBody", WorldMeshes());
    }

    /// <summary>
    /// Of the seven frames, Still is drawn in 1, 4, 6 and 7 and Turning in all. Frame 5, right
    /// after the new model, shows that one change costs one redraw.
    /// </summary>
    [Fact]
    public void A_static_view_is_drawn_again_only_when_its_model_or_size_changes_a_turning_one_every_frame()
    {
        var still = View("Still", -300, isStatic: true, out _);
        var turning = View("Turning", 300, isStatic: false, out _);
        turning.SpinDegreesPerSecond = 90;

        var frames = new List<string> { DrawnFrame(), DrawnFrame(), DrawnFrame() };
        var other = new SceneObject("Other");
        other.Transform.SetParent(still.Transform, false);
        Mesh(other, "Cube");
        still.SetModel(other);
        frames.Add(DrawnFrame());
        frames.Add(DrawnFrame());
        still.GetComponent<UIRect>()!.Size = new Vector2(150, 150);
        frames.Add(DrawnFrame());
        still.Color = new ColorF(1, 1, 1, 1);
        frames.Add(DrawnFrame());

        Assert.Equal(new[]
        {
            "Still Turning", "Turning", "Turning",
            "Still Turning", "Turning",   // a new model
            "Still Turning",              // a new size
            "Still Turning",              // a new background
        }, frames);
    }

    /// <summary>
    /// Under and Badge both overlap the view's box, so its new picture brings them along. Elsewhere
    /// lies 600 units away and is drawn in the first frame alone, when nothing has been drawn yet.
    /// </summary>
    [Fact]
    public void A_panel_over_a_turning_view_is_drawn_over_its_new_picture_every_frame_and_one_elsewhere_is_not()
    {
        Image(_canvas, "Under", 300, 0, 260, 260);
        View("Turning", 300, isStatic: false, out _);
        Image(_canvas, "Badge", 380, 80, 80, 40);
        Image(_canvas, "Elsewhere", -300, 0, 100, 100);

        Assert.Equal("Under Turning Badge Elsewhere", DrawnFrame());
        // In draw order: what is under the view, the view, then what covers it.
        Assert.Equal("Under Turning Badge", DrawnFrame());
    }

    [Fact]
    public void A_view_faded_out_by_its_group_or_without_a_model_and_background_is_not_drawn()
    {
        var view = View("Icon", 0, isStatic: true, out _);
        var group = _canvas.AddComponent<UIGroup>();
        group.Alpha = 0;
        Assert.Equal("", DrawnFrame());
        group.Alpha = 1;
        Assert.Equal("Icon", DrawnFrame());
        view.SetModel(null);
        Assert.Equal("", DrawnFrame());
        // An empty name list could also mean an unchanged view; the zero count shows that the view
        // has left the plan altogether.
        Assert.Equal(0, _plan.Count);
    }

    [Fact]
    public void Reading_views_outlines_glyphs_and_world_sprites_allocates_nothing_in_steady_play()
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        View("Still", -300, isStatic: true, out _);
        View("Turning", 300, isStatic: false, out _).SpinDegreesPerSecond = 90;
        var label = Box(_canvas, "Label", 0, 400, 300, 80);
        label.AddComponent<UIText>().Text = "abc";
        label.AddComponent<Vorlane.Vorkit.Utils.SmoothOutline>();
        Image(_canvas, "Digit", 0, -400, 40, 80).Sprite = "glyph/7";
        var sprite = new SceneObject("Floating");
        sprite.AddComponent<SpriteRenderer>().Sprite = "glyph/3";

        void Read()
        {
            _collector.Collect(Host);
            _space.Set(540, 960, (int)Host.Screen.Height);
            _pass.Collect(Host, _space, _plan, _collector);
        }
        // Ten unmeasured rounds let buffers grow to their steady size and first-call costs pass
        // before counting starts.
        for (int i = 0; i < 10; i++) { Frames(1); Read(); }
        long allocated = 0;
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            // The counter belongs to this thread and brackets Read alone, so allocations by the
            // game's own frame or by tests on other threads are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Read();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Zero bytes proves little unless the scene was really read, hence the item count as well:
        // 1 + 2 + 6 + 1 + 1 = 11.
        Assert.Equal(0, allocated);
        // Everything was read: the world sprite, two views, the label's six shadows and itself, the glyph.
        Assert.Equal(11, _plan.Count);
    }
}
