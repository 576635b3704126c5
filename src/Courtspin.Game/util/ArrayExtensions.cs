using System.Globalization;
using Courtspin.Engine;

/// <summary>Array chores of the game's own.</summary>
public static class ArrayExtensions
{
    /// <summary>
    /// A shuffled copy (the array itself is unchanged), shuffled as <see cref="Util.List.Shuffle{T}"/>
    /// does with the host's seeded random numbers.
    /// </summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (GameHost.Current == null) throw new InvalidOperationException("No game host runs on this thread, so there are no random numbers to shuffle with.");
        var copy = (T[])array.Clone();
        Util.List.Shuffle(copy);
        return copy;
    }

    /// <summary>The elements' texts joined by ","; an empty sequence gives the empty text.</summary>
    public static string ToStringCsv<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return string.Join(",", sequence.Select(static e => Convert.ToString(e, CultureInfo.InvariantCulture)));
    }
}
