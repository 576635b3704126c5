using System.Numerics;
using Courtspin.Engine;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Draws each model view of the frame's interface (<see cref="UIModelView"/>) into a picture of
/// its own, the size of its rectangle in picture pixels, which the interface layer then lays into
/// its place in the interface's draw order (<see cref="InterfaceLayer"/>). A static view keeps its
/// picture and is drawn again only when its model is replaced or its rectangle's pixel size
/// changes; any other view is drawn every frame, at its rectangle's pixel size only. Lit like the
/// world: the scene's first directional light (turned so it falls on the model as on what the main
/// camera sees) and its ambient, no fog, no point lights.
/// Shares the world's meshes and shader programs. Allocates nothing per frame once every view
/// has its picture (a new view costs one render texture).
/// </summary>
internal sealed class ModelViewRenderer : IDisposable
{
    /// <summary>Largest picture side: a view stretched past it is drawn at this size and scaled.</summary>
    private const int MAX_PICTURE = 2048;

    private readonly MeshBatches _batches;
    private readonly Dictionary<UIModelView, Picture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIModelView> _gone = new(8);
    private readonly List<MeshRenderer> _meshes = new(64);
    private MeshDraw[] _draws = new MeshDraw[64];
    private readonly List<int> _transparent = new(16);
    private int _frame;

    /// <summary>One mesh of the model as this picture draws it: described once, counted and placed from that.</summary>
    private struct MeshDraw
    {
        public MeshInstance Instance;
        public int Variant, Lod;
    }

    private sealed class Picture
    {
        public RenderTexture2D Texture;
        public int Version = -1;
        public int LastSeen;
    }

    public ModelViewRenderer(MeshBatches batches) => _batches = batches;

    /// <summary>Pictures drawn last frame (for the profile and the dev overlay).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Outside any other target, before the interface layer is brought up to date: draws the
    /// pictures of the plan's model views that need it and hands each item its picture.
    /// </summary>
    public void Draw(GameHost host, SceneCollector scene, InterfaceLayerPlan plan)
    {
        _frame++;
        DrawnLastFrame = 0;
        for (int i = 0; i < plan.Count; i++)
        {
            ref readonly var item = ref plan[i];
            if (item.Kind != InterfaceItemKind.Model || item.Source is not UIModelView view) continue;
            int w = Math.Clamp((int)MathF.Round(item.Panel.Rect.Width), 1, MAX_PICTURE);
            int h = Math.Clamp((int)MathF.Round(item.Panel.Rect.Height), 1, MAX_PICTURE);
            if (!_pictures.TryGetValue(view, out var picture)) _pictures[view] = picture = new Picture();
            picture.LastSeen = _frame;
            bool resized = picture.Texture.Texture.Width != w || picture.Texture.Texture.Height != h;
            if (resized)
            {
                if (picture.Texture.Id != 0) Raylib.UnloadRenderTexture(picture.Texture);
                picture.Texture = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(picture.Texture.Texture, TextureFilter.Bilinear);
            }
            // The GL would not make the picture: the view's place shows what lies under it.
            if (picture.Texture.Id == 0) { plan.SetPicture(i, 0); continue; }
            if (resized || !view.Static || picture.Version != view.Version)
            {
                picture.Version = view.Version;
                Render(host, scene, view, picture.Texture, w, h);
                DrawnLastFrame++;
            }
            plan.SetPicture(i, picture.Texture.Texture.Id);
        }
        Forget();
    }

    /// <summary>Lets go of the pictures of views that were not in the interface this frame.</summary>
    private void Forget()
    {
        if (_pictures.Count == 0) return;
        _gone.Clear();
        foreach (var (view, picture) in _pictures)
            if (picture.LastSeen != _frame) _gone.Add(view);
        for (int i = 0; i < _gone.Count; i++)
        {
            Raylib.UnloadRenderTexture(_pictures[_gone[i]].Texture);
            _pictures.Remove(_gone[i]);
        }
    }

    private void Render(GameHost host, SceneCollector scene, UIModelView view, RenderTexture2D target, int width, int height)
    {
        _meshes.Clear();
        var bounds = ModelBounds.None;
        if (view.Model != null && view.Model.ActiveInHierarchy && !view.Model.IsDestroyed) Gather(view.Model, ref bounds);
        var frame = ModelViewFraming.Fit(bounds, view.Yaw, view.Pitch, view.FieldOfView, view.Padding, width / (float)height,
            turning: view.SpinDegreesPerSecond != 0);

        Raylib.BeginTextureMode(target);
        // Premultiplied, as the interface layer takes it.
        var bg = view.Color;
        Raylib.ClearBackground(WorldRenderer.ToColor(new ColorF(bg.R * bg.A, bg.G * bg.A, bg.B * bg.A, bg.A)));
        if (frame is { } f && _meshes.Count > 0) DrawMeshes(host, scene, f, width, height);
        Raylib.EndTextureMode();
    }

    private void Gather(SceneObject obj, ref ModelBounds bounds)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Enabled: true, IsDestroyed: false, Visible: true } m)
            {
                _meshes.Add(m);
                bounds.Add(m.Transform.LocalToWorld, MeshLibrary.HalfExtents(m.Mesh));
            }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).SceneObject, ref bounds);
    }

    private void DrawMeshes(GameHost host, SceneCollector scene, in ModelFrame frame, int width, int height)
    {
        var view = frame.View;
        var proj = CameraMath.Perspective(frame.FieldOfView, width / (float)height, frame.Near, frame.Far);
        var viewProj = CameraMath.ToRaylib(view * proj);
        if (WorldRenderer.SceneLight(scene, out var lightDir, out var lightColor))
        {
            // The light falls on the model as it falls on what the player's camera sees: the view
            // looks at the model's front, which may be the side the sun leaves in shade.
            if (Engine.Camera.Main is { } main && Matrix4x4.Invert(view, out var viewToWorld))
            {
                var inMainView = Vector3.TransformNormal(lightDir, CameraMath.View(main.Transform.Position, main.Transform.Rotation));
                lightDir = Vector3.Normalize(Vector3.TransformNormal(inMainView, viewToWorld));
            }
        }
        else
        {
            // As the world does without a light: a warm key light from the upper front of the camera.
            var flat = WorldRenderer.FlatForward(Vector3.Normalize(frame.Target - frame.Position));
            WorldRenderer.KeyLight(flat, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)), out lightDir, out lightColor);
        }
        var lighting = WorldRenderer.FrameLighting(host, scene, frame.Position, lightDir, lightColor, frame.Far, viewProj);
        // A picture on a shop shelf is not in the court's haze, and the court's lamps are not near it.
        lighting.FogRange = new Vector2(float.MaxValue / 4, float.MaxValue / 2);
        lighting.PointCount = 0;

        var dummy = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, frame.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(CameraMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(CameraMath.ToRaylib(view));
        Rlgl.DrawRenderBatchActive();

        _batches.Begin(lighting);
        var plan = _batches.Plan;
        var turn = frame.Turn;
        // Every mesh is as large on screen as the picture lets the whole model be; detail follows that.
        float pixelsPerUnit = height * 0.5f / (MathF.Tan(frame.FieldOfView * MathEx.DEG2RAD / 2) * frame.Distance);
        if (_draws.Length < _meshes.Count) Array.Resize(ref _draws, Math.Max(_meshes.Count, _draws.Length * 2));
        _transparent.Clear();
        for (int i = 0; i < _meshes.Count; i++)
        {
            Describe(_meshes[i], turn, pixelsPerUnit, out _draws[i]);
            if (_meshes[i].Material.Color.A < 0.999f) _transparent.Add(i);
        }
        int first = plan.BeginGrouped();
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_meshes[i].Material.Color.A < 0.999f) continue;
            ref readonly var d = ref _draws[i];
            plan.Count(d.Variant, _meshes[i].Mesh, d.Lod);
        }
        plan.Reserve(first);
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_meshes[i].Material.Color.A < 0.999f) continue;
            ref readonly var d = ref _draws[i];
            plan.Place(d.Variant, _meshes[i].Mesh, d.Lod, d.Instance);
        }
        plan.EndGrouped(first);
        int transparentFirst = plan.BatchCount;
        // Translucent parts in the model's order: a model is small, sorting it buys nothing visible.
        for (int k = 0; k < _transparent.Count; k++)
        {
            int i = _transparent[k];
            ref readonly var d = ref _draws[i];
            plan.AddOrdered(d.Variant, _meshes[i].Mesh, d.Lod, d.Instance, transparentFirst);
        }
        _batches.Upload();
        _batches.Draw(first, transparentFirst);
        if (transparentFirst < plan.BatchCount)
        {
            Rlgl.DisableDepthMask();
            _batches.Draw(transparentFirst, plan.BatchCount);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private static void Describe(MeshRenderer m, in Matrix4x4 turn, float pixelsPerUnit, out MeshDraw draw)
    {
        var t = m.Transform;
        var world = t.LocalToWorld * turn;
        var scale = t.LossyScale;
        var half = MeshLibrary.HalfExtents(m.Mesh);
        float side = 2 * MathF.Max(MathF.Abs(half.X * scale.X), MathF.Max(MathF.Abs(half.Y * scale.Y), MathF.Abs(half.Z * scale.Z)));
        var mat = m.Material;
        draw.Instance = MeshInstance.From(world, scale, mat);
        draw.Lod = m.Mesh is MeshKind.Cube or MeshKind.Plane or MeshKind.Disc ? 0 : MeshLibrary.LodFor(side * pixelsPerUnit);
        draw.Variant = MeshBatchPlan.Variant(WorldDrawPlan.PatternOf(mat.Texture), mat.Unlit, pointLights: false);
    }

    public void Dispose()
    {
        foreach (var (_, picture) in _pictures)
            if (picture.Texture.Id != 0) Raylib.UnloadRenderTexture(picture.Texture);
        _pictures.Clear();
    }
}
