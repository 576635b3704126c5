/*
 * Loads the mob's controller into an animator, raises Shoot and steps the host one frame at a time
 * until Idle returns. MobEvents logs each event with its frame number while the loop records how
 * far the Torso child leans, so one run checks the timing, the single release and the swing.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Animation;

/// <summary>The mob's authored controller and clips, loaded from the assets and played by the real animator.</summary>
public sealed class AuthoredAnimationTests : AnimationTest
{
    private sealed class MobEvents : Component
    {
        public readonly List<string> Calls = new();
        public int StartFrame;
        private void ShootEvent() => Calls.Add($"Shoot@{Host.Clock.FrameCount - StartFrame}");
        private void InitEvent() => Calls.Add($"Init@{Host.Clock.FrameCount - StartFrame}");
    }

    [Fact]
    public void MobShootsReleasesOnceAndReturnsToIdle()
    {
        var mob = new SceneObject("Mob");
        var events = mob.AddComponent<MobEvents>();
        var animator = mob.AddComponent<Animator>();
        animator.Controller = Host.Assets.Load<AnimatorController>("anim/mob.controller.json");
        var torso = new SceneObject("Torso");
        torso.Transform.SetParent(mob.Transform);

        Frames(1);
        Assert.True(animator.IsInState("Idle"));
        animator.SetTrigger("Shoot");
        events.StartFrame = Host.Clock.FrameCount;
        float leanForward = 0, leanBack = 0;
        int frames = 0;
        // The first pass must run while the state is still Idle, as the trigger acts only once a
        // frame is stepped. The counter ends one above the frames stepped, so 30 to 33 means 29 to
        // 32 steps.
        while (frames++ < 60 && (frames == 1 || !animator.IsInState("Idle")))
        {
            Frames(1);
            // DeltaAngle gives a signed lean around zero, so 351° counts as -9° and the minimum
            // and maximum stay meaningful.
            float lean = MathEx.DeltaAngle(0, torso.Transform.LocalEulerAngles.X);
            leanForward = MathF.Min(leanForward, lean);
            leanBack = MathF.Max(leanBack, lean);
        }

        Assert.True(animator.IsInState("Idle"));
        Assert.InRange(frames, 30, 33);                    // the 0.5 s clip, then the OnEnd transition
        Assert.Equal(new[] { "Shoot@14" }, events.Calls);  // released 0.22 s in
        Assert.InRange(leanForward, -9.5f, -8f);           // the torso curve swings -9° … +9°
        Assert.InRange(leanBack, 8f, 9.5f);
    }
}
