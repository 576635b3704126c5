using Courtspin.Desktop;
using Raylib_cs;
using Xunit;

namespace Courtspin.Tests.Desktop.Rendering;

/// <summary>
/// The real program's developer scene under a virtual display, read back from its screenshot: the
/// shelf of model views (eight static icons on a card, a price tag over the first, a turning
/// preview with a badge over its corner) drawn where the interface puts them, in its order, the
/// right way up. Only the real GL shows that the pictures are made and laid in.
/// </summary>
public class ModelViewWindowTests
{
    // Picture pixels of the 540 × 960 window (the dev scene's canvas units halved, y down).
    private const int BALL_ICON_X = 210, BALL_ICON_Y = 495, ICON_HALF = 40;
    private const int PRICE_TAG_X = 90, PRICE_TAG_Y = 520;
    private const int BADGE_X = 370, BADGE_Y = 420;
    private const int PREVIEW_LEFT = 150, PREVIEW_RIGHT = 390, PREVIEW_TOP = 190, PREVIEW_BOTTOM = 400;

    private static bool Near(Color c, int r, int g, int b, int tolerance = 24)
        => Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [XvfbFact]
    public void The_dev_scene_shows_its_model_views_in_the_interface_order_and_upright()
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-modelviews");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            var r = DesktopProgram.Run(["--dev-scene", "--quit-after", "4", "--screenshot", png, "--data-dir", dir.FullName],
                wrapper: ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"], limit: TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var image = Raylib.LoadImage(png);
            try
            {
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
                Assert.Equal(960, image.Height);

                // A static icon: its background in the corner, the orange ball in the middle.
                var corner = At(BALL_ICON_X - ICON_HALF + 4, BALL_ICON_Y - ICON_HALF + 4);
                Assert.True(Near(corner, 217, 230, 255), $"icon background {corner.R},{corner.G},{corner.B}");
                var ball = At(BALL_ICON_X, BALL_ICON_Y);
                Assert.True(ball.R > 180 && ball.B < 100 && ball.R > ball.G + 40, $"ball {ball.R},{ball.G},{ball.B}");

                // Panels drawn after a view cover it: the price tag over the first icon, the badge over the preview.
                var tag = At(PRICE_TAG_X, PRICE_TAG_Y);
                Assert.True(Near(tag, 255, 176, 32), $"price tag {tag.R},{tag.G},{tag.B}");
                var badge = At(BADGE_X, BADGE_Y);
                Assert.True(Near(badge, 255, 107, 107), $"badge {badge.R},{badge.G},{badge.B}");

                // The turning figure stands upright: its light head above its blue body.
                double headY = 0, bodyY = 0;
                int heads = 0, bodies = 0;
                for (int y = PREVIEW_TOP; y < PREVIEW_BOTTOM; y += 2)
                    for (int x = PREVIEW_LEFT; x < PREVIEW_RIGHT; x += 2)
                    {
                        var c = At(x, y);
                        if (c.R > 200 && c.G > 170 && c.B > 130 && c.R > c.B + 25) { headY += y; heads++; }
                        else if (c.B > 200 && c.R < 150 && c.G > 120 && c.G < 220) { bodyY += y; bodies++; }
                    }
                Assert.True(heads > 20 && bodies > 100, $"{heads} head and {bodies} body pixels: no figure in the preview");
                Assert.True(headY / heads < bodyY / bodies, $"head at {headY / heads:0}, body at {bodyY / bodies:0}: the picture is upside down");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
