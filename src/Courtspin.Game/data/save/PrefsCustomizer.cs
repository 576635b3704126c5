/*
 * Copies values between a list of elements and a key-value store, one key per element. Loading
 * overwrites each element's value field; saving goes the other way and flushes once, after the
 * last element. Both walk the list in order, pick the store call by the element's type and skip
 * blank keys with a warning. The overloads without a parameter use the current host's store and
 * throw when no host runs.
 */
using Courtspin.Engine;

/// <summary>
/// An editing aid: a settings asset listing store entries with their type and value, which it can
/// read from and write to the store. Nothing in the game's flow uses it.
/// </summary>
public sealed class PrefsCustomizer
{
    public enum PrefsType
    {
        Int = 0,
        Float = 1,
        String = 2,
        IntRange = 3,
        FloatRange = 4,
    }

    [Serializable]
    public sealed class PrefsKeyElement
    {
        public string Key = "";
        public PrefsType PrefsType;
        /// <summary>
        /// Shared by the four numeric types; whole-number types are rounded only when written.
        /// </summary>
        public float NumericValue;
        public string StringValue = "";
        public float RangeMin;
        public float RangeMax = 1f;
    }

    public PrefsKeyElement[] Elements = Array.Empty<PrefsKeyElement>();

    private const string MISSING_KEY_WARNING = "PrefsCustomizer: キーが未設定の項目があります。";

    /// <summary>Reads every element's value from the running host's store.</summary>
    public void Load() => Load(Store());

    public void Load(IKeyValueStore store)
    {
        foreach (var e in Elements)
        {
            if (string.IsNullOrWhiteSpace(e.Key)) { DebugLog.LogWarning(MISSING_KEY_WARNING); continue; }
            switch (e.PrefsType)
            {
                case PrefsType.Int:
                // The range is not applied on reading, so a stored value outside it shows up
                // unchanged.
                case PrefsType.IntRange:
                    e.NumericValue = store.GetInt(e.Key);
                    break;
                case PrefsType.Float:
                case PrefsType.FloatRange:
                    e.NumericValue = store.GetFloat(e.Key);
                    break;
                default:
                    e.StringValue = store.GetString(e.Key);
                    break;
            }
        }
        DebugLog.Log("Prefs Loaded");
    }

    /// <summary>Writes every element to the running host's store and writes the store to the device.</summary>
    public void Save() => Save(Store());

    public void Save(IKeyValueStore store)
    {
        foreach (var e in Elements)
        {
            if (string.IsNullOrWhiteSpace(e.Key)) { DebugLog.LogWarning(MISSING_KEY_WARNING); continue; }
            switch (e.PrefsType)
            {
                case PrefsType.Int:
                    // Halves round to the even neighbour: 2.5 is stored as 2, 3.5 as 4.
                    store.SetInt(e.Key, (int)MathF.Round(e.NumericValue));
                    break;
                case PrefsType.IntRange:
                    // Only the stored value is clamped; NumericValue keeps what was entered.
                    store.SetInt(e.Key, (int)MathF.Round(Clamp(e)));
                    break;
                case PrefsType.Float:
                    store.SetFloat(e.Key, e.NumericValue);
                    break;
                case PrefsType.FloatRange:
                    store.SetFloat(e.Key, Clamp(e));
                    break;
                default:
                    store.SetString(e.Key, e.StringValue ?? "");
                    break;
            }
        }
        store.Flush();
        DebugLog.Log("Prefs Saved.");
    }

    /// <summary>
    /// Orders the bounds first, so a reversed range still works: with RangeMin 5, RangeMax 1 and
    /// value 7, min(7, 5) gives 5, then max(5, 1) gives 5.
    /// </summary>
    private static float Clamp(PrefsKeyElement e)
        => MathF.Max(MathF.Min(e.NumericValue, MathF.Max(e.RangeMin, e.RangeMax)), MathF.Min(e.RangeMin, e.RangeMax));

    private static IKeyValueStore Store()
        => (GameHost.Current ?? throw new InvalidOperationException("No GameHost is running on this thread.")).Store;
}
