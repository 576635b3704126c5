using System.Globalization;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A number kept between <see cref="Min"/> and <see cref="Max"/> (hit points, stamina, counters),
/// with a flag that every write sets and <see cref="CheckUpdated"/> reads and clears, so a display
/// redraws only after a change.
/// </summary>
[Serializable]
public sealed class RangeFloatValue
{
    public float Min;
    public float Max;
    public float Value;
    private bool _updated;

    /// <summary>From 0 to <paramref name="max"/>, full.</summary>
    public RangeFloatValue(float max) : this(0, max, max) { }

    /// <summary><paramref name="value"/> is clamped into the range.</summary>
    public RangeFloatValue(float min, float max, float value)
    {
        Min = min;
        Max = max;
        Value = value;
        Adjust();
    }

    public float Update(float value)
    {
        Value = value;
        return Adjust();
    }

    public float Increase(float diff) => Update(Value + diff);
    public float Decrease(float diff) => Update(Value - diff);

    /// <summary>Clamps the value into the range (above <see cref="Max"/> first, then below <see cref="Min"/>).</summary>
    public float Adjust()
    {
        if (Value > Max) Value = Max;
        else if (Value < Min) Value = Min;
        _updated = true;
        return Value;
    }

    public float ForceMin() => Update(Min);
    public float ForceMax() => Update(Max);

    public bool IsMin => Value <= Min;
    public bool IsMax => Value >= Max;

    /// <summary>Where the value stands in the range, 0 at <see cref="Min"/> and 1 at <see cref="Max"/>.</summary>
    public float MaxRatio => (Value - Min) / (Max - Min);

    /// <summary>Whether the value was written since the last call.</summary>
    public bool CheckUpdated()
    {
        bool was = _updated;
        _updated = false;
        return was;
    }

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
