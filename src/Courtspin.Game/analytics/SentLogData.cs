using System.Text;
using System.Text.Json;

namespace Zelkit.Scripts.Log.EventLog;

/// <summary>The names of the events already sent, each once, in the order first sent.</summary>
[Serializable]
public sealed class SentLogData
{
    public List<string> _sentLogs = new();
    [NonSerialized] private HashSet<string>? _index;

    public bool Contains(string eventName) => Index.Contains(eventName);

    /// <summary>Adds the name unless it is there already.</summary>
    public void Add(string eventName)
    {
        if (Index.Add(eventName)) _sentLogs.Add(eventName);
    }

    private HashSet<string> Index => _index ??= new HashSet<string>(_sentLogs, StringComparer.Ordinal);

    /// <summary>The stored form: {"_sentLogs":[…]}.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray(nameof(_sentLogs));
            foreach (var name in _sentLogs) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads the stored form; anything else throws <see cref="JsonException"/>.</summary>
    public static SentLogData FromJson(string json)
    {
        var data = new SentLogData();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the sent-event list is not a JSON object");
        if (root.TryGetProperty(nameof(_sentLogs), out var list))
        {
            if (list.ValueKind == JsonValueKind.Null) return data;
            if (list.ValueKind != JsonValueKind.Array) throw new JsonException("_sentLogs is not an array");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw new JsonException("_sentLogs holds something other than names");
                data.Add(item.GetString()!);
            }
        }
        return data;
    }
}
