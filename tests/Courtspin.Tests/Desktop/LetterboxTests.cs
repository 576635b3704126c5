using Xunit;
using System.Numerics;
using Courtspin.Desktop;

namespace Courtspin.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    // window w, h → picture x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]      // one pixel too wide: centred, rounded down
    [InlineData(1, 1, 0, 0, 1, 1)]              // minimised window never gives an empty picture
    public void Fits_the_largest_portrait_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh, 1080, 1920);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(370, 960, 0, 0)]        // bottom-left of the picture
    [InlineData(910, 0, 1080, 1920)]    // top-right
    [InlineData(640, 480, 540, 960)]    // centre
    [InlineData(0, 480, -740, 960)]     // on the left bar: outside the screen
    public void Window_pixels_map_to_logical_points_with_y_up(float px, float py, float lx, float ly)
    {
        var box = Letterbox.Fit(1280, 960, 1080, 1920);
        var logical = box.WindowToLogical(new Vector2(px, py));
        Assert.Equal(lx, logical.X, 3);
        Assert.Equal(ly, logical.Y, 3);
        var back = box.LogicalToWindow(logical);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }
}
