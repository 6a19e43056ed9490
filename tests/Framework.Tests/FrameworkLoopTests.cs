/*
 * Checks that FrameworkLoop runs its modules by order value rather than by registration, and that
 * the list may change while an update is running. Each Module writes its name to a shared log and
 * then runs an optional callback, which the test uses to unregister one module and register
 * another.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class FrameworkLoopTests
{
    private sealed class Module : IFrameworkUpdatable
    {
        private readonly List<string> _log;
        private readonly string _name;
        public Action? During;
        public Module(List<string> log, string name) { _log = log; _name = name; }
        public void FrameworkUpdate(float elapseSeconds, float realElapseSeconds) { _log.Add(_name); During?.Invoke(); }
    }

    [Fact]
    public void ModulesRunInOrderAndMayLeaveOrJoinDuringAnUpdate()
    {
        // The loop is static and this class has no fixture to reset it, so the test empties it
        // before and after.
        FrameworkLoop.Reset();
        var log = new List<string>();
        var events = new Module(log, "events");
        var entities = new Module(log, "entities");
        var ui = new Module(log, "ui");
        var late = new Module(log, "late");
        FrameworkLoop.Register(FrameworkLoop.OrderEvents, events);
        FrameworkLoop.Register(FrameworkLoop.OrderUI, ui);
        FrameworkLoop.Register(FrameworkLoop.OrderEntity, entities);
        // Runs inside the first update, after "entities" has been logged, so that name appears
        // once and "late" first appears in the second update.
        entities.During = () =>
        {
            FrameworkLoop.Unregister(entities);
            FrameworkLoop.Register(FrameworkLoop.OrderProcedure, late);
        };

        FrameworkLoop.Update(0.1f, 0.1f);
        FrameworkLoop.Update(0.1f, 0.1f);
        FrameworkLoop.Reset();

        // Leaving mid-update skips nobody; the newcomer joins at the next update, in its order.
        Assert.Equal(new[] { "entities", "ui", "events", "late", "ui", "events" }, log);
    }
}
