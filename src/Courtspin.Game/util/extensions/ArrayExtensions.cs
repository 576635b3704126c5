using Courtspin.Engine;

namespace Zelkit.Extensions;

/// <summary>Random picks from lists and a reverse walk; the picks use the host's seeded random numbers.</summary>
public static class ArrayExtensions
{
    /// <summary>An element at a uniformly random index. An empty list logs "リストが空です！" and then fails.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T GetAtRandom<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            DebugLog.LogError("リストが空です！");
            throw new ArgumentOutOfRangeException(nameof(list), "The list is empty, so there is nothing to pick.");
        }
        return list[Rand.Range(0, list.Count)];
    }

    /// <summary><see cref="GetAtRandom{T}"/>, and the first element equal to the pick is removed from the list.</summary>
    public static T GetAndRemoveAtRandom<T>(this List<T> list)
    {
        var pick = GetAtRandom(list);
        list.Remove(pick);
        return pick;
    }

    /// <summary>The elements from the last to the first, lazily; each pass reads the count afresh.</summary>
    public static IEnumerable<T> ReverseForeach<T>(this IReadOnlyList<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return Walk(collection);

        static IEnumerable<T> Walk(IReadOnlyList<T> c)
        {
            for (int i = c.Count - 1; i >= 0; i--) yield return c[i];
        }
    }
}
