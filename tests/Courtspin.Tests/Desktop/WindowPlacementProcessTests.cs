/*
 * Two tests start the real program on a virtual X display, drive its window with xdotool, and
 * compare the geometry seen from outside with the placement file in the data directory. Each makes
 * its own temporary directory, starts the display, launches the game with a log writer and waits
 * for the window before touching it. Window changes arrive asynchronously, so geometry is polled
 * with a timeout in seconds. The data directory is what ties one start to the next: the first test
 * runs the game twice on the same one, while the second plants a file there beforehand.
 */
using Courtspin.Desktop;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>The real program on a virtual display: the window is moved, resized and made fullscreen, the game quits, and the next start finds it as it was left.</summary>
public class WindowPlacementProcessTests
{
    [XvfbFact]
    public void The_window_opens_where_and_as_large_as_it_was_left_fullscreen_included()
    {
        Assert.True(VirtualDisplay.Available, "Xvfb and xdotool are missing on CI: .ci/run installs them");
        var dir = Directory.CreateTempSubdirectory("courtspin-placement");
        using var display = new VirtualDisplay(1600, 1200);
        var log = new StringWriter();
        try
        {
            string[] args = ["--verbose", "--data-dir", dir.FullName];
            var first = display.StartGame(args, log);
            // A null window means none appeared in time, and the log goes into the exception
            // because the game's own output is the best clue.
            var window = display.WaitForWindow(first) ?? throw new TimeoutException("no window: " + log);
            // The court is up (the game reads keys once its shared scene is loaded).
            Assert.True(VirtualDisplay.Until(() => log.ToString().Contains("LoadScene MainGame", StringComparison.Ordinal), 60), log.ToString());

            display.Xdotool("windowmove", window, "200", "100");
            display.Xdotool("windowsize", window, "600", "800");
            // Waiting here makes sure the windowed rectangle has really taken effect before F11,
            // since this is the rectangle that leaving fullscreen must restore.
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == (200, 100, 600, 800), 10));

            display.Key(window, "F11");
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == (0, 0, 1600, 1200), 10), $"not fullscreen: {display.Geometry(window)}");
            display.Key(window, "F11");
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == (200, 100, 600, 800), 10), $"not back in place: {display.Geometry(window)}");
            // This third press leaves the game fullscreen on purpose, so that quitting has to
            // store both the flag and the windowed rectangle behind it.
            display.Key(window, "F11");
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == (0, 0, 1600, 1200), 10));

            // Escape with no window of the game open quits.
            display.Key(window, "Escape");
            // The file is read after the process has ended, so a save made while quitting is
            // included.
            Assert.True(first.WaitForExit(30_000), "Escape did not quit: " + log);
            Assert.Equal(0, first.ExitCode);
            var stored = WindowPlacement.Load(WindowPlacement.PathIn(dir.FullName), msg => Assert.Fail(msg));
            // The stored rectangle is the windowed 200, 100, 600, 800 and not the 1600 by 1200 on
            // screen; the two flags are fullscreen and a known position. Any complaint from Load
            // fails the test through the callback.
            Assert.Equal(new WindowPlacement(200, 100, 600, 800, true, true), stored);

            var secondLog = new StringWriter();
            var second = display.StartGame(args, secondLog);
            window = display.WaitForWindow(second) ?? throw new TimeoutException("no window on the second start: " + secondLog);
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == (0, 0, 1600, 1200), 20), $"the second start is not fullscreen: {display.Geometry(window)}");
            // Leaving fullscreen puts the window where the first run left it.
            Assert.True(VirtualDisplay.Until(() => secondLog.ToString().Contains("LoadScene MainGame", StringComparison.Ordinal), 60), secondLog.ToString());
            display.Key(window, "F11");
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == (200, 100, 600, 800), 10), $"not where it was left: {display.Geometry(window)}");
            display.Key(window, "Escape");
            Assert.True(second.WaitForExit(30_000), "Escape did not quit the second start: " + secondLog);
            // The second run quit windowed, so the fullscreen flag has turned false while the
            // rectangle is unchanged.
            Assert.Equal(new WindowPlacement(200, 100, 600, 800, false, true), WindowPlacement.Load(WindowPlacement.PathIn(dir.FullName), msg => Assert.Fail(msg)));
        }
        finally
        {
            // The using declaration would dispose the display after this block, too late for the
            // delete below. Dispose therefore runs twice on this path and has to tolerate it.
            display.Dispose();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void A_window_left_on_a_monitor_that_is_gone_opens_on_the_one_there_is_and_a_damaged_file_is_said()
    {
        Assert.True(VirtualDisplay.Available, "Xvfb and xdotool are missing on CI: .ci/run installs them");
        var dir = Directory.CreateTempSubdirectory("courtspin-placement-gone");
        using var display = new VirtualDisplay(1280, 1024);
        var log = new StringWriter();
        try
        {
            // Left on a second monitor to the right, which this display does not have; the fullscreen flag is damaged.
            File.WriteAllText(WindowPlacement.PathIn(dir.FullName), """{"x": 2400, "y": 300, "width": 500, "height": 900, "fullscreen": "yes"}""");
            var game = display.StartGame(["--data-dir", dir.FullName, "--quit-after", "4"], log);
            var window = display.WaitForWindow(game) ?? throw new TimeoutException("no window: " + log);
            // A window at x 2400 lies wholly outside a display 1280 wide, so it is centred at
            // (1280 - 500) / 2 = 390 and (1024 - 900) / 2 = 62. Its stored size survives, and the
            // unreadable fullscreen value counts as false.
            Assert.True(VirtualDisplay.Until(() => display.Geometry(window) == ((1280 - 500) / 2, (1024 - 900) / 2, 500, 900), 20), $"placed at {display.Geometry(window)}");
            // The --quit-after option ends this run, so no key is sent; the log is checked once
            // the process is gone.
            Assert.True(game.WaitForExit(60_000));
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("window.json: fullscreen missing or out of range", log.ToString());
        }
        finally
        {
            display.Dispose();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
