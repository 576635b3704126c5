/*
 * Checks the toast, the message manager, the review prompt and the resource cache by stepping a
 * game host frame by frame. The first three test classes use the host that HostTest provides,
 * while the resource tests build their own host over a temporary folder of small asset files. A
 * test adds the component to a new scene object, starts its work by a call and lets some frames
 * pass before it looks at the result, because much of that work goes on in later frames.
 */
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

public class SystemMessageTests : HostTest
{
    /// <summary>
    /// SystemMessage.Start is static and finds the toast by itself, so the toast must exist, and
    /// have hidden itself in its first frame, before a message is requested.
    /// </summary>
    private SystemMessage NewToast()
    {
        var toast = new SceneObject("Toast").AddComponent<SystemMessage>();
        Frames(1); // its start hides it
        return toast;
    }

    [Fact]
    public void ToastShowsAtFullColourThenFadesAndHidesOnTime()
    {
        var toast = NewToast();
        Assert.False(toast.IsShowing);

        // Asks for 1 s at full opacity, a fade of 1 s and a background opacity of 0.5.
        var label = SystemMessage.Start("No Ads Available", 1.0f, 1.0f, 0.5f);
        Assert.Same(toast.Label, label);
        Assert.Equal("No Ads Available", label!.Text);
        Assert.True(toast.IsShowing);

        Frames(60);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(0.5f, toast.Background!.Color.A);

        Frames(30);   // the fade step at 1.5 s
        Frames(1);
        // Half way through the fade 0.125 of the opacity is left, and the background shrinks by
        // the same factor: 0.5 × 0.125 = 0.0625.
        Assert.Equal(0.125f, label.Color.A, 0.001f);
        Assert.Equal(0.0625f, toast.Background.Color.A, 0.001f);
        Assert.True(toast.IsShowing);

        // 2.0 s shown in all; the frame after that takes it away.
        Frames(31);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void ToastIsARealInterfaceElementOnTopAndIgnoresGameTimeScale()
    {
        var game = new SceneObject("GameCanvas");
        game.AddComponent<Canvas>().SortOrder = 10;
        var toast = NewToast();
        SystemMessage.Start("Hello", 1f, 0.5f, 1f);
        // Game time stands still from here, so the toast can only end if it counts unscaled time.
        Host.Clock.TimeScale = 0f;

        var drawn = new List<UIGraphic>();
        Host.UI.GetDrawList(drawn);
        Assert.Contains(toast.Label!, drawn);
        Assert.Contains(toast.Background!, drawn);
        Assert.True(toast.GetComponent<Canvas>()!.SortOrder > 10);

        // The toast lasts 1 + 0.5 s, about 90 frames, so it is gone after 95.
        Frames(95);
        drawn.Clear();
        Host.UI.GetDrawList(drawn);
        Assert.DoesNotContain(toast.Label!, drawn);
    }

    [Fact]
    public void ANewRequestRestartsTheToastAndWithoutOneNothingIsShown()
    {
        // With no toast in the scene, Start returns null instead of a label and does not throw.
        Assert.Null(SystemMessage.Start("nobody listens", 1f, 1f, 1f));

        var toast = NewToast();
        SystemMessage.Start("first", 1f, 0.5f, 1f);
        // 80 frames reach into the fade, which runs from 1.0 to 1.5 s. The second request sets
        // time and opacity back; without that the toast would be gone long before the 160 frames
        // in all.
        Frames(80);
        SystemMessage.Start("second", 1f, 0.5f, 1f);
        Assert.Equal(0f, toast.ElapsedTime);
        Assert.Equal(1f, toast.Label!.Color.A);
        Frames(80);
        Assert.True(toast.IsShowing);
        Assert.Equal("second", toast.Label.Text);
    }
}

public class SystemMessageManagerTests : HostTest
{
    [Fact]
    public void ShownMessagesAreCopiesThatEndThemselves()
    {
        var template = new SceneObject("Template");
        new SceneObject("Label").Transform.SetParent(template.Transform);
        template.Transform.GetChild(0).SceneObject.AddComponent<UIText>();
        template.SetActive(false);
        var manager = new SceneObject("Messages").AddComponent<ZelSystemMessageManager>();
        manager._messageTemplate = template;
        // No frame has run since the manager was added, so it must be registered and ready at
        // once.
        Assert.Same(manager, ZelSystemMessageManager.Inst);
        Assert.True(manager.Initialized);

        template.SetActive(true);
        var copy = manager.Show("Saved!");
        Assert.Equal("Saved!", copy.GetComponentInChildren<UIText>()!.Text);
        Assert.Same(manager.Transform, copy.Transform.Parent);
        // Nothing in the test removes the copy; it has to destroy itself within 1.6 s.
        Host.RunSeconds(1.6f, DT);
        Assert.True(copy.IsDestroyed);
    }
}

public class AppReviewTests : HostTest
{
    /// <summary>
    /// The call list and the failure switch are static and outlive a test, so each test starts with
    /// an empty list and working requests.
    /// </summary>
    public AppReviewTests()
    {
        LocalReviewManager.ClearCalls();
        LocalReviewManager.FailRequests = false;
    }

    public override void Dispose()
    {
        // Put back so that the failure does not carry over into tests of other classes.
        LocalReviewManager.FailRequests = false;
        base.Dispose();
    }

    [Fact]
    public void ARequestAsksForAFlowThenLaunchesItAndLogsBoth()
    {
        var review = new SceneObject("Review").AddComponent<AppReview>();
        review.Request();
        Frames(3);
        // The launch must use the flow that the request handed out, flow-1.
        Assert.Equal(new[] { "RequestReviewFlow", "LaunchReviewFlow flow-1" }, LocalReviewManager.Calls);
        Assert.Contains(Host.Log.Recent, l => l.Message.Contains("LaunchReviewFlow flow-1"));
    }

    [Fact]
    public void AFailedRequestLaunchesNothingAndReportsNothing()
    {
        LocalReviewManager.FailRequests = true;
        var review = new SceneObject("Review").AddComponent<AppReview>();
        review.Request();
        Frames(3);
        Assert.Equal(new[] { "RequestReviewFlow" }, LocalReviewManager.Calls);
        Assert.Equal(0, Host.Log.ErrorCount);
    }

    /// <summary>
    /// The first component stays as Inst. The duplicate logs an error with its object's name and
    /// takes down the whole object, not only itself.
    /// </summary>
    [Fact]
    public void ASecondReviewComponentSaysSoAndRemovesItsObject()
    {
        var first = new SceneObject("Review").AddComponent<AppReview>();
        var dupObject = new SceneObject("Again");
        dupObject.AddComponent<AppReview>();
        Frames(1);
        Assert.True(dupObject.IsDestroyed);
        Assert.Same(first, AppReview.Inst);
        Assert.Contains(Host.Log.Recent, l => l.Kind == LogKind.Error && l.Message == "AppReviewが重複起動されました。（in Again）");
    }
}

public class ResourceManagerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("courtspin-res").FullName;
    private readonly GameHost _host;
    private readonly ResourceManager _rm;

    public ResourceManagerTests()
    {
        Write("MasterData/mst_income.csv", "level,price\n1,10\n2,25\n");
        // Two sprites share the name coin and differ only in tint, which shows which one a lookup
        // finds.
        Write("ui/icons.atlas.json", """{ "Sprites": [ { "Name": "coin" }, { "Name": "gear" }, { "Name": "coin", "Tint": "#FF0000" } ] }""");
        Write("ui/lock.sprite.json", """{ "Name": "lock" }""");
        Write("prefabs/box.prefab.json", """{ "name": "Box", "components": [ { "type": "UIRect" } ] }""");
        _host = new GameHost(new HostOptions { AssetsRoot = _root });
        _host.Scenes.Register("T", _ => { });
        _host.Scenes.LoadSceneNow("T");
        _rm = new SceneObject("Resources").AddComponent<ResourceManager>();
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private void Run(System.Collections.IEnumerator routine, int frames = 3)
    {
        _rm.StartRoutine(routine);
        _host.RunFrames(frames);
    }

    [Fact]
    public void LoadsAreAsynchronousAndGettersReadTheCacheByKind()
    {
        _rm.StartRoutine(_rm.LoadTextAsync("MasterData/mst_income"));
        // Nothing is cached right after the start: the load finishes in a later frame, so callers
        // must wait before they use a getter.
        Assert.False(_rm.IsCached("MasterData/mst_income"));
        _host.RunFrames(2);

        Assert.StartsWith("level,price", _rm.GetTextAsset("MasterData/mst_income")!.Text);
        using var reader = _rm.GetStringReader("MasterData/mst_income")!;
        Assert.Equal("level,price", reader.ReadLine());
        // A cached path asked for as another kind gives null, while a path that was never cached
        // throws.
        Assert.Null(_rm.GetSprite("MasterData/mst_income"));

        Run(_rm.LoadSpriteAsync("ui/lock"));
        Assert.Equal("lock", _rm.GetSprite("ui/lock")!.Name);
        Assert.Null(_rm.GetTextAsset("ui/lock"));

        Run(_rm.LoadAsync("prefabs/box"));
        Assert.NotNull(_rm.GetObjectTemplate<UIRect>("prefabs/box"));
        Assert.Equal("Box", _rm.GetObjectTemplate("prefabs/box")!.Name);

        // Asked for as a sprite, a text file is cached as nothing.
        Run(_rm.LoadSpriteAsync("MasterData/mst_income.csv"));
        // The entry exists but holds nothing, so IsCached alone does not prove that a load worked.
        Assert.True(_rm.IsCached("MasterData/mst_income.csv"));
        Assert.Null(_rm.GetAsset<object>("MasterData/mst_income.csv"));
    }

    [Fact]
    public void MissingResourcesCacheNothingAndGettersFailForUnknownPaths()
    {
        bool exists = false;
        Run(_rm.LoadAsync("nothing/here"));
        _rm.StartRoutine(Exist());
        _host.RunFrames(5);
        Assert.False(exists);
        Assert.Throws<KeyNotFoundException>(() => _rm.GetAsset<object>("nothing/here"));
        Assert.Throws<KeyNotFoundException>(() => _rm.GetSpriteAtlas("nothing/here"));

        System.Collections.IEnumerator Exist()
        {
            // For a missing path this wait does not return within the five frames, so the next
            // line is not reached and exists stays false.
            yield return _rm.ExistAsync("nothing/here");
            exists = true;
        }
    }

    [Fact]
    public void SpriteSheetsLoadAtOnceAndFindTheFirstSpriteOfAName()
    {
        var routine = _rm.LoadSpriteAtlasAsync("ui/icons");
        // The first step already ends the routine, so the sheet is cached without a frame being
        // run.
        Assert.False(routine.MoveNext());
        var atlas = _rm.GetSpriteAtlas("ui/icons");
        Assert.Same(atlas, _rm.GetAsset<SpriteAtlas>("ui/icons"));
        Assert.Equal(new[] { "coin", "gear", "coin" }, atlas.Sprites.Select(s => s.Name));
        // White belongs to the first coin; the second one is red.
        Assert.Equal(ColorF.White, atlas.GetSprite("coin")!.Tint);
        Assert.Null(atlas.GetSprite("Coin"));

        var copy = new SpriteAtlas(atlas.Sprites.ToArray());
        Assert.Same(atlas.Sprites[1], copy.GetSprite("gear"));

        _rm.Remove("ui/icons");
        Assert.Throws<KeyNotFoundException>(() => _rm.GetSpriteAtlas("ui/icons"));
        Run(_rm.LoadTextAsync("MasterData/mst_income"));
        _rm.RemoveAll();
        Assert.False(_rm.IsCached("MasterData/mst_income"));
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that is still in use stays behind without failing the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
