using System.Text.RegularExpressions;

namespace Courtspin.Engine;

/// <summary>How a line of the engine log reads on a terminal: the same in the window and in headless runs.</summary>
public static partial class LogLine
{
    [GeneratedRegex("</?color(=[^>]*)?>")]
    private static partial Regex ColorTags();

    /// <summary>"[frame] kind: text", with rich-text colour tags (meant for an in-game console) taken out.</summary>
    public static string Format(in LogEntry e)
    {
        var kind = e.Kind switch { LogKind.Error => "error", LogKind.Warning => "warning", _ => "log" };
        var text = e.Message.Contains("<color", StringComparison.Ordinal) ? ColorTags().Replace(e.Message, "") : e.Message;
        return $"[{e.Frame}] {kind}: {text}";
    }

    /// <summary>The first line of an entry's text (an exception's type and message, without its stack).</summary>
    public static string FirstLine(in LogEntry e)
    {
        var text = e.Message;
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
