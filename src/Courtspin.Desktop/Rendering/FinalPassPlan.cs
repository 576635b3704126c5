namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The last pass of a frame brings the world layer into the window, and on the way smooths the
/// tiles with an edge (<see cref="EdgeTiles"/>) and lays the interface layer over the tiles it
/// reaches: kinds of tile, one small program each, so a tile pays only for what it has; where
/// the interface is opaque the world is neither smoothed nor read.
/// This sorts the tiles into rows of one kind, which together cover the picture once. No GL;
/// allocates nothing once its arrays have grown.
/// </summary>
internal sealed class FinalPassPlan
{
    public const int KINDS = 5;
    public const int EDGE = 2, INTERFACE = 1;
    /// <summary>A tile the interface covers with opaque colour: the layer alone, the world not read.</summary>
    public const int OPAQUE_INTERFACE = 4;

    private readonly PixelRect[][] _runs = new PixelRect[KINDS][];
    private readonly int[] _counts = new int[KINDS];

    public FinalPassPlan()
    {
        for (int k = 0; k < KINDS; k++) _runs[k] = new PixelRect[512];
    }

    /// <summary>Rows of tiles of one kind: <see cref="EDGE"/> | <see cref="INTERFACE"/> flags (0 = a plain copy), or <see cref="OPAQUE_INTERFACE"/>.</summary>
    public ReadOnlySpan<PixelRect> Runs(int kind) => _runs[kind].AsSpan(0, _counts[kind]);

    /// <summary>
    /// Sorts the tiles of a <paramref name="width"/> × <paramref name="height"/> picture (tiles of
    /// <paramref name="tile"/> pixels, row by row). An empty mask marks no tile.
    /// </summary>
    public void Build(ReadOnlySpan<bool> edges, ReadOnlySpan<bool> ui, ReadOnlySpan<bool> opaque, int width, int height, int tile)
    {
        Array.Clear(_counts);
        int cols = (width + tile - 1) / tile, rows = (height + tile - 1) / tile;
        for (int ty = 0; ty < rows; ty++)
        {
            int tx = 0;
            while (tx < cols)
            {
                int kind = KindOf(edges, ui, opaque, ty * cols + tx);
                int start = tx;
                while (tx < cols && KindOf(edges, ui, opaque, ty * cols + tx) == kind) tx++;
                ref int n = ref _counts[kind];
                if (n == _runs[kind].Length) Array.Resize(ref _runs[kind], n * 2);
                float x0 = start * tile, y0 = ty * tile;
                _runs[kind][n++] = new PixelRect(x0, y0, MathF.Min(tx * tile, width) - x0, MathF.Min(y0 + tile, height) - y0);
            }
        }
    }

    private static int KindOf(ReadOnlySpan<bool> edges, ReadOnlySpan<bool> ui, ReadOnlySpan<bool> opaque, int i)
        => i < opaque.Length && opaque[i] ? OPAQUE_INTERFACE : (i < edges.Length && edges[i] ? EDGE : 0) | (i < ui.Length && ui[i] ? INTERFACE : 0);
}
