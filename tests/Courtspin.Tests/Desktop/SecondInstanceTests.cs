/*
 * Runs the real program as separate processes on one temporary data folder and checks exit codes
 * and output. Each test first starts a long-running holder and waits until its files exist, then
 * runs another copy to completion against the same folder. The wait matters: a copy started
 * earlier could reach the folder before the holder does.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Desktop;

/// <summary>
/// Two copies of the game on one data folder: the second says the folder is in use and leaves,
/// whichever of the window and <c>simulate</c> came first; the event list may still read; a killed
/// holder leaves nothing locked behind.
/// </summary>
public sealed class SecondInstanceTests : IDisposable
{
    private static readonly string[] XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"];
    private readonly string _dir = Directory.CreateTempSubdirectory("courtspin-twice").FullName;

    /// <summary>
    /// xUnit calls this after each test; a folder that cannot be deleted for an I/O reason does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Arguments for the first copy, with run lengths chosen to outlast the second copy's short
    /// run.
    /// </summary>
    private string[] Args(string mode) => mode switch
    {
        "simulate" => ["simulate", "--seconds", "1000000", "--strategy", "greedy", "--data-dir", _dir],
        "window" => ["--data-dir", _dir, "--quit-after", "120"],
        _ => throw new ArgumentException(mode),
    };

    /// <summary>
    /// Only the window needs a virtual display; simulate runs without one.
    /// </summary>
    private static string[]? Wrapper(string mode) => mode == "window" ? XVFB : null;

    /// <summary>The first copy, once it holds the folder and has saved.</summary>
    private DesktopProgram.Running StartHolder(string mode)
    {
        var first = DesktopProgram.Start(Args(mode), wrapper: Wrapper(mode));
        var db = SqliteKeyValueStore.DefaultDatabasePath(_dir);
        // The folder is new, so both files can only come from the copy just started.
        Assert.True(DesktopProgram.WaitUntil(() => File.Exists(db) && File.Exists(Path.Combine(_dir, "analytics.db")), TimeSpan.FromSeconds(60)),
            "the first copy never started saving");
        return first;
    }

    [XvfbTheory]
    [InlineData("simulate", "simulate")]
    [InlineData("simulate", "window")]
    [InlineData("window", "simulate")]
    [InlineData("window", "window")]
    public void The_second_copy_on_a_folder_says_it_is_in_use_and_exits_7(string first, string second)
    {
        Assert.True(DesktopProgram.FindOnPath("xvfb-run") != null, "xvfb-run is missing on CI: .ci/run installs xvfb");
        using var holder = StartHolder(first);

        // The second copy gets a short run, so if it did start it would end by itself and fail on
        // the exit code.
        var r = DesktopProgram.Run(second == "window" ? ["--data-dir", _dir, "--quit-after", "1"] : ["simulate", "--seconds", "5", "--data-dir", _dir],
            wrapper: Wrapper(second), limit: TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == ExitCodes.FOLDER_IN_USE, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        Assert.Contains($"courtspin: cannot start: the data folder {_dir} is in use by another running copy of the game", r.Stderr);
        // Stack trace lines in .NET begin this way, so the refusal must be a plain message and not
        // an unhandled exception.
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.Equal("", r.Stdout.Trim());
        Assert.False(holder.HasExited, "the first copy must play on");
    }

    [Fact]
    public void The_event_list_reads_while_the_game_runs_and_a_killed_game_leaves_the_folder_free()
    {
        // Simulate needs no display, so this test is a plain Fact.
        var holder = StartHolder("simulate");
        var events = DesktopProgram.Run(["events", "--data-dir", _dir]);
        Assert.Equal(0, events.ExitCode);
        Assert.Contains("\"name\":", events.Stdout);

        // The holder is killed without a chance to clean up, and the next run must still get the
        // folder.
        holder.Kill();
        holder.Dispose();
        var after = DesktopProgram.Run(["simulate", "--seconds", "2", "--data-dir", _dir]);
        Assert.True(after.ExitCode == 0, $"exit {after.ExitCode}; stderr: {after.Stderr}");
        Assert.DoesNotContain("in use", after.Stderr);
    }
}
