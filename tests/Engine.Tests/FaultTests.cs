/*
 * Checks how the engine contains exceptions thrown by handlers, routines and click listeners.
 * Small behaviours throw on purpose beside others that count their calls, so a test can show that
 * a failure does not stop its neighbours. Two records are compared: world.Faults counts every
 * throw, while _log holds the lines written through Log, one for each place that failed. xUnit
 * builds a new instance of the class for each test case, so the log starts empty and Dispose ends
 * the listening.
 */
using System.Collections;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>A handler that throws is logged once per place and every other behaviour still runs.</summary>
public sealed class FaultTests : IDisposable
{
    /// <summary>
    /// Holds messages of all levels, so Assert.Single also proves that no other line was written.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _log = new();

    private readonly IDisposable _listening;

    public FaultTests() => _listening = Log.Listen(OnWritten);

    /// <summary>
    /// World.Current is static and the click test sets it, so it is cleared here to keep that world
    /// out of later tests.
    /// </summary>
    public void Dispose()
    {
        _listening.Dispose();
        World.Current = null;
    }

    private void OnWritten(LogLevel level, string message) => _log.Add((level, message));

    private sealed class Faulty : Behaviour
    {
        public string Throws = "";
        protected override void OnFirstFrame() => Throw(nameof(OnFirstFrame));
        protected override void OnPhysicsStep() => Throw(nameof(OnPhysicsStep));
        protected override void OnFrame() => Throw(nameof(OnFrame));
        protected override void OnAfterFrame() => Throw(nameof(OnAfterFrame));
        /// <summary>
        /// A separate method puts its own name in the stack trace, which the first test looks for
        /// as Faulty.Throw.
        /// </summary>
        private void Throw(string handler)
        {
            if (handler == Throws) throw new InvalidOperationException("boom in " + handler);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Physics, Frames, After;
        protected override void OnPhysicsStep() => Physics++;
        protected override void OnFrame() => Frames++;
        protected override void OnAfterFrame() => After++;
    }

    private sealed class RoutineOwner : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Gets through its first run up to the yield and throws when resumed.
        /// </summary>
        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom in routine");
        }
        public IEnumerator Ticking()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    /// <summary>
    /// The second value is the total number of throws in three frames: OnFirstFrame runs once, the
    /// other handlers once a frame.
    /// </summary>
    [Theory]
    [InlineData("OnFirstFrame", 1)]
    [InlineData("OnPhysicsStep", 3)]
    [InlineData("OnFrame", 3)]
    [InlineData("OnAfterFrame", 3)]
    public void AThrowingHandlerIsLoggedOnceWithItsPathAndStackAndTheOthersKeepTicking(string handler, int faults)
    {
        var world = new World(seed: 1);
        var host = new HeadlessHost(world, 0.02f);
        var parent = new SceneObject(world, "level");
        var bad = new SceneObject(world, "bad", parent.Transform);
        bad.AddComponent<Faulty>().Throws = handler;
        // Created after the faulty one, so it runs after it in every phase.
        Counter counter = new SceneObject(world, "good").AddComponent<Counter>();

        host.RunFrames(3);

        Assert.Equal((3, 3, 3), (counter.Physics, counter.Frames, counter.After));
        Assert.Equal(faults, world.Faults.Count);
        (LogLevel level, string message) = Assert.Single(_log);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains($"{handler} of 'level/bad' ({typeof(Faulty).FullName})", message);
        Assert.Contains("boom in " + handler, message);
        Assert.Contains(nameof(Faulty) + ".Throw", message); // the stack
    }

    [Fact]
    public void AThrowingRoutineStopsAloneAndIsLoggedOnce()
    {
        var world = new World(seed: 1);
        var host = new HeadlessHost(world);
        RoutineOwner owner = new SceneObject(world, "owner").AddComponent<RoutineOwner>();
        Routine failing = owner.StartRoutine(owner.Failing());
        owner.StartRoutine(owner.Ticking());
        Routine second = owner.StartRoutine(owner.Failing());

        host.RunFrames(4);

        Assert.True(failing.IsDone);
        Assert.True(second.IsDone);
        // One tick when the routine is started and one in each of the four frames: 1 + 4 = 5.
        Assert.Equal(5, owner.Ticks);
        // Both failing routines are counted, but they share a place, so one line is logged.
        Assert.Equal(2, world.Faults.Count);
        (_, string message) = Assert.Single(_log);
        Assert.Contains("Routine of 'owner'", message);
        Assert.Contains("boom in routine", message);
    }

    [Fact]
    public void EachPlaceIsLoggedOnceAndAnotherPlaceGetsItsOwnLine()
    {
        var world = new World(seed: 1);
        var host = new HeadlessHost(world);
        new SceneObject(world, "a").AddComponent<Faulty>().Throws = "OnFrame";
        new SceneObject(world, "b").AddComponent<Faulty>().Throws = "OnFrame";
        new SceneObject(world, "c").AddComponent<Faulty>().Throws = "OnAfterFrame";

        host.RunFrames(5);

        // Three throwing behaviours over five frames: 3 * 5 = 15.
        Assert.Equal(15, world.Faults.Count);
        // A place does not depend on the object: a and b share OnFrame, so b gets no line of its
        // own.
        Assert.Equal(2, world.Faults.PlaceCount);
        Assert.Equal(2, _log.Count);
        Assert.Contains("OnFrame of 'a'", _log[0].Message);
        Assert.Contains("OnAfterFrame of 'c'", _log[1].Message);
    }

    [Fact]
    public void AThrowingClickListenerIsLoggedAndTheOtherListenersStillHearTheClick()
    {
        var world = new World(seed: 1);
        World.Current = world;
        Button button = new SceneObject(world, "button").AddComponent<Button>();
        var heard = new List<string>();
        button.OnClick.AddListener(() => heard.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => heard.Add("last"));

        button.Click();
        button.Click();

        // The second click gives the same pair again, so a throw neither cuts the round short nor
        // drops the good listeners.
        Assert.Equal(new[] { "first", "last", "first", "last" }, heard);
        Assert.Equal(2, world.Faults.Count);
        (_, string message) = Assert.Single(_log);
        Assert.Contains("Button click listener of", message);
        Assert.Contains("bad listener", message);
    }
}
