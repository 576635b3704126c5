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
