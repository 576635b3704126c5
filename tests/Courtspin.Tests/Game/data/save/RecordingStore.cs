/*
 * Keeps entries as boxed objects, so the runtime type of a value is its stored kind. A setter
 * replaces both value and kind, and a getter falls back to the default when the key is missing or
 * holds a kind it does not accept. Writes are visible at once; Flush just raises a counter that
 * tests compare.
 */
using Courtspin.Engine;

namespace Courtspin.Tests.Game.Data;

/// <summary>An in-memory store that keeps each entry's kind, so tests can compare the whole store entry for entry.</summary>
internal sealed class RecordingStore : IKeyValueStore
{
    /// <summary>
    /// Ordinal order compares character codes, so Dump gives the same sequence under any culture,
    /// with "II_-1" ahead of "II_10".
    /// </summary>
    public readonly SortedDictionary<string, object> Entries = new(StringComparer.Ordinal);
    public int FlushCount { get; private set; }

    public bool HasKey(string key) => Entries.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => Entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    /// <summary>
    /// Accepts a float entry too, so 12.5 stored as float reads as 12.5 here. GetFloat does not do
    /// the reverse: a double entry gives its default.
    /// </summary>
    public double GetDouble(string key, double defaultValue = 0d) => Entries.TryGetValue(key, out var v) ? v switch { double d => d, float f => f, _ => defaultValue } : defaultValue;
    public string GetString(string key, string defaultValue = "") => Entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Entries[key] = value;
    public void SetFloat(string key, float value) => Entries[key] = value;
    public void SetDouble(string key, double value) => Entries[key] = value;
    public void SetString(string key, string value) => Entries[key] = value;
    public void DeleteKey(string key) => Entries.Remove(key);
    public void DeleteAll() => Entries.Clear();
    public void Flush() => FlushCount++;

    /// <summary>"key = kind value" lines in key order, e.g. "User+Data_Coin = double 0".</summary>
    public string[] Dump() => Entries.Select(e => $"{e.Key} = {Describe(e.Value)}").ToArray();

    /// <summary>
    /// Strings are quoted but not escaped, so a, "b" is shown with its inner quotes bare.
    /// </summary>
    private static string Describe(object v) => v switch
    {
        int i => "int " + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        float f => "float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        double d => "double " + d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        string s => "string \"" + s + "\"",
        _ => v.GetType().Name,
    };
}
