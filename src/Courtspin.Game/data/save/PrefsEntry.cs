namespace Zelkit.Utils;

/// <summary>One dictionary entry in the stored dictionary form.</summary>
public sealed class PrefsEntry<TKey, TValue>
{
    public TKey? Key;
    public TValue? Value;
}
