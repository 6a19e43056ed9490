/*
 * Checks how SceneLoader turns content files into live scenes, and what it leaves behind when a
 * load is abandoned or refused. The tests take a fresh world, headless host and loader from
 * ContentFixtures.NewWorld, which also clears the shared Stamps list. Asynchronous loads and
 * unloads advance as the host runs frames, so those tests queue an operation, run frames and then
 * read its result. Probes write to Stamps.Created as they wake, and that list is the evidence of
 * which objects woke and in what order.
 */
using System.Numerics;
using KTGF.Engine;
using KTGF.Tests.Content;
using Xunit;

namespace KTGF.Tests;

public class ContentSceneTests
{
    /// <summary>
    /// Also the scene's key in the world: FindScene and UnloadSceneAsync take the same path.
    /// </summary>
    private const string Harbor = "Assets/GameMain/Scenes/Harbor.scene";

    [Fact]
    public void SceneLoadsOverSeveralFramesAndWakesOnlyActiveObjects()
    {
        var (world, host, loader) = ContentFixtures.NewWorld();
        loader.ObjectsPerFrame = 2;
        int completions = 0;
        SceneLoadOperation op = loader.LoadSceneAsync(Harbor);
        op.Completed += _ => completions++;

        var progress = new List<float>();
        int frames = 0;
        // The cap of 50 turns a stalled load into a failed IsDone assertion instead of an endless
        // loop.
        while (!op.IsDone && frames < 50)
        {
            Assert.Empty(Stamps.Created); // nothing wakes before the last frame
            host.RunFrame();
            frames++;
            progress.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1, completions);
        Assert.True(frames >= 5, $"loaded in {frames} frames");
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], string.Join(", ", progress));
        Assert.True(progress[0] < 0.5f);
        Assert.Equal(1f, progress[^1]);
        // Exactly zero, because the loop stops right after the frame that finished the load.
        Assert.Equal(0f, world.Time.TimeSinceLevelLoad);

        Scene scene = op.Scene!;
        Assert.Same(scene, world.FindScene(Harbor));
        Assert.Equal("Harbor", scene.Name);
        Assert.Equal(new[] { "Harbor", "Storm" }, scene.RootObjects.Select(r => r.Name));

        // Fields were set before creation; parents woke before children; the disabled probe was still created.
        Assert.Equal(new[] { "Harbor:4.5", "Dock:1", "Crane:2" }, Stamps.Created);
        SceneObject harbor = scene.RootObjects[0];
        Assert.Equal("Port", harbor.Tag);
        Assert.Equal(3, harbor.Layer);
        Assert.Equal(new Vector3(1, 2, 3), harbor.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), harbor.Transform.LocalScale);
        // Turns are compared by the angle between them with a small tolerance, since rounding
        // makes exact quaternion equality unreliable.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), harbor.Transform.LocalRotation) < 0.01f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 90), harbor.Find("Lamp")!.Transform.LocalRotation) < 0.01f);
        Assert.False(harbor.Find("Dock/Crane")!.GetComponent<Probe>()!.Enabled);

        // The inactive root stays asleep until switched on.
        SceneObject storm = scene.RootObjects[1];
        Assert.False(storm.ActiveInHierarchy);
        storm.SetActive(true);
        // No frame runs between SetActive and this check, so the creation handler must run inside
        // the call itself.
        Assert.Equal("Storm:9", Stamps.Created[^1]);

        SceneLoadOperation unload = loader.UnloadSceneAsync(Harbor);
        Assert.False(unload.IsDone);
        Assert.NotNull(world.FindScene(Harbor));
        host.RunFrame();
        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.Null(world.FindScene(Harbor));
        Assert.True(harbor.IsDestroyed && storm.IsDestroyed);
    }

    [Fact]
    public void UnloadDuringALoadAbandonsIt()
    {
        var (world, host, loader) = ContentFixtures.NewWorld();
        loader.ObjectsPerFrame = 1;
        SceneLoadOperation load = loader.LoadSceneAsync(Harbor);
        host.RunFrames(3); // parsed, two objects built
        Assert.False(load.IsDone);
        // Shows that half-built objects are already in the world; without this the zero count at
        // the end would prove nothing.
        Assert.True(ContentFixtures.CountObjects(world) > 0);

        SceneLoadOperation unload = loader.UnloadSceneAsync(Harbor);
        Assert.True(host.RunUntil(() => unload.IsDone, 5));
        Assert.Null(unload.Error);
        // The abandoned load still finishes, with an error, so code waiting on IsDone is not left
        // hanging.
        Assert.True(load.IsDone);
        Assert.NotNull(load.Error);
        Assert.Null(world.FindScene(Harbor));
        Assert.Equal(0, ContentFixtures.CountObjects(world));
        Assert.Empty(Stamps.Created);
    }

    [Fact]
    public void ReferencesResolveToObjectsComponentsAndAssets()
    {
        var (world, _, loader) = ContentFixtures.NewWorld();
        // LoadScene builds the whole scene within the call, so no host is needed.
        Scene scene = loader.LoadScene(world, Harbor);
        SceneObject harbor = scene.RootObjects[0];
        SceneObject crane = harbor.Find("Dock/Crane")!;
        Probe probe = harbor.GetComponent<Probe>()!;

        Assert.Same(crane, probe.TargetObject);
        Assert.Same(harbor.Find("Dock")!.Transform, probe.TargetTransform);
        Assert.Same(crane.GetComponent<Marker>(), probe.MarkerRef);
        // MarkerRef is declared as the class and Marked as the interface IMarked; both must
        // resolve to the one component.
        Assert.Same(crane.GetComponent<Marker>(), probe.Marked);
        Assert.Equal("Harbor notes", probe.Notes!.Text.TrimEnd());
        Assert.Same(world.Assets!.Load<ProbeSettings>("Assets/GameMain/Configs/Probe.asset"), probe.Settings);
        Assert.Equal(2.5f, probe.Settings!.Gain);
        Assert.Equal(ProbeMode.Fast, probe.Settings.Mode);
        Assert.Equal(new Vector2(1, 3), probe.Settings.Window);
    }

    /// <summary>
    /// Each row holds a path under Assets/GameMain, the object path the error must name, and a part
    /// of its message. Malformed JSON gives no object to blame, so that row expects
    /// ContentException.WholeFile.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "Bad/UnknownType.scene", "Pier/Post", "unknown component type 'KTGF.Tests.Content.NoSuchThing'" },
        { "Bad/UnknownField.scene", "Pier/Post", "unknown field 'Sped'" },
        { "Bad/BadReference.scene", "Pier/Post", "no object at 'Pier/Missing'" },
        { "Bad/MissingComponent.scene", "Pier/Post", "'Pier' has no component Marker" },
        { "Bad/WrongShape.scene", "Pier/Post", "field 'Offset' of 'KTGF.Tests.Content.Probe': expected an array of 3 numbers" },
        { "Bad/Malformed.scene", ContentException.WholeFile, "malformed JSON at line 3" },
        { "Bad/ThrowingSetter.scene", "Jetty/Fuse", "charge cannot be negative" },
        { "Bad/UnknownType.template", "Mine", "unknown component type 'Nope'" },
        { "Bad/ThrowingSetter.template", "Mine/Fuse", "charge cannot be negative" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void RefusedFileGivesOneErrorAndLeavesNothingBehind(string file, string objectPath, string problem)
    {
        var (world, host, loader) = ContentFixtures.NewWorld();
        string asset = "Assets/GameMain/" + file;
        var errors = new List<string>();
        // Keeps errors only, so lines of other levels can't upset the exact comparison below.
        void Capture(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        IDisposable listening = Log.Listen(Capture);
        try
        {
            string message;
            if (file.EndsWith(".template", StringComparison.Ordinal))
            {
                var e = Assert.Throws<ContentException>(() => world.Assets!.Load<Template>(asset).Instantiate(world));
                Assert.Equal(asset, e.File);
                Assert.Equal(objectPath, e.ObjectPath);
                message = e.Message;
            }
            else
            {
                // One object per frame leaves room for a failure after earlier objects are in the
                // world, which the zero count below then covers.
                loader.ObjectsPerFrame = 1;
                SceneLoadOperation op = loader.LoadSceneAsync(asset);
                Assert.True(host.RunUntil(() => op.IsDone, 50));
                Assert.Null(op.Scene);
                Assert.Null(world.FindScene(asset));
                message = op.Error!;
                Assert.Equal(new[] { message }, errors);
            }
            // For example, "Assets/GameMain/Bad/UnknownField.scene: Pier/Post: " must come before
            // the problem text.
            Assert.StartsWith($"{asset}: {objectPath}: ", message);
            Assert.Contains(problem, message);
            Assert.Equal(0, ContentFixtures.CountObjects(world));
            Assert.Empty(Stamps.Created);
        }
        finally
        {
            listening.Dispose();
        }
    }
}
