using System.Diagnostics;

namespace Courtspin.Tests.Desktop;

/// <summary>Runs the built desktop program (courtspin.dll) as a separate process.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>courtspin.dll next to the test assembly (the project reference copies it), else the Desktop project's own output.</summary>
    public static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "courtspin.dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "courtspin.runtimeconfig.json"))) return beside;
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Courtspin.slnx"))) continue;
            var own = Path.Combine(d.FullName, "src", "Courtspin.Desktop", "bin", config, "net10.0", "courtspin.dll");
            if (File.Exists(own)) return own;
        }
        throw new FileNotFoundException("courtspin.dll was not built next to the tests nor in src/Courtspin.Desktop/bin.");
    }

    /// <summary>
    /// Runs <c>[wrapper...] dotnet courtspin.dll args</c>; <paramref name="environment"/> entries with a
    /// null value are removed from the child's environment. Kills the process after <paramref name="limit"/>.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string[]? wrapper = null, TimeSpan? limit = null)
    {
        var psi = StartInfo(args, environment, wrapper);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit ?? TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"courtspin {string.Join(' ', args)} did not end; stderr so far: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment, string[]? wrapper)
    {
        var psi = new ProcessStartInfo
        {
            FileName = wrapper is { Length: > 0 } ? wrapper[0] : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (wrapper is { Length: > 0 })
        {
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Locate());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return psi;
    }

    /// <summary>A program started with <see cref="Start"/>: wait for it, or kill it.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stdout, _stderr;

        internal Running(Process process)
        {
            _process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;
        public bool HasExited => _process.HasExited;

        /// <summary>Waits for the end (killing it after <paramref name="limit"/>, which fails the wait).</summary>
        public Result Wait(TimeSpan? limit = null)
        {
            if (!_process.WaitForExit(limit ?? TimeSpan.FromMinutes(2)))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("courtspin did not end; stderr so far: " + _stderr.Result);
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, _stdout.Result, _stderr.Result);
        }

        /// <summary>SIGKILL, as a crash or the task manager would; returns what it printed until then.</summary>
        public Result Kill()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return new Result(_process.HasExited ? _process.ExitCode : -1, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited) { try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
            _process.Dispose();
        }
    }

    /// <summary>Starts <c>[wrapper...] dotnet courtspin.dll args</c> without waiting for it.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string[]? wrapper = null)
    {
        var psi = StartInfo(args, environment, wrapper);
        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        return new Running(p);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, checking every 50 ms; false after <paramref name="limit"/>.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            try { if (condition()) return true; }
            catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or InvalidDataException) { }
            Thread.Sleep(50);
        }
        return false;
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
