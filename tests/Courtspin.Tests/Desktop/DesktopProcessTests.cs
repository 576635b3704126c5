/*
 * Runs the built program as a child process and checks what a user would meet: a clear refusal
 * without a display, answers that need no window, and a real picture under a virtual X server. The
 * two attributes decide through SkipReason, when they are constructed, whether a windowed test is
 * tried. The tests pass their arguments and environment to DesktopProgram.Run and judge the
 * result; the last one also loads the screenshot and measures its pixels.
 */
using Xunit;
using Courtspin.Desktop;
using Raylib_cs;

namespace Courtspin.Tests.Desktop;

/// <summary>
/// A theory that needs a virtual X display: skipped with a message where xvfb-run is missing, except on
/// CI (CI=true), where a missing xvfb-run is a broken machine set-up and the test fails instead.
/// </summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A null Skip lets the test run; a text skips it and is shown as the reason.
    /// </summary>
    public XvfbTheoryAttribute() { Skip = XvfbFactAttribute.SkipReason(); }
}

/// <summary>A fact that needs a virtual X display; skipped like <see cref="XvfbTheoryAttribute"/>.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() { Skip = SkipReason(); }

    /// <summary>
    /// With CI=true this gives null even when the tool is missing, so the test runs and its own
    /// assert reports the missing tool.
    /// </summary>
    internal static string? SkipReason()
        => DesktopProgram.FindOnPath("xvfb-run") == null && Environment.GetEnvironmentVariable("CI") != "true"
            ? "xvfb-run is not installed (apt-get install xvfb xauth); the windowed run is not tried"
            : null;
}

public class DesktopProcessTests
{
    /// <summary>
    /// A null value removes the variable from the child's environment, so a desktop session on the
    /// test machine cannot lend the game its display.
    /// </summary>
    private static readonly Dictionary<string, string?> NO_DISPLAY = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData(null, "no display found")]
    [InlineData(":1999", "could not be created on display ':1999'")] // set, but no X server there
    public void Without_a_usable_display_the_window_mode_explains_how_to_run_it_and_exits_3(string? display, string says)
    {
        var dir = Directory.CreateTempSubdirectory("courtspin-nodisplay");
        try
        {
            // Works on a copy, since the shared dictionary serves the other tests. WAYLAND_DISPLAY
            // stays removed in both rows; only DISPLAY varies.
            var env = new Dictionary<string, string?>(NO_DISPLAY) { ["DISPLAY"] = display };
            var r = DesktopProgram.Run(["--data-dir", dir.FullName, "--quit-after", "1"], env);
            Assert.Equal(DisplayCheck.EXIT_NO_DISPLAY, r.ExitCode);
            Assert.Contains(says, r.Stderr);
            Assert.Contains("xvfb-run -a", r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
            Assert.Equal("", r.Stdout.Trim());
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// An empty expected text is contained in any output, so that column then checks nothing.
    /// "{empty}" marks where the folder path goes, because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage:", "")]
    [InlineData(new[] { "--frobnicate" }, 2, "", "unknown option '--frobnicate'")]
    [InlineData(new[] { "events", "--data-dir", "{empty}" }, 0, "no events recorded", "")]
    public void Command_line_answers_without_opening_a_window(string[] args, int exit, string stdoutHas, string stderrHas)
    {
        // An empty folder of its own, so the answer never depends on what the user's data folder holds.
        var empty = Path.Combine(Path.GetTempPath(), "courtspin-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        args = args.Select(a => a == "{empty}" ? empty : a).ToArray();
        var r = DesktopProgram.Run(args, NO_DISPLAY);
        try { Directory.Delete(empty, recursive: true); } catch (IOException) { }
        Assert.Equal(exit, r.ExitCode);
        Assert.Contains(stdoutHas, r.Stdout);
        Assert.Contains(stderrHas, r.Stderr);
        // A wrong command line gets the usage on stderr, whereas --help prints it on stdout.
        if (exit == 2) Assert.Contains("usage:", r.Stderr);
    }

    [XvfbTheory]
    [InlineData("")]            // the game
    [InlineData("--dev-scene")] // the renderer's own scene: trails, particles, interface panels and text
    public void Under_xvfb_the_program_runs_and_its_screenshot_shows_a_picture(string extra)
    {
        // Can fail only on CI, as elsewhere a missing xvfb-run has already skipped the test.
        Assert.True(DesktopProgram.FindOnPath("xvfb-run") != null, "xvfb-run is missing on CI: .ci/run installs xvfb");
        var dir = Directory.CreateTempSubdirectory("courtspin-xvfb");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            string[] args = ["--quit-after", "4", "--screenshot", png, "--data-dir", dir.FullName, "--report-fps"];
            // The -a option picks a free server number, so parallel runs do not collide, and the
            // 1280x1024 screen has room for the 540x960 picture. The limit is raised from the
            // default two minutes to three.
            var r = DesktopProgram.Run(extra.Length > 0 ? [.. args, extra] : args,
                wrapper: ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"], limit: TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            // (?m) lets ^ and $ match at line ends, so the report may stand among other output
            // lines.
            Assert.Matches(@"(?m)^frames=\d+ avg_fps=\d+(\.\d+)?$", r.Stdout);
            Assert.True(File.Exists(png), "no screenshot written");

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var image = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                var colours = new HashSet<uint>();
                double sum = 0, sumSq = 0;
                int n = 0;
                // Every eighth pixel both ways gives 68 × 120 = 8160 samples, enough to judge the
                // picture without reading all 518,400 pixels.
                for (int y = 0; y < image.Height; y += 8)
                    for (int x = 0; x < image.Width; x += 8)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Packs red, green and blue into one number so the set counts distinct
                        // colours; alpha is left out.
                        colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                        double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                        sum += l; sumSq += l * l; n++;
                    }
                // The mean of the squares minus the square of the mean. A flat picture gives 0,
                // half black and half white about 16256; the limit of 100 below means a standard
                // deviation of 10 brightness steps.
                double variance = sumSq / n - (sum / n) * (sum / n);
                Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: a blank or flat picture");
                Assert.True(variance > 100, $"brightness variance {variance:0.0}: the picture is nearly uniform");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
