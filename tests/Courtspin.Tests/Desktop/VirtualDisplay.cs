using System.Diagnostics;

namespace Courtspin.Tests.Desktop;

/// <summary>
/// A private virtual X display (Xvfb on a display number it picks itself) with xdotool to act on
/// the program's window as a player would: keys, moving, resizing, reading its geometry. Gone with
/// <see cref="Dispose"/>, with every process started on it.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly List<Process> _programs = new();

    public string Name { get; }

    public static bool Available => DesktopProgram.FindOnPath("Xvfb") != null && DesktopProgram.FindOnPath("xdotool") != null;

    public VirtualDisplay(int width, int height)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server takes a free display number and writes it to the given descriptor.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + line.Result.Trim();
    }

    public static bool HasWindowManager => DesktopProgram.FindOnPath("openbox") != null;

    /// <summary>
    /// Starts a window manager (openbox) on the display: minimising and handing focus to another
    /// window need one, a bare X server has neither.
    /// </summary>
    public void StartWindowManager() => StartProgram("openbox");

    /// <summary>Starts another program on the display (another window to give the focus to).</summary>
    public Process StartProgram(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _programs.Add(p);
        Thread.Sleep(500);
        return p;
    }

    /// <summary>Starts <c>dotnet courtspin.dll args</c> on this display; its output goes to <paramref name="log"/>.</summary>
    public Process StartGame(IEnumerable<string> args, StringWriter log)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.Locate());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _programs.Add(p);
        return p;
    }

    /// <summary>Runs xdotool with <paramref name="args"/>; its output.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The visible window of <paramref name="program"/> once it is up, or null after <paramref name="seconds"/>.</summary>
    public string? WaitForWindow(Process program, double seconds = 60)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds && !program.HasExited)
        {
            var ids = Xdotool("search", "--onlyvisible", "--pid", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) return ids[^1];
            Thread.Sleep(250);
        }
        return null;
    }

    /// <summary>A key held for a tenth of a second, as a finger presses it (a press and release in one poll can go unseen).</summary>
    public void Key(string window, string key)
    {
        Xdotool("keydown", "--window", window, key);
        Thread.Sleep(100);
        Xdotool("keyup", "--window", window, key);
    }

    /// <summary>The window's position and size as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        // --shell prints WINDOW=, X=, Y=, WIDTH=, HEIGHT=, SCREEN= lines.
        var values = Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, checking every 100 ms; false after <paramref name="seconds"/>.</summary>
    public static bool Until(Func<bool> condition, double seconds)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var p in _programs)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { if (!_server.HasExited) _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
