namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Signed distance fields of glyph bitmaps, for the interface atlas: a glyph rasterised at
/// <c>factor</c> times the atlas size becomes a tile whose texels hold the distance from their
/// centre to the glyph's edge, 0.5 on the edge, falling to 0 at <c>spread</c> atlas texels outside
/// and rising to 1 as far inside. One texel read then gives a sharp edge at any drawn size and an
/// outline of any width up to the spread. Runs at start-up only; allocates freely.
/// </summary>
internal static class GlyphSdf
{
    private const float FAR = 1e10f;

    /// <summary>
    /// The field of a coverage bitmap (<paramref name="width"/> × <paramref name="height"/> bytes,
    /// row by row, 0 = empty, 255 = covered) shrunk by <paramref name="factor"/>, with
    /// <paramref name="pad"/> texels of border on each side. Texel (i, j) covers source pixels
    /// [(i − pad)·factor, (i − pad + 1)·factor) across and likewise down.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height, int factor, int pad, float spread, out int tileWidth, out int tileHeight)
    {
        tileWidth = (width + factor - 1) / factor + 2 * pad;
        tileHeight = (height + factor - 1) / factor + 2 * pad;
        int w = tileWidth * factor, h = tileHeight * factor, off = pad * factor;
        var inside = new bool[w * h];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                inside[(y + off) * w + x + off] = coverage[y * width + x] >= 128;

        // Squared distances from every pixel to the nearest pixel of the other kind.
        var toInside = SquaredDistances(inside, w, h, wantInside: true);
        var toOutside = SquaredDistances(inside, w, h, wantInside: false);

        var tile = new byte[tileWidth * tileHeight];
        float scale = 1f / (factor * 2 * spread);
        for (int ty = 0; ty < tileHeight; ty++)
            for (int tx = 0; tx < tileWidth; tx++)
            {
                // The mean of the signed distances over the texel's block: the distance at its centre.
                float sum = 0;
                for (int y = ty * factor; y < (ty + 1) * factor; y++)
                    for (int x = tx * factor; x < (tx + 1) * factor; x++)
                    {
                        int i = y * w + x;
                        // Pixel centres are half a pixel from the edge between an inside and an outside pixel.
                        sum += inside[i] ? -(MathF.Sqrt(toOutside[i]) - 0.5f) : MathF.Sqrt(toInside[i]) - 0.5f;
                    }
                float d = sum / (factor * factor);
                tile[ty * tileWidth + tx] = (byte)Math.Clamp((int)MathF.Round((0.5f - d * scale) * 255f), 0, 255);
            }
        return tile;
    }

    /// <summary>Exact squared Euclidean distance to the nearest pixel whose inside flag is <paramref name="wantInside"/> (two 1D passes).</summary>
    private static float[] SquaredDistances(bool[] inside, int w, int h, bool wantInside)
    {
        var grid = new float[w * h];
        for (int i = 0; i < grid.Length; i++) grid[i] = inside[i] == wantInside ? 0 : FAR;
        int n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, w, d, v, z);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
        return grid;
    }

    /// <summary>Lower envelope of parabolas: d[q] = min over p of (q − p)² + f[p] (Felzenszwalb and Huttenlocher).</summary>
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0; z[0] = float.NegativeInfinity; z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k]) { k--; s = Intersection(f, q, v[k]); }
            k++;
            v[k] = q; z[k] = s; z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (float)(q - p) + f[p];
        }
    }

    private static float Intersection(float[] f, int q, int p) => ((f[q] + q * (float)q) - (f[p] + p * (float)p)) / (2f * (q - p));
}
