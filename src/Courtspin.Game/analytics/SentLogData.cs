using System.Buffers;
using System.Text;
using System.Text.Json;
using Courtspin.Engine;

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

    // The stored form of the list as it was last written, kept while the list is unchanged: a send
    // of an event already listed writes the same text again and builds nothing.
    [NonSerialized] private string? _json;
    [NonSerialized] private int _jsonCount = -1;
    [NonSerialized] private string? _jsonLast;

    /// <summary>The stored form: {"_sentLogs":[…]}.</summary>
    public string ToJson()
    {
        string? last = _sentLogs.Count > 0 ? _sentLogs[^1] : null;
        if (_json != null && _jsonCount == _sentLogs.Count && ReferenceEquals(_jsonLast, last)) return _json;
        _json = BuildJson();
        _jsonCount = _sentLogs.Count;
        _jsonLast = last;
        return _json;
    }

    // Built through one writer and buffer kept for the thread, so a new name costs only the new text.
    [ThreadStatic, ProcessWide("a per-thread scratch writer and buffer; their content is dead between uses")]
    private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic, ProcessWide("a per-thread scratch writer and buffer; their content is dead between uses")]
    private static Utf8JsonWriter? _writer;

    private string BuildJson()
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteStartArray(nameof(_sentLogs));
        foreach (var name in _sentLogs) w.WriteStringValue(name);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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
