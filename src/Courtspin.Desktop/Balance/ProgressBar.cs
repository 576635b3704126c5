/*
 * Draw overwrites the line through a carriage return and remembers its length, which the next Draw
 * or Clear needs to erase leftovers.
 */
using System.Diagnostics;
using System.Globalization;

namespace Courtspin.Desktop.Balance;

/// <summary>A one-line progress bar redrawn in place (only ever given a terminal).</summary>
internal sealed class ProgressBar
{
    private const int WIDTH = 30;
    private readonly TextWriter _terminal;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private int _lastLength;

    public ProgressBar(TextWriter terminal) => _terminal = terminal;

    public void Draw(long done, long total, int runsDone, int runs)
    {
        // An empty total counts as complete, avoiding a division by zero; the clamp keeps both bar
        // parts from getting a negative length.
        double share = total <= 0 ? 1 : Math.Clamp(done / (double)total, 0, 1);
        // 30 of 120 rows is 0.25, so 7.5 rounds to 8 marks and 22 dots.
        int filled = (int)Math.Round(share * WIDTH);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', filled)}{new string('.', WIDTH - filled)}] {share * 100,3:0}%  {runsDone}/{runs} runs  {_since.Elapsed.TotalSeconds:0}s");
        // Padding covers a longer previous text.
        _terminal.Write("\r" + text.PadRight(_lastLength));
        _lastLength = text.Length;
        _terminal.Flush();
    }

    public void Clear()
    {
        _terminal.Write("\r" + new string(' ', _lastLength) + "\r");
        _terminal.Flush();
    }
}
