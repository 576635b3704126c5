/*
 * Checks how GameProcessManager starts, updates, steps, switches and ends the processes of a
 * scene, and how two small behaviours destroy or hide objects. Most tests wake processes with
 * Process<T>, call StartWith to add the starter and run one frame, then change process or advance
 * more frames. The processes write their callbacks to the shared Journal, which is compared as an
 * ordered list beside the active flags of panels and objects. The manager is reached through a
 * static instance, so Dispose releases it between tests.
 */
using System.Reflection;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>
/// A scene split into processes, run by a real starter on a headless host. Frames last one physics step
/// (0.02 s), so step counts are frame counts.
/// </summary>
public sealed class GameProcessManagerTests : GameHostTest
{
    /// <summary>
    /// Equal to one physics step, so each Host.Frame runs one step and frame numbers can stand for
    /// step numbers.
    /// </summary>
    private const float STEP = 0.02f;
    /// <summary>
    /// Static so that every process can write to it whichever object it sits on; the constructor
    /// empties it before each test.
    /// </summary>
    private static readonly List<string> Journal = new();

    private abstract class Recorded : GameProcessManager.BaseGameProcessBehaviour
    {
        /// <summary>
        /// Starts as the invalid value, which means no step callbacks; a test sets it before the
        /// process is started.
        /// </summary>
        public int Interval = InvalidInterval;
        public override int FixedUpdateInterval => Interval;
        /// <summary>
        /// Arguments are added only when there are some, so a start without them is journalled as
        /// "start Title" and one with them as "start Play level,3".
        /// </summary>
        public override void OnProcStart(object[]? args) => Journal.Add($"start {GetType().Name}" + (args is { Length: > 0 } ? " " + string.Join(",", args) : ""));
        public override void OnProcUpdate() => Journal.Add("update " + GetType().Name);
        /// <summary>
        /// The frame number is recorded so that the spacing between steps can be checked, not just
        /// their count.
        /// </summary>
        public override void OnProcFixedUpdate() => Journal.Add($"step {GetType().Name} {Host.Clock.FrameCount}");
        public override void OnProcEnd() => Journal.Add("end " + GetType().Name);
    }

    private sealed class Title : Recorded { }
    private sealed class Play : Recorded { }
    private sealed class Result : Recorded { }

    /// <summary>A process that tries to change process while it is being ended.</summary>
    private sealed class Stubborn : Recorded
    {
        public override void OnProcEnd()
        {
            // Journals the end first, since the call below throws and nothing after it would run.
            base.OnProcEnd();
            GameProcessManager.Instance.ChangeProcess(typeof(Title));
        }
    }

    /// <summary>
    /// Kept so that a test can destroy the starter's object later.
    /// </summary>
    private GameProcessStarter? _starter;

    public GameProcessManagerTests() { Journal.Clear(); }

    public override void Dispose()
    {
        // Must come before the host is torn down. The check is needed because a test may already
        // have released the manager by destroying the starter.
        if (GameProcessManager.HasInstance()) GameProcessManager.Release();
        base.Dispose();
    }

    private static SceneObject Shown(string name) => new(name);

    /// <summary>A process woken with its panel and objects already set, as a scene file would have them.</summary>
    private static T Process<T>(SceneObject? panel = null, params SceneObject[]? objects) where T : Recorded, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // The object is inactive while the component is added, which delays its waking until the
        // panel and objects are set.
        o.SetActive(false);
        var p = o.AddComponent<T>();
        p.MainPanel = panel;
        p.AutoActiveObjects = objects;
        // Activation wakes the process, which registers it by type with the manager and hides its
        // panel.
        o.SetActive(true);
        return p;
    }

    /// <summary>Adds the starter and runs its first frame, in which the first process starts and gets its first update.</summary>
    private void StartWith(GameProcessManager.BaseGameProcessBehaviour? first)
    {
        _starter = new SceneObject("Starter").AddComponent<GameProcessStarter>();
        // Set before the frame runs, because the starter reads it on its first frame and not when
        // it is added.
        _starter.StartProcess = first;
        Host.Frame(STEP);
    }

    private static GameProcessManager Manager => GameProcessManager.Instance;

    /// <summary>
    /// One digit per object in argument order: "001" means that only the third is active.
    /// </summary>
    private static string Active(params SceneObject[] objects) => string.Concat(objects.Select(o => o.ActiveSelf ? "1" : "0"));

    [Fact]
    public void The_first_process_starts_on_the_starters_first_frame_and_gets_every_frame()
    {
        var titlePanel = Shown("TitlePanel");
        var playPanel = Shown("PlayPanel");
        var title = Process<Title>(titlePanel);
        Process<Play>(playPanel);
        Assert.Equal("00", Active(titlePanel, playPanel)); // panels are hidden as their processes wake

        StartWith(title);
        Host.Frame(STEP);

        // Two updates for two frames: the frame that starts the process also updates it.
        Assert.Equal(new[] { "start Title", "update Title", "update Title" }, Journal);
        Assert.Equal("10", Active(titlePanel, playPanel));
        Assert.True(title.IsRunning);
        Assert.Same(title, Manager.ActiveProcess);
    }

    [Fact]
    public void A_change_hides_what_only_the_old_process_shows_and_shows_what_only_the_new_one_shows()
    {
        SceneObject a = Shown("A"), b = Shown("B"), c = Shown("C"), titlePanel = Shown("TitlePanel"), playPanel = Shown("PlayPanel");
        var title = Process<Title>(titlePanel, a, b);
        Process<Play>(playPanel, b, c);
        StartWith(title);
        // Hidden by hand so that the change has something to show; otherwise c would be active
        // already and prove nothing.
        c.SetActive(false);
        b.SetActive(false); // shared: the change must leave it as it is

        Manager.ChangeProcess<Play>("level", 3);

        // Only Title lists a, so it is hidden; only Play lists c, so it is shown; both list b, so
        // it stays hidden as set above.
        Assert.Equal("001", Active(a, b, c));
        Assert.Equal("01", Active(titlePanel, playPanel));
        // There is no update for Play, because the change ends and starts processes at once and no
        // frame has run since.
        Assert.Equal(new[] { "start Title", "update Title", "end Title", "start Play level,3" }, Journal);
        Assert.False(title.IsRunning);
    }

    [Fact]
    public void Without_objects_on_the_other_side_all_of_a_sides_objects_are_hidden_or_shown()
    {
        SceneObject x = Shown("X"), y = Shown("Y"), z = Shown("Z");
        z.SetActive(false);
        GameProcessManager.Create();

        // The second argument holds the outgoing objects and the fourth the incoming ones; a null
        // on the other side counts as nothing shared.
        Manager.SetActiveAutoByDiff(null, new[] { x, y }, null, null);
        Assert.Equal("000", Active(x, y, z));
        Manager.SetActiveAutoByDiff(null, null, null, new[] { y, z });
        Assert.Equal("011", Active(x, y, z));
    }

    [Fact]
    public void Processes_sharing_a_panel_neither_hide_nor_show_it()
    {
        var panel = Shown("Panel");
        var title = Process<Title>(panel);
        Process<Play>(panel);
        StartWith(title);
        Assert.True(panel.ActiveSelf);
        // Hidden by hand so that a change which wrongly showed the shared panel would be noticed.
        panel.SetActive(false);

        Manager.ChangeProcess<Play>();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Changing_to_the_running_process_ends_and_restarts_it()
    {
        var title = Process<Title>(Shown("TitlePanel"));
        StartWith(title);
        Manager.ChangeProcess<Title>();
        Assert.Equal(new[] { "start Title", "update Title", "end Title", "start Title" }, Journal);
        Assert.True(title.IsRunning);
        // The same panel is on both sides of the change, so it is left active throughout.
        Assert.True(title.MainPanel!.ActiveSelf);
    }

    /// <summary>
    /// The interval is the number of steps skipped between two calls, so 2 means one call in every
    /// three steps: 2, then 5.
    /// </summary>
    [Fact]
    public void A_step_interval_of_two_runs_the_step_handler_on_the_first_step_after_each_change_and_then_every_third()
    {
        var title = Process<Title>();
        title.Interval = 2;
        var play = Process<Play>();
        play.Interval = 2;
        StartWith(title);                      // frame 1: no step handler yet when its step ran
        for (int i = 0; i < 5; i++) Host.Frame(STEP);   // frames 2..6
        Manager.ChangeProcess<Play>();
        for (int i = 0; i < 5; i++) Host.Frame(STEP);   // frames 7..11

        var steps = Journal.Where(j => j.StartsWith("step", StringComparison.Ordinal));
        // Title's next step would have been 8. Play gets 7 instead, which shows that the count
        // restarts with each change.
        Assert.Equal(new[] { "step Title 2", "step Title 5", "step Play 7", "step Play 10" }, steps);
    }

    [Fact]
    public void A_process_without_a_step_interval_gets_no_steps()
    {
        StartWith(Process<Title>());
        for (int i = 0; i < 5; i++) Host.Frame(STEP);
        Assert.DoesNotContain(Journal, j => j.StartsWith("step", StringComparison.Ordinal));
        // -1 marks that stepping is off for the active process.
        Assert.Equal(-1, GameProcessManager.ProcUpdateInterval);
    }

    [Fact]
    public void A_change_asked_for_while_a_process_ends_fails_and_leaves_no_process_running()
    {
        // Stubborn asks for Title from its own OnProcEnd, while Play is the process requested from
        // outside.
        var stubborn = Process<Stubborn>();
        Process<Title>();
        Process<Play>();
        StartWith(stubborn);

        var e = Assert.Throws<NotSupportedException>(() => Manager.ChangeProcess<Play>());
        // The message names Title, so it is the inner request that is refused; its exception also
        // aborts the outer change, and Play never starts.
        Assert.Equal("Can't call ChangeProcess() in OnProcEnd(). : Title", e.Message);

        // An extra frame proves that the update callback is gone: the journal gains nothing after
        // the end entry.
        Host.Frame(STEP);
        Assert.Equal(new[] { "start Stubborn", "update Stubborn", "end Stubborn" }, Journal);
        Assert.False(stubborn.IsRunning);
        Assert.Null(Manager.ActiveProcess);
        Assert.Null(GameProcessManager.OnProcUpdate);
    }

    [Fact]
    public void A_change_to_an_unknown_process_fails_after_the_old_one_has_ended_which_then_gets_no_updates()
    {
        var title = Process<Title>(Shown("TitlePanel"));
        StartWith(title);

        // Result is never woken in this test, so it is not registered. The running process is
        // ended before the lookup fails, which leaves none running.
        var e = Assert.Throws<KeyNotFoundException>(() => Manager.ChangeProcess<Result>());
        Assert.Equal("Process not found in GameProcessList. : Result", e.Message);

        Host.Frame(STEP);
        Assert.Equal(new[] { "start Title", "update Title", "end Title" }, Journal);
        Assert.False(title.IsRunning);
    }

    [Fact]
    public void A_second_process_of_one_type_is_an_error()
    {
        Process<Title>();
        // Added to an active object, so it wakes at once. The error goes to the host's log and
        // does not reach the caller.
        var extra = new SceneObject("Extra").AddComponent<Title>();
        Assert.Contains(Host.Log.Recent, l => l.Kind == LogKind.Error && l.Message.Contains("already registered in GameProcessList. : Title", StringComparison.Ordinal));
        Assert.False(extra.IsRunning);
    }

    [Fact]
    public void A_starter_without_a_first_process_fails_on_its_first_frame()
    {
        Process<Title>();
        // The failure happens inside the frame, where the host logs it, so the test looks in the
        // log instead of expecting an exception.
        StartWith(null);
        Assert.Contains(Host.Log.Recent, l => l.Kind == LogKind.Error
            && l.Message.Contains("開始ゲームプロセスが指定されていません。GameProcessStarterのインスペクタを確認してください。", StringComparison.Ordinal));
        Assert.Empty(Journal);
    }

    [Fact]
    public void Destroying_the_starter_ends_the_running_process_once_and_releases_the_manager()
    {
        var title = Process<Title>();
        StartWith(title);
        SceneObject.Destroy(_starter!.SceneObject); // at the end of the next frame, which still updates
        Host.Frame(STEP);
        Assert.False(GameProcessManager.HasInstance());
        Assert.Null(GameProcessManager.OnProcUpdate);

        // Destroying the ended process as well must not journal a second end.
        SceneObject.Destroy(title.SceneObject);
        Host.Frame(STEP);
        Assert.Equal(new[] { "start Title", "update Title", "update Title", "end Title" }, Journal);
    }

    [Fact]
    public void Destroying_the_running_process_ends_it()
    {
        var title = Process<Title>();
        StartWith(title);
        SceneObject.Destroy(title.SceneObject);
        Host.Frame(STEP);
        // The second update belongs to the frame that carries out the destruction; the end follows
        // it because the object goes at the end of that frame.
        Assert.Equal(new[] { "start Title", "update Title", "update Title", "end Title" }, Journal);
        Assert.False(title.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroy_behaviour_destroys_its_target_or_its_own_object_after_the_delay(bool withTarget)
    {
        var target = new SceneObject("Target");
        var holder = new SceneObject("Holder");
        var d = holder.AddComponent<DestroyBehaviour>();
        // 0.1 s is five steps of 0.02 s. Four frames after the countdown starts only 0.08 s have
        // passed; two more make 0.12 s and cover the limit.
        SetField(d, "_delay", 0.1f);
        if (withTarget) SetField(d, "_target", target);
        var doomed = withTarget ? target : holder;

        Host.Frame(STEP); // its first frame: the countdown starts
        for (int i = 0; i < 4; i++) Host.Frame(STEP);
        Assert.False(doomed.IsDestroyed);
        for (int i = 0; i < 2; i++) Host.Frame(STEP);
        Assert.True(doomed.IsDestroyed);
        // Only one of the two objects may go: with a target set, the holder survives.
        Assert.False((withTarget ? holder : target).IsDestroyed);
    }

    /// <summary>
    /// Only the row whose name matches the running scene keeps the object shown; an empty name
    /// matches no scene and hides it too.
    /// </summary>
    [Theory]
    [InlineData("Test", true)]
    [InlineData("Other", false)]
    [InlineData("", false)]
    public void An_inactive_behaviour_hides_its_object_outside_its_scene(string sceneName, bool staysShown)
    {
        var o = new SceneObject("OnlyInTest");
        // Inactive until the scene name is set, because the behaviour makes its decision when it
        // wakes.
        o.SetActive(false);
        SetField(o.AddComponent<InactiveBehaviour>(), "_currentSceneName", sceneName);
        o.SetActive(true);
        Assert.Equal(staysShown, o.ActiveSelf);
    }

    /// <summary>
    /// Writes private serialized-style fields by name. The lookup does not find private fields
    /// declared in a base class, and renaming a field breaks these tests at run time, not at
    /// compile time.
    /// </summary>
    private static void SetField(object target, string name, object value)
        => target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
