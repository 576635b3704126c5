using Courtspin.Desktop.Rendering;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class FinalPassPlanTests
{
    /// <summary>
    /// A picture of 5 × 2 tiles, masks written row by row ('x' marked), and the expected kind of
    /// each tile: 0 plain, 1 interface, 2 edge, 3 edge and interface, 4 opaque interface (which
    /// wins over the rest). The last column is a partial tile (the picture is 36 pixels wide).
    /// </summary>
    [Theory]
    [InlineData(".....|.....", ".....|.....", ".....|.....", "00000|00000")]
    [InlineData("xx...|.....", ".xx..|.....", ".....|.....", "23100|00000")]
    [InlineData("xxxxx|xxxxx", "xxxxx|xxxxx", "..x..|.....", "33433|33333")]
    [InlineData("", "x....|....x", "", "10000|00001")]   // no edge mask (smoothing off)
    public void Every_tile_goes_out_once_with_its_kind(string edges, string ui, string opaque, string expected)
    {
        const int TILE = 8, WIDTH = 36, HEIGHT = 16;
        var plan = new FinalPassPlan();
        plan.Build(Mask(edges), Mask(ui), Mask(opaque), WIDTH, HEIGHT, TILE);
        var kinds = new char[10];
        int covered = 0;
        for (int kind = 0; kind < FinalPassPlan.KINDS; kind++)
            foreach (var r in plan.Runs(kind))
            {
                for (float x = r.X; x < r.Right; x += TILE)
                {
                    int i = (int)(r.Y / TILE) * 5 + (int)(x / TILE);
                    Assert.Equal('\0', kinds[i]);
                    kinds[i] = (char)('0' + kind);
                }
                covered += (int)(r.Width * r.Height);
            }
        Assert.Equal(WIDTH * HEIGHT, covered);
        Assert.Equal(expected.Replace("|", ""), new string(kinds));
    }

    private static bool[] Mask(string rows) => rows.Replace("|", "").Select(c => c == 'x').ToArray();

    /// <summary>
    /// What smoothing copies out of the window: per row of tiles the span from its first to its
    /// last edge tile, three pixels wider all round (what FXAA reads), clipped to the picture;
    /// rows joined while that copies little more; opaque interface tiles are never smoothed.
    /// A picture of 5 × 2 tiles (36 × 16 pixels, the last column a partial tile).
    /// </summary>
    [Theory]
    [InlineData(".....|.....", ".....|.....", "")]
    [InlineData("xx...|.....", ".....|.....", "0,0,19,11")]
    [InlineData("xx...|xx...", ".....|.....", "0,0,19,16")]                // two rows of the same span: one copy
    [InlineData("x...x|.....", ".....|.....", "0,0,36,11")]                // one span across the gap in a row
    [InlineData("....x|x....", ".....|.....", "29,0,7,11 0,5,11,11")]      // far apart: joining would copy three times the pixels
    [InlineData("x....|.....", "x....|.....", "")]                         // under opaque interface: nothing to smooth
    [InlineData(".x...|.....", "x....|.....", "5,0,14,11")]
    public void Smoothing_copies_what_it_reads_in_few_rectangles(string edges, string opaque, string expected)
    {
        var plan = new FinalPassPlan();
        plan.Build(Mask(edges), default, Mask(opaque), 36, 16, 8);
        var copies = plan.Copies.ToArray().Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}");
        Assert.Equal(expected, string.Join(" ", copies));
    }

    /// <summary>Edges far apart on every row: past the most copies a frame, one box over them all, still reaching every edge tile.</summary>
    [Fact]
    public void Many_separate_edges_are_copied_in_one_box_past_the_most_copies()
    {
        const int TILE = 8, COLS = 10, ROWS = 14;
        var edges = new bool[COLS * ROWS];
        for (int row = 0; row < ROWS; row++) edges[row * COLS + (row % 2 == 0 ? 0 : COLS - 1)] = true;
        var plan = new FinalPassPlan();
        plan.Build(edges, default, default, COLS * TILE, ROWS * TILE, TILE);
        Assert.InRange(plan.Copies.Length, 1, FinalPassPlan.MAX_COPIES);
        for (int row = 0; row < ROWS; row++)
        {
            float x = row % 2 == 0 ? 0 : (COLS - 1) * TILE, y = row * TILE;
            Assert.Contains(plan.Copies.ToArray(), c => c.X <= x && c.Right >= x + TILE && c.Y <= y && c.Bottom >= y + TILE);
        }
    }
}
