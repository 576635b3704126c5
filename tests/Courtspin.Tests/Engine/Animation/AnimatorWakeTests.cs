/*
 * Checks that a trigger raised in a new animator's first Update still causes its transition,
 * although the same component resets it one frame later.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Engine.Animation;

public class AnimatorWakeTests : HostTest
{
    private sealed class FirstFrameTrigger : Component
    {
        public Animator Anim = null!;
        public bool Done;
        protected internal override void Update()
        {
            // Limits the trigger to the first Update; raising it again later would hide a first
            // one that was lost.
            if (Done) return;
            Done = true;
            Anim.SetTrigger("Go");
            Reset().Forget();
        }
        private async GameTask Reset() { await Steps.NextFrame(this); Anim.ResetTrigger("Go"); }
    }

    [Fact]
    public void A_trigger_set_in_the_first_frame_of_a_new_animator_is_taken_before_it_is_reset()
    {
        var controller = new AnimatorController
        {
            DefaultState = "Idle",
            States = new List<AnimatorStateDef> { new() { Name = "Idle" }, new() { Name = "Act", Clip = new AnimationClip { Name = "Act", Length = 1f } } },
            Transitions = new List<AnimatorTransitionDef> { new() { From = "Any", To = "Act", Trigger = "Go" } },
        };
        var o = new SceneObject("A");
        var anim = o.AddComponent<Animator>();
        anim.Controller = controller;
        var driver = o.AddComponent<FirstFrameTrigger>();
        driver.Anim = anim;
        // No transition leads out of Act, so if it was entered during any of these frames it is
        // still the current state below.
        Frames(3);
        Assert.Equal("Act", anim.CurrentStateName);
    }
}
