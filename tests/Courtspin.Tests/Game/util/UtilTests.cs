/*
 * Checks the general helpers in two groups. The first runs timed routines on a probe component and
 * advances the host by frames or seconds, and also covers the time-out list, which belongs to the
 * current host. The second checks functions that need no frames: index wrapping, time texts,
 * easing, list work and paging. Where float sums may reach an end one frame late, the timing tests
 * accept a range of call counts.
 */
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>The timed routines and the time-out list, run on a host at a fixed frame time.</summary>
public class TimedRoutineTests : HostTest
{
    private readonly Probe _probe;

    public TimedRoutineTests() => _probe = new SceneObject("Probe").AddComponent<Probe>();

    /// <summary>
    /// An empty component, needed only because routines are started on and stopped through a
    /// component.
    /// </summary>
    private sealed class Probe : Component { }

    /// <summary>Runs <paramref name="routine"/> on the probe and records the frame count and clock at each call.</summary>
    private Routine Start(System.Collections.IEnumerator routine) => _probe.StartRoutine(routine);

    [Fact]
    public void A_frame_animation_of_no_length_calls_once_with_1()
    {
        var calls = new List<float>();
        var r = Start(global::Util.PlayFuncAnimationRoutine(calls.Add, 0f));
        Frames(3);
        // A length of zero skips the call with 0 and goes straight to the end value.
        Assert.Equal(new[] { 1f }, calls);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_one_second_frame_animation_starts_at_0_calls_once_a_frame_and_ends_with_1()
    {
        var calls = new List<float>();
        var r = Start(global::Util.PlayFuncAnimationRoutine(calls.Add, 1f));
        Seconds(1.5f);
        Assert.False(r.IsRunning);
        Assert.Equal(0f, calls[0]);
        Assert.Equal(1f, calls[^1]);
        // One call at 0 and 60 frames make 61; one more is allowed because the summed frame times
        // may fall just short of 1.
        Assert.InRange(calls.Count, 61, 62);
        for (int i = 1; i < calls.Count; i++) Assert.True(calls[i] > calls[i - 1]);
    }

    [Fact]
    public void A_restarted_animation_step_plays_again_from_0()
    {
        var calls = new List<float>();
        // The cast works because the returned enumerator is the animation object itself, which can
        // be kept and restarted with a new length.
        var step = (global::Util.FuncAnimation)global::Util.PlayFuncAnimationRoutine(calls.Add, 0.5f);
        Start(step);
        Seconds(1);
        Assert.True(step.IsDone);
        calls.Clear();
        Start(step.Restart(0.25f));
        Seconds(1);
        Assert.Equal(0f, calls[0]);
        Assert.Equal(1f, calls[^1]);
        // A quarter of a second is 15 frames, plus the call at 0, plus one in case the sum falls
        // short.
        Assert.InRange(calls.Count, 16, 17);
    }

    [Fact]
    public void An_elapsed_time_routine_ends_the_frame_after_it_reached_1()
    {
        var calls = new List<float>();
        var r = Start(global::Util.ElapsedTimeRoutine(0.5f, calls.Add));
        // Stops on the very frame that reported 1. The routine is still running then and needs one
        // more frame to finish, in which it must not report 1 again.
        Assert.True(Host.RunUntil(() => calls.Count > 0 && calls[^1] >= 1f, 60));
        Assert.True(r.IsRunning);
        Frames(1);
        Assert.False(r.IsRunning);
        Assert.Single(calls.FindAll(c => c == 1f));
    }

    [Fact]
    public void A_tick_routine_of_one_second_every_quarter_calls_four_times()
    {
        var at = new List<float>();
        var r = Start(global::Util.TickRoutine(1f, 0.25f, () => at.Add(Time.TimeSinceStart)));
        Seconds(2);
        Assert.False(r.IsRunning);
        Assert.Equal(4, at.Count);
        // The tolerance is a little more than one frame of 1/60 s, since a tick can only come on a
        // frame.
        for (int i = 0; i < 4; i++) Assert.Equal(at[0] + 0.25f * i, at[i], 0.02f);
    }

    [Fact]
    public void An_interval_calls_at_once_and_after_every_wait_until_it_is_stopped_and_a_timeout_calls_once()
    {
        int ticks = 0, fired = 0;
        var interval = Start(global::Util.SetIntervalRoutine(0.5f, () => ticks++));
        var timeout = Start(global::Util.SetTimeoutRoutine(() => fired++, 0.75f));
        // Checked before any frame has run, so the first tick must come from starting the routine.
        // The next two come near 0.5 s and 1 s, which makes 3 by 1.1 s, and a fourth would be due
        // at about 1.5 s.
        Assert.Equal(1, ticks);
        Seconds(1.1f);
        Assert.Equal(3, ticks);
        Assert.Equal(1, fired);
        Assert.False(timeout.IsRunning);
        _probe.StopRoutine(interval);
        Seconds(2);
        Assert.Equal(3, ticks);
    }

    [Theory]
    [InlineData(1f, false, 1f, 5)]       // frames of 0.25 s: fires on the first beyond 1 s, not on the one that reaches it
    [InlineData(1f, true, 1f, 5)]        // real seconds at normal speed are game seconds
    [InlineData(1f, false, 0.5f, 9)]     // at half speed a game-time wait takes twice the frames
    [InlineData(1f, true, 0.5f, 5)]      // and a real-time wait as many as at full speed
    [InlineData(1f, true, 0f, 5)]        // a stopped game still counts real time
    public void A_timeout_fires_on_the_first_frame_whose_time_is_beyond_its_wait(float wait, bool realTime, float timeScale, int frames)
    {
        new SceneObject("Util").AddComponent<global::Util>();
        Time.TimeScale = timeScale;
        int fired = 0;
        global::Util.setTimeout(() => fired++, wait, realTime);
        // Twelve frames leave room beyond the slowest case: at half speed a frame adds 0.125 s, so
        // frame 8 reaches exactly 1 s and frame 9 is the first beyond it. If nothing fires, the
        // loop runs out and the count below fails.
        for (int f = 1; f <= 12; f++)
        {
            Host.Frame(0.25f);
            if (fired > 0) { Assert.Equal(frames, f); break; }
        }
        Assert.Equal(1, fired);
        Assert.Equal(0, global::Util.PendingTimeouts);
    }

    [Fact]
    public void Time_out_records_count_their_ids_up_and_stay_with_their_host()
    {
        // Read first instead of assuming zero, so the test does not depend on ids given out
        // earlier.
        float before = global::Util.TimeoutIDCounter;
        var a = global::Util.setTimeout(() => { }, 5f, false);
        var b = global::Util.setTimeout(() => { }, 5f, false);
        Assert.Equal(before, a.timeoutManagerID);
        Assert.Equal(before + 1, b.timeoutManagerID);
        Assert.Equal(2, global::Util.PendingTimeouts);

        using var other = new GameHost(new HostOptions());
        other.MakeCurrent();
        Assert.Equal(0, global::Util.PendingTimeouts);
        // Making the first host current again brings its two records back into view, so switching
        // hosts hides the list but does not clear it.
        Host.MakeCurrent();
        Assert.Equal(2, global::Util.PendingTimeouts);
    }
}

/// <summary>Easing, list chores and time texts: tables of cases, boundaries beside ordinary values.</summary>
public class UtilFunctionTests : HostTest
{
    /// <summary>
    /// Negative ids count from the end: -6 % 5 is -1, and adding 5 gives 4. A length of zero
    /// returns the id unchanged, where a plain remainder would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(-1, 5, 4)]
    [InlineData(-6, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(3, 0, 3)]
    [InlineData(9, -1, 0)]
    public void Loop_ids_wrap_into_the_list(int id, int length, int expected) => Assert.Equal(expected, global::Util.GetLoopID(id, length));

    /// <summary>
    /// Short texts are padded on the left and long ones lose their leading characters, so "123" in
    /// two digits becomes "23". Zero digits leaves the text as it is.
    /// </summary>
    [Theory]
    [InlineData("7", 2, "07")]
    [InlineData("123", 2, "23")]
    [InlineData("5", 0, "5")]
    [InlineData("45", 1, "5")]
    [InlineData("9", 3, "009")]
    public void Zero_filled_texts_keep_their_last_digits(string text, int digits, string expected) => Assert.Equal(expected, global::Util.zerofillText(text, digits));

    /// <summary>
    /// Fractions of a second are cut off, not rounded, so 59.9 shows 59. The shorter text has no
    /// hours and counts them as minutes: 3661 s gives 61, and 86399 s gives 1439, of which only 39
    /// is shown.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00", "00:00")]
    [InlineData(59.9f, "00:00:59", "00:59")]
    [InlineData(3661f, "01:01:01", "61:01")]
    [InlineData(5999f, "01:39:59", "99:59")]
    [InlineData(6000f, "01:40:00", "00:00")]   // minutes are zero-filled to two digits, which cuts a hundred off
    [InlineData(86399f, "23:59:59", "39:59")]
    public void Time_texts(float seconds, string hms, string ms)
    {
        Assert.Equal(hms, global::Util.GetFormattedTimeHMS(seconds));
        Assert.Equal(ms, global::Util.GetFormattedTimeMS(seconds));
    }

    /// <summary>
    /// cubicInOut and quintInOut are tested on both sides of the middle, where their two halves
    /// differ. For the cubic, 4 * 0.25³ is 0.0625, and the mirrored point gives 1 - 0.0625 =
    /// 0.9375. The parabola follows 4x(1 - x), so 0.25 gives 0.75.
    /// </summary>
    public static TheoryData<string, float, float> EaseCases => new()
    {
        { "SineOut", 0.5f, 0.70711f }, { "SineInOut", 0.5f, 0.5f }, { "cubicIn", 0.5f, 0.125f }, { "cubicOut", 0.5f, 0.875f },
        { "cubicInOut", 0.25f, 0.0625f }, { "cubicInOut", 0.75f, 0.9375f }, { "quintInOut", 0.25f, 0.015625f }, { "quintInOut", 0.75f, 0.984375f },
        { "quartOut", 0.5f, 0.9375f }, { "quadOut", 0.5f, 0.75f }, { "circOut", 0.5f, 0.86603f }, { "parabola", 0.5f, 1f }, { "parabola", 0.25f, 0.75f },
    };

    /// <summary>
    /// Found by name so that the case table holds only plain values. An ease added here is also
    /// checked at both ends by the test that loops over this table.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float>> EASES = new()
    {
        ["SineOut"] = global::Util.Easing.SineOut, ["SineInOut"] = global::Util.Easing.SineInOut, ["cubicIn"] = global::Util.Easing.cubicIn,
        ["cubicOut"] = global::Util.Easing.cubicOut, ["cubicInOut"] = global::Util.Easing.cubicInOut, ["quintInOut"] = global::Util.Easing.quintInOut,
        ["quartOut"] = global::Util.Easing.quartOut, ["quadOut"] = global::Util.Easing.quadOut, ["circOut"] = global::Util.Easing.circOut,
        ["parabola"] = global::Util.Easing.parabola,
    };

    [Theory]
    [MemberData(nameof(EaseCases))]
    public void Eases_in_the_middle(string name, float x, float expected) => Assert.Equal(expected, EASES[name](x), 4);

    [Fact]
    public void Eases_run_from_0_to_1_and_the_parabola_comes_back_to_0()
    {
        foreach (var (name, f) in EASES)
        {
            Assert.Equal(0f, f(0f), 5);
            Assert.Equal(name == "parabola" ? 0f : 1f, f(1f), 5);
        }
    }

    [Fact]
    public void Map_keeps_the_order_and_leaves_out_the_exceptions()
    {
        // The exclusion is asked about the source element, not the result: 3 is left out, so 9 is
        // missing.
        var squares = global::Util.List.Map(new[] { 1, 2, 3, 4 }, x => x * x, x => x == 3);
        Assert.Equal(new[] { 1, 4, 16 }, squares);
        var halves = global::Util.List.Map(new[] { 1f, 3f }, x => x / 2f);
        Assert.Equal(new[] { 0.5f, 1.5f }, halves);
        var seen = new List<(string, int)>();
        global::Util.List.ForEach(new[] { "a", "b" }, (s, i) => seen.Add((s, i)));
        Assert.Equal(new[] { ("a", 0), ("b", 1) }, seen);
        // The index -2 wraps to 1 in a list of three.
        Assert.Equal("b", global::Util.List.GetLoop(new[] { "a", "b", "c" }, -2));
    }

    [Fact]
    public void A_seeded_shuffle_repeats_for_its_seed_and_leaves_the_host_random_numbers_alone()
    {
        // The first value that seed 1 gives. The host must still give it after two seeded
        // shuffles, which shows that they drew from a generator of their own.
        float next = new GameRandom(1).Value;
        var a = global::Util.List.GetShuffledListKey(10, 8, isSeed: true, seed: 42);
        var b = global::Util.List.GetShuffledListKey(10, 8, isSeed: true, seed: 42);
        Assert.Equal(a, b);
        // The arguments are the first key and the count, so the keys are 10 to 17, each present
        // once.
        Assert.Equal(Enumerable.Range(10, 8), a.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(10, 8), a);
        Assert.Equal(next, Host.Random.Value);

        var unseeded = global::Util.List.GetShuffledListKey(0, 20);
        Assert.Equal(Enumerable.Range(0, 20), unseeded.OrderBy(x => x));
    }

    [Fact]
    public void Sub_lists_are_pages_of_the_source()
    {
        var items = Enumerable.Range(1, 7).ToList();
        // The page index starts at 0, so page 1 of size 3 skips three items. The last page may be
        // short, and a page past the end is empty instead of failing.
        Assert.Equal(new[] { 4, 5, 6 }, new global::Util.SubList<int>(items, 1, 3).Items);
        Assert.Equal(new[] { 7 }, new global::Util.SubList<int>(items, 2, 3).Items);
        Assert.Empty(new global::Util.SubList<int>(items, 3, 3).Items);
        // Seven items in threes round up to 3 pages, counting the short last one.
        Assert.Equal(3, global::Util.SubList<int>.PageCount(7, 3));
    }
}
