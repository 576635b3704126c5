using System.Globalization;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A whole number kept between <see cref="Min"/> and <see cref="Max"/> (hit points, stamina, counters),
/// with a flag that every write sets and <see cref="CheckUpdated"/> reads and clears, so a display
/// redraws only after a change.
/// </summary>
[Serializable]
public sealed class RangeIntValue
{
    public int Min;
    public int Max;
    public int Value;
    private bool _updated;

    /// <summary>From 0 to <paramref name="max"/>, full.</summary>
    public RangeIntValue(int max) : this(0, max, max) { }

    /// <summary><paramref name="value"/> is clamped into the range.</summary>
    public RangeIntValue(int min, int max, int value)
    {
        Min = min;
        Max = max;
        Value = value;
        Adjust();
    }

    public int Update(int value)
    {
        Value = value;
        return Adjust();
    }

    public int Increase(int diff) => Update(Value + diff);
    public int Decrease(int diff) => Update(Value - diff);

    /// <summary>Clamps the value into the range (above <see cref="Max"/> first, then below <see cref="Min"/>).</summary>
    public int Adjust()
    {
        if (Value > Max) Value = Max;
        else if (Value < Min) Value = Min;
        _updated = true;
        return Value;
    }

    public int ForceMin() => Update(Min);
    public int ForceMax() => Update(Max);

    public bool IsMin => Value <= Min;
    public bool IsMax => Value >= Max;

    /// <summary>Where the value stands in the range, 0 at <see cref="Min"/> and 1 at <see cref="Max"/>.</summary>
    public float MaxRatio => ((float)Value - Min) / ((float)Max - Min);

    /// <summary>Whether the value was written since the last call.</summary>
    public bool CheckUpdated()
    {
        bool was = _updated;
        _updated = false;
        return was;
    }

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"1st", "2nd", "3rd" for 1 to 3 and the number with "th" for every other (11th, 21th, 0th).</summary>
    public string ToOrdinalNumber() => Value switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => ToString() + "th",
    };
}
