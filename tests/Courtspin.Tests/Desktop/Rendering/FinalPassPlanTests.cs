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
}
