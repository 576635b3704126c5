using System.Diagnostics;

namespace Courtspin.Desktop.Balance;

/// <summary>
/// Starts this program again as a child process. The game keeps the player's record and its
/// tables in process-wide fields (a phone runs one game per process), so two games can never play
/// side by side in one process; the report plays each run in a process of its own instead.
/// </summary>
internal static class SelfProcess
{
    /// <summary>A start of <c>courtspin ARGS</c> with its output and errors read by the caller.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        string dll = typeof(Launcher).Assembly.Location;
        string? running = Environment.ProcessPath;
        string name = Path.GetFileNameWithoutExtension(running ?? "");
        if (name == "courtspin" && running != null)
        {
            // Started through its own launcher: start that again.
            psi.FileName = running;
        }
        else
        {
            // Started as "dotnet courtspin.dll" or hosted by another program (a test runner): the .NET host runs the library.
            psi.FileName = name == "dotnet" && running != null ? running : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
