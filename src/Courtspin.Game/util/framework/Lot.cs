using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>A weighted lottery: each entry wins with a chance proportional to its weight.</summary>
public static class Lot
{
    /// <summary>An entry of the lottery.</summary>
    public interface ILotData
    {
        /// <summary>The entry's weight; 0 never wins (unless every weight is 0).</summary>
        float GetRatio { get; }
    }

    /// <summary>
    /// Draws a number from 0 to the sum of the weights and walks the list in order, taking each weight
    /// off; the first entry that brings it to 0 or below wins. When rounding leaves nothing chosen (and
    /// when every weight is 0) the first entry wins. Uses the host's seeded random numbers.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty.</exception>
    public static T Gacha<T>(IReadOnlyList<T> lotMasters) where T : ILotData
    {
        ArgumentNullException.ThrowIfNull(lotMasters);
        if (lotMasters.Count == 0) throw new ArgumentException("A lottery needs at least one entry.", nameof(lotMasters));
        float total = 0f;
        for (int i = 0; i < lotMasters.Count; i++) total += lotMasters[i].GetRatio;
        float r = Rand.Range(0f, total);
        for (int i = 0; i < lotMasters.Count; i++)
        {
            r -= lotMasters[i].GetRatio;
            if (r <= 0f) return lotMasters[i];
        }
        return lotMasters[0];
    }
}
