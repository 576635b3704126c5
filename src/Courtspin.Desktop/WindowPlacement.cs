using System.Globalization;
using System.Text.Json;

namespace Courtspin.Desktop;

/// <summary>A monitor's area in the desktop's coordinates (pixels, origin at the top-left of the primary monitor).</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where and how large the window was left, and whether it was fullscreen: kept in
/// <c>window.json</c> in the data folder (beside the save, not in the player's record) and put back
/// at start. The position and size are always the windowed ones, so leaving fullscreen returns the
/// window to where it was. Reading never fails: a missing file means the default window, a damaged
/// one gives the default for every value that is missing or out of range, with one line saying which.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, bool HasPosition)
{
    public const string FILE_NAME = "window.json";
    /// <summary>The smallest window the game allows (the 9:16 picture stays readable).</summary>
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;
    /// <summary>Larger than any monitor: a bigger value is damage, not a placement.</summary>
    public const int MAX_SIDE = 16384;
    /// <summary>Desktop coordinates stay well inside this (several monitors side by side included).</summary>
    public const int MAX_COORDINATE = 65536;

    /// <summary>The window of a first start: the default size, placed by the system, not fullscreen.</summary>
    public static WindowPlacement Default => new(0, 0, DesktopApp.DEFAULT_WIDTH, DesktopApp.DEFAULT_HEIGHT, false, false);

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FILE_NAME);

    // ---- the file ------------------------------------------------------------------------------

    /// <summary>
    /// The placement stored at <paramref name="path"/>; <see cref="Default"/> when there is none.
    /// <paramref name="log"/> gets one line when the file was damaged (what was replaced by defaults).
    /// </summary>
    public static WindowPlacement Load(string path, Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return Default;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FILE_NAME}: could not be read ({e.Message}); the window opens as on a first start");
            return Default;
        }
        return Parse(text, log);
    }

    /// <summary><see cref="Load"/> on the text of a file.</summary>
    public static WindowPlacement Parse(string text, Action<string> log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            log($"{FILE_NAME}: not readable ({e.Message}); the window opens as on a first start");
            return Default;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log($"{FILE_NAME}: not a set of values; the window opens as on a first start");
                return Default;
            }
            var bad = new List<string>();
            var d = Default;
            int width = Int(root, "width", MIN_WIDTH, MAX_SIDE, d.Width, bad);
            int height = Int(root, "height", MIN_HEIGHT, MAX_SIDE, d.Height, bad);
            bool fullscreen = Bool(root, "fullscreen", false, bad);
            var badBefore = bad.Count;
            int x = Int(root, "x", -MAX_COORDINATE, MAX_COORDINATE, 0, bad);
            int y = Int(root, "y", -MAX_COORDINATE, MAX_COORDINATE, 0, bad);
            // Half a position is no position: both go back to the system's choice together.
            bool hasPosition = bad.Count == badBefore;
            if (bad.Count > 0) log($"{FILE_NAME}: {string.Join(", ", bad)} missing or out of range; the default is used for {(bad.Count == 1 ? "it" : "them")}");
            return new WindowPlacement(hasPosition ? x : 0, hasPosition ? y : 0, width, height, fullscreen, hasPosition);
        }
    }

    private static int Int(JsonElement root, string name, int min, int max, int fallback, List<string> bad)
    {
        if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
        bad.Add(name);
        return fallback;
    }

    private static bool Bool(JsonElement root, string name, bool fallback, List<string> bad)
    {
        if (root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad.Add(name);
        return fallback;
    }

    /// <summary>The file's text: one small JSON object.</summary>
    public string ToJson()
        => string.Create(CultureInfo.InvariantCulture,
            $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>
    /// Writes the placement to <paramref name="path"/> through a scratch file that replaces the old
    /// one, so a crash mid-write leaves the previous placement. False (with a line on
    /// <paramref name="log"/>) when the folder cannot be written.
    /// </summary>
    public bool Save(string path, Action<string> log)
    {
        var scratch = path + ".tmp";
        try
        {
            File.WriteAllText(scratch, ToJson());
            File.Move(scratch, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FILE_NAME}: could not be written ({e.Message}); the next start opens the window as this one did");
            return false;
        }
    }

    // ---- onto the monitors that exist -------------------------------------------------------------

    /// <summary>
    /// This placement fitted onto <paramref name="monitors"/> (the first is the primary): the size
    /// no larger than the monitor it goes on, and the whole window on that monitor: the one it
    /// overlaps most, or the primary one, centred, when it lies on none (a monitor that was unplugged).
    /// Without a stored position the system's choice stands and only the size is fitted.
    /// </summary>
    public WindowPlacement FitOnto(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return this;
        int best = -1;
        long bestOverlap = 0;
        if (HasPosition)
        {
            for (int i = 0; i < monitors.Count; i++)
            {
                long overlap = Overlap(monitors[i]);
                if (overlap > bestOverlap) { bestOverlap = overlap; best = i; }
            }
        }
        var m = monitors[best < 0 ? 0 : best];
        int w = Math.Clamp(Width, Math.Min(MIN_WIDTH, m.Width), Math.Max(1, m.Width));
        int h = Math.Clamp(Height, Math.Min(MIN_HEIGHT, m.Height), Math.Max(1, m.Height));
        if (!HasPosition) return this with { Width = w, Height = h };
        int x, y;
        if (best < 0)
        {
            x = m.X + (m.Width - w) / 2;
            y = m.Y + (m.Height - h) / 2;
        }
        else
        {
            x = Math.Clamp(X, m.X, m.X + m.Width - w);
            y = Math.Clamp(Y, m.Y, m.Y + m.Height - h);
        }
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private long Overlap(MonitorArea m)
    {
        long w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        long h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
