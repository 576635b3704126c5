using Courtspin.Engine;

public partial class Util : Component
{
    /// <summary>
    /// <paramref name="id"/> wrapped into 0…length − 1 (−1 with length 5 is 4). A length of 0 leaves the
    /// id as it is and a length of −1 gives 0.
    /// </summary>
    public static int GetLoopID(int id, int length)
    {
        if (length == 0) return id;
        if (length == -1) return 0;
        int r = id % length;
        return r < 0 ? r + length : r;
    }

    /// <summary>Small list chores: walking, mapping, picking and shuffling.</summary>
    public static class List
    {
        public static void ForEach<T>(IReadOnlyList<T> list, Action<T> f)
        {
            for (int i = 0; i < list.Count; i++) f(list[i]);
        }

        public static void ForEach<T>(IReadOnlyList<T> list, Action<T, int> f)
        {
            for (int i = 0; i < list.Count; i++) f(list[i], i);
        }

        /// <summary>A new list of f(item) in order, leaving out the items <paramref name="exceptionCheck"/> (when given) says true to.</summary>
        public static List<TResult> Map<T, TResult>(IReadOnlyList<T> list, Func<T, TResult> f, Func<T, bool>? exceptionCheck = null)
        {
            var result = new List<TResult>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (exceptionCheck != null && exceptionCheck(item)) continue;
                result.Add(f(item));
            }
            return result;
        }

        /// <summary>An item at a uniformly random index, from the host's seeded random numbers.</summary>
        public static T GetRandom<T>(IReadOnlyList<T> list)
        {
            if (list.Count == 0) throw new ArgumentException("An empty list has no item to pick.", nameof(list));
            return list[Rand.Range(0, list.Count)];
        }

        public static T GetLoop<T>(IReadOnlyList<T> list, int id) => list[GetLoopID(id, list.Count)];

        /// <summary>
        /// Fisher–Yates from the back, in place. With <paramref name="isSeed"/> the order comes from
        /// <paramref name="seed"/> alone: a generator of its own is made from it, so the host's random
        /// numbers (and with them the rest of a seeded run) are left as they were.
        /// </summary>
        public static void Shuffle<T>(IList<T> list, bool isSeed = false, int seed = 0)
        {
            var own = isSeed ? new Random(seed) : null;
            for (int n = list.Count; n > 1; n--)
            {
                int k = own != null ? own.Next(0, n) : Rand.Range(0, n);
                (list[n - 1], list[k]) = (list[k], list[n - 1]);
            }
        }

        /// <summary>start, start + 1, …, start + count − 1, shuffled as <see cref="Shuffle{T}"/> does.</summary>
        public static List<int> GetShuffledListKey(int start, int count, bool isSeed = false, int seed = 0)
        {
            var keys = new List<int>(Math.Max(0, count));
            for (int i = 0; i < count; i++) keys.Add(start + i);
            Shuffle(keys, isSeed, seed);
            return keys;
        }
    }

    /// <summary>One page of a longer list (the shop shows its items a page at a time).</summary>
    public sealed class SubList<T>
    {
        public SubList(IReadOnlyList<T> source, int pageIndex, int pageSize)
        {
            if (pageSize <= 0) throw new ArgumentOutOfRangeException(nameof(pageSize), pageSize, "A page holds at least one item.");
            PageIndex = pageIndex;
            PageSize = pageSize;
            int first = Math.Max(0, pageIndex * pageSize);
            for (int i = first; i < source.Count && i < first + pageSize; i++) Items.Add(source[i]);
        }

        public int PageIndex { get; }
        public int PageSize { get; }
        public List<T> Items { get; } = new();

        /// <summary>Pages a list of <paramref name="count"/> items takes.</summary>
        public static int PageCount(int count, int pageSize) => pageSize <= 0 ? 0 : (count + pageSize - 1) / pageSize;
    }
}
