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

    public static string NoDisplayMessage =>
        "courtspin: no display found: neither DISPLAY nor WAYLAND_DISPLAY is set, so the game window cannot open. " + HOW_TO;

    public static string WindowFailedMessage(string? display) =>
        $"courtspin: the game window could not be created on display '{display ?? "(none)"}' "
        + "(no usable OpenGL 3.3 context: is the X server running and are the Mesa drivers, libgl1-mesa-dri and libglx-mesa0, installed?). " + HOW_TO;
}
