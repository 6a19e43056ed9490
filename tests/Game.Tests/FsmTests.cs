/*
 * Checks the KTFSM state machine by comparing the exact order of lifecycle calls and events. Build
 * returns an unlaunched machine with two StampStates, idle and run, which write each call into the
 * shared Owner.Seq. Registration alone initialises a state, so a sequence starts with two init
 * entries before any launch. Tests then launch, update, fire events or shut down, and compare Seq
 * with the expected list.
 */
using System.Globalization;
using KTGF.Engine;
using KTGF.Fsm;
using Xunit;

namespace KTGF.Tests;

public class FsmTests
{
    /// <summary>
    /// Missing is the key no test registers, used to ask for an unknown state.
    /// </summary>
    public enum Key { None, Idle, Run, Missing }

    private sealed class Owner
    {
        public readonly List<string> Seq = new();
    }

    /// <summary>Stamps every lifecycle call and event into the owner's sequence.</summary>
    private sealed class StampState : KTFSMState<Owner, Key>
    {
        private readonly string _id;
        /// <summary>
        /// A request for one change: the next update carries it out and clears it.
        /// </summary>
        public Key? ChangeOnUpdate;

        public StampState(string id) => _id = id;

        protected override void OnInit(Owner owner, KTFSM<Owner, Key> fsm) { base.OnInit(owner, fsm); owner.Seq.Add(_id + ".init"); }
        protected override void OnEnter(Owner owner, KTFSM<Owner, Key> fsm) { base.OnEnter(owner, fsm); owner.Seq.Add(_id + ".enter"); }
        protected override void OnExit(Owner owner, KTFSM<Owner, Key> fsm, bool isShutdown) { base.OnExit(owner, fsm, isShutdown); owner.Seq.Add($"{_id}.exit({isShutdown})"); }
        protected override void OnDestroy(Owner owner, KTFSM<Owner, Key> fsm) { base.OnDestroy(owner, fsm); owner.Seq.Add(_id + ".destroy"); }

        protected override void OnUpdate(Owner owner, KTFSM<Owner, Key> fsm, float dt)
        {
            base.OnUpdate(owner, fsm, dt);
            // The invariant culture keeps "0.5" the same on machines that write decimals with a
            // comma.
            owner.Seq.Add($"{_id}.update({dt.ToString(CultureInfo.InvariantCulture)})");
            if (ChangeOnUpdate is Key next)
            {
                // Cleared before the change, so a state that re-enters itself does not change
                // again on its next update.
                ChangeOnUpdate = null;
                ChangeState(fsm, next);
                // Stamped after ChangeState returns, which shows that exit and enter run to their
                // end inside the update that asked for them.
                owner.Seq.Add(_id + ".update-after-change");
            }
        }

        public void Hear(int id) => SubscribeEvent(id, OnHeard);
        /// <summary>
        /// Removal therefore has to match handlers by target and method, as delegate equality does,
        /// and not by reference.
        /// </summary>
        public void Unhear(int id) => UnsubscribeEvent(id, OnHeard); // a fresh handler object each call

        /// <summary>
        /// The handler is given the machine but no owner, so it takes the owner from the base
        /// class's field.
        /// </summary>
        private void OnHeard(KTFSM<Owner, Key> fsm, object? sender, object? data) =>
            _cachedOwner.Seq.Add($"{_id}.heard({data})");
    }

    private static (KTFSM<Owner, Key> Fsm, Owner Owner, StampState Idle, StampState Run) Build()
    {
        var owner = new Owner();
        var fsm = new KTFSM<Owner, Key>(owner);
        var idle = new StampState("idle");
        var run = new StampState("run");
        fsm.AddState(Key.Idle, idle);
        fsm.AddState(Key.Run, run);
        return (fsm, owner, idle, run);
    }

    [Fact]
    public void LifecycleRunsInOrderIncludingAChangeFromInsideUpdate()
    {
        var (fsm, owner, idle, _) = Build();
        // Before launch an update and an event have no state to reach, and neither leaves an entry
        // in the sequence.
        fsm.Update(1f);
        fsm.FireEvent(this, 7, "early");
        Assert.Null(fsm.CurrentState);

        fsm.LaunchWithState(Key.Idle);
        Assert.Null(fsm.LastState);
        idle.ChangeOnUpdate = Key.Run;
        // The change to run happens inside this update, yet run gets no update for the same 0.5;
        // its first is the 0.25 of the next call.
        fsm.Update(0.5f);
        fsm.Update(0.25f);
        // Only the current state exits, flagged as a shutdown; then both states are destroyed in
        // the order they were added.
        fsm.Shutdown();

        Assert.Equal(new[]
        {
            "idle.init", "run.init", "idle.enter",
            "idle.update(0.5)", "idle.exit(False)", "run.enter", "idle.update-after-change",
            "run.update(0.25)",
            "run.exit(True)", "idle.destroy", "run.destroy",
        }, owner.Seq);
        // Shutdown empties the state table but leaves the last key and LastState readable.
        Assert.Equal(Key.Run, fsm.CurrentStateKey);
        Assert.Same(idle, fsm.LastState);
        Assert.Empty(fsm.States);
    }

    [Fact]
    public void ChangingToTheCurrentKeyExitsAndReentersTheSameState()
    {
        var (fsm, owner, idle, _) = Build();
        fsm.LaunchWithState(Key.Idle);
        // Drops the two init entries and the launch's enter, so the list below holds the update
        // alone.
        owner.Seq.Clear();
        idle.ChangeOnUpdate = Key.Idle;
        fsm.Update(0f);
        Assert.Equal(new[] { "idle.update(0)", "idle.exit(False)", "idle.enter", "idle.update-after-change" }, owner.Seq);
        Assert.Same(fsm.CurrentState, fsm.LastState);
    }

    [Fact]
    public void UnknownKeyAndDuplicateKeyWarnAndChangeNothing()
    {
        using var logs = new FrameworkLogCapture();
        var (fsm, owner, idle, _) = Build();
        fsm.LaunchWithState(Key.Idle);
        var usurper = new StampState("usurper");
        // The first registration wins: the newcomer is not even initialised.
        fsm.AddState(Key.Idle, usurper);
        // The key is looked up before the current state is left, so idle neither exits nor becomes
        // LastState.
        fsm.LaunchWithState(Key.Missing);

        Assert.Equal(1, logs.Count(LogLevel.Warning, "State <color=#F8F868>Idle</color> is already exist!!"));
        Assert.Equal(1, logs.Count(LogLevel.Warning, "State <color=#F8F868>Missing</color> Not Exist!!"));
        Assert.DoesNotContain("usurper.init", owner.Seq);
        Assert.Same(idle, fsm.States[Key.Idle]);
        Assert.Same(idle, fsm.CurrentState);
        Assert.Null(fsm.LastState);
        Assert.Equal(Key.Idle, fsm.CurrentStateKey);
    }

    [Fact]
    public void EventsReachOnlyTheCurrentStateAndUnsubscribeRemovesOneOccurrence()
    {
        var (fsm, owner, idle, run) = Build();
        idle.Hear(1);
        // A second identical subscription is kept as its own entry, so one event is heard twice.
        idle.Hear(1);
        // This handler stays silent throughout because run never becomes the current state.
        run.Hear(1);
        fsm.LaunchWithState(Key.Idle);

        fsm.FireEvent(this, 1, "a");
        fsm.FireEvent(this, 2, "no-entry");
        idle.Unhear(1);
        fsm.FireEvent(this, 1, "b");
        idle.Unhear(1);
        fsm.FireEvent(this, 1, "c");

        // Skips idle.init, run.init and idle.enter. With two subscriptions "a" is heard twice,
        // after one removal "b" once, and after the second "c" not at all.
        Assert.Equal(new[] { "idle.heard(a)", "idle.heard(a)", "idle.heard(b)" }, owner.Seq.GetRange(3, owner.Seq.Count - 3));
    }

    [Fact]
    public void ShutdownBeforeLaunchDestroysWithoutExitAndClearsTheDataBoard()
    {
        var (fsm, owner, idle, _) = Build();
        fsm.SetData("boat", 1);
        // The second write to a key replaces the first; a key never written reads as null.
        fsm.SetData("boat", 2);
        Assert.Equal(2, fsm.GetData("boat"));
        Assert.Null(fsm.GetData("sellstore"));
        idle.Hear(1);

        fsm.Shutdown();

        // Nothing was launched, so no exit comes before the destroys.
        Assert.Equal(new[] { "idle.init", "run.init", "idle.destroy", "run.destroy" }, owner.Seq);
        Assert.Null(fsm.GetData("boat"));
        Assert.Empty(fsm.GlobalStates);

        // The destroyed state's handlers are gone: reused in a new machine it hears nothing.
        var again = new KTFSM<Owner, Key>(owner);
        again.AddState(Key.Idle, idle);
        again.LaunchWithState(Key.Idle);
        again.FireEvent(this, 1, "late");
        Assert.DoesNotContain("idle.heard(late)", owner.Seq);
    }
}
