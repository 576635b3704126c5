using System.Diagnostics;
using Raylib_cs;

namespace Courtspin.Desktop;

/// <summary>
/// What the window shows when the game cannot start: a heading and the one-line reason, wrapped to
/// the window, until the player closes the window or presses Escape (or <c>--quit-after</c> ends
/// it). Drawn with raylib's built-in font, because the game's own files may be what is broken.
/// The same line has already gone to stderr; the window is for a player who started the game
/// without a terminal.
/// </summary>
internal static class ErrorScreen
{
    public const string HEADING = "Courtspin cannot start";
    private const string HINT = "Press Escape or close the window.";
    private static readonly Color BACKGROUND = new(14, 16, 24, 255);
    private static readonly Color HEADING_COLOR = new(255, 196, 92, 255);
    private static readonly Color TEXT_COLOR = new(235, 238, 245, 255);
    private static readonly Color HINT_COLOR = new(150, 158, 176, 255);

    /// <summary>Shows <paramref name="message"/> and returns <paramref name="exitCode"/> once the window is to close.</summary>
    public static int Run(string message, LaunchOptions options, string? finalShot, int exitCode)
    {
        Raylib.SetTargetFPS(30);
        var clock = Stopwatch.StartNew();
        double quitAfter = options.QuitAfterSeconds ?? double.PositiveInfinity;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Escape) || clock.Elapsed.TotalSeconds >= quitAfter;
            Raylib.BeginDrawing();
            Draw(message);
            if (closing && finalShot != null) Screenshot(finalShot);
            Raylib.EndDrawing();
            if (closing) return exitCode;
        }
    }

    private static void Draw(string message)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(BACKGROUND);
        int margin = Math.Max(16, w / 16);
        int headingSize = Math.Clamp(w / 16, 16, 40), textSize = Math.Clamp(w / 28, 10, 22);
        int y = Math.Max(margin, h / 5);
        foreach (var line in Wrap(HEADING, headingSize, w - 2 * margin))
        {
            Raylib.DrawText(line, margin, y, headingSize, HEADING_COLOR);
            y += headingSize + headingSize / 3;
        }
        y += textSize;
        // The reason is written to follow "cannot start: " on a terminal; on its own it starts a sentence.
        var sentence = message.Length > 0 ? char.ToUpperInvariant(message[0]) + message[1..] : message;
        foreach (var line in Wrap(sentence, textSize, w - 2 * margin))
        {
            Raylib.DrawText(line, margin, y, textSize, TEXT_COLOR);
            y += textSize + textSize / 2;
        }
        y += textSize;
        Raylib.DrawText(HINT, margin, y, textSize, HINT_COLOR);
    }

    /// <summary>Words in lines no wider than <paramref name="width"/>; a word longer than a line (a path) is cut where it must.</summary>
    internal static List<string> Wrap(string text, int fontSize, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(candidate, fontSize) <= width) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, fontSize) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], fontSize) > width) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private static void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
