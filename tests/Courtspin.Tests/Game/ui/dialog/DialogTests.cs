/*
 * Exercises the shared message box through CommonDialog: opening, answering, sizing, closing and
 * showing extra content. A test opens the box, waits with WaitReady until its opening animation
 * has finished, clicks a button and reads the answer from GetInputType. That wait matters because
 * the buttons ignore presses while the box grows. Closing takes time as well: IsOpening drops at
 * once, while the scene object stays active until WaitHidden sees it go.
 */
using System.Numerics;
using Courtspin.Engine;
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Ui;

/// <summary>The scene's message box, opened as the game opens it and pressed with the mouse.</summary>
public class DialogTests : GameTest
{
    private static CommonDialog Common => CommonDialog.Instance!;
    private static Dialog Box => Common.Dialog!;
    private void Click(UIButton b) => StageClearSteps.Click(Host, b);
    /// <summary>
    /// The wait is bounded, so a box that gets stuck fails with this message instead of hanging the
    /// run.
    /// </summary>
    private void WaitReady() => Assert.True(Host.RunUntil(() => Box.IsReady, 120), "the box never finished opening");
    private void WaitHidden() => Assert.True(Host.RunUntil(() => !Box.SceneObject.ActiveSelf, 120), "the box never hid");
    /// <summary>
    /// Both entries close the box; index 1 is the cross used on a yes/no box, index 0 the button
    /// that confirms an OK box.
    /// </summary>
    private static UIButton CloseCross => Box._buttonsClose[1];
    private static UIButton OkButton => Box._buttonsClose[0];

    [Fact]
    public void The_box_starts_hidden_and_its_buttons_take_presses_only_once_it_has_opened()
    {
        Boot();
        Frames(2);
        Assert.False(Box.SceneObject.ActiveSelf);

        Common.Open(Dialog.TYPE.YES_NO, "Title", "Question?");
        Frames(1);
        Assert.False(Box._buttonYes!.Interactable);
        Click(Box._buttonYes);                       // pressed while it grows: no answer
        Assert.Equal(Dialog.INPUT_TYPE.NONE, Common.GetInputType());
        WaitReady();
        // The animator remains in the open state once the box is ready, so readiness means that
        // this state has played out, not that another one has begun.
        Assert.Equal("Base Layer.DialogMorphingOpen", "Base Layer." + Box._animator!.CurrentStateName);
        Click(Box._buttonYes);
        Assert.Equal(Dialog.INPUT_TYPE.YES, Common.GetInputType());
    }

    /// <summary>
    /// Without a callback, yes and no only record an answer and the box stays up, so each answer is
    /// read before the next click replaces it.
    /// </summary>
    [Fact]
    public void A_yes_no_box_without_a_callback_keeps_answering_until_a_close_button_says_no()
    {
        Boot();
        Common.Open(Dialog.TYPE.YES_NO, "Title", "Question?");
        WaitReady();
        var answers = new List<Dialog.INPUT_TYPE>();
        Click(Box._buttonYes!); answers.Add(Common.GetInputType());
        Click(Box._buttonNo!); answers.Add(Common.GetInputType());
        Click(Box._buttonYes!); answers.Add(Common.GetInputType());
        Assert.True(Box.SceneObject.ActiveSelf);
        // The cross both records NO and starts the closing, unlike the no button clicked before
        // it.
        Click(CloseCross); answers.Add(Common.GetInputType());
        Assert.Equal(new[] { Dialog.INPUT_TYPE.YES, Dialog.INPUT_TYPE.NO, Dialog.INPUT_TYPE.YES, Dialog.INPUT_TYPE.NO }, answers);
        WaitHidden();
        Assert.Equal("DialogMorphingIdleHide", Box._animator!.CurrentStateName);
    }

    [Fact]
    public void An_ok_box_closed_through_a_close_button_leaves_no_answer_and_runs_its_callback_once()
    {
        Boot();
        int calls = 0;
        Common.OpenOkWithCallback("Title", "Done.", () => calls++);
        WaitReady();
        Assert.False(Box._obj_yes_no!.ActiveSelf);
        Assert.True(Box._obj_only_ok!.ActiveSelf);
        Click(OkButton);
        Assert.Equal((Dialog.INPUT_TYPE.NONE, 1), (Common.GetInputType(), calls));
        WaitHidden();
        // The box is hidden by now, so a further click must not run the callback a second time.
        Click(OkButton);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(true, Dialog.INPUT_TYPE.YES)]
    [InlineData(false, Dialog.INPUT_TYPE.NO)]
    public void A_yes_no_box_with_a_callback_answers_once_and_closes(bool yes, Dialog.INPUT_TYPE expected)
    {
        Boot();
        var seen = new List<Dialog.INPUT_TYPE>();
        // The callback reads the answer itself, so the answer has to be recorded before the
        // callback is invoked.
        Common.OpenYesNoWithCallback("Title", "Question?", () => seen.Add(Common.GetInputType()));
        WaitReady();
        Click(yes ? Box._buttonYes! : Box._buttonNo!);
        Assert.Equal(new[] { expected }, seen);
        // The click has already started the closing, although the object is only deactivated once
        // the closing animation is done.
        Assert.False(Box.IsOpening);
        WaitHidden();
    }

    /// <summary>
    /// Each row holds the text passed in, the text shown, and the expected width and height. Thirty
    /// wide letters give 30 · 0.6 · 46 + 100 = 928, and seven lines give 7 · 46 · 1.15 + 100 =
    /// 470.3, cut to 470. Smaller results are raised to the floor of 700 by 400.
    /// </summary>
    public static TheoryData<string?, string, float, float> Sizes => new()
    {
        // No main text: the library's own message about a failed connection (five lines, wide characters).
        { null, Dialog.defaultMain, 18 * 46 + 100, 400 },
        { "", "", 700, 400 },
        { "Short.", "Short.", 700, 400 },
        { new string('W', 30), new string('W', 30), (int)(30 * 0.6f * 46 + 100), 400 },
        { "1\n2\n3\n4\n5\n6\n7", "1\n2\n3\n4\n5\n6\n7", 700, (int)(7 * 46 * 1.15f + 100) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_panel_is_sized_to_its_main_text_with_a_floor(string? main, string shown, float width, float height)
    {
        Boot();
        Common.Open(Dialog.TYPE.OK, "Title", main);
        Frames(1);
        Assert.Equal(shown, Box._mainText!.Text);
        // The range of one unit allows for a size that is rounded down, in both directions of the
        // panel.
        Assert.InRange(Box._dialog!.Size.X, width - 1, width);
        Assert.InRange(Box._dialog.Size.Y, height - 1, height);
    }

    [Fact]
    public void Opening_twice_plays_the_open_animation_once_and_opening_while_it_closes_keeps_it_up()
    {
        Boot();
        Common.Open(Dialog.TYPE.OK, "Title", "One.");
        Seconds(0.15f);
        // The time within the current state is the evidence: a restarted animation would show a
        // smaller value after the second Open.
        float t = Box._animator!.StateTime;
        Assert.True(t > 0.05f);
        Common.Open(Dialog.TYPE.OK, "Title", "Two.");
        Frames(1);
        Assert.True(Box._animator.StateTime > t, "the open animation started over");
        WaitReady();

        Common.Close();
        // Three frames are enough to enter the closing state but not to finish it, so the next
        // Open interrupts a close in progress.
        Frames(3);
        Assert.Equal("DialogMorphingClose", Box._animator.CurrentStateName);
        Common.Open(Dialog.TYPE.OK, "Title", "Three.");
        // A full second passes so that a hide left over from the interrupted close would have
        // taken effect before the checks.
        Seconds(1);
        Assert.True(Box.SceneObject.ActiveSelf);
        Assert.True(Box.IsReady);
        Assert.Equal("Three.", Box._mainText!.Text);
    }

    /// <summary>
    /// Null leaves the setting out and behaves like true, so only an explicit false keeps the
    /// backdrop from closing the box.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_backdrop_closes_the_box_unless_switched_off(bool? touchBlack, bool closes)
    {
        Boot();
        Common.Open(Dialog.TYPE.YES_NO, new Dialog.DialogParams { title = "T", main = "M", enableTouchBlack = touchBlack });
        WaitReady();
        Assert.Equal(closes, Box._black!.Interactable);
        // The point lies 20 units from two screen edges, outside the centred panel, so the press
        // lands on the backdrop.
        var corner = new Vector2(20, Host.Screen.Height - 20);
        Host.Input.FeedMouse(corner, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(corner, leftDown: false);
        Host.Frame(DT);
        Assert.Equal(!closes, Box.IsOpening);
        // On a yes/no box a backdrop close counts as NO; with the backdrop off, the press leaves
        // no answer at all.
        Assert.Equal(closes ? Dialog.INPUT_TYPE.NO : Dialog.INPUT_TYPE.NONE, Common.GetInputType());
    }

    [Fact]
    public void A_template_opened_in_the_overlay_replaces_the_last_one_and_goes_with_the_close()
    {
        Boot();
        var template = new SceneObject("Extra");
        // Both calls use the same template, so the second must clear away what the first put in
        // the overlay.
        var first = Common.OpenWithTemplate(Dialog.TYPE.OK, new Dialog.DialogParams { main = "M" }, template)!;
        var second = Common.OpenWithTemplate(Dialog.TYPE.OK, new Dialog.DialogParams { main = "M" }, template)!;
        Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Same(Box._trfOverlayContent, second.Transform.Parent);
        Common.Close();
        Frames(1);
        Assert.True(second.IsDestroyed);
    }
}
