/*
 * Launches the whole app against a loopback time server and checks when the app data is written,
 * and with which launch time. LaunchToMainScene brings a test to the first main-scene frame. From
 * there tests advance frames, pause or quit the host, and judge by two signs: the number of SAVING
 * log lines and the launch time in the stored XML. Saves are compared with a count taken just
 * before the step, because start-up may log some of its own. The last test skips the server and
 * uses a store that calls back during a write.
 */
using System.Xml.Linq;
using Courtspin.Engine;
using Courtspin.Tests.Game.ServerTime;
using Xunit;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

/// <summary>When the bootstrap writes the app data: every 10 s of play in the main scene, and when the app goes to the background there.</summary>
public sealed class AppDataSaveTests : AppLaunchFixture
{
    private const string SAVING = "SaveAppData->saving!!!";
    private const long SERVER_SECONDS = 1775091600;
    /// <summary>
    /// The body is the text form of SERVER_SECONDS. Change both together, or the stored launch time
    /// will no longer match what the tests expect.
    /// </summary>
    private readonly LoopbackTimeServer _server = new() { Body = "1775091600" };

    public override void Dispose()
    {
        // The fixture is torn down first, so the server is still listening while the host shuts
        // down.
        base.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Reads the value back from the store and not from memory, so it shows what has really been
    /// saved. It throws if no record has been written yet.
    /// </summary>
    private long StoredLaunchTime => long.Parse(XDocument.Parse(Store.GetString(ZelCommon.APP_DATA_KEY)).Root!.Element("LastLaunchTimeUnix")!.Value);

    /// <summary>Launches against the loopback server and stops on the first frame of the main scene.</summary>
    private void LaunchToMainScene()
    {
        Launch(_server.Url);
        Assert.True(FramePump.Until(Host, () => ZelCommon.Inst is { Initialized: true }));
        Assert.True(Host.RunUntil(() => ActiveScene == GameApp.MAIN_SCENE, 200));
    }

    [Fact]
    public void The_main_scene_saves_every_ten_seconds_of_scaled_play()
    {
        LaunchToMainScene();
        // The record was saved when it was created, with the device's time; the server's launch time is only in memory.
        Assert.Equal(NTP.ToUnixTime(Clock.Now), StoredLaunchTime);
        int saves = LogCount(SAVING);

        // At 60 frames a second this is about 9.9 s, just short of the period, and 10 more frames
        // pass it. The few frames either side leave room for rounding.
        Frames(595);
        Assert.Equal(saves, LogCount(SAVING));
        Frames(10);
        Assert.Equal(saves + 1, LogCount(SAVING));
        // Until this save the store held the device's time, so the change proves that the record
        // in memory was written out.
        Assert.Equal(SERVER_SECONDS, StoredLaunchTime);

        // A stopped game clock stops the count.
        Host.Clock.TimeScale = 0f;
        Seconds(60f);
        Assert.Equal(saves + 1, LogCount(SAVING));
        Host.Clock.TimeScale = 2f;
        // At double speed 5.1 s count as 10.2 s of play: enough for one more save, too little for
        // two.
        Seconds(5.1f);
        Assert.Equal(saves + 2, LogCount(SAVING));
    }

    [Fact]
    public void No_scene_but_the_main_scene_saves_on_its_own()
    {
        LaunchToMainScene();
        Assert.True(Host.RunUntil(() => LaunchFinished, 200));
        Loading.StartRoutine(Loading.BeginChangeScene("Empty", null, 0.5f, false));
        Assert.True(Host.RunUntil(() => ActiveScene == "Empty" && ScenesLoaded.Count >= 4, 200));
        int saves = LogCount(SAVING);
        // Three full save periods, and then a trip to the background, must both pass without a
        // save in this scene.
        Seconds(30f);
        Host.Pause(true);
        Host.Pause(false);
        Assert.Equal(saves, LogCount(SAVING));
        Assert.Equal(0, LogCount("バックグラウンドに行った"));
    }

    [Fact]
    public void Going_to_the_background_saves_and_coming_back_refreshes_the_time()
    {
        LaunchToMainScene();
        Assert.True(Host.RunUntil(() => LaunchFinished, 200));
        int saves = LogCount(SAVING);
        int connects = AttributionService.ConnectCount;

        // The save happens inside the pause call: no frame is run before the assertions, since a
        // paused app may not get another one.
        Host.Pause(true);
        Assert.Equal(saves + 1, LogCount(SAVING));
        Assert.Equal(SERVER_SECONDS, StoredLaunchTime);

        // An hour in the background; the server has moved on meanwhile.
        _server.Body = (SERVER_SECONDS + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The server's answer has to be changed before this call, because coming back is what
        // sends the new time request.
        Host.Pause(false);
        Assert.Equal(1, LogCount("復帰した"));
        Assert.Equal(connects + 1, AttributionService.ConnectCount);
        Assert.True(FramePump.Until(Host, () => Common.TimeManager!.GetCurrentTimeUnix() == SERVER_SECONDS + 3600));
        // One request at launch and one on the return.
        Assert.Equal(2, _server.Requests);
        // Only the way out saves; the return refreshes the time but writes nothing.
        Assert.Equal(saves + 1, LogCount(SAVING));
    }

    [Fact]
    public void Coming_back_while_a_rewarded_video_shows_leaves_the_time_alone()
    {
        LaunchToMainScene();
        Assert.True(Host.RunUntil(() => LaunchFinished && Common.AdsManager!.IsRewardedVideoAvailable(), 600));
        Common.AdsManager!.StartRewardedVideo(null, "AddPlayer");
        Assert.True(Common.AdsManager.IsShowing());

        Host.Pause(true);
        _server.Body = (SERVER_SECONDS + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The server already answers an hour later, so an unwanted refresh would show up as a jump
        // of 3600.
        long before = Common.TimeManager!.GetCurrentTimeUnix();
        Host.Pause(false);
        // Zero-length frames give a pending refresh the chance to run without advancing the game
        // clock, so the time can be compared exactly.
        Host.RunFrames(30, 0f);

        Assert.Equal(1, LogCount("再生中"));
        Assert.Equal(1, _server.Requests);
        Assert.Equal(before, Common.TimeManager.GetCurrentTimeUnix());
    }

    [Fact]
    public void Closing_the_app_in_the_main_scene_keeps_the_launch_time()
    {
        LaunchToMainScene();
        Host.Quit();
        // The store still held the device's time on entering the main scene, so this value can
        // only come from a save made while quitting.
        Assert.Equal(SERVER_SECONDS, StoredLaunchTime);
    }

    [Fact]
    public void A_save_asked_for_while_saving_is_skipped()
    {
        var store = new ReenteringStore();
        NewHost(store: store);
        GameApp.Boot(Host);
        Assert.True(Host.RunUntil(() => ZelCommon.Inst is { Initialized: true }, 60));
        // Set only after start-up, because the callback works once and an earlier write of the app
        // data would use it up.
        store.OnAppDataWrite = () => Common.SaveAppData();
        Common.AppData!.SoundSEVolume = 40;
        Common.SaveAppData();
        // The outer save writes the record, the store calls back, and the inner save finds one
        // running and gives up. The outer one still completes with the new volume.
        Assert.Equal(1, LogCount("SaveAppData->[skip]now saving!!"));
        Assert.Contains("<SoundSEVolume>40</SoundSEVolume>", store.GetString(ZelCommon.APP_DATA_KEY));
    }

    /// <summary>A store that calls back while the app data is being written (a save re-entered from a callback).</summary>
    private sealed class ReenteringStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        public Action? OnAppDataWrite;
        public int FlushCount => _inner.FlushCount;
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public double GetDouble(string key, double defaultValue = 0d) => _inner.GetDouble(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public void SetDouble(string key, double value) => _inner.SetDouble(key, value);
        public void SetString(string key, string value)
        {
            // The value is stored before the callback runs, so a nested save sees a store that
            // already holds the outer write.
            _inner.SetString(key, value);
            if (key != ZelCommon.APP_DATA_KEY) return;
            var again = OnAppDataWrite;
            // Cleared before it is invoked: if the nested save did reach the store, it would write
            // once more and stop instead of recursing without end.
            OnAppDataWrite = null;
            again?.Invoke();
        }
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() => _inner.Flush();
    }
}
