/*
 * Checks how screens are made and removed by key, and how the safe-area panel and the camera fit
 * themselves to a screen size. The first class builds one manager with a stage and three templates
 * in its constructor, and its tests call the manager directly. The second class makes a fresh host
 * of a given size for a test, adds the component, and then either runs a frame or calls Refit. The
 * camera's target resolution and full-screen flag are static and outlive a host, so tests that
 * change them put them back at the end.
 */
using System.Numerics;
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Ui.Manager;

/// <summary>The screen manager creating, keeping and removing screens by key.</summary>
public class ScreenManagerTests : HostTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the constructor gives each
    /// one its own manager and stage and no screen carries over.
    /// </summary>
    private readonly UIManager _manager;
    private readonly Transform _stage;

    public ScreenManagerTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _stage = new SceneObject("Screens").Transform;
        _stage.SetParent(canvas.Transform);
        _stage.SceneObject.AddComponent<UIRect>().StretchToParent = true;
        // Templates live under a hidden holder, as assets would outside the scene.
        var holder = new SceneObject("Templates");
        // The templates stay active themselves and are hidden by their holder, so a screen made
        // from one shows as soon as it hangs under the stage.
        holder.SetActive(false);
        SceneObject Template(string name)
        {
            var t = new SceneObject(name);
            t.Transform.SetParent(holder.Transform);
            t.AddComponent<UIRect>();
            return t;
        }
        var host = new SceneObject("UIManager");
        // The host stays inactive while the stage and templates are assigned, so the manager finds
        // them in place when the last line activates it.
        host.SetActive(false);
        _manager = host.AddComponent<UIManager>();
        _manager.UIStage = _stage;
        // Title, shop and result get a template; Gaming and Garden are left without one, and the
        // tests use those two keys for the empty case.
        _manager.UITitle = Template("TitleScreen");
        _manager.UIShop = Template("ShopScreen");
        _manager.UIResult = Template("ResultScreen");
        host.SetActive(true);
    }

    [Fact]
    public void The_manager_is_set_up_on_creation()
    {
        Assert.Same(_manager, UIManager.Inst);
        Assert.True(_manager.isInitialized);
        Assert.Empty(_manager.UIInst);
        Assert.Null(_manager.GetTemplate(UIList.Gaming));
        Assert.Equal("ShopScreen", _manager.GetTemplate(UIList.Shop)!.Name);
    }

    [Fact]
    public void Asking_twice_for_a_screen_gives_the_same_screen_and_lists_its_key_once()
    {
        var first = _manager.setUI(UIList.Shop)!;
        var second = _manager.setUI(UIList.Shop);
        Assert.Same(first, second);
        Assert.Same(_stage, first.Transform.Parent);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new[] { UIList.Shop }, _manager.Cache);
        Assert.True(_manager.CheckInstance(UIList.Shop));
        Assert.Same(first, _manager.GetInstance(UIList.Shop));
    }

    [Fact]
    public void An_empty_template_gives_no_screen_but_its_key_is_listed()
    {
        Assert.Null(_manager.setUI(UIList.Garden));
        // Cache holds the keys asked for, not the screens that exist, so a listed key does not
        // prove that there is a screen; CheckInstance answers that.
        Assert.Equal(new[] { UIList.Garden }, _manager.Cache);
        Assert.False(_manager.CheckInstance(UIList.Garden));
        Assert.Null(_manager.GetInstance(UIList.Garden));
    }

    [Fact]
    public void Removing_a_key_without_a_screen_changes_nothing_and_removing_one_destroys_its_screen()
    {
        var shop = _manager.setUI(UIList.Shop)!;
        _manager.removeUI(UIList.Title);
        Assert.Equal(new[] { UIList.Shop }, _manager.Cache);
        Assert.Single(_manager.UIInst);

        _manager.removeUI(UIList.Shop);
        // A frame runs before the check, so a removal that completes at the end of the frame is
        // seen too.
        Frames(1);
        Assert.Empty(_manager.Cache);
        Assert.False(shop.Exists());
        // A new request makes a new screen.
        Assert.NotSame(shop, _manager.setUI(UIList.Shop));
    }

    /// <summary>
    /// Garden is asked for between the two real screens, so the clearing has to step past a key
    /// without a screen and still reach the other one. That key stays in Cache while UIInst ends up
    /// empty.
    /// </summary>
    [Fact]
    public void Removing_every_window_takes_the_last_created_first_and_keeps_keys_that_have_no_screen()
    {
        var title = _manager.setUI(UIList.Title)!;
        _manager.setUI(UIList.Garden);
        var result = _manager.setUI(UIList.Result)!;
        _manager.RemoveAllwindow();
        Frames(1);
        Assert.False(title.Exists());
        Assert.False(result.Exists());
        Assert.Empty(_manager.UIInst);
        Assert.Equal(new[] { UIList.Garden }, _manager.Cache);
    }

    [Fact]
    public void A_screen_point_becomes_a_point_of_a_rectangle_measured_from_its_pivot()
    {
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(_stage);
        var rect = panel.AddComponent<UIRect>();
        rect.Size = new Vector2(400, 200);
        rect.Pivot = new Vector2(0, 0);
        panel.Transform.LocalPosition = new Vector3(100, 50, 0);
        // The panel's pivot (its bottom-left) is the screen centre moved by (100, 50).
        var centre = new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f);
        // The point lies (110, 70) from the screen centre and the pivot (100, 50), which leaves
        // (10, 20) inside the panel. The world variant adds the pivot's place again and gives
        // (110, 70, 0).
        Assert.Equal(new Vector2(10, 20), _manager.ScreenToCanvasPos(rect, centre + new Vector2(110, 70)));
        Assert.Equal(new Vector3(110, 70, 0), _manager.ScreenToCanvasWorldPos(rect, centre + new Vector2(110, 70)));
    }
}

/// <summary>The safe-area panel and the camera fit, with the numbers a phone gives them.</summary>
public class LayoutFitTests : IDisposable
{
    private GameHost? _host;

    /// <summary>
    /// Disposes the previous host before making the next, then loads an empty scene at once so that
    /// the objects a test creates have a scene to live in.
    /// </summary>
    private GameHost NewHost(int width, int height)
    {
        _host?.Dispose();
        _host = new GameHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        _host.Scenes.Register("Test", _ => { });
        _host.Scenes.LoadSceneNow("Test");
        return _host;
    }

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The callers pass the screen size as the reference size, so one canvas unit equals one pixel
    /// and the expected numbers can be read as pixels. SafeArea goes on last, when the rectangle it
    /// resizes and the parent canvas are already there.
    /// </summary>
    private static SafeArea Panel(Vector2 referenceSize)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceWidth = referenceSize.X;
        canvas.ReferenceHeight = referenceSize.Y;
        var panel = new SceneObject("SafeArea");
        panel.Transform.SetParent(canvas.Transform);
        panel.AddComponent<UIRect>().StretchToParent = true;
        return panel.AddComponent<SafeArea>();
    }

    /// <summary>
    /// In the last row the safe width is 1000 of 1080, a share of 0.9259, and 2160 divided by that
    /// share is 2332.8. With the full width the share is 1 and the height stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0, 100, 1080, 2200, 1080, 2200, 0, 100)]   // a phone with a bottom bar
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 1080, 1920, 0, 0)]       // the desktop: the whole picture
    [InlineData(1080, 2340, 40, 100, 1000, 2160, 1000, 2332.8, 40, 100)]   // narrower than the screen: the height is divided by the width share
    public void The_safe_area_panel_sits_on_the_bottom_inset_with_the_safe_size(int w, int h, float x, float y, float sw, float sh, float pw, float ph, float px, float py)
    {
        var host = NewHost(w, h);
        // The override is set before the panel exists, so the first frame already fits to it.
        host.Screen.SafeAreaOverride = new Rect(x, y, sw, sh);
        var safe = Panel(new Vector2(w, h));
        host.Frame(1f / 60f);
        var rect = safe.GetComponent<UIRect>()!;
        Assert.Equal(pw, safe.GetSafeAreaSize().X, 2);
        Assert.Equal(ph, safe.GetSafeAreaSize().Y, 2);
        Assert.Equal(new Vector2(0.5f, 0f), rect.Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), rect.Anchor);
        Assert.Equal(px, safe.Transform.LocalPosition.X, 2);
        Assert.Equal(py, safe.Transform.LocalPosition.Y, 2);
        Assert.Same(safe, SafeArea.Inst);
    }

    /// <summary>
    /// The size of 1 by 1 is a marker that no fit here would produce: if it is still there after a
    /// frame, no refit ran. The new area then brings the full 1080 by 2340.
    /// </summary>
    [Fact]
    public void The_panel_refits_only_when_the_safe_area_changes()
    {
        var host = NewHost(1080, 2340);
        host.Screen.SafeAreaOverride = new Rect(0, 100, 1080, 2200);
        var safe = Panel(new Vector2(1080, 2340));
        host.Frame(1f / 60f);
        var rect = safe.GetComponent<UIRect>()!;
        rect.Size = new Vector2(1, 1);       // someone else's change survives while the safe area stays
        host.Frame(1f / 60f);
        Assert.Equal(new Vector2(1, 1), rect.Size);
        host.Screen.SafeAreaOverride = new Rect(0, 0, 1080, 2340);
        host.Frame(1f / 60f);
        Assert.Equal(new Vector2(1080, 2340), rect.Size);
    }

    private CameraResizeController Controller()
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        return cam.AddComponent<CameraResizeController>();
    }

    /// <summary>
    /// The side that decides is scaled to the target and the other follows the screen's shape. For
    /// 1080 by 1920 the factor is 1280 / 1080, so the height becomes 2275.6, rounded to 2276. For
    /// 2340 by 1080 it is 720 / 1080, so the width becomes 1560.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1280, 720, 1280, 2276)]    // portrait phone, landscape target: the width decides
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(2340, 1080, 1280, 720, 1560, 720)]     // wider than the target: the height decides
    [InlineData(1080, 1920, 720, 1280, 720, 1280)]
    public void The_resolution_keeps_the_screen_shape_at_the_target_size(int w, int h, int tw, int th, int rw, int rh)
    {
        NewHost(w, h);
        var c = Controller();
        c.SetResolution(new CameraResizeController.Size(tw, th), fullScreen: false);
        c.Refit(new CameraResizeController.Size(w, h));
        Assert.Equal(new CameraResizeController.Size(rw, rh), c.RequestedResolution);
        Assert.False(c.RequestedFullScreen);
        // These values are static, and the viewport test sets no target of its own, so its numbers
        // depend on the landscape one being put back here.
        CameraResizeController.targetResolution = CameraResizeController.Size.Landscape.HD;
        CameraResizeController.isFullScreen = true;
    }

    /// <summary>
    /// On 1080 by 1920 a 16:9 area is 607.5 high, a share of 0.31641. The bar below it would be
    /// 656.25 pixels, but the expected 0.34167 is 656 / 1920, so the offset is in whole pixels.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0.34167, 1, 0.31641)]   // a landscape area on a portrait screen: bars above and below
    [InlineData(1920, 1080, 0, 0, 1, 1)]
    [InlineData(2340, 1080, 0.08974, 0, 0.82051, 1)]   // a wide screen: bars at the sides
    public void The_viewport_centres_the_target_area(int w, int h, float x, float y, float vw, float vh)
    {
        NewHost(w, h);
        var c = Controller();
        c.Refit(new CameraResizeController.Size(w, h));
        Assert.Equal(x, c.Viewport.X, 4);
        Assert.Equal(y, c.Viewport.Y, 4);
        Assert.Equal(vw, c.Viewport.Width, 4);
        Assert.Equal(vh, c.Viewport.Height, 4);
    }

    [Fact]
    public void The_same_screen_size_is_not_fitted_again_until_the_resolution_is_set()
    {
        var host = NewHost(1080, 1920);
        var c = Controller();
        host.Frame(1f / 60f);
        Assert.Equal(new CameraResizeController.Size(1080, 1920), c.screenSize);
        var first = c.RequestedResolution;
        // Changing the static target alone has no effect while the recorded screen size still
        // matches. SetResolution resets that size to Invalid, and this makes the next frame fit
        // again.
        CameraResizeController.targetResolution = CameraResizeController.Size.Portrait.FullHD;
        host.Frame(1f / 60f);
        Assert.Equal(first, c.RequestedResolution);
        c.SetResolution(CameraResizeController.Size.Portrait.FullHD, true);
        Assert.Equal(CameraResizeController.Size.Invalid, c.screenSize);
        host.Frame(1f / 60f);
        Assert.Equal(new CameraResizeController.Size(1080, 1920), c.RequestedResolution);
        CameraResizeController.targetResolution = CameraResizeController.Size.Landscape.HD;
    }
}
