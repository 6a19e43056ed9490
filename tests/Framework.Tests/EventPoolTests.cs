/*
 * Checks the path of event arguments from creation through dispatch and back into ReferencePool.
 * Fire holds the arguments until a later frame update, while FireNow runs the handlers within the
 * call. The tests share PingEventArgs, whose Create takes an instance from the pool. The exact
 * pool counts rely on the fixture clearing the pool before each test.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class EventPoolTests : FrameworkFixture
{
    private sealed class PingEventArgs : GameEventArgs
    {
        /// <summary>
        /// Subscribers pass this number and Id returns it for dispatch, so both must come from the
        /// same value.
        /// </summary>
        public static readonly int EventId = typeof(PingEventArgs).GetHashCode();
        public override int Id => EventId;
        public string Text { get; private set; } = "";

        public static PingEventArgs Create(string text)
        {
            // The instance may have been used before, so Text is set on each call.
            PingEventArgs e = ReferencePool.Acquire<PingEventArgs>();
            e.Text = text;
            return e;
        }

        public override void Clear() => Text = "";
    }

    /// <summary>Fires a ping from its frame handler on the chosen frame.</summary>
    private sealed class Pinger : Behaviour
    {
        public int FireOnFrame = -1;
        protected override void OnFrame()
        {
            if (World.Time.FrameCount == FireOnFrame) FrameworkComponents.Get<EventComponent>()!.Fire(this, PingEventArgs.Create("frame"));
        }
    }

    [Fact]
    public void AnEventFiredDuringAFrameReachesItsHandlersOnTheNextUpdateOnly()
    {
        var heard = new List<(int Frame, string Text)>();
        Events.Subscribe(PingEventArgs.EventId, (_, e) =>
        {
            heard.Add((World.Time.FrameCount, ((PingEventArgs)e).Text));
            // Fired from inside a dispatch: waits for the update after this one.
            if (((PingEventArgs)e).Text == "frame") Events.Fire(this, PingEventArgs.Create("nested"));
        });
        // Created after the base component, so it fires after this frame's dispatch has run.
        Root.AddComponent<Pinger>().FireOnFrame = 2;

        // Pinger fires in frame 2 after that frame's dispatch, so nothing is heard yet. Frame 3
        // delivers "frame", whose handler fires "nested", and frame 4 delivers that.
        Host.RunFrames(2);
        Assert.Empty(heard);
        Host.RunFrame();
        Assert.Equal(new[] { (3, "frame") }, heard);
        Host.RunFrame();
        Assert.Equal(new[] { (3, "frame"), (4, "nested") }, heard);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedOnceAndTheOthersStillHearEveryEvent()
    {
        var errors = new List<string>();
        Action<LogLevel, string> onLog = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        IDisposable listening = Log.Listen(onLog);
        try
        {
            var heard = new List<string>();
            Events.Subscribe(PingEventArgs.EventId, (_, e) => heard.Add("a:" + ((PingEventArgs)e).Text));
            // Subscribed between the two recording handlers, so the "c:" entries prove that
            // dispatch goes on past the exception.
            Events.Subscribe(PingEventArgs.EventId, Throwing);
            Events.Subscribe(PingEventArgs.EventId, (_, e) => heard.Add("c:" + ((PingEventArgs)e).Text));
            Events.Fire(this, PingEventArgs.Create("one"));
            Events.Fire(this, PingEventArgs.Create("two"));
            Host.RunFrame();
            Events.FireNow(this, PingEventArgs.Create("now"));

            // Events are handled one after another, and within each event the handlers run in the
            // order they subscribed.
            Assert.Equal(new[] { "a:one", "c:one", "a:two", "c:two", "a:now", "c:now" }, heard);
            // Each throw counts as a fault ("one", "two" and "now" make 3), while the log gets a
            // single error for the repeated failure.
            Assert.Equal(3, World.Faults.Count);
            string error = Assert.Single(errors);
            Assert.Contains("Event handler of", error);
            Assert.Contains(nameof(Throwing), error);
            Assert.Contains("bad handler", error);
            // The arguments still went back to the pool (the third reused one of the first two).
            Assert.Equal(2, ReferencePool.UnusedCount(typeof(PingEventArgs)));
        }
        finally { listening.Dispose(); }
    }

    private static void Throwing(object? sender, GameEventArgs e) => throw new InvalidOperationException("bad handler");

    [Fact]
    public void AHandlerThatUnsubscribesItselfDoesNotStopTheOthers()
    {
        var calls = new List<string>();
        EventHandler<GameEventArgs>? first = null;
        // The lambda captures the variable, not its value, so by the time it runs, first holds the
        // delegate that was subscribed and Unsubscribe can find it.
        first = (_, _) => { calls.Add("first"); Events.Unsubscribe(PingEventArgs.EventId, first!); };
        Events.Subscribe(PingEventArgs.EventId, first);
        Events.Subscribe(PingEventArgs.EventId, (_, _) => calls.Add("second"));
        Events.Subscribe(PingEventArgs.EventId, (_, _) => calls.Add("third"));

        Events.Fire(this, PingEventArgs.Create("a"));
        Events.Fire(this, PingEventArgs.Create("b"));
        Host.RunFrame();

        // Event "a" reaches all three handlers even though the first removes itself midway; "b"
        // reaches only the remaining two.
        Assert.Equal(new[] { "first", "second", "third", "second", "third" }, calls);
        Assert.Equal(2, Events.Count(PingEventArgs.EventId));
    }

    [Fact]
    public void DispatchedArgumentsAreClearedBackIntoThePool()
    {
        PingEventArgs? received = null;
        string textSeen = "";
        // The text is copied while the handler runs because the arguments are cleared after
        // dispatch. The reference is kept only so the test can inspect the recycled instance.
        Events.Subscribe(PingEventArgs.EventId, (_, e) => { received = (PingEventArgs)e; textSeen = received.Text; });

        Events.Fire(this, PingEventArgs.Create("hello"));
        // The single instance is still waiting to be dispatched, so the pool has none unused.
        Assert.Equal(0, ReferencePool.UnusedCount(typeof(PingEventArgs)));
        Host.RunFrame();

        Assert.Equal("hello", textSeen);
        Assert.Equal(1, ReferencePool.UnusedCount(typeof(PingEventArgs)));
        Assert.Equal("", received!.Text);
        // With one unused instance in the pool, Create has to return that one instead of making
        // another.
        Assert.Same(received, PingEventArgs.Create("again"));
        // Arguments nobody listens to go back as well.
        Events.Fire(this, LoadConfigSuccessEventArgs.Create("Assets/x.txt", 1f, this));
        Host.RunFrame();
        Assert.Equal(1, ReferencePool.UnusedCount(typeof(LoadConfigSuccessEventArgs)));
    }

    [Fact]
    public void ReservedArgumentsWaitUnusedAndAreHandedOutBeforeAnyNewOne()
    {
        ReferencePool.Reserve<PingEventArgs>(3);
        ReferencePool.Reserve<PingEventArgs>(2);   // enough unused already: makes none
        Assert.Equal(3, ReferencePool.UnusedCount(typeof(PingEventArgs)));

        var taken = new[] { PingEventArgs.Create("a"), PingEventArgs.Create("b"), PingEventArgs.Create("c") };
        Assert.Equal(0, ReferencePool.UnusedCount(typeof(PingEventArgs)));
        Assert.Equal(3, taken.Distinct().Count());
        foreach (PingEventArgs e in taken) ReferencePool.Release(e);
        // A second release of the same instance is refused. Were it accepted, the pool could hand
        // one object to two callers.
        Assert.Throws<InvalidOperationException>(() => ReferencePool.Release(taken[1]));
        ReferencePool.Reserve<PingEventArgs>(3);
        // Still 3: the refused release added nothing, and Reserve found enough unused instances.
        Assert.Equal(3, ReferencePool.UnusedCount(typeof(PingEventArgs)));
    }
}
