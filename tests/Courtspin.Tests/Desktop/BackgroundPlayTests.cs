/*
 * Drives one game process through window states with xdotool and judges it by the text it logs.
 * The main scene must be loaded before the other window opens; then the game is put in front,
 * covered, put in front again, minimised and restored, with sleeps that let a state last long
 * enough to measure. STATE then turns the log into figures per state, and the asserts compare
 * frames played and drawn with the seconds logged.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>
/// The real program under a window manager: behind another window and minimised it plays on, drawing
/// less and then nothing. The game's own account (--verbose) says what each state played and drew.
/// </summary>
public class BackgroundPlayTests
{
    /// <summary>
    /// Groups 1 to 4 are the state, its seconds, the frames played and the frames drawn. The test
    /// reads them by number, so a change to the log wording or the group order must be made on both
    /// sides.
    /// </summary>
    private static readonly Regex STATE = new(@"courtspin: (in front|behind others|minimised) for ([\d.]+) s: (\d+) frames played, (\d+) drawn", RegexOptions.Compiled);

    [XvfbFact]
    public void Behind_other_windows_and_minimised_the_game_plays_on_and_draws_less_then_nothing()
    {
        Assert.True(VirtualDisplay.Available, "Xvfb and xdotool are missing on CI: .ci/run installs them");
        // Without a window manager the test fails on CI but elsewhere returns early, which counts
        // as a pass, not a skip.
        if (!VirtualDisplay.HasWindowManager)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "openbox is missing on CI: .ci/run installs it");
            return; // a developer machine without a window manager cannot minimise
        }
        var dir = Directory.CreateTempSubdirectory("courtspin-background");
        using var display = new VirtualDisplay(1280, 1024);
        var log = new StringWriter();
        try
        {
            display.StartWindowManager();
            var game = display.StartGame(["--verbose", "--data-dir", dir.FullName], log);
            var window = display.WaitForWindow(game) ?? throw new TimeoutException("no window: " + log);
            Assert.True(VirtualDisplay.Until(() => log.ToString().Contains("LoadScene MainGame", StringComparison.Ordinal), 60), log.ToString());
            var other = display.StartProgram("xlogo", "-geometry", "200x200+900+50");

            display.Xdotool("windowactivate", "--sync", window);
            Thread.Sleep(1500);
            // Takes the last window id that the search prints; empty output leaves no entry and
            // throws here, before an empty id can reach windowactivate.
            var otherWindow = display.Xdotool("search", "--onlyvisible", "--class", "xlogo").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()
                ?? throw new InvalidOperationException("the other window did not open");
            display.Xdotool("windowactivate", "--sync", otherWindow);
            Thread.Sleep(3000);
            display.Xdotool("windowactivate", "--sync", window);
            Thread.Sleep(1000);
            display.Xdotool("windowminimize", "--sync", window);
            Thread.Sleep(3000);
            display.Xdotool("windowactivate", "--sync", window);
            // The wait comes after the window is restored, so the minimised stretch has ended and
            // can be reported with its full length.
            Assert.True(VirtualDisplay.Until(() => STATE.Matches(log.ToString()).Any(m => m.Groups[1].Value == "minimised"), 20), "never minimised: " + log);

            var states = STATE.Matches(log.ToString()).Select(m => (
                State: m.Groups[1].Value,
                Seconds: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                Played: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                Drawn: int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture))).ToList();
            // More than one stretch behind others may be logged, so the longest is judged. Single
            // on the next line is stricter: a second minimised stretch fails the test.
            var behind = states.Where(s => s.State == "behind others").MaxBy(s => s.Seconds);
            var minimised = states.Single(s => s.State == "minimised");

            // Minimised: the game goes on (it used to stop dead inside raylib's event wait) and draws nothing.
            Assert.True(minimised.Seconds >= 2, $"minimised for {minimised.Seconds} s");
            // The floor grows with the logged time: 3.0 s needs at least 60 frames.
            Assert.True(minimised.Played >= 20 * minimised.Seconds, $"minimised: {minimised.Played} frames in {minimised.Seconds} s");
            Assert.Equal(0, minimised.Drawn);
            // Behind another window: every frame played, a few drawn.
            Assert.True(behind.Seconds >= 2, $"behind others for {behind.Seconds} s");
            Assert.True(behind.Played >= 20 * behind.Seconds, $"behind others: {behind.Played} frames in {behind.Seconds} s");
            // Integer division sets the upper bound: 90 frames played allow 1 to 30 drawn. Zero
            // fails too, since a covered window must still be redrawn now and then.
            Assert.InRange(behind.Drawn, 1, behind.Played / 3);
            other.Kill();
        }
        finally
        {
            // The using declaration would dispose only after this block, so the explicit call puts
            // the display away before the folder is deleted. Dispose therefore runs twice.
            display.Dispose();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
