using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Courtspin.Analytics;

/// <summary>One named value of an analytics event: a 64-bit integer, a double or a text.</summary>
public sealed class AnalyticsParameter
{
    // Plain text stays readable (names, accents); the output is JSON lines, never HTML.
    internal static readonly JsonWriterOptions JSON_OPTIONS = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public AnalyticsParameter(string name, long value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = AnalyticsParameterKind.Long;
        LongValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = AnalyticsParameterKind.Double;
        DoubleValue = value;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Kind = AnalyticsParameterKind.String;
        StringValue = value ?? "";
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }
    public string? StringValue { get; }

    /// <summary>The value as an object (boxed): for tests and tools, not for hot paths.</summary>
    public object Value => Kind switch
    {
        AnalyticsParameterKind.Long => LongValue,
        AnalyticsParameterKind.Double => DoubleValue,
        _ => StringValue!,
    };

    public override string ToString() => Name + "=" + Kind switch
    {
        AnalyticsParameterKind.Long => LongValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.Double => DoubleValue.ToString(CultureInfo.InvariantCulture),
        _ => StringValue,
    };

    /// <summary>The parameters as one JSON object, name → value ("{}" for none).</summary>
    public static string ToJson(IReadOnlyList<AnalyticsParameter>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JSON_OPTIONS))
        {
            w.WriteStartObject();
            if (parameters != null)
            {
                foreach (var p in parameters)
                {
                    if (p == null) continue;
                    switch (p.Kind)
                    {
                        case AnalyticsParameterKind.Long: w.WriteNumber(p.Name, p.LongValue); break;
                        case AnalyticsParameterKind.Double:
                            // JSON has no NaN or infinities; keep them readable instead of failing the event.
                            if (double.IsFinite(p.DoubleValue)) w.WriteNumber(p.Name, p.DoubleValue);
                            else w.WriteString(p.Name, p.DoubleValue.ToString(CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString(p.Name, p.StringValue); break;
                    }
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a JSON object written by <see cref="ToJson"/> back into parameters. JSON does not tell
    /// 60 from 60.0, so whole numbers come back as 64-bit integers and other numbers as doubles.
    /// </summary>
    public static List<AnalyticsParameter> FromJson(string json)
    {
        var list = new List<AnalyticsParameter>();
        if (string.IsNullOrWhiteSpace(json)) return list;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("parameters are not a JSON object");
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            switch (m.Value.ValueKind)
            {
                case JsonValueKind.Number:
                    // A number no double holds (1e400, from an edited file) stays readable as its text.
                    if (m.Value.TryGetInt64(out long l)) list.Add(new AnalyticsParameter(m.Name, l));
                    else if (m.Value.TryGetDouble(out double d) && double.IsFinite(d)) list.Add(new AnalyticsParameter(m.Name, d));
                    else list.Add(new AnalyticsParameter(m.Name, m.Value.GetRawText()));
                    break;
                case JsonValueKind.String: list.Add(new AnalyticsParameter(m.Name, m.Value.GetString()!)); break;
                default: list.Add(new AnalyticsParameter(m.Name, m.Value.GetRawText())); break;
            }
        }
        return list;
    }
}
