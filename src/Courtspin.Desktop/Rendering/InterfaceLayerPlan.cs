using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

internal enum InterfaceItemKind : byte { Panel, Text, Model }

/// <summary>One graphic of the interface this frame, resolved to picture pixels.</summary>
internal struct InterfaceItem
{
    /// <summary>Who it is from frame to frame (the engine's graphic).</summary>
    public object Source;
    public InterfaceItemKind Kind;
    public PanelPixels Panel;
    public TextPixels Text;
    public int TextStart, TextLength;
    /// <summary>A model view's picture: what it shows (it changes when the picture does), and the texture holding it.</summary>
    public int PictureStamp;
    public uint Picture;
    /// <summary>The pixels it can touch, whole pixels.</summary>
    public PixelRect Bounds;
    /// <summary>Frames running in which it changed (moved, or looked different), and in which it did not.</summary>
    public byte Changing, Still;
    /// <summary>Drawn straight into the window this frame, over the layer, instead of kept in it.</summary>
    public bool Direct;
}

/// <summary>
/// Keeps the interface in a layer of its own (<see cref="InterfaceLayer"/>) and works out, each
/// frame, which part of that layer has to be drawn again: the graphics of the frame, in draw
/// order, are compared with the last frame's, and only where one appeared, went, changed or moved
/// in the order is the layer cleared and drawn again (by every graphic that reaches there).
/// A software GL pays for every pixel a shape covers, and most of the interface stands still
/// most of the time. The layer is laid over the picture in the tiles a graphic reaches
/// (<see cref="Tiles"/>, by the frame's last pass, <see cref="FinalPassPlan"/>).
/// A graphic that changes frame after frame (a level badge riding a turning platform) gains
/// nothing from the layer: it would be cleared, drawn and laid over the world every frame. Such
/// graphics are drawn straight into the window after the layer (<see cref="Direct"/>), once a
/// pixel, as long as nothing kept in the layer is drawn over them; they go back into the layer
/// once they have stood still for a while.
/// No GL here; allocates nothing once its arrays have grown to the interface.
/// </summary>
internal sealed class InterfaceLayerPlan
{
    public const int TILE = 8;
    /// <summary>Past this many separate dirty rectangles they are merged into their bounding box.</summary>
    private const int MAX_DIRTY = 64;
    /// <summary>A graphic that changed in this many frames running is drawn straight into the window.</summary>
    public const int DIRECT_AFTER_CHANGES = 2;
    /// <summary>A graphic drawn straight into the window goes back into the layer after this many frames unchanged.</summary>
    public const int LAYER_AFTER_STILL = 30;

    private readonly InterfaceGeometry _measure;
    private InterfaceItem[] _items = new InterfaceItem[128], _previous = new InterfaceItem[128];
    private int _count, _previousCount;
    private char[] _chars = new char[2048], _previousChars = new char[2048];
    private int _charCount;
    private readonly Dictionary<object, int> _previousIndex = new(256, ReferenceEqualityComparer.Instance);
    /// <summary>Each item's place in the last frame's list (-1: new), and whether it changed since.</summary>
    private int[] _match = new int[128];
    private bool[] _changed = new bool[128];
    private bool[] _keep = new bool[128], _previousSeen = new bool[128];
    private int[] _tails = new int[128], _links = new int[128];

    private PixelRect[] _dirty = new PixelRect[MAX_DIRTY + 1];
    private int _dirtyCount;
    private int[] _redraw = new int[128];
    private int _redrawCount;
    private int[] _direct = new int[128];
    private int _directCount;
    private bool[] _tiles = [], _opaqueTiles = [];
    private PixelRect[] _occluders = new PixelRect[16];
    private int _occluderCount;
    private int _width, _height;
    private bool _all = true;

    public InterfaceLayerPlan(InterfaceAtlasLayout atlas) => _measure = new InterfaceGeometry(atlas);

    public int Width => _width;
    public int Height => _height;
    public int Count => _count;
    public ref readonly InterfaceItem this[int i] => ref _items[i];

    /// <summary>Where the layer is cleared and drawn again this frame.</summary>
    public ReadOnlySpan<PixelRect> Dirty => _dirty.AsSpan(0, _dirtyCount);
    /// <summary>The items to draw again this frame (indices, in draw order).</summary>
    public ReadOnlySpan<int> Redraw => _redraw.AsSpan(0, _redrawCount);
    /// <summary>
    /// The items drawn straight into the window this frame, over the layer (indices, in draw
    /// order): none of the layer's is drawn over them, and the layer holds nothing of theirs.
    /// </summary>
    public ReadOnlySpan<int> Direct => _direct.AsSpan(0, _directCount);
    public int Columns => (_width + TILE - 1) / TILE;
    public int Rows => (_height + TILE - 1) / TILE;
    /// <summary>Where the layer is laid over the picture: the tiles (row by row) that any item reaches.</summary>
    public ReadOnlySpan<bool> Tiles => _tiles.AsSpan(0, Columns * Rows);
    /// <summary>The tiles the layer covers with opaque colour: the world under them is never seen.</summary>
    public ReadOnlySpan<bool> OpaqueTiles => _opaqueTiles.AsSpan(0, Columns * Rows);
    /// <summary>
    /// Rectangles the layer covers with opaque colour, shrunk by <see cref="OCCLUDER_INSET"/>: the
    /// world need not be drawn under them.
    /// </summary>
    public ReadOnlySpan<PixelRect> Occluders => _occluders.AsSpan(0, _occluderCount);

    /// <summary>
    /// How far inside an opaque panel's edge its occluder stays: anti-aliasing of the world reads a
    /// few pixels around each pixel it smooths, and what it reads next to a panel must be the world.
    /// </summary>
    public const float OCCLUDER_INSET = 6;

    /// <summary>The whole layer is drawn again next frame (its texture was made anew).</summary>
    public void Invalidate() => _all = true;

    /// <summary>Starts a frame's items for a picture of the given size.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height)
        {
            _width = width; _height = height; _all = true;
            int tiles = ((width + TILE - 1) / TILE) * ((height + TILE - 1) / TILE);
            if (_tiles.Length < tiles) { _tiles = new bool[tiles]; _opaqueTiles = new bool[tiles]; }
        }
        (_items, _previous) = (_previous, _items);
        (_chars, _previousChars) = (_previousChars, _chars);
        _previousCount = _count;
        _count = 0;
        _charCount = 0;
    }

    public void AddPanel(object source, in PanelPixels panel)
    {
        if (!InterfaceGeometry.PanelShows(panel)) return;
        ref var item = ref NewItem(source, InterfaceItemKind.Panel, InterfaceGeometry.PanelBounds(panel));
        item.Panel = panel;
    }

    public void AddText(object source, ReadOnlySpan<char> text, in TextPixels t)
    {
        var bounds = _measure.MeasureText(text, t);
        if (bounds.IsEmpty) return;
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        ref var item = ref NewItem(source, InterfaceItemKind.Text, bounds);
        item.Text = t;
        item.TextStart = _charCount;
        item.TextLength = text.Length;
        _charCount += text.Length;
    }

    /// <summary>
    /// A model view over <paramref name="rect"/>, tinted (its group's fade) by <paramref name="tint"/>;
    /// <paramref name="stamp"/> changes whenever its picture will.
    /// </summary>
    public void AddModel(object source, in PixelRect rect, ColorF tint, int stamp)
    {
        if (rect.Width < 0.5f || rect.Height < 0.5f || tint.A <= 0.001f) return;
        ref var item = ref NewItem(source, InterfaceItemKind.Model, rect);
        item.Panel = new PanelPixels { Rect = rect, Color = tint, FillAmount = 1 };
        item.PictureStamp = stamp;
    }

    /// <summary>The texture that holds model item <paramref name="index"/>'s picture this frame (0: none).</summary>
    public void SetPicture(int index, uint texture) => _items[index].Picture = texture;

    private ref InterfaceItem NewItem(object source, InterfaceItemKind kind, PixelRect bounds)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_count++];
        item = default;
        item.Source = source;
        item.Kind = kind;
        // Whole pixels, one more for the soft edge.
        float x0 = MathF.Floor(bounds.X) - 1, y0 = MathF.Floor(bounds.Y) - 1;
        item.Bounds = new PixelRect(x0, y0, MathF.Ceiling(bounds.Right) + 1 - x0, MathF.Ceiling(bounds.Bottom) + 1 - y0);
        return ref item;
    }

    /// <summary>The characters of a text item.</summary>
    public ReadOnlySpan<char> TextOf(in InterfaceItem item) => _chars.AsSpan(item.TextStart, item.TextLength);

    /// <summary>Adds an item's quads to <paramref name="geometry"/>.</summary>
    public void Emit(InterfaceGeometry geometry, int index)
    {
        ref readonly var item = ref _items[index];
        if (item.Kind == InterfaceItemKind.Panel) geometry.AddPanel(item.Panel);
        else if (item.Kind == InterfaceItemKind.Model) geometry.AddPicture(item.Panel.Rect, item.Panel.Color);
        else geometry.AddText(TextOf(item), item.Text);
    }

    /// <summary>Compares the frame's items with the last frame's: dirty rectangles, items to draw again, tiles to lay over.</summary>
    public void End()
    {
        _dirtyCount = 0;
        _redrawCount = 0;
        _directCount = 0;
        EnsureScratch();
        if (_all)
        {
            // A new layer starts with everything in it.
            _all = false;
            AddDirty(new PixelRect(0, 0, _width, _height));
            for (int i = 0; i < _count; i++) _items[i].Direct = false;
        }
        else
        {
            ChooseDirect();
            Compare();
        }
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Direct) { _direct[_directCount++] = i; continue; }
            for (int d = 0; d < _dirtyCount; d++)
                if (_items[i].Bounds.Intersects(_dirty[d])) { _redraw[_redrawCount++] = i; break; }
        }
        MarkTiles();
        FindOccluders();
    }

    /// <summary>
    /// Plain panels of opaque colour, unrotated and uncut: their rectangle less the corners (the
    /// wider of the two crosses of a rounded rectangle) and the inset. Whatever is drawn over them,
    /// nothing under them shows.
    /// </summary>
    private void FindOccluders()
    {
        _occluderCount = 0;
        int cols = Columns, rows = Rows;
        Array.Clear(_opaqueTiles, 0, cols * rows);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var item = ref _items[i];
            // What is drawn straight into the window is drawn after the layer: the layer's tiles under it are no cover.
            if (item.Kind != InterfaceItemKind.Panel || item.Direct) continue;
            ref readonly var p = ref item.Panel;
            if (p.Sprite != InterfaceSprites.PLAIN || p.Color.A < 0.999f || p.Rotation != 0) continue;
            if (p.Fill != PanelFill.None && p.FillAmount < 1) continue;
            if (p.Outline > 0 && p.OutlineColor.A > 0.001f && p.OutlineColor.A < 0.999f) continue;
            float radius = Math.Clamp(p.Radius, 0, MathF.Min(p.Rect.Width, p.Rect.Height) / 2);
            var r = p.Rect;
            var wide = new PixelRect(r.X, r.Y + radius, r.Width, r.Height - 2 * radius);
            var tall = new PixelRect(r.X + radius, r.Y, r.Width - 2 * radius, r.Height);
            var o = (wide.Width * wide.Height >= tall.Width * tall.Height ? wide : tall).Grow(-OCCLUDER_INSET);
            if (o.Width < TILE || o.Height < TILE) continue;
            if (_occluderCount == _occluders.Length) Array.Resize(ref _occluders, _occluders.Length * 2);
            _occluders[_occluderCount++] = o;
            // Tiles wholly inside it.
            int tx0 = Math.Max(0, (int)MathF.Ceiling(o.X / TILE)), ty0 = Math.Max(0, (int)MathF.Ceiling(o.Y / TILE));
            int tx1 = Math.Min(cols, (int)MathF.Floor(o.Right / TILE)), ty1 = Math.Min(rows, (int)MathF.Floor(o.Bottom / TILE));
            for (int ty = ty0; ty < ty1; ty++)
                for (int tx = tx0; tx < tx1; tx++) _opaqueTiles[ty * cols + tx] = true;
        }
    }

    private void EnsureScratch()
    {
        int n = Math.Max(_count, _previousCount);
        if (_match.Length >= n) return;
        int size = Math.Max(n, _match.Length * 2);
        _match = new int[size]; _changed = new bool[size]; _keep = new bool[size]; _previousSeen = new bool[size];
        _tails = new int[size]; _links = new int[size]; _redraw = new int[size]; _direct = new int[size];
    }

    /// <summary>
    /// Finds each graphic in the last frame's list, carries its run of changes over and picks those drawn
    /// straight into the window: changing frame after frame, or drawn so and not yet still for
    /// long, and with nothing kept in the layer drawn over them (decided from the last item
    /// back, so one taken back into the layer counts for those under it).
    /// </summary>
    private void ChooseDirect()
    {
        _previousIndex.Clear();
        for (int j = 0; j < _previousCount; j++) _previousIndex[_previous[j].Source] = j;
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!_previousIndex.TryGetValue(item.Source, out int j)) { _match[i] = -1; continue; } // new: into the layer
            _match[i] = j;
            ref readonly var before = ref _previous[j];
            bool changed = _changed[i] = !Same(item, _chars, before, _previousChars);
            item.Changing = changed ? (byte)Math.Min(before.Changing + 1, byte.MaxValue) : (byte)0;
            item.Still = changed ? (byte)0 : (byte)Math.Min(before.Still + 1, byte.MaxValue);
            // A model view's picture is laid in only by the layer's own pass, never by the direct one.
            item.Direct = item.Kind != InterfaceItemKind.Model
                && (item.Changing >= DIRECT_AFTER_CHANGES || (before.Direct && item.Still < LAYER_AFTER_STILL));
        }
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var item = ref _items[i];
            if (!item.Direct) continue;
            for (int k = i + 1; k < _count; k++)
                if (!_items[k].Direct && _items[k].Bounds.Intersects(item.Bounds)) { item.Direct = false; break; }
        }
    }

    /// <summary>
    /// The layer's own items against the last frame's (from the matches <see cref="ChooseDirect"/>
    /// found): one that went into the layer is new there, one that left it is gone from there.
    /// </summary>
    private void Compare()
    {
        for (int j = 0; j < _previousCount; j++) _previousSeen[j] = _previous[j].Direct;
        for (int i = 0; i < _count; i++)
        {
            int j = _match[i];
            if (j < 0) continue;
            if (_items[i].Direct || _previous[j].Direct) _match[i] = -1;
            else _previousSeen[j] = true;
        }
        KeepLongestInOrder();
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Direct) continue;
            int j = _match[i];
            if (j >= 0 && _keep[i] && !_changed[i]) continue;
            AddDirty(_items[i].Bounds);
            if (j >= 0) AddDirty(_previous[j].Bounds);
        }
        for (int j = 0; j < _previousCount; j++)
            if (!_previousSeen[j]) AddDirty(_previous[j].Bounds);
    }

    /// <summary>
    /// Marks the items that kept their order: the longest run, in this frame's order, of items
    /// whose last-frame positions increase. Any two items whose order flipped have at least one
    /// outside it, so drawing the others again puts every overlap back in the right order.
    /// </summary>
    private void KeepLongestInOrder()
    {
        int length = 0;
        for (int i = 0; i < _count; i++)
        {
            _keep[i] = false;
            int j = _match[i];
            if (j < 0) continue;
            // The first tail whose last-frame position is not below j.
            int lo = 0, hi = length;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_match[_tails[mid]] < j) lo = mid + 1; else hi = mid;
            }
            _links[i] = lo > 0 ? _tails[lo - 1] : -1;
            _tails[lo] = i;
            if (lo == length) length++;
        }
        for (int i = length > 0 ? _tails[length - 1] : -1; i >= 0; i = _links[i]) _keep[i] = true;
    }

    private static bool Same(in InterfaceItem a, char[] aChars, in InterfaceItem b, char[] bChars)
    {
        if (a.Kind != b.Kind || a.Bounds != b.Bounds) return false;
        if (a.Kind == InterfaceItemKind.Model)
            return a.Panel.Rect == b.Panel.Rect && Same(a.Panel.Color, b.Panel.Color) && a.PictureStamp == b.PictureStamp;
        if (a.Kind == InterfaceItemKind.Panel)
        {
            ref readonly var p = ref a.Panel; ref readonly var q = ref b.Panel;
            return p.Rect == q.Rect && p.Sprite == q.Sprite && Same(p.Color, q.Color) && p.Radius == q.Radius
                && Same(p.OutlineColor, q.OutlineColor) && p.Outline == q.Outline && p.FillAmount == q.FillAmount
                && p.Fill == q.Fill && p.Rotation == q.Rotation;
        }
        ref readonly var t = ref a.Text; ref readonly var u = ref b.Text;
        return t.Box == u.Box && t.Size == u.Size && t.HAlign == u.HAlign && t.VAlign == u.VAlign && t.Bold == u.Bold
            && Same(t.Color, u.Color) && Same(t.OutlineColor, u.OutlineColor) && t.Outline == u.Outline && t.Wrap == u.Wrap
            && aChars.AsSpan(a.TextStart, a.TextLength).SequenceEqual(bChars.AsSpan(b.TextStart, b.TextLength));
    }

    private static bool Same(ColorF a, ColorF b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private void AddDirty(PixelRect r)
    {
        // Clipped to the picture; the bounds are whole pixels already.
        float x0 = MathF.Max(r.X, 0), y0 = MathF.Max(r.Y, 0), x1 = MathF.Min(r.Right, _width), y1 = MathF.Min(r.Bottom, _height);
        if (x1 <= x0 || y1 <= y0) return;
        r = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        // Each rectangle is cleared and drawn over on its own: one that mostly overlaps another
        // (a graphic's place before and after a small move) joins it rather than be drawn twice.
        for (int d = 0; d < _dirtyCount; d++)
        {
            var merged = _dirty[d].Union(r);
            if (Area(merged) > Area(_dirty[d]) + Area(r)) continue;
            _dirty[d] = _dirty[--_dirtyCount];
            AddDirty(merged);
            return;
        }
        if (_dirtyCount == MAX_DIRTY)
        {
            var all = r;
            for (int d = 0; d < _dirtyCount; d++) all = all.Union(_dirty[d]);
            _dirty[0] = all;
            _dirtyCount = 1;
            return;
        }
        _dirty[_dirtyCount++] = r;
    }

    private static float Area(in PixelRect r) => r.Width * r.Height;

    private void MarkTiles()
    {
        int cols = Columns, rows = Rows;
        Array.Clear(_tiles, 0, cols * rows);
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Direct) continue;
            var b = _items[i].Bounds;
            int tx0 = Math.Max(0, (int)MathF.Floor(b.X / TILE)), ty0 = Math.Max(0, (int)MathF.Floor(b.Y / TILE));
            int tx1 = Math.Min(cols - 1, (int)MathF.Floor((b.Right - 1) / TILE)), ty1 = Math.Min(rows - 1, (int)MathF.Floor((b.Bottom - 1) / TILE));
            for (int ty = ty0; ty <= ty1; ty++)
                for (int tx = tx0; tx <= tx1; tx++) _tiles[ty * cols + tx] = true;
        }
    }
}
