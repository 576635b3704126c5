/*
 * Drives the developer menu of a booted game through fed key presses and button clicks. Opening it
 * makes its entries reachable by label through FindButton, and clicking one runs its flow, whose
 * effect is then read from the store, the time scale or the screen it opened. Entries differ in
 * whether the menu stays up afterwards, so a test reopens it where the next click needs it.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Ui;

/// <summary>The developer menu: opened with F1 through the engine's keys, every flow a press away.</summary>
public class DevMenuTests : GameTest
{
    private static DevMenu Menu => DevMenu.Inst!;
    private void Click(UIButton b) => StageClearSteps.Click(Host, b);

    /// <summary>
    /// Press and release are fed in separate frames, so the game sees the key down for one frame
    /// and up in the next, and a second call counts as a new press.
    /// </summary>
    private void PressKey(Key key)
    {
        Host.Input.FeedKey(key, true);
        Host.Frame(DT);
        Host.Input.FeedKey(key, false);
        Host.Frame(DT);
    }

    [Fact]
    public void F1_opens_and_closes_the_menu_and_it_lists_every_flow()
    {
        Boot();
        Assert.False(Menu.IsOpen);
        PressKey(Key.F1);
        Assert.True(Menu.IsOpen);
        Assert.Equal(new[]
        {
            "Coins/+1K", "Coins/+1M", "Coins/+10M",
            "Screens/Welcome back", "Screens/First login", "Screens/Win", "Screens/Lose", "Screens/Result",
            "Dialogs/OK box", "Dialogs/Yes/No box", "Dialogs/Clear stage?",
            "Time/Speed x1", "Time/+10 min play",
            "Screens/Shop", "Screens/Balloon",
        }, Menu.Labels());
        Click(Menu._closeButton!);
        Assert.False(Menu.IsOpen);
        // The close button left the menu shut, so the first press opens it and the second shuts it
        // again.
        PressKey(Key.F1);
        PressKey(Key.F1);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Entries_another_screen_adds_get_their_own_buttons_in_their_section()
    {
        Boot();
        int runs = 0;
        Menu.AddAction("Boosts", "Speed boost", () => runs++);
        Menu.Open();
        var button = Menu.FindButton("Speed boost")!;
        Assert.Equal("Speed boost", button.GetComponentInChildren<UIText>()!.Text);
        // Labels gives section and label joined by a slash, and an entry added at run time comes
        // after the built-in ones.
        Assert.EndsWith("Boosts/Speed boost", Menu.Labels().Last());
        Click(button);
        Assert.Equal(1, runs);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Coins_speed_and_the_screens_are_a_press_away()
    {
        var store = new MemoryKeyValueStore();
        Boot(store: store);
        Menu.Open();
        Click(Menu.FindButton("+1M")!);
        // The balance is read from the store rather than from User.Data, which shows that the
        // press also saved it.
        Assert.Equal(1_000_000.0, store.GetDouble("User+Data_Coin"));
        Assert.True(Menu.IsOpen);
        // The button is looked up once and kept, because its label changes with the speed and a
        // search for "Speed x1" would fail after the first click.
        var speed = Menu.FindButton("Speed x1")!;
        var seen = new List<float>();
        // Starting from 1, four clicks go 2, 4, 8 and back to 1, so the label has come full circle
        // as well.
        for (int i = 0; i < 4; i++) { Click(speed); seen.Add(Time.TimeScale); }
        Assert.Equal(new[] { 2f, 4f, 8f, 1f }, seen);
        Assert.Equal("Speed x1", speed.GetComponentInChildren<UIText>()!.Text);

        Click(Menu.FindButton("Welcome back")!);
        var screen = GameSceneManager.Inst.UIWelcomeBack!;
        Assert.True(screen.IsShown);
        Assert.False(screen.IsFirstLogin);
        // An hour of this court, as the rule pays it.
        Assert.Equal(Math.Max(1, WelcomeBackRule.OfflineAmount(GameSceneManager.Inst.WelcomeBackSettings, 3600, CourtIncome.PerSecond())),
            GameSceneManager.Inst.OpenedWelcomeBack.Amount);
        Click(screen.SkipButton!);
        Assert.False(screen.IsShown);
        Assert.True(UITemplate.Parts.Scripts.Title.UITitle.Inst!.SceneObject.ActiveSelf);

        Menu.Open();
        Click(Menu.FindButton("Yes/No box")!);
        // The box needs some frames to open, so the test waits for it with a limit instead of
        // checking at once.
        Assert.True(Host.RunUntil(() => StageClearSteps.Box.IsReady, 60));
    }
}
