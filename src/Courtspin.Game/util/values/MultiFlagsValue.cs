namespace Vorlane.Vorkit.Utils;

/// <summary>Up to 32 on/off flags in one unsigned number; the masks name the flags.</summary>
[Serializable]
public sealed class MultiFlagsValue
{
    public const uint Zero = 0;

    public uint Value;

    public void Set(uint mask) => Value |= mask;
    public void Clear(uint mask) => Value &= ~mask;
    /// <summary>True when any flag of <paramref name="mask"/> is set.</summary>
    public bool Check(uint mask) => (Value & mask) != 0;
    public void ClearAll() => Value = Zero;
    public bool AllCleared => Value == Zero;
}
