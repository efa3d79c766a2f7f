/*
 * Drives a small gameplay state machine through its transitions and compares the log of Enter and
 * Exit calls. LoopMachine maps state types to state objects, and each state reports back through
 * Record, which adds the state active at that moment. The log therefore shows both the order of
 * calls and when ActiveState switches: after the old state's Exit and before the new state's
 * Enter. One type is left out of the map and one is mapped to the wrong object, to pin down the
 * failure paths.
 */
using Dravolt.StateMachine;

namespace Game.Tests.Foundation.StateMachines;

public sealed class StateMachineTests
{
    [Fact]
    public void State_machine_enter_and_exit_order()
    {
        var machine = new LoopMachine();

        machine.Enter<Prepare>();
        machine.Enter<Play>();
        machine.Enter<Finish>();

        // Play leaves no Exit entry when Finish takes over, because a game loop state has no exit
        // work here, unlike Prepare.
        Assert.Equal(
            [
                "Prepare.Enter (active Prepare)",
                "Prepare.Exit (active Prepare)",
                "Play.Enter (active Play)",
                "Finish.Enter (active Finish)",
            ],
            machine.Calls);
        Assert.Same(machine.Finish, machine.ActiveState);
    }

    [Fact]
    public void Entering_the_active_state_again_neither_exits_nor_enters_it()
    {
        var machine = new LoopMachine();
        machine.Enter<Prepare>();
        machine.Calls.Clear();

        machine.Enter<Prepare>();
        machine.Enter<Weighed, int>(3);
        machine.Calls.Clear();
        // The payload differs from the first one, 4 instead of 3, and is still not delivered: the
        // comparison is by state, not by payload.
        machine.Enter<Weighed, int>(4);

        Assert.Empty(machine.Calls);
        Assert.Same(machine.Weighed, machine.ActiveState);
    }

    [Fact]
    public void A_payload_entry_hands_the_payload_to_the_state_after_the_old_state_exited()
    {
        var machine = new LoopMachine();
        machine.Enter<Prepare>();

        machine.Enter<Weighed, int>(7);

        // Prepare still counts as active during its own Exit, and Weighed already does when the
        // payload arrives.
        Assert.Equal(["Prepare.Enter (active Prepare)", "Prepare.Exit (active Prepare)", "Weighed.Enter 7 (active Weighed)"], machine.Calls);
    }

    [Fact]
    public void An_unregistered_type_fails_before_anything_changes()
    {
        var machine = new LoopMachine();
        machine.Enter<Prepare>();
        machine.Calls.Clear();

        // The lookup has to fail before the old state's Exit runs; otherwise the machine would be
        // left with a state that was already exited.
        Assert.Throws<KeyNotFoundException>(machine.Enter<Unregistered>);

        Assert.Empty(machine.Calls);
        Assert.Same(machine.Prepare, machine.ActiveState);
    }

    [Fact]
    public void A_type_registered_with_an_object_of_another_type_exits_the_active_state_and_leaves_none()
    {
        var machine = new LoopMachine();
        machine.Enter<Prepare>();
        machine.Calls.Clear();

        // The type is found in the map, but the object under it is a Play. Nothing is thrown: the
        // old state exits, no state is entered and ActiveState becomes null.
        machine.Enter<Misregistered>();

        Assert.Equal(["Prepare.Exit (active Prepare)"], machine.Calls);
        Assert.Null(machine.ActiveState);

        machine.Calls.Clear();
        // Repeats the failed entry with no active state to exit, which must not throw, then shows
        // that the machine can still enter a proper state.
        machine.Enter<Misregistered>();
        machine.Enter<Play>();
        Assert.Equal(["Play.Enter (active Play)"], machine.Calls);
    }

    [Fact]
    public void A_game_loop_state_is_left_without_exit_work_and_the_gameplay_machine_starts_with_its_arguments()
    {
        var machine = new LoopMachine();
        machine.Initalize();
        // Play's Enter adds one to this, so the 3 at the end shows that Play was entered once and
        // that the value set before Start survived it.
        machine.Progress = 2;

        // Start stores the arguments through the base class and then enters Prepare, so the log
        // begins there without an explicit Enter.
        machine.Start("level 5");
        machine.Enter<Play>();
        machine.Leave();

        Assert.Equal("level 5", machine.StartArgs);
        Assert.Equal(
            [
                "Initalize",
                "Prepare.Enter (active Prepare)",
                "Prepare.Exit (active Prepare)",
                "Play.Enter (active Play)",
                "Finish.Enter (active Finish)",
            ],
            machine.Calls);
        Assert.Same(machine.Finish, machine.ActiveState);
        Assert.Equal(3, machine.Progress);
    }

    /// <summary>
    /// A machine with an int as progress and a string as start arguments. The states are made in
    /// the constructor and get the machine itself, so they can write to its log.
    /// </summary>
    private sealed class LoopMachine : AGameplayStateMachine<int, string>
    {
        public LoopMachine()
        {
            Prepare = new Prepare(this);
            Play = new Play(this);
            Finish = new Finish(this);
            Weighed = new Weighed(this);
            States[typeof(Prepare)] = Prepare;
            States[typeof(Play)] = Play;
            States[typeof(Finish)] = Finish;
            States[typeof(Weighed)] = Weighed;
            // Wrong on purpose: the key names one type and the object is of another, which makes
            // the cast to the requested state come out as null.
            States[typeof(Misregistered)] = Play;
        }

        public List<string> Calls { get; } = [];

        public Prepare Prepare { get; }

        public Play Play { get; }

        public Finish Finish { get; }

        public Weighed Weighed { get; }

        public override void Initalize() => Calls.Add("Initalize");

        public override void Start(string startArgs)
        {
            base.Start(startArgs);
            Enter<Prepare>();
        }

        public override void Leave() => Enter<Finish>();

        /// <summary>
        /// Reads ActiveState at the time of the call, so an entry shows the machine in the middle
        /// of a transition, not after it.
        /// </summary>
        public void Record(string call) => Calls.Add($"{call} (active {ActiveState?.GetType().Name ?? "none"})");
    }

    private sealed class Prepare(LoopMachine machine) : APrepareState<LoopMachine>(machine)
    {
        public override void Enter() => StateMachine.Record("Prepare.Enter");

        public override void Exit() => StateMachine.Record("Prepare.Exit");
    }

    /// <summary>
    /// Overrides only Enter, so leaving it adds nothing to the log.
    /// </summary>
    private sealed class Play(LoopMachine machine) : AGameLoopState<LoopMachine>(machine)
    {
        public override void Enter()
        {
            StateMachine.Record("Play.Enter");
            StateMachine.Progress++;
        }
    }

    private sealed class Finish(LoopMachine machine) : ALeaveState<LoopMachine>(machine)
    {
        public override void Enter() => StateMachine.Record("Finish.Enter");

        public override void Exit() => StateMachine.Record("Finish.Exit");
    }

    /// <summary>
    /// Takes its payload through IPayloadState and its exit through IExitableState, so it is
    /// entered by the two-argument Enter only.
    /// </summary>
    private sealed class Weighed(LoopMachine machine) : AState<LoopMachine>(machine), IPayloadState<int>, IExitableState
    {
        public void Enter(int payload) => StateMachine.Record($"Weighed.Enter {payload}");

        public void Exit() => StateMachine.Record("Weighed.Exit");
    }

    /// <summary>
    /// Kept out of the map on purpose; it satisfies the constraints of Enter but cannot be found.
    /// </summary>
    private sealed class Unregistered : IState, IExitableState
    {
        public void Enter()
        {
        }

        public void Exit()
        {
        }
    }

    private sealed class Misregistered : IState, IExitableState
    {
        public void Enter()
        {
        }

        public void Exit()
        {
        }
    }
}
