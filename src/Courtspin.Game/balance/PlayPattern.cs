using System.Globalization;
using System.Text;

namespace Courtspin.Balance;

/// <summary>
/// How a player comes and goes: stretches of play and of time away, in whole minutes, repeated
/// until the run's time is up. Written as the designer says it:
/// <c>"20m play, 8h away, 20m play, 30m away, 1h play"</c> (units s, m, h, d; "1h30m" works;
/// seconds must come to whole minutes). Neighbouring stretches of one kind join into one.
/// </summary>
public sealed class PlayPattern
{
    public readonly record struct Stretch(bool Playing, int Minutes);

    /// <summary>Playing all the time: one session as long as the run.</summary>
    public static readonly PlayPattern Always = new(new[] { new Stretch(true, 1) }, "always playing");

    private readonly Stretch[] _stretches;

    private PlayPattern(Stretch[] stretches, string text) { _stretches = stretches; Text = text; }

    public IReadOnlyList<Stretch> Stretches => _stretches;

    /// <summary>The pattern as given.</summary>
    public string Text { get; }

    public bool HasAway => _stretches.Any(s => !s.Playing);

    /// <summary>
    /// The pattern laid over a run of <paramref name="totalMinutes"/>: stretches in order, the
    /// pattern repeated as often as it takes and the last stretch cut at the end. A pattern of play
    /// alone gives one stretch as long as the run.
    /// </summary>
    public IEnumerable<Stretch> Over(int totalMinutes)
    {
        if (!HasAway) { yield return new Stretch(true, totalMinutes); yield break; }
        int left = totalMinutes;
        bool? last = null;
        int pending = 0;
        for (int i = 0; left > 0; i = (i + 1) % _stretches.Length)
        {
            var s = _stretches[i];
            int take = Math.Min(s.Minutes, left);
            left -= take;
            // The pattern's end and its start may be of one kind: they are one stretch when repeated.
            if (last == s.Playing) pending += take;
            else
            {
                if (last != null) yield return new Stretch(last.Value, pending);
                last = s.Playing;
                pending = take;
            }
        }
        if (last != null && pending > 0) yield return new Stretch(last.Value, pending);
    }

    /// <summary>Reads a pattern; a malformed one gives an error naming the stretch at fault.</summary>
    public static bool TryParse(string text, out PlayPattern pattern, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        pattern = Always;
        var list = new List<Stretch>();
        var parts = text.Split(',');
        for (int n = 0; n < parts.Length; n++)
        {
            var part = parts[n].Trim();
            string where = $"--pattern stretch {n + 1} ('{part}')";
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2 || words[1] is not ("play" or "away"))
            {
                error = $"{where}: a stretch is a time and 'play' or 'away', as in \"20m play\" or \"8h away\"";
                return false;
            }
            if (!TryMinutes(words[0], out int minutes, out var why)) { error = $"{where}: {why}"; return false; }
            bool playing = words[1] == "play";
            if (list.Count > 0 && list[^1].Playing == playing) list[^1] = new Stretch(playing, list[^1].Minutes + minutes);
            else list.Add(new Stretch(playing, minutes));
        }
        if (!list.Any(s => s.Playing)) { error = "--pattern has no play in it"; return false; }
        pattern = new PlayPattern(list.ToArray(), text.Trim());
        error = "";
        return true;
    }

    /// <summary>"1h30m", "20m", "90s", "2d" as whole minutes above 0.</summary>
    private static bool TryMinutes(string text, out int minutes, out string error)
    {
        minutes = 0;
        long seconds = 0;
        int i = 0;
        var number = new StringBuilder();
        while (i < text.Length)
        {
            number.Clear();
            while (i < text.Length && char.IsAsciiDigit(text[i])) number.Append(text[i++]);
            if (number.Length == 0 || i >= text.Length || number.Length > 6)
            {
                error = $"'{text}' is not a time such as 20m, 8h, 1h30m or 90s";
                return false;
            }
            long value = long.Parse(number.ToString(), CultureInfo.InvariantCulture);
            long unit = text[i++] switch { 's' => 1, 'm' => 60, 'h' => 3600, 'd' => 86400, _ => 0 };
            if (unit == 0)
            {
                error = $"'{text}' is not a time such as 20m, 8h, 1h30m or 90s (units s, m, h, d)";
                return false;
            }
            seconds += value * unit;
        }
        if (seconds % 60 != 0) { error = $"'{text}' is not a whole number of minutes"; return false; }
        if (seconds == 0) { error = "a stretch lasts at least a minute"; return false; }
        if (seconds / 60 > int.MaxValue / 2) { error = $"'{text}' is too long"; return false; }
        minutes = (int)(seconds / 60);
        error = "";
        return true;
    }
}
