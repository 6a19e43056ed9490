/*
 * Pins down the order in which a world runs its behaviours and how routines advance between
 * frames. Stamper writes a line to a list from each lifecycle handler, so a whole tick can be
 * compared with an expected sequence. The routine tests use local iterators started on a Stamper
 * and count frames through a HeadlessHost.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class FrameOrderTests
{
    private sealed class Stamper : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        protected override void OnCreate() => Log.Add(Id + ".create");
        protected override void OnActivate() => Log.Add(Id + ".activate");
        protected override void OnFirstFrame() => Log.Add(Id + ".first");
        protected override void OnPhysicsStep() => Log.Add(Id + ".physics");
        protected override void OnFrame() => Log.Add(Id + ".frame");
        protected override void OnAfterFrame() => Log.Add(Id + ".after");
        protected override void OnDeactivate() => Log.Add(Id + ".deactivate");
        protected override void OnDestroyed() => Log.Add(Id + ".destroyed");
    }

    [Fact]
    public void OneTickRunsThePhasesInOrderAndBehavioursInCreationOrder()
    {
        var world = new World(seed: 1);
        var log = new List<string>();
        var obj = new SceneObject(world, "a");
        // The component is added while the object is off, so OnCreate waits for SetActive(true)
        // and finds Log and Id already set.
        obj.SetActive(false);
        var a = obj.AddComponent<Stamper>();
        a.Log = log; a.Id = "a";
        obj.SetActive(true);
        var bObj = new SceneObject(world, "b");
        bObj.SetActive(false);
        var b = bObj.AddComponent<Stamper>();
        b.Log = log; b.Id = "b";
        bObj.SetActive(true);
        log.Add("tick");
        world.Step(0.02f);
        world.EndFrame();
        // Creation and activation happen at once, before the tick. Within the tick a phase
        // finishes for both objects before the next phase starts.
        Assert.Equal(new[]
        {
            "a.create", "a.activate", "b.create", "b.activate", "tick", "a.first", "b.first",
            "a.physics", "b.physics", "a.frame", "b.frame", "a.after", "b.after",
        }, log);
    }

    [Fact]
    public void DeactivatedObjectStopsTickingAndItsRoutineNeverResumes()
    {
        var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var obj = new SceneObject(world, "r");
        obj.SetActive(false);
        var s = obj.AddComponent<Stamper>();
        s.Log = new List<string>(); s.Id = "r";
        obj.SetActive(true);
        int resumed = 0;
        IEnumerator<object?> Body()
        {
            // At 0.1 per frame this wait needs about three frames, so it is still pending when the
            // object is switched off after one.
            yield return new WaitSeconds(0.3f);
            resumed++;
        }
        s.StartRoutine(Body());
        host.RunFrames(1);
        obj.SetActive(false);
        host.RunFrames(10);
        // Ten more frames pass after switching back on, which shows that deactivation ended the
        // routine for good and did not just pause it.
        obj.SetActive(true);
        host.RunFrames(10);
        Assert.Equal(0, resumed);
        Assert.Contains("r.deactivate", s.Log);
    }

    [Fact]
    public void NestedIteratorsRunToTheirEndsAndTheOuterResumesAfterEach()
    {
        var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var obj = new SceneObject(world, "n");
        var s = obj.AddComponent<Stamper>();
        s.Log = new List<string>();
        var log = new List<string>();
        // The iterators capture this variable, so each log entry carries the frame in which it was
        // written; 0 means inside StartRoutine.
        int frame = 0;
        IEnumerator<object?> Inner(string id, int depth)
        {
            log.Add($"{id}.in@{frame}");
            yield return null;
            // Yielding another iterator makes this one wait until that one ends. A depth of 1
            // gives one extra level, marked by an added apostrophe.
            if (depth > 0) yield return Inner(id + "'", depth - 1);
            log.Add($"{id}.out@{frame}");
        }
        IEnumerator<object?> Outer()
        {
            yield return Inner("a", 1);
            log.Add($"between@{frame}");
            yield return Inner("b", 0);
            log.Add($"end@{frame}");
        }
        Routine r = s.StartRoutine(Outer());
        for (frame = 1; frame <= 8; frame++) host.RunFrame();

        // Only "yield return null" costs a frame. In frame 2 a' ends, a ends, the outer routine
        // resumes and b starts, all without further delay; b then needs frame 3 to finish.
        Assert.Equal(new[] { "a.in@0", "a'.in@1", "a'.out@2", "a.out@2", "between@2", "b.in@2", "b.out@3", "end@3" }, log);
        Assert.True(r.IsDone);
    }
}
