/*
 * Drives a ProcedureComponent frame by frame and checks when its procedures are initialised,
 * entered, updated, left and destroyed. The nested procedures append a line per callback to one
 * static log, which a test clears first and later compares with the expected sequence. A test adds
 * the component, sets the type names and the entrance, and then runs frames, so the names must be
 * in place before the first step. The failure cases use an unknown name and a throwing update to
 * show what stops and what carries on.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class ProcedureTests : FrameworkFixture
{
    /// <summary>
    /// Static because the component makes the procedures from their type names, which leaves a test
    /// no instance to hand a list to. Lines from an earlier test would still be here, hence the
    /// Clear at the start of a test.
    /// </summary>
    private static readonly List<string> s_log = new();

    public abstract class StampProcedure : ProcedureBase
    {
        /// <summary>
        /// The runtime type name, so callbacks inherited from this base log as "First" or "Second",
        /// not as "StampProcedure".
        /// </summary>
        private string Tag => GetType().Name;
        protected override void OnInit(IFsm owner) { base.OnInit(owner); s_log.Add(Tag + ".init"); }
        protected override void OnEnter(IFsm owner) { base.OnEnter(owner); s_log.Add(Tag + ".enter"); }
        protected override void OnLeave(IFsm owner, bool isShutdown) { base.OnLeave(owner, isShutdown); s_log.Add($"{Tag}.leave({isShutdown})"); }
        protected override void OnDestroy(IFsm owner) { base.OnDestroy(owner); s_log.Add(Tag + ".destroy"); }
        protected override void OnUpdate(IFsm owner, float elapse, float real)
        {
            base.OnUpdate(owner, elapse, real);
            s_log.Add(Tag + ".update");
        }
    }

    public sealed class First : StampProcedure
    {
        protected override void OnUpdate(IFsm owner, float elapse, float real)
        {
            base.OnUpdate(owner, elapse, real);
            // The change happens inside this call: First is left and Second entered before it
            // returns. That is why "First.after-change" follows "Second.enter" in the expected
            // log.
            ChangeState<Second>(owner);
            s_log.Add("First.after-change");
        }
    }

    public sealed class Second : StampProcedure { }

    public sealed class Faulty : StampProcedure
    {
        protected override void OnUpdate(IFsm owner, float elapse, float real)
        {
            // The base call logs "Faulty.update" before the throw, so the log can count the
            // updates that were attempted.
            base.OnUpdate(owner, elapse, real);
            throw new InvalidOperationException("faulty update");
        }
    }

    private static string NameOf<T>() => typeof(T).AssemblyQualifiedName!;

    [Fact]
    public void ProceduresInitThenEnterAtTheEndOfTheFirstFrameAndChangeFromUpdate()
    {
        s_log.Clear();
        var procedures = Root.AddComponent<ProcedureComponent>();
        procedures.AvailableProcedureTypeNames = new[] { NameOf<First>(), NameOf<Second>() };
        procedures.EntranceProcedureTypeName = NameOf<First>();

        // Step and EndFrame are called apart here to look between them: initialisation is done
        // after the step, while the entrance procedure becomes current at the end of the frame.
        World.Step(Host.FrameDelta);
        Assert.Equal(new[] { "First.init", "Second.init" }, s_log);
        Assert.Null(procedures.CurrentProcedure);
        World.EndFrame();
        Assert.IsType<First>(procedures.CurrentProcedure);

        Host.RunFrame();
        Assert.IsType<Second>(procedures.CurrentProcedure);
        // Second was entered during First's update and gets no update of its own in that frame, so
        // its time is still zero.
        Assert.Equal(0f, procedures.CurrentProcedureTime);
        Host.RunFrames(2);
        // Compared to five decimals because the time is a sum of float frame steps.
        Assert.Equal(2 * Host.FrameDelta, procedures.CurrentProcedureTime, 5);
        Assert.True(procedures.HasProcedure<Second>());

        World.Destroy(Root);
        // The destruction shows in the log after a further frame: the current procedure leaves
        // with isShutdown true, then both are destroyed in the order they were listed.
        Host.RunFrame();
        Assert.Equal(new[]
        {
            "First.init", "Second.init", "First.enter",
            "First.update", "First.leave(False)", "Second.enter", "First.after-change",
            "Second.update", "Second.update",
            "Second.leave(True)", "First.destroy", "Second.destroy",
        }, s_log);
    }

    [Fact]
    public void AnUnknownProcedureNameIsLoggedAndNothingStarts()
    {
        s_log.Clear();
        var errors = new List<string>();
        Action<LogLevel, string> onLog = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        IDisposable listening = Log.Listen(onLog);
        try
        {
            var procedures = Root.AddComponent<ProcedureComponent>();
            procedures.AvailableProcedureTypeNames = new[] { NameOf<First>(), "KTGF.NoSuchProcedure" };
            procedures.EntranceProcedureTypeName = NameOf<First>();
            Host.RunFrames(2);
            Assert.Null(procedures.CurrentProcedure);
            Assert.Contains(errors, m => m.Contains("KTGF.NoSuchProcedure"));
            // First has a valid name, yet it is not even initialised: one bad name keeps the whole
            // list from starting.
            Assert.Empty(s_log);
        }
        finally { listening.Dispose(); }
    }

    [Fact]
    public void AProcedureWhoseUpdateThrowsStaysCurrentAndTheRestOfTheFrameworkRuns()
    {
        s_log.Clear();
        var procedures = Root.AddComponent<ProcedureComponent>();
        procedures.AvailableProcedureTypeNames = new[] { NameOf<Faulty>() };
        procedures.EntranceProcedureTypeName = NameOf<Faulty>();
        int dispatched = 0;
        Events.Subscribe(12345, (_, _) => dispatched++);
        // This frame enters Faulty without updating it, so the three frames of the loop give
        // exactly three updates.
        Host.RunFrame();
        for (int i = 0; i < 3; i++)
        {
            Events.Fire(this, new ProbeEventArgs());
            Host.RunFrame();
        }

        Assert.IsType<Faulty>(procedures.CurrentProcedure);
        Assert.Equal(3, s_log.Count(l => l == "Faulty.update"));
        Assert.Equal(3, dispatched); // the event pool updates after the procedures, in the same frame
        Assert.Equal(3, World.Faults.Count);
        // Three throws count as three faults, but they come from one place in the code.
        Assert.Equal(1, World.Faults.PlaceCount);
    }

    private sealed class ProbeEventArgs : GameEventArgs
    {
        public override int Id => 12345;
        public override void Clear() { }
    }
}
