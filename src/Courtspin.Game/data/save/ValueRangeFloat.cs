using Courtspin.Engine;

namespace Zelkit.DataType;

/// <summary>Two float bounds in either order; <see cref="Random"/> draws uniformly between them.</summary>
[Serializable]
public struct ValueRangeFloat
{
    public float _leftValue;
    public float _rightValue;

    public ValueRangeFloat(float left, float right) { _leftValue = left; _rightValue = right; }

    public readonly float Min => MathF.Min(_leftValue, _rightValue);
    public readonly float Max => MathF.Max(_leftValue, _rightValue);

    public readonly float Random() => Rand.Range(Min, Max);
}
