using System.Diagnostics;

/// <summary>Opens a web address outside the game (the system browser on a desktop).</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be handed on.</summary>
    bool Open(string url);
}

/// <summary>Hands addresses to the operating system, which opens them in the user's browser.</summary>
public sealed class SystemBrowserLinkOpener : ILinkOpener
{
    public static readonly SystemBrowserLinkOpener Instance = new();
    private SystemBrowserLinkOpener() { }

    public bool Open(string url)
    {
        try
        {
            // The address is checked to be http(s) before it gets here; the shell only ever sees a URL.
            if (OperatingSystem.IsWindows()) Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
            else
            {
                var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
                Process.Start(psi)?.Dispose();
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Courtspin.Engine.DebugLog.LogWarning("could not open " + url + ": " + e.Message);
            return false;
        }
    }
}

/// <summary>Remembers the addresses it was asked to open: headless runs and tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}
