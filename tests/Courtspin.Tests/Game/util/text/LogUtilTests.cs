/*
 * Checks the exact text of timing snapshots and of recursive field dumps. Called with dump: true,
 * the utility returns its text for comparison; otherwise it returns null and the text is read back
 * from the host's log. Snapshot times come from the fake clock that Options hands to the host, so
 * elapsed seconds change only when a test advances it. Two tests expect their first snapshot to be
 * marked as the start, so no earlier snapshot may carry over from one case to the next.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>Timing snapshots on a device clock moved by hand, and object dumps, in the invariant number format.</summary>
public sealed class LogUtilTests : GameHostTest
{
    private readonly FakeDeviceClock _clock = new(new DateTime(2024, 5, 1, 12, 0, 0));
    /// <summary>
    /// Captured by the initialiser, before the constructor body switches culture, so that Dispose
    /// can put it back for whatever runs next on the thread.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LogUtilTests() { CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; }

    protected override GameOptions Options(int seed) => new() { InMemoryStore = true, Seed = seed, DeviceClock = _clock };

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    /// <summary>
    /// Returns the line it is called from. The snapshots below pair it with AutoSnapLog on one
    /// source line; splitting such a pair over two lines would make the expected prefix wrong.
    /// </summary>
    private static int Line([CallerLineNumber] int line = 0) => line;

    private string Prefix(string method, int line) => $"{typeof(LogUtilTests).FullName}.{method} (line:{line}) : ";

    [Fact]
    public void Snapshots_tell_the_seconds_since_the_previous_one()
    {
        var first = (LogUtil.AutoSnapLog("boot", dump: true), Line());
        _clock.Advance(TimeSpan.FromSeconds(1.5));
        var second = (LogUtil.AutoSnapLog(dump: true), Line());
        _clock.Advance(TimeSpan.FromMilliseconds(123456));
        // 123456 ms is 123.456 s, printed with two decimals as 123.46. It is counted from the
        // second snapshot; from the first it would be 124.96.
        var third = (LogUtil.AutoSnapLog("load", dump: true), Line());

        string method = nameof(Snapshots_tell_the_seconds_since_the_previous_one);
        Assert.Equal(Prefix(method, first.Item2) + "boot --------------- 0.00sec (start snap time.)", first.Item1);
        Assert.Equal(Prefix(method, second.Item2) + " --------------- 1.50sec", second.Item1);
        Assert.Equal(Prefix(method, third.Item2) + "load --------------- 123.46sec", third.Item1);
    }

    [Fact]
    public void Without_dump_the_text_goes_to_the_log()
    {
        Assert.Null(LogUtil.AutoSnapLog("quiet"));
        Assert.Null(LogUtil.PrintObject(7));
        var lines = Host.Log.Recent.Select(e => e.Message).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("quiet --------------- 0.00sec (start snap time.)", lines[0], StringComparison.Ordinal);
        // A simple value follows the header on the same line, while an object's fields start on
        // the next one, as the "mob" dump shows.
        Assert.EndsWith("LogUtil.PrintObject >>>  : 7\n", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_caller_inside_a_lambda_is_named_by_the_type_that_wrote_it()
    {
        Func<string?> call = () => LogUtil.AutoSnapLog(dump: true);
        // Only the type name and the dot after it are checked; the method part of the prefix is
        // left open for a call made inside a lambda.
        Assert.StartsWith(typeof(LogUtilTests).FullName + ".", call(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_dumps_one_indented_line_per_element()
        => Assert.Equal("nums[]\n    [0] : 4\n    [1] : 9\n", LogUtil.Dump("nums", new List<int> { 4, 9 }));

    private enum Mood { Calm, Angry }

    private struct Point
    {
        public int X;
        private readonly int _y;
        public Point(int x, int y) { X = x; _y = y; }
    }

    /// <summary>
    /// The fields cover different forms of output: text, null, enum, nested struct, array and
    /// fraction. Their order is part of the expected dump, and the Mood property is absent from it
    /// because only fields are listed.
    /// </summary>
    private sealed class Shooter
    {
        public string Name = "Ace";
        public object? Ball = null;
        private readonly Mood _mood = Mood.Angry;
        public Point Seat = new(2, 3);
        public string[] Tags = { "a" };
        public float Power = 1.5f;

        public Mood Mood => _mood;
    }

    [Fact]
    public void An_object_dumps_every_field_in_declaration_order_nesting_inward()
    {
        var text = LogUtil.PrintObject(new Shooter(), "mob", dump: true)!;
        // Cuts off the caller prefix, whose line number would change with edits to this source.
        var body = text[text.IndexOf("mob >>> ", StringComparison.Ordinal)..];
        Assert.Equal(
            "mob >>> \n" +
            "    Name : Ace\n" +
            "    Ball : null\n" +
            "    _mood : Angry\n" +
            "    Seat\n" +
            "        X : 2\n" +
            "        _y : 3\n" +
            "    Tags[]\n" +
            "        [0] : a\n" +
            "    Power : 1.5\n", body);
    }

    private sealed class Link
    {
        public Link? Next;
        public int[] Values = { 1, 2, 3 };
    }

    [Fact]
    public void Nesting_deeper_than_nine_levels_is_summarised()
    {
        var head = new Link();
        var tail = head;
        // Link 1 prints at level 1, link 2 at level 2, and so on. Link 9 is the last one opened:
        // its own fields, at level 10, end in "..." and an array there shows just its length.
        // Twelve links make sure there is still something left to cut off.
        for (int i = 0; i < 12; i++) tail = tail.Next = new Link();
        var lines = LogUtil.Dump("chain", head).Split('\n');

        string Indent(int level) => new(' ', level * 4);
        Assert.Contains(Indent(9) + "Next", lines);
        Assert.Contains(Indent(10) + "Next ...", lines);
        Assert.Contains(Indent(10) + "Values[3] ...", lines);
        Assert.Contains(Indent(9) + "Values[]", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith(Indent(11), StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_that_holds_itself_ends_at_the_depth_limit()
    {
        var loop = new Link();
        loop.Next = loop;
        var lines = LogUtil.Dump("loop", loop).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Forty spaces are ten levels of four, the same cut-off as for the long chain. The limit
        // is on depth, so the loop is printed again at each level until it is reached.
        Assert.Equal(new string(' ', 40) + "Next ...", lines.Last(l => l.TrimStart().StartsWith("Next", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_file_log_writes_nothing()
    {
        LogUtil.TailLog("line", "log.txt");
        Assert.Empty(Host.Log.Recent);
        Assert.False(File.Exists("log.txt"));
    }
}
