using System.Globalization;
using Courtspin.Engine;

/// <summary>Array chores of the game's own.</summary>
public static class ArrayExtensions
{
    /// <summary>
    /// A shuffled copy (the array itself is unchanged): Fisher–Yates from the back, each element
    /// swapped with one at a random index at or before it, drawn from the host's seeded random numbers.
    /// </summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var copy = (T[])array.Clone();
        var random = GameHost.Current?.Random ?? throw new InvalidOperationException("No game host runs on this thread, so there are no random numbers to shuffle with.");
        for (int i = copy.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy;
    }

    /// <summary>The elements' texts joined by ","; an empty sequence gives the empty text.</summary>
    public static string ToStringCsv<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return string.Join(",", sequence.Select(static e => Convert.ToString(e, CultureInfo.InvariantCulture)));
    }
}
