using Courtspin.Desktop.Rendering;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

public class GlyphSdfTests
{
    private const int FACTOR = 3, PAD = 9;
    private const float SPREAD = 8;

    /// <summary>
    /// A 20 × 20 atlas-texel square (60 × 60 source pixels) in a tile with a border of 9: the texel
    /// whose centre is d texels outside the square's left edge holds 0.5 − d / (2 × spread), as a
    /// byte; inside, the same with d negative. Row 19 runs through the square's middle, so the
    /// nearest edge is the left one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]          // 8.5 texels out: beyond the spread
    [InlineData(2, 0.5 - 6.5 / 16)]
    [InlineData(8, 0.5 - 0.5 / 16)]   // the texel just outside the edge
    [InlineData(9, 0.5 + 0.5 / 16)]   // the texel just inside
    [InlineData(12, 0.5 + 3.5 / 16)]
    [InlineData(17, 0.5 + 8.5 / 16)]   // 8.5 texels in: clamped at full
    public void A_texel_holds_its_distance_to_the_edge(int column, double expected)
    {
        var field = Square(out int width, out _);
        double value = field[19 * width + column] / 255.0;
        Assert.Equal(Math.Clamp(expected, 0, 1), value, 0.02);
    }

    [Fact]
    public void The_tile_is_the_bitmap_shrunk_with_its_border()
    {
        Square(out int width, out int height);
        Assert.Equal((20 + 2 * PAD, 20 + 2 * PAD), (width, height));
    }

    [Fact]
    public void An_empty_bitmap_is_all_outside()
    {
        var field = GlyphSdf.Build([], 0, 0, FACTOR, PAD, SPREAD, out int width, out int height);
        Assert.Equal(2 * PAD * 2 * PAD, width * height);
        Assert.All(field, b => Assert.Equal(0, b));
    }

    private static byte[] Square(out int width, out int height)
    {
        const int SIDE = 20 * FACTOR;
        var coverage = new byte[SIDE * SIDE];
        Array.Fill(coverage, (byte)255);
        return GlyphSdf.Build(coverage, SIDE, SIDE, FACTOR, PAD, SPREAD, out width, out height);
    }
}
