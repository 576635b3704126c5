/*
 * Checks two kinds of on-screen message: the single SystemMessage toast, which is reused and
 * restarted by its static Start, and the ZelSystemMessageManager, which makes a copy of a template
 * for each message. The tests step a fixed number of frames, 60 to the second, and then read
 * colours, visibility or the draw list.
 */
using Courtspin.Engine;
using Courtspin.Tests.Engine;
using Xunit;
using Zelkit.Manager;
using Zelkit.Utils;

namespace Courtspin.Tests.Game.Services;

public class SystemMessageTests : GameHostTest
{
    /// <summary>
    /// Runs one frame so that the component's start is over before a test asks for a message.
    /// </summary>
    private SystemMessage NewToast()
    {
        var toast = new SceneObject("Toast").AddComponent<SystemMessage>();
        Frames(1); // its start hides it
        return toast;
    }

    [Fact]
    public void ToastShowsAtFullColourThenFadesAndHidesOnTime()
    {
        var toast = NewToast();
        Assert.False(toast.IsShowing);

        // The numbers are one second at full colour, one second of fading and a background alpha
        // of 0.5.
        var label = SystemMessage.Start("No Ads Available", 1.0f, 1.0f, 0.5f);
        Assert.Same(toast.Label, label);
        Assert.Equal("No Ads Available", label!.Text);
        Assert.True(toast.IsShowing);

        Frames(60);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(0.5f, toast.Background!.Color.A);

        Frames(30);   // the fade step at 1.5 s
        Frames(1);
        // Halfway through the fade the label is at 0.5 * 0.5 * 0.5 = 0.125, so the fade is not
        // linear. The background has the same factor on its own 0.5, which gives 0.0625.
        Assert.Equal(0.125f, label.Color.A, 0.001f);
        Assert.Equal(0.0625f, toast.Background.Color.A, 0.001f);
        Assert.True(toast.IsShowing);

        // 2.0 s shown in all; the frame after that takes it away.
        Frames(31);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void ToastIsARealInterfaceElementOnTopAndIgnoresGameTimeScale()
    {
        var game = new SceneObject("GameCanvas");
        game.AddComponent<Canvas>().SortOrder = 10;
        var toast = NewToast();
        SystemMessage.Start("Hello", 1f, 0.5f, 1f);
        // With game time stopped, the toast can end below only if it counts unscaled time.
        Host.Clock.TimeScale = 0f;

        var drawn = new List<UIGraphic>();
        Host.UI.GetDrawList(drawn);
        Assert.Contains(toast.Label!, drawn);
        Assert.Contains(toast.Background!, drawn);
        // The toast has a canvas of its own, which must sort above the game canvas at 10.
        Assert.True(toast.GetComponent<Canvas>()!.SortOrder > 10);

        // One second plus half a second of fading is 90 frames; five more leave room for the frame
        // that hides it.
        Frames(95);
        drawn.Clear();
        Host.UI.GetDrawList(drawn);
        Assert.DoesNotContain(toast.Label!, drawn);
    }

    [Fact]
    public void AToastIsHiddenFromTheMomentItExistsAndAMessageAskedForBeforeItsFirstFrameStays()
    {
        var toast = new SceneObject("Toast").AddComponent<SystemMessage>();
        var drawn = new List<UIGraphic>();
        Host.UI.GetDrawList(drawn);
        Assert.False(toast.IsShowing);
        Assert.DoesNotContain(toast.Background!, drawn);

        var early = new SceneObject("EarlyToast").AddComponent<SystemMessage>();
        // Asked for before the object's first frame. The hiding done at start must not wipe out
        // this message, and it must reach this second component.
        SystemMessage.Start("No Ads Available", 1f, 1f, 1f);
        Frames(1);
        Assert.True(early.IsShowing);
        Assert.Equal(1f, early.Label!.Color.A);
    }

    [Fact]
    public void ANewRequestRestartsTheToastAndWithoutOneNothingIsShown()
    {
        // With no toast in the scene, Start returns null and does not throw.
        Assert.Null(SystemMessage.Start("nobody listens", 1f, 1f, 1f));

        var toast = NewToast();
        SystemMessage.Start("first", 1f, 0.5f, 1f);
        // 80 frames is about 1.33 seconds, already inside the fade. Without a restart the toast
        // would be gone after 90 frames, so still showing after 80 more proves the timer began
        // again.
        Frames(80);
        SystemMessage.Start("second", 1f, 0.5f, 1f);
        Assert.Equal(0f, toast.ElapsedTime);
        Assert.Equal(1f, toast.Label!.Color.A);
        Frames(80);
        Assert.True(toast.IsShowing);
        Assert.Equal("second", toast.Label.Text);
    }
}

public class SystemMessageManagerTests : GameHostTest
{
    /// <summary>
    /// Show clones the template under the manager, sets the text on the label found among the
    /// children, and the clone destroys itself later, so the caller has nothing to clean up.
    /// </summary>
    [Fact]
    public void ShownMessagesAreCopiesThatEndThemselves()
    {
        var template = new SceneObject("Template");
        new SceneObject("Label").Transform.SetParent(template.Transform);
        template.Transform.GetChild(0).SceneObject.AddComponent<UIText>();
        template.SetActive(false);
        var manager = new SceneObject("Messages").AddComponent<ZelSystemMessageManager>();
        manager._messageTemplate = template;
        Assert.Same(manager, ZelSystemMessageManager.Inst);
        Assert.True(manager.Initialized);

        // The copy is made from an active template, so it is active from the beginning.
        template.SetActive(true);
        var copy = manager.Show("Saved!");
        Assert.Equal("Saved!", copy.GetComponentInChildren<UIText>()!.Text);
        Assert.Same(manager.Transform, copy.Transform.Parent);
        Host.RunSeconds(1.6f, DT);
        Assert.True(copy.IsDestroyed);
    }
}
