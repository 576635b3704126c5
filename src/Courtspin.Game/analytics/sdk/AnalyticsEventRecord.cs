using System.Text;
using System.Text.Json;

namespace Courtspin.Analytics;

/// <summary>One event as the analytics service recorded it.</summary>
public sealed class AnalyticsEventRecord
{
    private static readonly JsonWriterOptions JSON_OPTIONS = AnalyticsParameter.JSON_OPTIONS;

    public AnalyticsEventRecord(long id, string name, IReadOnlyList<AnalyticsParameter> parameters, string parametersJson, string time, int playDay, int session)
    {
        Id = id;
        Name = name;
        Parameters = parameters;
        ParametersJson = parametersJson;
        Time = time;
        PlayDay = playDay;
        Session = session;
    }

    /// <summary>Position in the record (1 for the first event ever).</summary>
    public long Id { get; }
    public string Name { get; }
    public IReadOnlyList<AnalyticsParameter> Parameters { get; }
    /// <summary>The parameters as a JSON object.</summary>
    public string ParametersJson { get; }
    /// <summary>Device local time of the event, ISO 8601 with the device's UTC offset.</summary>
    public string Time { get; }
    /// <summary>The player's play day when the event was recorded (days since the first launch).</summary>
    public int PlayDay { get; }
    /// <summary>Analytics session number: a new one per launch and after each time-out gap.</summary>
    public int Session { get; }

    /// <summary>The parameter of that name, or null.</summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var p in Parameters) if (p.Name == name) return p;
        return null;
    }

    /// <summary>One line of JSON: id, name, parameters (an object), time, play_day, session.</summary>
    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JSON_OPTIONS))
        {
            w.WriteStartObject();
            w.WriteNumber("id", Id);
            w.WriteString("name", Name);
            w.WritePropertyName("parameters");
            if (IsJsonObject(ParametersJson)) w.WriteRawValue(ParametersJson, skipInputValidation: true);
            else w.WriteStringValue(ParametersJson); // a damaged row stays visible as text
            w.WriteString("time", Time);
            w.WriteNumber("play_day", PlayDay);
            w.WriteNumber("session", Session);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    public override string ToString() => Name + (Parameters.Count == 0 ? "" : " " + string.Join(" ", Parameters));
}
