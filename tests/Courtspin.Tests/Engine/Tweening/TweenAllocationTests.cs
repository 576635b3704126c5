/*
 * Measures managed bytes allocated while transform tweens, a sequence and an awaited tween run
 * over and over, and expects zero once warmed up. The test sets the shared fields first, because
 * Flight and AwaitPop read them.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Tweening;

/// <summary>Allocation checks (bytes, not timings): steady tweening must not feed the garbage collector.</summary>
public class TweenAllocationTests : HostTest
{
    private int _completions;
    private Transform _ball = null!;
    private Transform _pop = null!;
    private AnimationCurve _arc = null!;
    private Action _onDone = null!;

    private void Flight()
    {
        _ball.Position = Vector3.Zero;
        Tweens.Sequence()
            .Append(_ball.MoveXTo(4f, 0.1f).SetEase(Ease.Linear))
            .Join(_ball.MoveZTo(-6f, 0.1f).SetEase(Ease.Linear))
            .Join(_ball.MoveYTo(2f, 0.1f).SetEase(_arc))
            .OnComplete(_onDone);
        _pop.ScaleTo(2f, 0.1f).SetEase(Ease.OutElastic).OnComplete(_onDone);
        // 0.1 s takes 6 frames, so 7 let both the sequence and the scale tween finish before the
        // next round.
        Frames(7);
    }

    private async GameTask AwaitPop()
    {
        await _pop.PunchScale(Vector3.One, 0.05f);
        _completions++;
    }

    [Fact]
    public void Steady_transform_tweens_sequences_and_awaits_allocate_nothing()
    {
        _ball = new SceneObject("Ball").Transform;
        _pop = new SceneObject("Pop").Transform;
        _arc = new AnimationCurve { Keys = new[] { new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f) } };
        // Created once: a lambda capturing this would allocate a new delegate at every use inside
        // the loop.
        _onDone = () => _completions++;

        // Warm-up rounds, so that one-time allocations such as filling the tween pool fall outside
        // the measurement.
        for (int i = 0; i < 50; i++) { Flight(); AwaitPop().Forget(); Frames(4); }
        int warmCompletions = _completions;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { Flight(); AwaitPop().Forget(); Frames(4); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three completions per round: sequence, scale tween, awaited punch.
        Assert.Equal(200 * 3, _completions - warmCompletions); // the work really ran
        Assert.Equal(new Vector3(4f, 2f, -6f), _ball.Position);
        Assert.Equal(0, Host.Tweens.ActiveCount);
    }
}
