using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The interface kept in a texture the size of the picture, premultiplied, drawn again only where
/// <see cref="InterfaceLayerPlan"/> says it changed, and laid over the picture each frame in tiles.
/// Drawing again: each dirty rectangle is scissored, cleared to transparent and drawn by the items
/// that reach it, all from one upload. So a change costs its own pixels, not the interface's.
/// </summary>
internal sealed class InterfaceLayer : IDisposable
{
    private readonly Shader _composite;
    private RenderTexture2D _texture;
    private InterfaceGeometry? _geometry;
    private InterfaceLayerPlan? _plan;

    public InterfaceLayer()
    {
        _composite = Raylib.LoadShaderFromMemory(null, Shaders.UI_COMPOSITE_FS);
        if (!Raylib.IsShaderValid(_composite)) throw new InvalidOperationException("The interface composite shader did not compile.");
    }

    /// <summary>The plan of the frame (items are added to it by <see cref="InterfacePass"/>).</summary>
    public InterfaceLayerPlan Plan(CanvasRenderer canvas) => _plan ??= new InterfaceLayerPlan(canvas.Atlas.Layout);

    /// <summary>Pixels drawn again into the layer last frame (items' quads), for the profile.</summary>
    public int RedrawnItems { get; private set; }

    /// <summary>After the plan's <see cref="InterfaceLayerPlan.End"/>, outside any other target: brings the layer up to date.</summary>
    public void Update(CanvasRenderer canvas)
    {
        var plan = Plan(canvas);
        _geometry ??= new InterfaceGeometry(canvas.Atlas.Layout);
        RedrawnItems = 0;
        if (_texture.Texture.Width != plan.Width || _texture.Texture.Height != plan.Height)
        {
            if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
            _texture = Raylib.LoadRenderTexture(plan.Width, plan.Height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Point);
            // A new texture holds nothing: this frame's plan may have taken the layer as it was.
            plan.Invalidate();
            plan.End();
        }
        if (plan.Dirty.IsEmpty) return;

        // Each dirty rectangle, clipped to itself: cleared, then every item that reaches it. The
        // items of all of them go up in one upload.
        var g = _geometry;
        g.Clear();
        var dirty = plan.Dirty;
        Span<int> firstQuad = stackalloc int[dirty.Length + 1];
        for (int d = 0; d < dirty.Length; d++)
        {
            firstQuad[d] = g.QuadCount;
            foreach (int i in plan.Redraw)
                if (plan[i].Bounds.Intersects(dirty[d])) plan.Emit(g, i);
        }
        firstQuad[dirty.Length] = g.QuadCount;
        RedrawnItems = plan.Redraw.Length;
        bool any = canvas.Batch.Upload(g);
        Raylib.BeginTextureMode(_texture);
        Rlgl.EnableScissorTest();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        for (int d = 0; d < dirty.Length; d++)
        {
            var r = dirty[d];
            // Scissor rows count from the bottom of the target.
            Rlgl.Scissor((int)r.X, plan.Height - (int)r.Bottom, (int)r.Width, (int)r.Height);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            if (any) canvas.Batch.DrawRange(firstQuad[d], firstQuad[d + 1] - firstQuad[d], canvas.Atlas.Texture, plan.Width, plan.Height);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>In the picture's drawing area (top-left origin, picture pixels): lays the layer over what is there.</summary>
    public void Composite(CanvasRenderer canvas)
    {
        var plan = Plan(canvas);
        var runs = plan.Composite;
        if (runs.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(_composite);
        Rlgl.SetTexture(_texture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float w = plan.Width, h = plan.Height;
        foreach (var r in runs)
        {
            // The texture's rows are stored bottom-up.
            float u0 = r.X / w, u1 = r.Right / w, v0 = 1 - r.Y / h, v1 = 1 - r.Bottom / h;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.Bottom);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.Right, r.Bottom);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.Right, r.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        Raylib.UnloadShader(_composite);
    }
}
