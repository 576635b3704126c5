/*
 * Guards the animation pass against per-frame garbage. Ten actors share one controller and keep
 * cycling between a looping Idle and a one-shot Shoot, with events and curves in both clips, while
 * each Cycler sets the trigger that starts the next shot. After a warm-up, the bytes allocated on
 * this thread are compared before and after 600 passes.
 */
using System.Numerics;
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Animation;

public sealed class AnimatorAllocationTests : AnimationTest
{
    private sealed class Cycler : Component
    {
        public Animator Animator = null!;
        public int Shots, Steps, Landings;
        /// <summary>
        /// Idle calls this at 0 and 0.2 s of each loop, so every third call asks for a shot and the
        /// cycle sustains itself.
        /// </summary>
        private void Loop() { if (++Steps % 3 == 0) Animator.SetTrigger("Shoot"); }
        private void Release(string kind) { if (kind == "ball") Shots++; }
        private void Land() => Landings++;
    }

    [Fact]
    public void CyclingThroughClipsWithEventsAndCurvesAllocatesNothing()
    {
        var idle = Clip("idle", 0.4f, loop: true, (0f, "Loop", ""), (0.2f, "Loop", ""));
        idle.Curves.Add(new CurveBinding { Path = "Arm", Property = "localEuler.x", Curve = Curve((0, 0), (0.2f, 20), (0.4f, 0)) });
        var shoot = Clip("shoot", 0.3f, loop: false, (0.1f, "Release", "ball"), (0.3f, "Land", ""));
        shoot.Curves.Add(new CurveBinding { Path = "Arm", Property = "localPosition.y", Curve = Curve((0, 0), (0.3f, 1)) });
        shoot.Curves.Add(new CurveBinding { Path = "", Property = "localScale.y", Curve = Curve((0, 1), (0.3f, 1.2f)) });
        var controller = Controller("Idle", new[] { State("Idle", idle), State("Shoot", shoot, speed: 1.5f) },
            OnTrigger("Idle", "Shoot", "Shoot"), AtEnd("Shoot", "Idle"));

        var cyclers = new List<Cycler>();
        for (int i = 0; i < 10; i++)
        {
            var (obj, animator, _) = Animated(controller);
            new SceneObject("Arm").Transform.SetParent(obj.Transform);
            var c = obj.AddComponent<Cycler>();
            c.Animator = animator;
            cyclers.Add(c);
            // Starting points from 0 to 0.9 of the clip spread the actors out, so their events and
            // transitions do not all fall in the same pass.
            animator.Play("Idle", i * 0.1f);
        }
        // Two seconds of warm-up let one-time work, such as first use of clips and bindings,
        // happen outside the measurement.
        Frames(120);
        int shots = cyclers.Sum(c => c.Shots);

        // Measure the animation pass itself, so other systems' per-frame work cannot blur the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Host.Animators.Update(DT);
        // Read before the LINQ checks below, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A zero count would prove nothing if the animators stood still, so more than 50 new shots
        // are required, over five per actor on average.
        Assert.True(cyclers.Sum(c => c.Shots) > shots + 50, "the animators should keep cycling");
        Assert.True(cyclers.All(c => c.Landings > 0));
        Assert.Equal(0, allocated);
    }
}
