namespace Courtspin.Engine;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit and 64-bit floats and text by key. Writes
/// are held in memory until <see cref="Flush"/>, which makes all of them durable at once (all or nothing).
/// Each Get returns its default when the key holds another kind of entry, except that
/// <see cref="GetDouble"/> also reads a 32-bit float entry (widened exactly), so a value that grew from
/// float to double reads back from saves written before.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    double GetDouble(string key, double defaultValue = 0d);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetDouble(string key, double value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Flush();
    /// <summary>Number of flushes that wrote something (for tests and diagnostics).</summary>
    int FlushCount { get; }
}

/// <summary>A store that lives only as long as the process: the default for tests and benchmarks.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private enum Kind : byte { Int, Float, String, Double }

    // Typed entries: a save of the whole record every scored ball must not box its numbers.
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text, double Double = 0d);

    private readonly Dictionary<string, Entry> _values = new();
    public int FlushCount { get; private set; }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    public double GetDouble(string key, double defaultValue = 0d)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        return v.Kind switch { Kind.Double => v.Double, Kind.Float => v.Float, _ => defaultValue };
    }
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;
    public void SetInt(string key, int value) => _values[key] = new Entry(Kind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => _values[key] = new Entry(Kind.Float, 0, value, null);
    public void SetDouble(string key, double value) => _values[key] = new Entry(Kind.Double, 0, 0f, null, value);
    public void SetString(string key, string value) => _values[key] = new Entry(Kind.String, 0, 0f, value ?? "");
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Flush() => FlushCount++;
}
