using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The interface kept in a texture the size of the picture, premultiplied, drawn again only where
/// <see cref="InterfaceLayerPlan"/> says it changed, and laid over the picture each frame by the
/// last pass (<see cref="GameTarget.Present"/>) in the tiles it reaches. Drawing again: each dirty
/// rectangle is scissored, overwritten with transparent and drawn by the items that reach it, all
/// from one upload. So a change costs its own pixels, not the interface's.
/// </summary>
internal sealed class InterfaceLayer : IDisposable
{
    private RenderTexture2D _texture;
    private InterfaceGeometry? _geometry;
    private InterfaceLayerPlan? _plan;
    // Quads that show a model view's picture (in quad order) and the texture each reads instead of the atlas.
    private int[] _pictureQuads = new int[8];
    private uint[] _pictureTextures = new uint[8];
    private int _pictureCount;

    /// <summary>The plan of the frame (items are added to it by <see cref="InterfacePass"/>).</summary>
    public InterfaceLayerPlan Plan(CanvasRenderer canvas) => _plan ??= new InterfaceLayerPlan(canvas.Atlas.Layout);

    /// <summary>The layer: premultiplied, stored bottom-up like every render texture.</summary>
    public Texture2D Texture => _texture.Texture;

    /// <summary>Items drawn again into the layer last frame.</summary>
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
        var dirty = plan.Dirty;
        if (dirty.IsEmpty) return;

        // Each dirty rectangle, clipped to itself: a quad that writes transparent over it (a
        // clear would cost the whole target on a software GL), then every item that reaches it.
        var g = _geometry;
        g.Clear();
        _pictureCount = 0;
        Span<int> firstQuad = stackalloc int[dirty.Length + 1];
        for (int d = 0; d < dirty.Length; d++)
        {
            firstQuad[d] = g.QuadCount;
            g.AddClearRect(dirty[d]);
            foreach (int i in plan.Redraw)
                if (plan[i].Bounds.Intersects(dirty[d]))
                {
                    if (plan[i].Kind == InterfaceItemKind.Model) AddPicture(g.QuadCount, plan[i].Picture);
                    plan.Emit(g, i);
                }
        }
        firstQuad[dirty.Length] = g.QuadCount;
        RedrawnItems = plan.Redraw.Length;
        canvas.Batch.Upload(g);
        Raylib.BeginTextureMode(_texture);
        Rlgl.EnableScissorTest();
        var atlas = canvas.Atlas.Texture;
        int picture = 0;
        for (int d = 0; d < dirty.Length; d++)
        {
            var r = dirty[d];
            // Scissor rows count from the bottom of the target.
            Rlgl.Scissor((int)r.X, plan.Height - (int)r.Bottom, (int)r.Width, (int)r.Height);
            Rlgl.DisableColorBlend();
            canvas.Batch.DrawRange(firstQuad[d], 1, atlas, plan.Width, plan.Height);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            DrawItems(canvas, firstQuad[d] + 1, firstQuad[d + 1], ref picture, plan.Width, plan.Height);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    private void AddPicture(int quad, uint texture)
    {
        if (_pictureCount == _pictureQuads.Length)
        {
            Array.Resize(ref _pictureQuads, _pictureCount * 2);
            Array.Resize(ref _pictureTextures, _pictureCount * 2);
        }
        _pictureQuads[_pictureCount] = quad;
        _pictureTextures[_pictureCount++] = texture;
    }

    /// <summary>Quads [from, to) in order: atlas runs in one draw each, a model view's quad with its picture bound instead.</summary>
    private void DrawItems(CanvasRenderer canvas, int from, int to, ref int picture, int width, int height)
    {
        var atlas = canvas.Atlas.Texture;
        for (; picture < _pictureCount && _pictureQuads[picture] < to; picture++)
        {
            int quad = _pictureQuads[picture];
            canvas.Batch.DrawRange(from, quad - from, atlas, width, height);
            // No picture yet (nothing drew it): the place stays as the items under it left it.
            if (_pictureTextures[picture] != 0) canvas.Batch.DrawRange(quad, 1, atlas with { Id = _pictureTextures[picture] }, width, height);
            from = quad + 1;
        }
        canvas.Batch.DrawRange(from, to - from, atlas, width, height);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
    }
}
