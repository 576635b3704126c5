using System.Globalization;
using System.Net;
using Courtspin;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// Asks the time server for its Unix time with one HTTP GET and corrects the answer for the time
/// the request took. Lives on the application object of the shared scene. The answer body is
/// Unix seconds as plain text, optionally followed by "." and a fraction, which is ignored.
/// A request that does not end within <see cref="TimeServerSettings.TimeoutMs"/> of frame time is
/// abandoned, so the launch that waits for it never hangs on a dead network.
/// </summary>
public sealed class NTP : Component
{
    public const int DEFAULT_TIMEOUT_MS = 3000;
    /// <summary>Upper bound of an answer body; a time stamp is a few bytes.</summary>
    private const int MAX_BODY_BYTES = 16 * 1024;
    /// <summary>Redirects followed per request; a time server needs one at most.</summary>
    public const int MAX_REDIRECTS = 3;

    /// <summary>The endpoint in use; set when the component wakes (command line first, then the settings file).</summary>
    public static string NTP_URL = "";

    /// <summary>The server's answer record; nothing reads it (the body is read as plain text).</summary>
    public sealed class NictResponse
    {
        public string id = "";
        public double it;
        public double st;
        public int leap;
        public long next;
        public int step;
    }

    public TimeServerSettings? _settings;
    [NonSerialized] private int _timeoutMs = DEFAULT_TIMEOUT_MS;

    // One client for the process: a client per request would leave sockets behind. Its own
    // time-out is only a backstop for a request nobody waits for any more (frames stopped).
    private static readonly HttpClient _http = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(30),
        MaxResponseContentBufferSize = MAX_BODY_BYTES,
    };

    [NonSerialized] private IDeviceClock? _clock;
    private IDeviceClock Clock => _clock ??= DeviceClock.For(Host);

    /// <summary>Frame-time milliseconds after which a request is abandoned.</summary>
    public int TimeoutMs { get => _timeoutMs; set => _timeoutMs = Math.Max(0, value); }

    protected override void Awake()
    {
        var fromCommandLine = Host.Services.Get<RunSettings>().TimeServer;
        var url = !string.IsNullOrWhiteSpace(fromCommandLine) ? fromCommandLine : _settings?.Url ?? "";
        if (url.Length > 0 && !IsHttpUrl(url))
        {
            DebugLog.LogWarning("time server address is not an http(s) URL; using the device clock: " + url);
            url = "";
        }
        NTP_URL = url.Trim();
        if (_settings != null) TimeoutMs = _settings.TimeoutMs;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> with the server time corrected by the request's duration,
    /// or with null when the server gave no usable answer.
    /// </summary>
    public void GetTimestamp(Action<long?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var clock = Clock;
        long before = ToUnixTime(clock.Now);
        Get(answer =>
        {
            if (answer == 0) { callback(null); return; }
            callback(answer + ToUnixTime(clock.Now) - before);
        }).Forget();
    }

    /// <summary>As <see cref="GetTimestamp(Action{long?})"/>, as a device-local date and time.</summary>
    public void GetTimestamp(Action<DateTime?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var clock = Clock;
        GetTimestamp((long? seconds) =>
            callback(seconds.HasValue ? ToDeviceLocal(clock, GetDateTimeFromUnixTime(seconds.Value)) : null));
    }

    /// <summary>
    /// Asks the server once and calls <paramref name="callback"/> with its Unix seconds, or 0 on any
    /// failure. The callback comes exactly once and, with an endpoint set, no later than
    /// <see cref="TimeoutMs"/> of unscaled frame time after the request went out, whatever the
    /// network does; also when this component goes while the request is out (the request is then
    /// abandoned at once and reported as no answer).
    /// </summary>
    public async GameTask Get(Action<long> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string url = NTP_URL;
        if (url.Length == 0)
        {
            callback(0);
            return;
        }
        using var request = new PendingRequest(callback);
        long answer = 0;
        try
        {
            // The continuation of the HTTP task must come back through the frame loop's context,
            // which is only installed while a frame runs.
            if (SynchronizationContext.Current == null) await Steps.NextFrame(this);
            Watch(request, _timeoutMs).Forget();
            // Redirects are followed here, not by the handler: only to http(s), never from https
            // down to http, and only a few hops, so a server cannot send the client anywhere else.
            var uri = new Uri(url);
            for (int hop = 0; ; hop++)
            {
                using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseContentRead, request.Cancel.Token);
                if (IsRedirect(response.StatusCode))
                {
                    if (hop >= MAX_REDIRECTS) throw new HttpRequestException("more than " + MAX_REDIRECTS + " redirects");
                    uri = RedirectTarget(uri, response.Headers.Location)
                        ?? throw new HttpRequestException("redirect to \"" + Shorten(response.Headers.Location?.OriginalString ?? "") + "\" not followed");
                    continue;
                }
                string body = await response.Content.ReadAsStringAsync(request.Cancel.Token);
                answer = ParseSeconds(body);
                if (answer == 0 && !request.Answered) DebugLog.LogWarning("time server answer is not a time: " + Shorten(body));
                break;
            }
        }
        catch (Exception e)
        {
            // Any failure, of whatever type (this component going included): the launch waits for
            // this answer, so it must come.
            if (!request.Answered && !(e is OperationCanceledException && !this.Exists()))
                DebugLog.LogWarning("time server request failed: " + e.Message);
            answer = 0;
        }
        finally
        {
            request.Answer(answer);
        }
    }

    /// <summary>One request's single answer: whichever comes first of the server and the time limit gives it.</summary>
    private sealed class PendingRequest : IDisposable
    {
        public readonly CancellationTokenSource Cancel = new();
        private Action<long>? _callback;

        public PendingRequest(Action<long> callback) { _callback = callback; }

        public bool Answered => _callback == null;

        public void Answer(long seconds)
        {
            var callback = _callback;
            if (callback == null) return;
            _callback = null;
            callback(seconds);
        }

        // The request has answered before it is disposed, so the watcher never cancels a disposed source.
        public void Dispose() => Cancel.Dispose();
    }

    /// <summary>Abandons the request when the time limit passes, or at once when this component goes first.</summary>
    private async GameTask Watch(PendingRequest request, int timeoutMs)
    {
        try
        {
            await Steps.DelayMs(this, timeoutMs, unscaled: true);
            if (!request.Answered) DebugLog.LogWarning("time server did not answer in time");
        }
        finally
        {
            if (!request.Answered)
            {
                request.Cancel.Cancel();
                request.Answer(0);
            }
        }
    }

    private static bool IsRedirect(HttpStatusCode status)
        => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Where a redirect from <paramref name="from"/> leads, or null when it must not be followed.</summary>
    internal static Uri? RedirectTarget(Uri from, Uri? location)
    {
        if (location == null) return null;
        if (!location.IsAbsoluteUri && !Uri.TryCreate(from, location, out location)) return null;
        if (location.Scheme != Uri.UriSchemeHttp && location.Scheme != Uri.UriSchemeHttps) return null;
        if (from.Scheme == Uri.UriSchemeHttps && location.Scheme == Uri.UriSchemeHttp) return null;
        return location;
    }

    /// <summary>The whole seconds before the first "." of an answer body, or 0 when they are not a decimal number.</summary>
    public static long ParseSeconds(string? body)
    {
        if (string.IsNullOrEmpty(body)) return 0;
        int dot = body.IndexOf('.');
        var head = dot >= 0 ? body.AsSpan(0, dot) : body.AsSpan();
        const NumberStyles STYLE = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        return long.TryParse(head, STYLE, CultureInfo.InvariantCulture, out long seconds) ? seconds : 0;
    }

    /// <summary>
    /// The wall-clock reading of <paramref name="dt"/> taken as a time in UTC+09:00, in whole seconds
    /// since the Unix epoch. For a device's local time this is true Unix time only on a device set to
    /// UTC+09:00; differences of two readings are exact everywhere.
    /// </summary>
    public static long ToUnixTime(DateTime dt)
        => new DateTimeOffset(DateTime.SpecifyKind(dt, DateTimeKind.Unspecified), DEVICE_TIME_OFFSET).ToUnixTimeSeconds();

    /// <summary>The fixed zone device readings are taken in by <see cref="ToUnixTime"/>.</summary>
    public static readonly TimeSpan DEVICE_TIME_OFFSET = TimeSpan.FromHours(9);

    /// <summary>The device-local date and time of <paramref name="unixTime"/>.</summary>
    public static DateTime FromUnixTime(long unixTime) => ToDeviceLocal(DeviceClock.Current, GetDateTimeFromUnixTime(unixTime));

    /// <summary>The UTC date and time of <paramref name="unixTimeStamp"/>.</summary>
    public static DateTime GetDateTimeFromUnixTime(long unixTimeStamp) => DateTime.UnixEpoch.AddSeconds(unixTimeStamp);

    /// <summary>A UTC time seen on the device's local clock (the device's current offset from UTC applied).</summary>
    internal static DateTime ToDeviceLocal(IDeviceClock clock, DateTime utc)
    {
        var offset = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified) - DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified);
        // Offsets are whole minutes; rounding drops the ticks between the two clock reads.
        offset = TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes));
        return DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
    }

    internal static bool IsHttpUrl(string url)
        => Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
