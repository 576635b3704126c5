using Courtspin.Engine;

namespace Zelkit.DataType;

/// <summary>Two integer bounds in either order; <see cref="Random"/> draws between them, both ends included.</summary>
[Serializable]
public struct ValueRangeInt
{
    public int _leftValue;
    public int _rightValue;

    public ValueRangeInt(int left, int right) { _leftValue = left; _rightValue = right; }

    public readonly int Min => Math.Min(_leftValue, _rightValue);
    public readonly int Max => Math.Max(_leftValue, _rightValue);

    public readonly int Random()
    {
        // Widened so the top bound of int.MaxValue still counts as included.
        long span = (long)Max - Min + 1;
        if (span > int.MaxValue) return (int)(Min + (long)(Rand.Value * (span - 1)));
        return Min + Rand.Range(0, (int)span);
    }
}
