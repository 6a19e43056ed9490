using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>Two worlds stepped on two threads at once each keep their own components, frame loop and event pool.</summary>
public sealed class SideBySideWorldsTests
{
    private sealed class WordEventArgs : GameEventArgs
    {
        public static readonly int EventId = typeof(WordEventArgs).GetHashCode();
        public override int Id => EventId;
        public string Word { get; set; } = "";
        public override void Clear() => Word = "";
    }

    /// <summary>Fires its word every frame through whichever event component the framework finds.</summary>
    private sealed class Speaker : Behaviour
    {
        public string Word = "";
        protected override void OnFrame()
        {
            WordEventArgs e = ReferencePool.Acquire<WordEventArgs>();
            e.Word = Word;
            FrameworkComponents.Get<EventComponent>()!.Fire(this, e);
        }
    }

    private sealed record Seen(bool OwnEvents, List<string> Heard, int Unused);

    [Fact]
    public async Task EachWorldHearsOnlyItsOwnEvents()
    {
        using var bothReady = new Barrier(2);
        Seen Run(string word)
        {
            var world = new World(1);
            var host = new HeadlessHost(world);
            var root = new SceneObject(world, "Framework");
            root.AddComponent<BaseComponent>();
            EventComponent events = root.AddComponent<EventComponent>();
            var heard = new List<string>();
            events.Subscribe(WordEventArgs.EventId, (_, e) => heard.Add(((WordEventArgs)e).Word));
            var speaker = new SceneObject(world, "Speaker");
            speaker.AddComponent<Speaker>().Word = word;
            bothReady.SignalAndWait(); // both worlds are registered before either steps
            host.RunFrames(20);
            speaker.SetActive(false);
            host.RunFrame(); // the last word is dispatched and its event goes back to the pool
            bothReady.SignalAndWait();
            return new Seen(FrameworkComponents.Get<EventComponent>() == events, heard, ReferencePool.UnusedCount(typeof(WordEventArgs)));
        }

        Task<Seen> a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        Task<Seen> b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        Seen[] seen = await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromSeconds(30));

        foreach ((Seen one, string word) in new[] { (seen[0], "a"), (seen[1], "b") })
        {
            Assert.True(one.OwnEvents);
            Assert.Equal(Enumerable.Repeat(word, 20), one.Heard);
            Assert.Equal(1, one.Unused); // one pooled event reused frame after frame, in this world's pool alone
        }
    }
}
