/*
 * Pins the order in which a state machine calls its states and routes messages, by comparing lists
 * of plain strings. The machine gets one guard as its entity, the states write the calls they
 * receive into that guard's journal, and a test compares the whole list, so an extra or misplaced
 * call fails just as a missing one does. xUnit builds a new instance of the class for each case,
 * so guard, journal and machine start out empty. The last test exercises the telegram's command
 * list without the machine.
 */
using Vorlane.Vorkit.Utils;
using Xunit;

namespace Courtspin.Tests.Game.Utilities;

/// <summary>The state-object machine and its message, with states that write what happens to them into a journal.</summary>
public sealed class StateObjectMachineTests
{
    private sealed class Guard
    {
        public readonly List<string> Journal = new();
    }

    private class Logged : IState<Guard>
    {
        private readonly string _name;
        private readonly bool _takes;

        public Logged(string name, bool takesMessages = false) { _name = name; _takes = takesMessages; }

        public void Enter(Guard g) => g.Journal.Add("enter " + _name);
        public void Execute(Guard g) => g.Journal.Add("execute " + _name);
        public void Exit(Guard g) => g.Journal.Add("exit " + _name);

        public bool OnMessage(Guard g, Telegram telegram)
        {
            g.Journal.Add($"message {telegram.Message} to {_name}");
            return _takes;
        }
    }

    /// <summary>
    /// Patrol and Alarm add nothing to Logged but a type of their own, which is what IsInState
    /// tells apart; the name passed in plays no part in that answer.
    /// </summary>
    private sealed class Patrol : Logged { public Patrol(string name) : base(name) { } }
    private sealed class Alarm : Logged { public Alarm(string name) : base(name) { } }

    private readonly Guard _guard = new();
    private readonly StateMachine<Guard> _machine;

    public StateObjectMachineTests() { _machine = new StateMachine<Guard>(_guard); }

    [Fact]
    public void A_new_machine_has_no_states_and_updates_nothing()
    {
        _machine.Update();
        Assert.Equal((null, null, null), (_machine.CurrentState, _machine.PreviousState, _machine.GlobalState));
        Assert.False(_machine.HandleMessage(new Telegram()));
        Assert.Empty(_guard.Journal);
        Assert.Same(_guard, _machine.gameEntity);
    }

    [Fact]
    public void The_global_state_runs_before_the_current_one()
    {
        // Assigning the global state does not enter it: the journal expected below opens with
        // "enter walk".
        _machine.GlobalState = new Logged("global");
        _machine.ChangeState(new Logged("walk"));
        _machine.Update();
        Assert.Equal(new[] { "enter walk", "execute global", "execute walk" }, _guard.Journal);
    }

    [Fact]
    public void Changing_to_the_current_state_exits_and_enters_it_again()
    {
        var walk = new Logged("walk");
        _machine.ChangeState(walk);
        _machine.ChangeState(walk);
        Assert.Equal(new[] { "enter walk", "exit walk", "enter walk" }, _guard.Journal);
        Assert.Same(walk, _machine.PreviousState);
    }

    [Fact]
    public void Reverting_twice_comes_back_to_the_state_it_started_from()
    {
        var walk = new Logged("walk");
        var run = new Logged("run");
        _machine.ChangeState(walk);
        _machine.ChangeState(run);

        _machine.RevertToPreviousState();
        Assert.Same(walk, _machine.CurrentState);
        _machine.RevertToPreviousState();
        Assert.Same(run, _machine.CurrentState);
        // A revert swaps the current and previous states, so the second one undoes the first, and
        // both make the same exit and enter calls as an ordinary change.
        Assert.Equal(new[] { "enter walk", "exit walk", "enter run", "exit run", "enter walk", "exit walk", "enter run" }, _guard.Journal);
    }

    /// <summary>
    /// In the first row the current state declines the message and the global one would take it,
    /// yet only walk is journalled and the result is false: a refusal is not passed on.
    /// </summary>
    [Theory]
    [InlineData(true, true, "message 7 to walk", false)]
    [InlineData(true, false, "message 7 to walk", false)]
    [InlineData(false, true, "message 7 to global", true)]
    public void Messages_go_to_the_current_state_and_to_the_global_one_only_without_it(bool current, bool global, string expected, bool handled)
    {
        if (global) _machine.GlobalState = new Logged("global", takesMessages: true);
        if (current) _machine.ChangeState(new Logged("walk"));
        // Drops the "enter walk" that ChangeState has just written, so that only the message is
        // left to compare.
        _guard.Journal.Clear();

        bool result = _machine.HandleMessage(new Telegram { Message = 7 });

        Assert.Equal(new[] { expected }, _guard.Journal);
        Assert.Equal(handled, result);
    }

    [Fact]
    public void Being_in_a_state_means_the_same_kind_of_state()
    {
        Assert.False(_machine.IsInState(new Patrol("p")));
        _machine.ChangeState(new Patrol("first"));
        Assert.True(_machine.IsInState(new Patrol("another")));
        Assert.False(_machine.IsInState(new Alarm("a")));
    }

    [Fact]
    public void A_telegram_runs_its_commands_in_the_order_subscribed()
    {
        var telegram = new Telegram();
        Assert.Equal((-1, -1, -1, (object?)null), (telegram.Sender, telegram.Receiver, telegram.Message, telegram.ExtraInfo));
        telegram.DoCommand(); // none subscribed: nothing happens

        var ran = new List<string>();
        Action a = () => ran.Add("a"), b = () => ran.Add("b");
        telegram.onCommand += a;
        telegram.onCommand += b;
        telegram.onCommand += a;
        telegram.DoCommand();
        // Removing a delegate takes out its last occurrence, so a, b, a becomes a, b, and the
        // second run adds those two after the first run's three entries.
        telegram.onCommand -= a;
        telegram.DoCommand();

        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, ran);
    }
}
