/*
 * Boots the whole app frame by frame against a loopback HTTP server and checks which clock sets
 * the launch time, which scenes load in what order, and what is written to the key-value store. A
 * test first sets the server's answer or the stored app data, then calls Launch, then pumps frames
 * until a condition holds, and last reads Common, Loading and Store. Frames of zero length let
 * network answers arrive without using up the request's time limit, while frames of DT move game
 * time forward. The app data tests share one store entry, ZelCommon.APP_DATA_KEY, which outlives a
 * simulated restart.
 */
using System.Xml.Linq;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

/// <summary>The start of the app, from the first scene to the revealed main scene, with a real time server on loopback.</summary>
public sealed class LaunchTests : AppLaunchFixture
{
    /// <summary>
    /// The same instant as the bodies in Answers. The body with .8125 must give this value too, so
    /// a fraction is cut off and not rounded up to 1775091601.
    /// </summary>
    private const long SERVER_SECONDS = 1775091600;
    private readonly LoopbackTimeServer _server = new();

    public override void Dispose()
    {
        // The app is torn down before the server, so the server outlives any request the app still
        // has open.
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Worked out again on each read, so it follows Clock.Advance; read it after the launch it is
    /// compared with.
    /// </summary>
    private long DeviceSeconds => NTP.ToUnixTime(Clock.Now);

    public static TheoryData<string, int, string, bool, bool> Answers => new()
    {
        // case, status, body, server never answers, launch time comes from the server
        { "seconds", 200, "1775091600", false, true },
        { "seconds with a fraction", 200, "1775091600.8125", false, true },
        { "error page", 503, "<html><body>Service Unavailable</body></html>", false, false },
        { "garbage", 200, "{\"now\": tomorrow}", false, false },
        { "no answer in time", 200, "1775091600", true, false },
    };

    /// <summary>
    /// Each row is launched once. A usable body with status 200 gives the server's seconds; an
    /// error status, an unreadable body or silence gives the device clock, and the launch goes on
    /// either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void The_launch_time_comes_from_the_server_or_else_the_device(string @case, int status, string body, bool silent, bool fromServer)
    {
        // The answer has to be in place before Launch, because the launch itself sends the
        // request.
        _server.Status = status;
        _server.Body = body;
        _server.Silent = silent;
        Launch(_server.Url);

        if (silent)
        {
            // Pumped without DT, so no game time passes and the whole time limit is still ahead
            // when the request is seen.
            Assert.True(FramePump.Until(Host, () => _server.Requests == 1), "the request never reached the server");
            // Until the request is given up the first scene waits: no change has started.
            Host.RunFrames((int)(NTP.DEFAULT_TIMEOUT_MS / 1000f * 60) - 5, DT);
            // The run above stops five frames short of the limit at 60 frames a second, so the app
            // must still be waiting here.
            Assert.False(Common.Initialized, @case);
            Assert.Equal(GameScenes.LAUNCH_SCENE, ActiveScene);
            Assert.False(Loading.IsLoading);
            // Frames of DT now carry the clock over the limit, and the launch continues without an
            // answer.
            Assert.True(FramePump.Until(Host, () => Common.Initialized, DT), @case);
        }
        else Assert.True(FramePump.Until(Host, () => ZelCommon.Inst is { Initialized: true }), @case);

        long expected = fromServer ? SERVER_SECONDS : DeviceSeconds;
        Assert.Equal(expected, Common.AppData!.LastLaunchTimeUnix);
        Assert.True(Common.TimeManager!.Initialized);
        // The time manager has to agree with the stored launch time, so both must come from the
        // same source.
        Assert.Equal(expected, Common.TimeManager.GetCurrentTimeUnix());
        Assert.Equal(new[] { "test score=12345" }, Common.SentEvents);

        Assert.True(Host.RunUntil(() => LaunchFinished, 60 * 10), @case);
        // The launch scene loads the shared scene first; the change to the main scene then passes
        // through "Empty" like any other scene change.
        Assert.Equal(new[] { GameScenes.LAUNCH_SCENE, ZelCommon.COMMON_SCENE, "Empty", GameApp.MAIN_SCENE }, ScenesLoaded);
        Assert.Equal(new[] { "app_launch_start_loading", "app_launch_end_loading_no_loading_icon" }, Loading.LaunchEvents);
        Assert.False(Loading.IsAppLaunch);
        // One request in all: a failed or timed-out answer is not asked for again.
        Assert.Equal(1, _server.Requests);
    }

    /// <summary>
    /// The redirect must end as a failed request and not as a followed link, so the launch falls
    /// back to the device clock after a single request.
    /// </summary>
    [Fact]
    public void A_server_that_redirects_to_a_local_file_launches_on_device_time()
    {
        _server.Status = 302;
        _server.Location = "file:///etc/passwd";
        Launch(_server.Url);

        // Frames of no length: the time limit never runs out, so the answer comes from the failed request itself.
        Assert.True(FramePump.Until(Host, () => ZelCommon.Inst is { Initialized: true }), "the launch still waits for the time server");
        Assert.Equal(DeviceSeconds, Common.AppData!.LastLaunchTimeUnix);
        Assert.True(Host.RunUntil(() => LaunchFinished, 60 * 10));
        Assert.Equal(1, _server.Requests);
    }

    /// <summary>
    /// Guards the order of the launch: the time first, then the scene change. A change that began
    /// earlier could build the main scene before LastLaunchTimeUnix is set.
    /// </summary>
    [Fact]
    public void The_change_to_the_main_scene_waits_for_the_launch_time()
    {
        _server.Body = SERVER_SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Launch(_server.Url);
        // The answer is on its way, but no frame has brought it back yet: frames of no length keep it out.
        Host.RunFrames(30, 0f);
        // Early means loading has begun, or the launch scene is gone, while Common is not yet
        // initialized. If the answer did slip in during the 30 frames, the change is allowed and
        // this is false.
        bool changedEarly = !Common.Initialized && (Loading.IsLoading || ActiveScene != GameScenes.LAUNCH_SCENE);
        Assert.False(changedEarly);
        Assert.True(FramePump.Until(Host, () => LaunchFinished, DT));
        Assert.Equal(SERVER_SECONDS, Common.AppData!.LastLaunchTimeUnix);
    }

    /// <summary>
    /// Looks at the draw list after each single frame, since a toast that flashes for one frame
    /// would be missed by a check at the end.
    /// </summary>
    [Fact]
    public void No_frame_of_the_launch_draws_the_toast()
    {
        Launch();
        var drawn = new List<UIGraphic>();
        int frames = 0, toastFrames = 0;
        // The cap of 600 frames keeps a launch that hangs from looping forever; the assert on
        // LaunchFinished then reports it.
        while (!LaunchFinished && frames++ < 600)
        {
            Host.Frame(DT);
            // The list is reused, so it is emptied first; otherwise graphics from earlier frames
            // would be counted again.
            drawn.Clear();
            Host.UI.GetDrawList(drawn);
            var toast = SystemMessage.Inst;
            if (toast != null && (drawn.Contains(toast.Background!) || drawn.Contains(toast.Label!))) toastFrames++;
        }
        Assert.True(LaunchFinished);
        Assert.Equal(0, toastFrames);
    }

    /// <summary>
    /// Loads the shared scene by hand before the runtime init runs. The init must notice it, so the
    /// scene appears once in ScenesLoaded and the loading line is missing from the log.
    /// </summary>
    [Fact]
    public void A_first_scene_that_is_the_shared_scene_is_not_loaded_again()
    {
        NewHost();
        Host.Scenes.LoadSceneNow(ZelCommon.COMMON_SCENE);
        ZelCommon.OnRuntimeInit(Host);
        Frames(5);
        Assert.Equal(new[] { ZelCommon.COMMON_SCENE }, ScenesLoaded);
        Assert.True(Common.Initialized);
        Assert.Equal(0, LogCount("Load Common-Scene."));
    }

    /// <summary>
    /// Both cases log the line about the shared scene, as it is written during start-up. Afterwards
    /// plain lines pass only when verbose, while errors pass in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_log_goes_quiet_after_start_up_unless_verbose(bool verbose)
    {
        Launch(verbose: verbose);
        Assert.True(Host.RunUntil(() => LaunchFinished, 600));
        Assert.Equal(1, LogCount("Load Common-Scene."));
        DebugLog.Log("a line after start-up");
        DebugLog.LogError("an error after start-up");
        Assert.Equal(verbose ? 1 : 0, LogCount("a line after start-up"));
        Assert.Equal(1, LogCount("an error after start-up"));
    }

    /// <summary>
    /// Covers the first start with an empty store, the layout of the saved XML, and a second start
    /// that must find the same UUID.
    /// </summary>
    [Fact]
    public void App_data_is_created_once_and_read_back_on_the_next_launch()
    {
        Launch();
        Assert.True(Host.RunUntil(() => LaunchFinished, 600));
        var first = Common.AppData!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.UUID);
        // The defaults of a new record: music at 70, effects at 100, and game money held as text.
        Assert.Equal((70, 100, "0"), (first.SoundBGMVolume, first.SoundSEVolume, first.GameMoneyStr));

        var xml = XDocument.Parse(Store.GetString(ZelCommon.APP_DATA_KEY));
        Assert.Equal("ZelAppData", xml.Root!.Name.LocalName);
        // Checks names and order together, so adding, renaming or moving a saved field fails here.
        Assert.Equal(new[] { "UUID", "LastLaunchTimeUnix", "SoundBGMVolume", "SoundSEVolume", "SuperCash", "GameMoneyStr", "AdBoostTime", "Language" },
            xml.Root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(first.UUID, xml.Root.Element("UUID")!.Value);
        Assert.Equal("English", xml.Root.Element("Language")!.Value);

        // A restart a day later reads the same installation back and only moves the launch time.
        FreshProcess();
        // Moves the device clock by 86400 seconds, so a launch time left over from the first start
        // cannot pass the check below.
        Clock.Advance(TimeSpan.FromDays(1));
        Launch();
        Assert.True(Host.RunUntil(() => LaunchFinished, 600));
        Assert.Equal(first.UUID, Common.AppData!.UUID);
        Assert.Equal(DeviceSeconds, Common.AppData.LastLaunchTimeUnix);
    }

    /// <summary>
    /// Three kinds of damage: XML that is cut off, text that is no XML, and sound XML with the
    /// wrong root. In the last one the UUID "x" must not be taken over.
    /// </summary>
    [Theory]
    [InlineData("<ZelAppData><UUID>cut off here")]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><Something><UUID>x</UUID></Something>")]
    public void A_damaged_app_data_entry_is_replaced_by_a_new_record(string damaged)
    {
        Store.SetString(ZelCommon.APP_DATA_KEY, damaged);
        Launch();
        Assert.True(Host.RunUntil(() => LaunchFinished, 600));

        var fresh = Common.AppData!;
        // A UUID in text form has 32 hex digits and 4 hyphens, 36 characters in all.
        Assert.Equal(36, fresh.UUID.Length);
        var stored = XDocument.Parse(Store.GetString(ZelCommon.APP_DATA_KEY));
        Assert.Equal(fresh.UUID, stored.Root!.Element("UUID")!.Value);
    }

    /// <summary>
    /// Volumes are clamped to 0..100, so 500 becomes 100, -20 becomes 0 and 101 becomes 100. A bad
    /// UUID is replaced without touching the volumes: "not an id" with 30 and 40 keeps 30 and 40.
    /// </summary>
    public static TheoryData<string, string, int, int, string?> DamagedAppData => new()
    {
        // UUID, volumes as stored (XML text), volumes after loading, UUID kept (null: a new one)
        { "0f8fad5b-d9cb-469f-a165-70867728950e", "<SoundBGMVolume>70</SoundBGMVolume><SoundSEVolume>100</SoundSEVolume>", 70, 100, "0f8fad5b-d9cb-469f-a165-70867728950e" },
        { "0f8fad5b-d9cb-469f-a165-70867728950e", "<SoundBGMVolume>500</SoundBGMVolume><SoundSEVolume>-20</SoundSEVolume>", 100, 0, "0f8fad5b-d9cb-469f-a165-70867728950e" },
        { "0f8fad5b-d9cb-469f-a165-70867728950e", "<SoundBGMVolume>-2147483648</SoundBGMVolume><SoundSEVolume>101</SoundSEVolume>", 0, 100, "0f8fad5b-d9cb-469f-a165-70867728950e" },
        { "", "<SoundBGMVolume>0</SoundBGMVolume><SoundSEVolume>0</SoundSEVolume>", 0, 0, null },
        { "not an id", "<SoundBGMVolume>30</SoundBGMVolume><SoundSEVolume>40</SoundSEVolume>", 30, 40, null },
    };

    [Theory]
    [MemberData(nameof(DamagedAppData))]
    public void App_data_values_out_of_range_are_repaired_and_written_back(string uuid, string volumes, int bgm, int se, string? keptUuid)
    {
        // Each row also carries SuperCash -3, so at least one repair and its warning are expected
        // even where UUID and volumes are fine. Several fields are left out, and the record must
        // still load.
        Store.SetString(ZelCommon.APP_DATA_KEY, "<?xml version=\"1.0\" encoding=\"utf-8\"?><ZelAppData><UUID>" + uuid + "</UUID>" +
                                                "<LastLaunchTimeUnix>5</LastLaunchTimeUnix>" + volumes + "<SuperCash>-3</SuperCash></ZelAppData>");
        Launch();
        Assert.True(Host.RunUntil(() => LaunchFinished, 600));

        var data = Common.AppData!;
        Assert.Equal((bgm, se, 0), (data.SoundBGMVolume, data.SoundSEVolume, data.SuperCash));
        // The sound manager works in 0..1, so a stored 70 has to arrive as 0.7, taken from the
        // repaired value and not the raw one.
        Assert.Equal(bgm / 100f, Zelkit.Manager.SoundManager.Inst!.BGMVolume);
        if (keptUuid != null) Assert.Equal(keptUuid, data.UUID);
        else Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", data.UUID);
        Assert.Contains(Host.Log.Recent, e => e.Kind == LogKind.Warning && e.Message == "app data repaired: SuperCash -3 -> 0");

        // The store is read after Quit, so the repaired values have to be saved by the time the
        // app ends.
        Host.Quit();
        var stored = XDocument.Parse(Store.GetString(ZelCommon.APP_DATA_KEY)).Root!;
        Assert.Equal((bgm.ToString(), se.ToString(), data.UUID), (stored.Element("SoundBGMVolume")!.Value, stored.Element("SoundSEVolume")!.Value, stored.Element("UUID")!.Value));
    }
}
