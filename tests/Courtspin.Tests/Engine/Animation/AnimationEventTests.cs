using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Animation;

public sealed class AnimationEventTests : AnimationTest
{
    private static AnimatorController OneState(AnimationClip clip) => Controller("Main", new[] { State("Main", clip) });

    [Fact]
    public void OneShotEventsFireOnceInThePassThatReachesThem()
    {
        // Pass p ends at clip time p/60; an event fires in the first pass whose end reaches it.
        var clip = Clip("shot", 1f, loop: false, (0.99f, "Say", "d"), (0f, "Say", "a"), (0.26f, "Say", "b"), (0.5083f, "Say", "c"), (1f, "Say", "end"));
        var (_, _, probe) = Animated(OneState(clip));
        Frames(120);
        Assert.Equal(new[] { "Say:a@1", "Say:b@16", "Say:c@31", "Say:d@60" }, probe.Calls.Take(4));
        // The clip's final event fires exactly once, as the clip reaches its end.
        Assert.Single(probe.Calls, c => c.StartsWith("Say:end@"));
        Assert.Equal(5, probe.Calls.Count);
    }

    [Fact]
    public void LoopingClipFiresItsEventsOnEveryLoop()
    {
        const float LENGTH = 0.51f;
        var clip = Clip("loop", LENGTH, loop: true, (0f, "Say", "start"), (0.11f, "Say", "mid"));
        var (_, _, probe) = Animated(OneState(clip));
        Frames(100);

        var expected = new List<(int pass, string call)>();
        for (int loop = 0; loop < 4; loop++)
        {
            // Time 0 fires on entering, then whenever the clip wraps; other times when reached.
            int startPass = loop == 0 ? 1 : (int)Math.Ceiling(loop * LENGTH * 60.0);
            int midPass = (int)Math.Ceiling((loop * LENGTH + 0.11) * 60.0);
            expected.Add((startPass, $"Say:start@{startPass}"));
            expected.Add((midPass, $"Say:mid@{midPass}"));
        }
        Assert.Equal(expected.Where(e => e.pass <= 100).OrderBy(e => e.pass).Select(e => e.call), probe.Calls);
        Assert.Equal(8, probe.Calls.Count);
    }

    [Theory]
    [InlineData("Ping", "", new[] { "Ping" }, new[] { "Other:Ping" })] // every component with the method receives it
    [InlineData("Hidden", "", new[] { "Hidden" }, new string[0])]      // non-public methods count
    [InlineData("Inherited", "", new[] { "Inherited" }, new string[0])]
    [InlineData("Say", "hello", new[] { "Say:hello" }, new[] { "Other:Say:hello" })]
    [InlineData("Both", "x", new[] { "Both:x" }, new string[0])]       // the string overload wins
    [InlineData("NotVoid", "", new string[0], new string[0])]          // only void methods are targets
    [InlineData("Missing", "", new string[0], new string[0])]
    public void EventsCallMatchingMethodsOnTheObjectsComponents(string function, string parameter, string[] expected, string[] otherExpected)
    {
        var clip = Clip("c", 1f, loop: false, (0.09f, function, parameter));
        var (obj, _, probe) = Animated(OneState(clip));
        var other = obj.AddComponent<OtherProbe>();
        var disabled = obj.AddComponent<OtherProbe>();
        disabled.Enabled = false;
        Frames(20);

        Assert.Equal(expected.Select(e => $"{e}@6"), probe.Calls);
        Assert.Equal(otherExpected, other.Calls);
        Assert.Empty(disabled.Calls);
        bool warned = Host.Log.Recent.Any(e => e.Kind == LogKind.Warning && e.Message.Contains($"'{function}'"));
        Assert.Equal(expected.Length == 0, warned);
    }

    [Fact]
    public void HandlersMaySwitchStateOrSetTriggersMidPass()
    {
        var controller = Controller("Idle",
            new[]
            {
                State("Idle", Clip("idle", 1f, loop: true, (0.09f, "Say", "jump"), (0.09f, "Say", "late"))),
                State("Jump", Clip("jump", 1f, loop: false, (0f, "Say", "takeoff"), (0.19f, "Say", "hit"))),
                State("Fall", Clip("fall", 1f, loop: false, (0f, "Say", "falling"))),
            },
            OnTrigger("Any", "Fall", "Hit"));
        var (_, animator, probe) = Animated(controller);
        var other = probe.SceneObject.AddComponent<OtherProbe>();
        probe.OnCall = call =>
        {
            if (call == "Say:jump") animator.Play("Jump");
            if (call == "Say:hit") { animator.SetTrigger("Hit"); throw new InvalidOperationException("handler failure"); }
        };
        int errors = Host.Log.ErrorCount;
        Frames(30);

        // The switch in pass 6 stops Idle's remaining event; Jump starts (and fires its time-0 event) in
        // pass 7; the trigger set in pass 18 is taken in pass 19.
        Assert.Equal(new[] { "Say:jump@6", "Say:takeoff@7", "Say:hit@18", "Say:falling@19" }, probe.Calls);
        Assert.True(animator.IsInState("Fall"));
        // The failing handler was logged; the other component still got every event.
        Assert.Equal(errors + 1, Host.Log.ErrorCount);
        Assert.Equal(new[] { "Other:Say:jump", "Other:Say:takeoff", "Other:Say:hit", "Other:Say:falling" }, other.Calls);
    }

    [Fact]
    public void DisabledAnimatorsFireNothing()
    {
        var clip = Clip("c", 0.5f, loop: true, (0.25f, "Ping", ""));
        var (_, animator, probe) = Animated(OneState(clip));
        Frames(31);
        int fired = probe.Calls.Count;
        animator.Enabled = false;
        Frames(60);
        Assert.Equal(fired, probe.Calls.Count);
        Assert.Equal(0, Host.Animators.Count);
    }
}
