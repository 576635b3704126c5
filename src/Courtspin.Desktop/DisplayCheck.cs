namespace Courtspin.Desktop;

/// <summary>Finds out before we touch the window system whether a window can open at all.</summary>
public static class DisplayCheck
{
    public const int EXIT_NO_DISPLAY = 3;

    private const string HOW_TO =
        "To play on a machine without a screen, run it under a virtual X server, for example: "
        + "xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/Courtspin.Desktop "
        + "(or `courtspin simulate --seconds 60` to play headless without any window).";

    /// <summary>On Linux a window needs an X11 or Wayland display; other systems always have one.</summary>
    public static bool HasDisplay(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// On Linux, whether an X server answers (our raylib build talks X11 only). raylib itself does
    /// not survive a failed connection, so we ask before it tries. Elsewhere always true.
    /// </summary>
    public static unsafe bool CanConnect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
            nint display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally { System.Runtime.InteropServices.NativeLibrary.Free(x11); }
    }

    public static string NoDisplayMessage =>
        "courtspin: no display found: neither DISPLAY nor WAYLAND_DISPLAY is set, so the game window cannot open. " + HOW_TO;

    public static string WindowFailedMessage(string? display) =>
        $"courtspin: the game window could not be created on display '{display ?? "(none)"}' "
        + "(no X server answers there, or it offers no OpenGL 3.3: is the X server running, and are libx11-6 and the Mesa drivers libgl1-mesa-dri and libglx-mesa0 installed?). " + HOW_TO;
}
