using System.Globalization;
using Courtspin.Engine;

namespace Zelkit.Extensions;

/// <summary>
/// Numbers and pictures written into a label as inline sprite tags (<c>&lt;sprite name="3"&gt;</c>),
/// for number fonts drawn as pictures. Every operation returns the label.
/// </summary>
public static class TMProExtensions
{
    private const string TAG_START = "<sprite name=\"";
    private const string TAG_END = "\">";
    // Ten tags of the longest form fit any 32-bit number.
    private const int MAX_NUMBER_CHARS = 10 * (14 + 1 + 2);

    // Scratch for writing a number label without making a string: the frame loop's thread only.
    [ProcessWide("scratch characters, rewritten before every read; nothing of a run stays in them")]
    private static char[] _scratch = new char[256];

    /// <summary>The sprite tag of <paramref name="value"/>'s text.</summary>
    public static string Format(int value) => Format((object)value);

    /// <summary>The sprite tag of <paramref name="value"/>'s text.</summary>
    public static string Format(object value) => string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\">", value);

    /// <summary>One tag per decimal digit of <paramref name="value"/>, most significant first (0 is one tag).</summary>
    public static string ValueFormatStr(int value)
    {
        Span<char> buffer = stackalloc char[MAX_NUMBER_CHARS];
        return new string(buffer[..WriteDigits(buffer, value)]);
    }

    /// <summary>Writes <paramref name="value"/> as digit tags, then one tag per name; allocates nothing without names once the label's buffer has grown.</summary>
    public static UIText SetSpriteNumber(this UIText label, int value, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> buffer = stackalloc char[MAX_NUMBER_CHARS];
        label.SetText(buffer[..WriteDigits(buffer, value)]);
        return names is { Length: > 0 } ? label.AddSpriteText(names) : label;
    }

    /// <summary>Appends <paramref name="value"/> as digit tags.</summary>
    public static UIText AddSpriteNumber(this UIText label, int value)
    {
        ArgumentNullException.ThrowIfNull(label);
        var current = label.TextSpan;
        var buffer = Scratch(current.Length + MAX_NUMBER_CHARS);
        current.CopyTo(buffer);
        int n = WriteDigits(buffer.AsSpan(current.Length), value);
        label.SetText(buffer.AsSpan(0, current.Length + n));
        return label;
    }

    /// <summary>The label's text becomes one tag per name, in order.</summary>
    public static UIText SetSpriteText(this UIText label, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Text = Tags(names);
        return label;
    }

    /// <summary>Appends one tag per name, in order.</summary>
    public static UIText AddSpriteText(this UIText label, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Text += Tags(names);
        return label;
    }

    private static string Tags(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        return string.Concat(names.Select(Format));
    }

    private static int WriteDigits(Span<char> into, int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        Span<char> digits = stackalloc char[10];
        value.TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            TAG_START.CopyTo(into[at..]);
            at += TAG_START.Length;
            into[at++] = digits[i];
            TAG_END.CopyTo(into[at..]);
            at += TAG_END.Length;
        }
        return at;
    }

    private static char[] Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new char[Math.Max(length, _scratch.Length * 2)];
        return _scratch;
    }
}
