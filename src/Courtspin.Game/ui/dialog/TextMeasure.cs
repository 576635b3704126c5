using System.Numerics;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// The size a text wants in canvas units, judged without the font: labels are laid out by the game
/// headless, where no font is loaded. Widths lean wide (the interface font's bold capitals are
/// about 0.6 of the line height, its lower case less), so a box sized by them holds the text.
/// Lines break only at '\n', as labels are drawn.
/// </summary>
public static class TextMeasure
{
    /// <summary>Advance of a Latin character, in line heights.</summary>
    public const float LATIN_ADVANCE = 0.6f;
    /// <summary>Advance of a wide (CJK, full-width) character, in line heights.</summary>
    public const float WIDE_ADVANCE = 1.0f;
    /// <summary>Distance between baselines, in line heights (as the front end draws them).</summary>
    public const float LINE_SPACING = 1.15f;

    public static Vector2 PreferredSize(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += (c >= '\u2E80' ? WIDE_ADVANCE : LATIN_ADVANCE) * fontSize;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, lines * fontSize * LINE_SPACING);
    }
}
