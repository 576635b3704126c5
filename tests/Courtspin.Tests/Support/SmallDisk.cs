using System.Diagnostics;
using Xunit;

namespace Courtspin.Tests;

/// <summary>
/// A tmpfs of its own for one test: the disk that fills up or turns read-only under the game.
/// Mounting needs root (CI runs as root); elsewhere the tests that need one are skipped, saying why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> _unavailable = new(Probe);
    private readonly string _filler;

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable => _unavailable.Value;

    public SmallDisk(int kilobytes = 1024)
    {
        if (Unavailable != null) throw new InvalidOperationException(Unavailable);
        Path = Directory.CreateTempSubdirectory("courtspin-disk").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        _filler = System.IO.Path.Combine(Path, "filler");
    }

    /// <summary>The mount point.</summary>
    public string Path { get; }

    /// <summary>Takes every byte that is left (in a file of its own, <see cref="Free"/> gives them back).</summary>
    public void Fill()
    {
        using var f = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        foreach (int chunk in new[] { 1 << 16, 4096, 512, 1 })
        {
            var bytes = new byte[chunk];
            try { while (true) f.Write(bytes); }
            catch (IOException) { }
        }
    }

    public void Free() => File.Delete(_filler);

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        try { Run("umount", "-l", Path); } catch (InvalidOperationException) { }
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk is a Linux tmpfs";
        if (!Environment.IsPrivilegedProcess) return "mounting a small tmpfs needs root (CI runs as root)";
        var dir = Directory.CreateTempSubdirectory("courtspin-disk-probe").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
            Run("umount", dir);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "this machine lets no tmpfs be mounted (" + e.Message + ")";
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }

    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {err.Trim()}");
    }
}

/// <summary>A fact that mounts a <see cref="SmallDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() { if (SmallDisk.Unavailable is { } why) Skip = why; }
}

/// <inheritdoc cref="SmallDiskFactAttribute"/>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute() { if (SmallDisk.Unavailable is { } why) Skip = why; }
}
