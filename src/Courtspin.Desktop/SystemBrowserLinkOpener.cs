using System.Diagnostics;

namespace Courtspin.Desktop;

/// <summary>
/// Hands addresses to the operating system, which opens them in the user's browser. Only the
/// desktop program starts processes; the game hands its links to whatever <see cref="ILinkOpener"/>
/// its host was given.
/// </summary>
internal sealed class SystemBrowserLinkOpener : ILinkOpener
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
