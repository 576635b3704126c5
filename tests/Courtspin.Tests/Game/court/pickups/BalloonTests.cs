using System.Numerics;
using Courtspin.Engine;
using Xunit;

using Courtspin.Tests.Game.Court;

namespace Courtspin.Tests.Game.Court.Pickups;

public class PaperMoneyValueTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 6, 25)]
    [InlineData(6, 6, 3125)]
    // The special note: three of the best shooter's note, however low its own level reads.
    [InlineData(7, 1, 3)]
    [InlineData(7, 4, 375)]
    [InlineData(8, 6, 9375)]
    // An empty court has no best shooter: the special note is worth three level-1 notes.
    [InlineData(7, 0, 3)]
    public void A_note_is_worth_five_to_its_level_and_the_special_note_three_of_the_best_shooters(int level, int topLevel, int value)
        => Assert.Equal(value, PaperMoney.ValueOf(level, topLevel));
}

/// <summary>The money balloon of the real main scene, popped with the mouse as a player would.</summary>
public class BalloonTests : GameTest
{
    private BalloonLauncher Launcher => SceneQuery.FindAll<BalloonLauncher>(Host).Single();
    private Balloon Balloon => Launcher.Balloon;

    private void Click(Vector2 at)
    {
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);
        Host.Input.FeedMouse(at, leftDown: false);
        Host.Frame(DT);
        Host.Input.FeedMouse(new Vector2(-100, -100), leftDown: false);
    }

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>An empty court (no shooter scores, so the coins move only by the balloon), play begun, the balloon up.</summary>
    private void PlayUntilTheBalloonRises(MemoryKeyValueStore? store = null)
    {
        Boot(() => User.Data.MoneyDict[1] = 0, store: store);
        Click(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        Assert.Equal(GameParams.Phase.PLAY, GameParams.State.Inst.Phase);
        Assert.True(Host.RunUntil(() => Balloon.IsFlying, (int)((Launcher.Settings.BalloonIntervalSeconds + 1) / DT)));
        // A second to grow and rise into open air.
        Seconds(1f);
        // The boost pop-up comes after two minutes of play and, being modal, would take the tap.
        var popUp = UITemplate.Parts.Scripts.PopUp.BoostPopUp.Inst;
        if (popUp != null && popUp.IsActive) popUp.OnClickSkip(popUp.ShownId);
        Assert.True(Host.RunUntil(() => popUp == null || !popUp.IsActive, 120), "the boost pop-up did not go");
    }

    [Fact]
    public void The_balloon_comes_after_the_authored_play_time_rises_and_bursts_by_itself_after_its_life_paying_nothing()
    {
        Boot(() => User.Data.MoneyDict[1] = 0);
        Assert.Equal(180f, Launcher.Settings.BalloonIntervalSeconds);
        // Before the first tap the court is not being played: no balloon however long the title waits.
        Seconds(200f);
        Assert.False(Balloon.IsFlying);
        Assert.Equal(0f, Launcher.PlayTime);

        Click(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
        Seconds(Launcher.Settings.BalloonIntervalSeconds - 1f);
        Assert.False(Balloon.IsFlying);
        Seconds(1.5f);
        Assert.True(Balloon.IsFlying);
        Assert.True(Balloon.SceneObject.ActiveInHierarchy);

        float y0 = Balloon.Transform.Position.Y;
        Seconds(3f);
        Assert.True(Balloon.Transform.Position.Y > y0 + 0.5f, "the balloon floats up");

        Assert.True(Host.RunUntil(() => !Balloon.IsFlying, (int)(Balloon._lifeTime / DT)));
        Assert.InRange(Balloon.Age, Balloon._lifeTime, Balloon._lifeTime + 0.1f);
        Assert.False(Balloon.SceneObject.ActiveInHierarchy);
        Assert.Equal(0d, User.Data.Coin);

        // The next one comes a full interval after the last one went.
        Seconds(Launcher.Settings.BalloonIntervalSeconds - 1f);
        Assert.False(Balloon.IsFlying);
        Seconds(1.5f);
        Assert.True(Balloon.IsFlying);
    }

    [Fact]
    public void A_tap_on_the_balloon_pops_it_pays_its_banknote_and_saves_at_once()
    {
        var store = new MemoryKeyValueStore();
        PlayUntilTheBalloonRises(store);
        int value = PaperMoney.ValueOf(PaperMoney.SPECIAL_LEVEL, Player.Inst!.GetTopObjLevel());
        Assert.Equal(value, Balloon._money!.Info.value);
        int effectsBefore = SceneQuery.FindAll<ParticleSystem>(Host).Count(p => p.SceneObject.ActiveInHierarchy);

        var at = ScreenPointOf(Balloon.Transform.Position);
        Host.Input.FeedMouse(at, leftDown: true);
        Host.Frame(DT);

        Assert.False(Balloon.IsFlying);
        Assert.Equal((double)value, User.Data.Coin);
        Assert.Equal((double)value, store.GetDouble("User+Data_Coin"));
        Assert.Contains(SceneQuery.FindAll<FlyText>(Host), t => t.SceneObject.ActiveInHierarchy && t.FlyTxt.Text == "$" + value);
        Assert.True(SceneQuery.FindAll<ParticleSystem>(Host).Count(p => p.SceneObject.ActiveInHierarchy) > effectsBefore, "the pop bursts");
        Host.Input.FeedMouse(at, leftDown: false);
        Frames(2);

        // Popped is popped: tapping where it was pays nothing more.
        Click(at);
        Assert.Equal((double)value, User.Data.Coin);
    }

    [Fact]
    public void A_tap_beside_the_balloon_leaves_it_flying()
    {
        PlayUntilTheBalloonRises();
        var at = ScreenPointOf(Balloon.Transform.Position) + new Vector2(Host.Screen.Width / 4f, 0);
        Click(at);
        Assert.True(Balloon.IsFlying);
        Assert.Equal(0d, User.Data.Coin);
    }
}
