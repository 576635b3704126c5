namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Flags named by text: the name at index i of the list stands for bit i. Only the first 32 names
/// have a bit of their own; a later name shares the bit of the name 32 places before it.
/// </summary>
[Serializable]
public sealed class MultiStringFlagsValue
{
    public MultiFlagsValue Value = new();
    private readonly string[] _flagNames;

    public MultiStringFlagsValue(params string[] flagNames)
    {
        ArgumentNullException.ThrowIfNull(flagNames);
        _flagNames = flagNames;
    }

    /// <summary>The bit of <paramref name="name"/> (its first place in the list), or 0 when it is not listed.</summary>
    public uint GetFlagFromName(string name)
    {
        int i = Array.IndexOf(_flagNames, name);
        // The shift count of a 32-bit value is taken modulo 32: names past the 32nd wrap around.
        return i < 0 ? MultiFlagsValue.Zero : 1u << i;
    }

    /// <summary>Sets the flag of every listed name; unknown names do nothing.</summary>
    public void Set(params string[] names)
    {
        foreach (var n in names) Value.Set(GetFlagFromName(n));
    }

    /// <summary>Clears the flag of every listed name; unknown names do nothing.</summary>
    public void Clear(params string[] names)
    {
        foreach (var n in names) Value.Clear(GetFlagFromName(n));
    }

    /// <summary>True when every listed name's flag is set (and so for no names); an unknown name makes it false.</summary>
    public bool Check(params string[] names)
    {
        foreach (var n in names)
        {
            uint flag = GetFlagFromName(n);
            if (flag == MultiFlagsValue.Zero || !Value.Check(flag)) return false;
        }
        return true;
    }
}
