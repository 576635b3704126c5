using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Courtspin.Engine;
using Zelkit.Utils;

namespace Courtspin.Analytics
{
    /// <summary>What an <see cref="AnalyticsParameter"/> carries.</summary>
    public enum AnalyticsParameterKind { Long, Double, String }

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
                        list.Add(m.Value.TryGetInt64(out long l) ? new AnalyticsParameter(m.Name, l) : new AnalyticsParameter(m.Name, m.Value.GetDouble()));
                        break;
                    case JsonValueKind.String: list.Add(new AnalyticsParameter(m.Name, m.Value.GetString()!)); break;
                    default: list.Add(new AnalyticsParameter(m.Name, m.Value.GetRawText())); break;
                }
            }
            return list;
        }
    }

    /// <summary>Result of the analytics service's dependency check.</summary>
    public enum AnalyticsDependencyStatus
    {
        Available,
        UnavailableDisabled,
        UnavailableInvalid,
        UnavailableMissing,
        UnavailablePermission,
        UnavailableUpdating,
        UnavailableUpdaterequired,
        UnavailableOther,
    }

    /// <summary>Standard user property names of the analytics service.</summary>
    public static class AnalyticsUserProperty
    {
        public const string SIGN_UP_METHOD = "sign_up_method";
    }

    /// <summary>
    /// The analytics service as the game sees it. Calls come from the frame loop; the dependency
    /// check answers on the frame loop as well (at the start of a later frame).
    /// </summary>
    public interface IAnalyticsSdk
    {
        /// <summary>Checks (and where it can, repairs) what the service needs; the answer arrives on the frame loop.</summary>
        void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onResult);
        /// <summary>Events are only recorded while collection is on (it is on until switched off).</summary>
        void SetAnalyticsCollectionEnabled(bool enabled);
        void SetUserProperty(string name, string? value);
        void SetUserId(string? userId);
        /// <summary>A gap between events longer than this starts a new analytics session.</summary>
        void SetSessionTimeoutDuration(TimeSpan timeout);
        void LogEvent(string name);
        void LogEvent(string name, AnalyticsParameter[] parameters);
    }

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

    /// <summary>
    /// What both of our analytics services share: the collection switch, user id and properties,
    /// session numbering by time-out and the stamping of each event with device time and play day.
    /// </summary>
    public abstract class AnalyticsSdkBase : IAnalyticsSdk
    {
        public static readonly TimeSpan DEFAULT_SESSION_TIMEOUT = TimeSpan.FromMinutes(30);

        private readonly GameHost? _host;
        private readonly Func<int> _playDay;
        private readonly Dictionary<string, string?> _userProperties = new(StringComparer.Ordinal);
        private int _session;
        private DateTime _lastEventUtc;

        /// <param name="host">Whose device clock stamps events and whose frame loop gets the dependency answer.</param>
        /// <param name="playDay">The play day to record with each event.</param>
        protected AnalyticsSdkBase(GameHost? host, Func<int>? playDay)
        {
            _host = host;
            _playDay = playDay ?? (() => 0);
        }

        public bool CollectionEnabled { get; private set; } = true;
        public string? UserId { get; private set; }
        public TimeSpan SessionTimeout { get; private set; } = DEFAULT_SESSION_TIMEOUT;
        public IReadOnlyDictionary<string, string?> UserProperties => _userProperties;

        public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onResult)
        {
            ArgumentNullException.ThrowIfNull(onResult);
            var status = CheckDependencies();
            // The answer never comes back inside the call, as with a real service.
            if (_host != null) _host.Post(() => onResult(status));
            else onResult(status);
        }

        public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
        public void SetUserProperty(string name, string? value) => _userProperties[name] = value;
        public void SetUserId(string? userId) => UserId = userId;

        public void SetSessionTimeoutDuration(TimeSpan timeout)
        {
            if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "the session time-out must be positive");
            SessionTimeout = timeout;
        }

        public void LogEvent(string name) => Record(name, Array.Empty<AnalyticsParameter>());

        public void LogEvent(string name, AnalyticsParameter[] parameters) => Record(name, parameters ?? Array.Empty<AnalyticsParameter>());

        private void Record(string name, AnalyticsParameter[] parameters)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            if (!CollectionEnabled) return;
            var clock = DeviceClock.For(_host);
            var utc = clock.UtcNow;
            if (_session == 0 || utc - _lastEventUtc > SessionTimeout) _session = NextSessionNumber();
            _lastEventUtc = utc;
            var kept = new List<AnalyticsParameter>(parameters.Length);
            foreach (var p in parameters) if (p != null) kept.Add(p);
            Store(name, kept, AnalyticsParameter.ToJson(kept), FormatLocalTime(clock), _playDay(), _session);
        }

        /// <summary>The answer of the dependency check.</summary>
        protected abstract AnalyticsDependencyStatus CheckDependencies();

        /// <summary>The number of a session that begins now (one above every number used so far).</summary>
        protected abstract int NextSessionNumber();

        /// <summary>Keeps one event.</summary>
        protected abstract void Store(string name, IReadOnlyList<AnalyticsParameter> parameters, string parametersJson, string time, int playDay, int session);

        /// <summary>The device's local time as ISO 8601 with its UTC offset, to the millisecond.</summary>
        public static string FormatLocalTime(IDeviceClock clock)
        {
            var local = clock.Now;
            // Two reads of the clock may differ by a tick: the offset is whole minutes.
            var offset = TimeSpan.FromMinutes(Math.Round((local - clock.UtcNow).TotalMinutes));
            var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            if (offset.Duration() <= TimeSpan.FromHours(14))
                return new DateTimeOffset(unspecified, offset).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
            return unspecified.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The analytics service of each host. Hosts made for a data folder record events in
    /// <c>analytics.db</c> there (<see cref="LocalAnalyticsSdk"/>); hosts with an in-memory or
    /// caller-given store (tests, benchmarks) and hosts made outside the game keep them in memory.
    /// </summary>
    public static class AnalyticsSdk
    {
        public const string DATABASE_FILE = "analytics.db";

        private static readonly ConditionalWeakTable<GameHost, IAnalyticsSdk> _sdks = new();

        /// <summary>The service of the host running on this thread, or null without one.</summary>
        public static IAnalyticsSdk? Current => GameHost.Current is { } host ? For(host) : null;

        /// <summary>The host's service, made on first use.</summary>
        public static IAnalyticsSdk For(GameHost host)
        {
            ArgumentNullException.ThrowIfNull(host);
            return _sdks.GetValue(host, CreateDefault);
        }

        /// <summary>Installs <paramref name="sdk"/> for <paramref name="host"/> (null: the default is made again on next use).</summary>
        public static void Use(GameHost host, IAnalyticsSdk? sdk)
        {
            ArgumentNullException.ThrowIfNull(host);
            _sdks.Remove(host);
            if (sdk != null) _sdks.Add(host, sdk);
        }

        /// <summary>Where the events of a data folder are kept.</summary>
        public static string DatabasePath(string dataDir) => Path.Combine(dataDir, DATABASE_FILE);

        private static IAnalyticsSdk CreateDefault(GameHost host)
        {
            var options = GameApp.OptionsOf(host);
            Func<int> playDay = () => Zelkit.Scripts.Log.EventLog.PlayDayReader.Peek(host.Store, DeviceClock.For(host));
            if (options == null || options.Store != null || options.InMemoryStore)
                return new MemoryAnalyticsSdk(host, playDay);
            var dataDir = options.DataDir ?? SqliteKeyValueStore.DefaultDataFolder();
            return new LocalAnalyticsSdk(DatabasePath(dataDir), host, playDay);
        }
    }
}
