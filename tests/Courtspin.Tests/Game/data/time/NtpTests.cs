/*
 * Runs the NTP component against a loopback HTTP server whose status, body, redirect target or
 * silence a test sets before it calls Start. Start builds the host with the server's address and a
 * fake device clock and adds the component; Ask then sends a request and pumps frames until the
 * callback comes. Ask uses frames of no length unless told otherwise, and the device clock is
 * moved by hand, so neither the time limit nor the correction for elapsed time comes into play by
 * accident. A null value is the one sign of failure, whatever the cause.
 */
using Courtspin.Engine;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.ServerTime;

/// <summary>The time-server client against a real HTTP server on the loopback interface.</summary>
public sealed class NtpTests : GameProcessTest
{
    /// <summary>
    /// Read as UTC+9 this is 06:09:26 UTC, Unix time 1773468566, the same second that the server's
    /// bodies give.
    /// </summary>
    private static readonly DateTime DEVICE_START = new(2026, 3, 14, 15, 9, 26);

    private readonly LoopbackTimeServer _server = new();
    private readonly FakeDeviceClock _clock = new(DEVICE_START);
    /// <summary>
    /// Host and component stay null until Start runs, because the server has to be set up, or even
    /// shut down, before the address is handed over.
    /// </summary>
    private GameHost _host = null!;
    private NTP _ntp = null!;

    /// <summary>
    /// A null address stands for a game with no time server configured. The empty scene is loaded
    /// so that the component has somewhere to live.
    /// </summary>
    private void Start(string? url)
    {
        _host = CreateHost(new GameOptions { InMemoryStore = true, TimeServer = url, DeviceClock = _clock });
        _host.Scenes.Register("Test", _ => { });
        _host.Scenes.LoadSceneNow("Test");
        _ntp = new SceneObject("App").AddComponent<NTP>();
    }

    /// <summary>
    /// The host ends before the server it may still be talking to. The refused-connection test has
    /// already disposed the server, so its Dispose has to stand a second call.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Keeps a flag apart from the value, because null is a valid answer and can't show whether the
    /// callback ran. The whileWaiting action runs after the request is made and before the next
    /// frame is pumped, so it acts while the answer is still open.
    /// </summary>
    private (bool called, long? value) Ask(Action? whileWaiting = null, float dt = 0f)
    {
        bool called = false;
        long? value = null;
        _ntp.GetTimestamp((long? ts) => { called = true; value = ts; });
        whileWaiting?.Invoke();
        Assert.True(FramePump.Until(_host, () => called, dt), "the time callback never came");
        return (called, value);
    }

    [Theory]
    [InlineData(200, "1773468566", 1773468566L)]
    [InlineData(200, "1773468566.734", 1773468566L)]
    [InlineData(200, " 1773468566.9\n", 1773468566L)]
    [InlineData(500, "<html><body>Internal Server Error</body></html>", null)]
    [InlineData(404, "Not Found", null)]
    [InlineData(200, "time is an illusion", null)]
    [InlineData(200, "", null)]
    [InlineData(200, "0", null)]
    public void The_answer_body_gives_whole_server_seconds_or_nothing(int status, string body, long? expected)
    {
        _server.Status = status;
        _server.Body = body;
        Start(_server.Url);

        var (_, value) = Ask();

        // The fraction is cut, not rounded: 1773468566.9 still gives 1773468566. Blanks around the
        // number are accepted, while zero counts as no answer.
        Assert.Equal(expected, value);
        // One line in the list also shows that a failed answer isn't retried.
        Assert.Equal(new[] { "GET " + LoopbackTimeServer.PATH + " HTTP/1.1" }, _server.RequestLines);
    }

    [Fact]
    public void The_answer_is_corrected_by_the_time_the_request_took()
    {
        _server.Body = "1773468566";
        Start(_server.Url);

        // The device clock moves on two seconds while the request is out.
        var (_, value) = Ask(() => _clock.Advance(TimeSpan.FromSeconds(2)));

        // The whole two seconds are added, not half of the round trip.
        Assert.Equal(1773468566L + 2, value);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_limit()
    {
        _server.Silent = true;
        Start(_server.Url);
        bool called = false;
        // Starts as a number so that the null at the end must have been written by the callback.
        long? value = 1;
        _ntp.GetTimestamp((long? ts) => { called = true; value = ts; });
        // Waits for the request to arrive first; otherwise the silence tested below could just
        // mean that nothing was sent.
        Assert.True(FramePump.Until(_host, () => _server.Requests == 1), "the request never reached the server");

        // Just under the limit of frame time, the request is still out.
        _host.RunFrames((int)(NTP.DEFAULT_TIMEOUT_MS / 1000f * 60) - 2);
        // The run counts frames of 1/60 second and stops two short of the limit, which leaves room
        // for rounding.
        Assert.False(called);
        Assert.True(FramePump.Until(_host, () => called, 1f / 60f));

        Assert.Null(value);
    }

    [Fact]
    public void A_request_whose_component_goes_is_abandoned_at_once_and_answered_once_with_nothing()
    {
        _server.Silent = true;
        Start(_server.Url);
        // A list shows a repeated callback as a second entry, which a flag would hide.
        var answers = new List<long?>();
        _ntp.GetTimestamp((long? ts) => answers.Add(ts));
        Assert.True(FramePump.Until(_host, () => _server.Requests == 1), "the request never reached the server");

        SceneObject.Destroy(_ntp.SceneObject);
        // Frames of no length: the time limit never runs out, so only the component's end can answer.
        Assert.True(FramePump.Until(_host, () => answers.Count > 0), "the callback never came");
        // These extra frames give a late second answer the chance to appear.
        _host.RunFrames(5, 0f);

        Assert.Equal(new long?[] { null }, answers);
    }

    [Fact]
    public void Without_an_endpoint_nothing_is_asked_and_the_answer_is_nothing()
    {
        Start(null);
        // The callback still comes, with null, so a caller that waits for it isn't left hanging.
        var (_, value) = Ask();
        Assert.Null(value);
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public void A_refused_connection_is_a_failed_answer()
    {
        // The port is read before the server closes; after that nothing listens there and the
        // connection is refused.
        int port = _server.Port;
        _server.Dispose();
        Start($"http://127.0.0.1:{port}{LoopbackTimeServer.PATH}");
        var (_, value) = Ask();
        Assert.Null(value);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/prod/timeStamp")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void An_endpoint_that_is_not_http_is_never_asked(string url)
    {
        Start(url);
        // An unusable address is stored as an empty one, so the request then ends like one without
        // an endpoint.
        Assert.Equal("", NTP.NTP_URL);
        var (_, value) = Ask();
        Assert.Null(value);
    }

    // A redirect the client must not follow ends the request at once, as a failed answer: the launch
    // waits for it. (Frames of no length keep the time limit from ever answering in its place.)
    [Theory]
    [InlineData(302, "file:///etc/passwd")]
    [InlineData(301, "ftp://127.0.0.1/prod/timeStamp")]
    [InlineData(307, "data:text/plain,1773468566")]
    [InlineData(302, "http://[::1")]
    [InlineData(302, "")]
    public void A_redirect_away_from_http_is_a_failed_answer(int status, string location)
    {
        _server.Status = status;
        _server.Location = location;
        // The body holds a valid time on purpose: a null answer shows that the body of a refused
        // redirect isn't used.
        _server.Body = "1773468566";
        Start(_server.Url);

        var (_, value) = Ask();

        Assert.Null(value);
        Assert.Equal(1, _server.Requests);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_to_another_http_server_is_followed(int status)
    {
        using var target = new LoopbackTimeServer { Body = "1773468566" };
        _server.Status = status;
        _server.Location = target.Url;
        // Differs from the target's body, so the value tells which server's answer was read.
        _server.Body = "1";
        Start(_server.Url);

        var (_, value) = Ask();

        Assert.Equal(1773468566L, value);
        Assert.Equal((1, 1), (_server.Requests, target.Requests));
    }

    [Fact]
    public void A_relative_redirect_is_resolved_against_the_server()
    {
        using var target = new LoopbackTimeServer { Body = "1773468566" };
        _server.Status = 302;
        // An address that starts with two slashes names host and port but no scheme; it takes http
        // from the server that sent it.
        _server.Location = $"//127.0.0.1:{target.Port}{LoopbackTimeServer.PATH}";
        Start(_server.Url);

        var (_, value) = Ask();

        Assert.Equal(1773468566L, value);
    }

    [Fact]
    public void A_redirect_loop_gives_up_after_a_few_hops()
    {
        _server.Status = 302;
        _server.Location = _server.Url;
        Start(_server.Url);

        var (_, value) = Ask();

        Assert.Null(value);
        // The first request isn't a redirect, hence the one extra: a limit of 3 would give 4
        // requests.
        Assert.Equal(NTP.MAX_REDIRECTS + 1, _server.Requests);
    }

    [Theory]
    [InlineData("https://time.example/prod/timeStamp", "http://time.example/x", null)]
    [InlineData("https://time.example/prod/timeStamp", "https://other.example/x", "https://other.example/x")]
    [InlineData("http://time.example/prod/timeStamp", "https://other.example/x", "https://other.example/x")]
    [InlineData("http://time.example/prod/timeStamp", "/v2/timeStamp", "http://time.example/v2/timeStamp")]
    [InlineData("http://time.example/prod/timeStamp", "file:///etc/passwd", null)]
    [InlineData("http://time.example/prod/timeStamp", "javascript:alert(1)", null)]
    public void Redirect_targets_stay_on_http_and_never_leave_https(string from, string location, string? expected)
    {
        // The rule allows http to http, http to https and https to https, and gives null for https
        // down to http or for another scheme. A bare path is joined to the host it came from.
        var target = NTP.RedirectTarget(new Uri(from), new Uri(location, UriKind.RelativeOrAbsolute));
        Assert.Equal(expected, target?.AbsoluteUri);
    }

    [Fact]
    public void Device_readings_are_taken_as_times_in_utc_plus_nine()
    {
        // Nine o'clock on 1 January 1970 in UTC+9 is midnight UTC, so second 0; an hour later
        // gives 3600.
        Assert.Equal(0L, NTP.ToUnixTime(new DateTime(1970, 1, 1, 9, 0, 0)));
        Assert.Equal(3600L, NTP.ToUnixTime(new DateTime(1970, 1, 1, 10, 0, 0)));
    }
}
