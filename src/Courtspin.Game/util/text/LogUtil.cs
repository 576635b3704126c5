using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Courtspin.Engine;
using Zelkit.Utils;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Debug helpers: timing snapshots ("how long since the last snapshot") and a recursive dump of any
/// object, each line headed by the calling type, method and source line. Both write to the debug log,
/// or hand the text back when asked to (<c>dump</c>). Debugging aids, not for code that runs every frame:
/// every call builds text, and naming the caller reads the stack.
/// </summary>
public static class LogUtil
{
    /// <summary>Objects nest deeper than this are summarised instead of dumped.</summary>
    private const int MAX_DUMP_INDENT = 9;
    private const string INDENT = "    ";

    private static DateTime _prevAutoSnapLogTime = DateTime.MinValue;

    /// <summary>
    /// The caller, the tag, and the seconds since the previous snapshot of the process ("0.00sec (start
    /// snap time.)" for the first), measured by the device clock. Returned when <paramref name="dump"/>
    /// is true, logged otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string? AutoSnapLog(string? tag = null, bool dump = false,
        [CallerMemberName] string callerMember = "", [CallerLineNumber] int callerLine = 0)
    {
        var sb = new StringBuilder(CallerPrefix(callerMember, callerLine));
        if (tag != null) sb.Append(tag);
        sb.Append(" --------------- ");
        var now = DeviceClock.Current.Now;
        if (_prevAutoSnapLogTime == DateTime.MinValue) sb.Append("0.00sec (start snap time.)");
        else sb.AppendFormat(CultureInfo.CurrentCulture, "{0,3:F}sec", (now - _prevAutoSnapLogTime).TotalSeconds);
        _prevAutoSnapLogTime = now;
        return Emit(sb.ToString(), dump);
    }

    /// <summary>
    /// The caller, then a recursive dump of <paramref name="target"/> under the name
    /// <paramref name="tag"/> (or "LogUtil.PrintObject") followed by " >>> ".
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string? PrintObject(object? target, string? tag = null, bool dump = false,
        [CallerMemberName] string callerMember = "", [CallerLineNumber] int callerLine = 0)
    {
        var sb = new StringBuilder(CallerPrefix(callerMember, callerLine));
        DumpValue(sb, (tag ?? "LogUtil.PrintObject") + " >>> ", target, 0);
        return Emit(sb.ToString(), dump);
    }

    /// <summary>Kept for callers of the older file log; writes nothing.</summary>
    public static void TailLog(string message, string logFileName) { }

    /// <summary>The recursive dump of <paramref name="value"/> under <paramref name="name"/> at <paramref name="indent"/>, one line per value.</summary>
    public static string Dump(string name, object? value, int indent = 0)
    {
        var sb = new StringBuilder();
        DumpValue(sb, name, value, indent);
        return sb.ToString();
    }

    /// <summary>Forgets the previous snapshot, so the next one is the first again (a test starting over).</summary>
    internal static void ResetSnapshots() => _prevAutoSnapLogTime = DateTime.MinValue;

    private static string? Emit(string text, bool dump)
    {
        if (dump) return text;
        DebugLog.Log(text);
        return null;
    }

    // Two frames up is the caller of AutoSnapLog or PrintObject (neither is inlined). The caller itself
    // may have been inlined into its own caller in an optimised build; the line still names the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerPrefix(string member, int line)
    {
        var method = new StackFrame(2, false).GetMethod();
        var type = method?.DeclaringType;
        // Iterators, async methods and lambdas run in generated nested types: name the type that wrote them.
        while (type != null && type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.DeclaringType != null) type = type.DeclaringType;
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1} (line:{2}) : ", type?.FullName ?? "?", member, line);
    }

    private static void DumpValue(StringBuilder sb, string name, object? value, int indent)
    {
        for (int i = 0; i < indent; i++) sb.Append(INDENT);
        sb.Append(name);
        if (value is null)
        {
            sb.Append(" : null\n");
            return;
        }
        if (value is IEnumerable items && value is not string)
        {
            if (indent > MAX_DUMP_INDENT)
            {
                sb.Append('[').Append(Count(items).ToString(CultureInfo.InvariantCulture)).Append("] ...\n");
                return;
            }
            sb.Append("[]\n");
            int index = 0;
            foreach (var item in items)
                DumpValue(sb, "[" + (index++).ToString(CultureInfo.InvariantCulture) + "]", item, indent + 1);
            return;
        }
        var type = value.GetType();
        if (value is string || value is decimal || type.IsPrimitive || type.IsEnum)
        {
            sb.Append(" : ").Append(Convert.ToString(value, CultureInfo.CurrentCulture)).Append('\n');
            return;
        }
        if (indent > MAX_DUMP_INDENT)
        {
            sb.Append(" ...\n");
            return;
        }
        sb.Append('\n');
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            DumpValue(sb, field.Name, field.GetValue(value), indent + 1);
    }

    private static int Count(IEnumerable items)
    {
        if (items is ICollection c) return c.Count;
        int n = 0;
        foreach (var _ in items) n++;
        return n;
    }
}
