/*
 * Boots the game on a headless host and checks what its analytics manager and loading events leave
 * in an in-memory SDK. The tests use either the full launch or just the main scene, and always
 * read the SDK of the current host. Stored preferences outlive a simulated process, which is how
 * one test shows that the loading events are sent once and another starts from damaged data.
 */
using Courtspin.Analytics;
using Courtspin.Tests.Game.Services;
using Xunit;
using Zelkit.Manager;
using Zelkit.Scripts.Log.EventLog;

namespace Courtspin.Tests.Game.Analytics;

/// <summary>Analytics in the running app: the manager on the shared scene and the events of start-up.</summary>
public sealed class GameAnalyticsTests : AppLaunchFixture
{
    /// <summary>
    /// Looked up on each use, because a test may replace the host midway and must then see the new
    /// host's events. The cast holds only while the registered SDK is the in-memory one.
    /// </summary>
    private MemoryAnalyticsSdk Sdk => (MemoryAnalyticsSdk)Host.Services.Get<IAnalyticsSdk>();

    [Fact]
    public void A_launch_initialises_the_manager_and_sends_the_start_up_events_in_order()
    {
        Launch();
        Assert.True(Host.RunUntil(() => LaunchFinished, 60 * 30), "the launch never finished");
        Frames(120);

        var manager = AnalyticsManager.Inst!;
        Assert.Same(manager, Common.AnalyticsManager);
        Assert.True(manager.Initialized);
        Assert.Equal(AnalyticsDependencyStatus.Available, manager.dependencyStatus);
        Assert.True(Sdk.CollectionEnabled);
        Assert.Equal("Google", Sdk.UserProperties[AnalyticsUserProperty.SIGN_UP_METHOD]);
        Assert.True(Guid.TryParse(Sdk.UserId, out _));
        Assert.Equal(TimeSpan.FromMinutes(30), Sdk.SessionTimeout);

        // The splash and home display events are filtered out, so their place is not checked here.
        // Any other additional, missing or moved event fails the comparison.
        Assert.Equal(new[]
        {
            "test",
            "app_launch_start_loading",
            "Day0_0020_GameLoading_0", "Day0_0020_GameLoading_25", "Day0_0020_GameLoading_50", "Day0_0020_GameLoading_75",
            "Day0_0020_GameLoading_100",
            "app_launch_end_loading_no_loading_icon",
        }, Sdk.Names().FindAll(n => !n.Contains("0010_Spla") && !n.Contains("0030_HomeDisplay")));
        // The list above has shown that the first event is the one named test, so index 0 is its
        // record.
        var test = Sdk.Events[0].Parameter("score")!;
        Assert.Equal((AnalyticsParameterKind.Long, 12345L), (test.Kind, test.LongValue));
    }

    [Fact]
    public void A_second_launch_on_the_same_day_sends_none_of_the_one_time_loading_events_again()
    {
        BootMain();
        Assert.Contains("Day0_0020_GameLoading_100", Sdk.Names());

        // The first boot has stored the loading names as sent. The second reads that stored list,
        // so the filter must hold across processes and not only in memory.
        FreshProcess();
        BootMain();
        Assert.DoesNotContain(Sdk.Names(), n => n.StartsWith("Day0_0020_GameLoading_"));
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_manager_uninitialised_but_events_still_go_out()
    {
        // The host has to be replaced before the scene boots, since the manager checks the
        // dependency status during start-up.
        NewHost(analytics: host => new MemoryAnalyticsSdk(host) { DependencyStatus = AnalyticsDependencyStatus.UnavailableMissing });
        GameApp.BootMainScene(Host);
        Frames(30);

        Assert.False(AnalyticsManager.Inst!.Initialized);
        Assert.Equal(AnalyticsDependencyStatus.UnavailableMissing, AnalyticsManager.Inst.dependencyStatus);
        Assert.Contains(Host.Log.Recent, e => e.Kind == Courtspin.Engine.LogKind.Error && e.Message.EndsWith(": UnavailableMissing"));
        Assert.Contains("Day0_0020_GameLoading_0", Sdk.Names());
        Assert.Null(Sdk.UserId);
    }

    [Fact]
    public void A_damaged_sent_list_does_not_stop_the_main_scene_from_starting()
    {
        // The JSON is cut off before its closing brackets. It names the first loading event, so a
        // reader that salvaged the entry would hold that event back and fail the check below.
        Store.SetString(EventLogPrefsKey.SentLogData, "{\"_sentLogs\":[\"Day0_0020_GameLoading_0\"");
        BootMain();

        Assert.NotNull(GameSceneManager.Inst.CurrentStageObject);
        Assert.Contains(Host.Log.Recent, e => e.Kind == Courtspin.Engine.LogKind.Warning && e.Message.Contains("EL_SentLogs is damaged"));
        // The list starts again, so the one-time loading events go out once more and are stored whole.
        Assert.Contains("Day0_0020_GameLoading_0", Sdk.Names());
        var stored = SentLogData.FromJson(Store.GetString(EventLogPrefsKey.SentLogData));
        Assert.Contains("Day0_0020_GameLoading_100", stored._sentLogs);
    }
}
