namespace Courtspin.Desktop.Rendering;

/// <summary>
/// What a frame does after the world is drawn into the window: the tiles with an edge
/// (<see cref="EdgeTiles"/>) are smoothed, and the interface layer is laid over the tiles it
/// reaches. Kinds of tile, one small program each, so a tile pays only for what it has; where the
/// interface is opaque the world is neither smoothed nor read, and tiles with neither are left
/// alone (the world is already in the window). This sorts the tiles into rows of one kind, which
/// together cover the picture once, and works out the few rectangles of the world to copy out
/// for smoothing (<see cref="Copies"/>). No GL; allocates nothing once its arrays have grown.
/// </summary>
internal sealed class FinalPassPlan
{
    public const int KINDS = 5;
    public const int EDGE = 2, INTERFACE = 1;
    /// <summary>A tile the interface covers with opaque colour: the layer alone, the world not read.</summary>
    public const int OPAQUE_INTERFACE = 4;
    /// <summary>
    /// Pixels around a smoothed tile that smoothing reads: its neighbours one pixel away and two
    /// filtered taps at most a pixel and a third further along the edge.
    /// </summary>
    public const int COPY_MARGIN = 3;

    private readonly PixelRect[][] _runs = new PixelRect[KINDS][];
    private readonly int[] _counts = new int[KINDS];
    /// <summary>
    /// At most this many copies a frame, and two join when that copies at most this much more: a
    /// software GL's copy has a fixed price of a full row of tiles' worth of pixels or so.
    /// </summary>
    public const int MAX_COPIES = 6;
    private const float JOIN_WASTE = 1.5f;
    private readonly PixelRect[] _copies = new PixelRect[MAX_COPIES];
    private int _copyCount;

    public FinalPassPlan()
    {
        for (int k = 0; k < KINDS; k++) _runs[k] = new PixelRect[512];
    }

    /// <summary>Rows of tiles of one kind: <see cref="EDGE"/> | <see cref="INTERFACE"/> flags (0 = neither), or <see cref="OPAQUE_INTERFACE"/>.</summary>
    public ReadOnlySpan<PixelRect> Runs(int kind) => _runs[kind].AsSpan(0, _counts[kind]);

    /// <summary>
    /// The parts of the world that smoothing reads, to be copied out of the window before any
    /// smoothed tile is written back: per row of tiles, the span from its first to its last
    /// edge tile with <see cref="COPY_MARGIN"/> around it, clipped to the picture, joined to the
    /// rows above while that copies few pixels more, and at most <see cref="MAX_COPIES"/> of them
    /// (else their bounding box): each copy is a GL call with a fixed price of its own, a full
    /// court's edges reach nearly everywhere, and a picture with few edges copies little.
    /// </summary>
    public ReadOnlySpan<PixelRect> Copies => _copies.AsSpan(0, _copyCount);

    /// <summary>
    /// Sorts the tiles of a <paramref name="width"/> × <paramref name="height"/> picture (tiles of
    /// <paramref name="tile"/> pixels, row by row). An empty mask marks no tile.
    /// </summary>
    public void Build(ReadOnlySpan<bool> edges, ReadOnlySpan<bool> ui, ReadOnlySpan<bool> opaque, int width, int height, int tile)
    {
        Array.Clear(_counts);
        _copyCount = 0;
        int cols = (width + tile - 1) / tile, rows = (height + tile - 1) / tile;
        for (int ty = 0; ty < rows; ty++)
        {
            int tx = 0;
            int firstEdge = -1, lastEdge = -1;
            while (tx < cols)
            {
                int kind = KindOf(edges, ui, opaque, ty * cols + tx);
                int start = tx;
                while (tx < cols && KindOf(edges, ui, opaque, ty * cols + tx) == kind) tx++;
                if ((kind & EDGE) != 0 && kind != OPAQUE_INTERFACE)
                {
                    if (firstEdge < 0) firstEdge = start;
                    lastEdge = tx;
                }
                ref int n = ref _counts[kind];
                if (n == _runs[kind].Length) Array.Resize(ref _runs[kind], n * 2);
                float x0 = start * tile, y0 = ty * tile;
                _runs[kind][n++] = new PixelRect(x0, y0, MathF.Min(tx * tile, width) - x0, MathF.Min(y0 + tile, height) - y0);
            }
            if (firstEdge >= 0) AddCopy(firstEdge * tile, ty * tile, Math.Min(lastEdge * tile, width), Math.Min((ty + 1) * tile, height), width, height);
        }
    }

    private void AddCopy(int x0, int y0, int x1, int y1, int width, int height)
    {
        var band = new PixelRect(Math.Max(0, x0 - COPY_MARGIN), Math.Max(0, y0 - COPY_MARGIN), 0, 0);
        band = band with { Width = Math.Min(width, x1 + COPY_MARGIN) - band.X, Height = Math.Min(height, y1 + COPY_MARGIN) - band.Y };
        if (_copyCount > 0)
        {
            // Joined to the copy above while that copies few pixels more than the two apart.
            ref var last = ref _copies[_copyCount - 1];
            var joined = last.Union(band);
            if (joined.Width * joined.Height <= (last.Width * last.Height + band.Width * band.Height) * JOIN_WASTE)
            {
                last = joined;
                return;
            }
        }
        if (_copyCount == MAX_COPIES)
        {
            // Past a few copies their fixed price outweighs copying the pixels between them.
            for (int i = 1; i < _copyCount; i++) _copies[0] = _copies[0].Union(_copies[i]);
            _copies[0] = _copies[0].Union(band);
            _copyCount = 1;
            return;
        }
        _copies[_copyCount++] = band;
    }

    private static int KindOf(ReadOnlySpan<bool> edges, ReadOnlySpan<bool> ui, ReadOnlySpan<bool> opaque, int i)
        => i < opaque.Length && opaque[i] ? OPAQUE_INTERFACE : (i < edges.Length && edges[i] ? EDGE : 0) | (i < ui.Length && ui[i] ? INTERFACE : 0);
}
