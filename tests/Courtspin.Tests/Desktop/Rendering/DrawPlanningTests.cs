using Courtspin.Desktop.Rendering;
using Courtspin.Engine;
using Courtspin.Tests.Game;
using Xunit;
using EngineCamera = Courtspin.Engine.Camera;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>
/// The window's per-frame planning over a full court in real play, headless: what is collected,
/// culled and batched, where edges are, which interface graphics are drawn again, and how the
/// last pass goes out. Everything but the GL calls of a frame.
/// </summary>
public class DrawPlanningTests : GameTest
{
    private const int WIDTH = 540, HEIGHT = 960;

    private readonly SceneCollector _scene = new();
    private readonly WorldDrawPlan _world = new();
    private readonly MeshBatchPlan _batches = new();
    private readonly EdgeTiles _edges = new();
    private readonly InterfacePass _interface = new();
    private readonly CanvasSpace _canvas = new(null);
    private readonly FinalPassPlan _final = new();
    private InterfaceLayerPlan _layer = null!;
    private float _lowestSky;

    private void FullCourt()
    {
        Boot(() =>
        {
            User.Data.Lv[(int)GameParams.EnhanceID.ADDCOURT] = 3;
            User.Data.MoneyDict = new Dictionary<int, int> { { 1, 12 }, { 2, 8 }, { 3, 6 }, { 4, 4 }, { 5, 4 }, { 6, 2 } };
        });
        _layer = new InterfaceLayerPlan(InterfaceAtlas.BuildLayout(Path.Combine(Host.Assets.Root, "fonts")));
    }

    private void PlanFrame()
    {
        Host.Frame(DT);
        Host.MakeCurrent();
        _scene.Collect(Host);
        _canvas.Set(WIDTH, HEIGHT, Host.Screen.Height);
        _interface.Collect(Host, _canvas, _layer);

        var cam = EngineCamera.Main!;
        float aspect = WIDTH / (float)HEIGHT, tanY = MathF.Tan(cam.FieldOfView * MathEx.DEG2RAD / 2);
        var view = CameraMath.View(cam.Transform.Position, cam.Transform.Rotation);
        _edges.Begin(WIDTH, HEIGHT, view * CameraMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far), cam.Near);
        _world.Prepare(_scene, view, cam.Transform.Position, tanY, aspect, cam.Near, cam.Far, HEIGHT, _edges);
        _lowestSky = _world.LowestSkyNdc(view * CameraMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far), cam.Transform.Position, HEIGHT);
        _batches.Clear();
        _world.FillBatches(_batches, out _, out _);
        _final.Build(_edges.Tiles, _layer.Tiles, _layer.OpaqueTiles, WIDTH, HEIGHT, EdgeTiles.TILE);
    }

    [Fact]
    public void Planning_a_full_court_frame_allocates_nothing_in_steady_play()
    {
        FullCourt();
        Seconds(20);   // the court's pools reach their working size
        for (int i = 0; i < 120; i++) PlanFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) PlanFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_full_court_frame_is_smoothed_in_part_and_its_interface_kept()
    {
        FullCourt();
        Seconds(5);
        PlanFrame();
        Assert.InRange(_world.DrawCount, 600, 1000);
        Assert.InRange(_batches.BatchCount, 1, 40);
        // The court's ground hides the sky from most of the picture: its quad covers the top part only.
        Assert.InRange(_lowestSky, -0.5f, 0.95f);
        int edges = 0;
        foreach (bool b in _edges.Tiles) if (b) edges++;
        // The court has edges all over its middle, but not across the sky or the floor's open parts.
        Assert.InRange(edges, _edges.Tiles.Length / 10, _edges.Tiles.Length * 3 / 4);
        // The coin digits and the boost labels are drawn over the shadows of their outlines: seven items each, six shadows and the label.
        Assert.InRange(_layer.Count, 20, 300);
        Assert.NotEmpty(_layer.Occluders.ToArray());
        // In steady play the panels, buttons and labels stand still; what is drawn again each frame is
        // what moves: the shooters' level badges riding the turning platforms, the scoring texts and
        // the coin count. Well under all of it is drawn again.
        int redrawn = 0;
        for (int i = 0; i < 60; i++) { PlanFrame(); redrawn += _layer.Redraw.Length; }
        Assert.True(redrawn < 60 * _layer.Count * 2 / 3, $"{redrawn / 60.0:0.0} of {_layer.Count} graphics drawn again a frame");
    }
}
