/*
 * Runs one scenario on two threads at once and compares what each thread observed. Run builds a
 * world with a camera and a talking behaviour, steps it and reads the results, all on its own
 * thread, and hands them back in a Seen record. The assertions run only after both tasks have
 * finished.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

/// <summary>Two worlds stepped on two threads at once each keep their own current world, cameras and log.</summary>
public sealed class SideBySideWorldsTests
{
    private sealed class Chatter : Behaviour
    {
        public string Word = "";
        protected override void OnFrame() => Log.Info(Word);
    }

    private sealed record Seen(bool OwnCurrent, Camera? Main, int Cameras, List<string> Heard);

    [Fact]
    public async Task EachThreadSeesOnlyItsOwnWorld()
    {
        using var bothReady = new Barrier(2);
        Seen Run(string word)
        {
            var heard = new List<string>();
            using IDisposable listening = Log.Listen((_, message) => heard.Add(message));
            var world = new World(1);
            var host = new HeadlessHost(world);
            var obj = new SceneObject(world, "Cam") { Tag = Camera.MainCameraTag };
            Camera camera = obj.AddComponent<Camera>();
            new SceneObject(world, "Talker").AddComponent<Chatter>().Word = word;
            bothReady.SignalAndWait(); // both worlds exist before either steps
            host.RunFrames(20);
            // Neither side reads its results until both have run 20 frames, so a word logged by
            // the other world would already be in the list.
            bothReady.SignalAndWait();
            return new Seen(World.Current == world, Camera.Main == camera ? camera : null, Camera.AllCameras.Count, heard);
        }

        Task<Seen> a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        Task<Seen> b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        // If one Run throws before signalling, the other stays blocked at the barrier and WhenAll
        // never completes; the timeout turns that into a failure.
        Seen[] seen = await Task.WhenAll(a, b).WaitAsync(TimeSpan.FromSeconds(30));

        foreach ((Seen one, string word) in new[] { (seen[0], "a"), (seen[1], "b") })
        {
            Assert.True(one.OwnCurrent);
            Assert.NotNull(one.Main);
            Assert.Equal(1, one.Cameras);
            Assert.Equal(Enumerable.Repeat(word, 20), one.Heard);
        }
    }
}
