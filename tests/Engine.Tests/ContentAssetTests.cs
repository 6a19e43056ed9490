/*
 * Checks AssetDatabase: asynchronous loads, the names it refuses, its listing and its search for
 * the content root. The asynchronous tests request assets in a fresh fixture world, see that
 * nothing is reported during the call, then run headless frames and look at what the callback or
 * Receiver collected. A failed load arrives the same way as a successful one, with an error text
 * and no asset. The other tests call a database directly and run no frames.
 */
using KTGF.Engine;
using KTGF.Tests.Content;
using Xunit;

namespace KTGF.Tests;

public class ContentAssetTests
{
    [Fact]
    public void AsyncLoadsCompleteOnALaterFrame()
    {
        var (world, host, _) = ContentFixtures.NewWorld();
        var results = new List<AssetLoadResult>();
        world.Assets!.LoadAsync("Assets/GameMain/Configs/Notes.txt", typeof(TextAsset), results.Add);
        world.Assets.LoadAsync("Assets/GameMain/Configs/Missing.txt", typeof(TextAsset), results.Add);
        Assert.Empty(results);

        host.RunFrame();

        Assert.Equal(2, results.Count);
        // Results are read by position, so this also expects them in the order of the requests.
        var notes = Assert.IsType<TextAsset>(results[0].Asset);
        Assert.Null(results[0].Error);
        Assert.Equal("Notes", notes.Name);
        Assert.Equal("Harbor notes", notes.Text.TrimEnd());
        Assert.Null(results[1].Asset);
        Assert.Contains("Assets/GameMain/Configs/Missing.txt", results[1].Error);
        Assert.Contains("not found", results[1].Error);

        // A request made from a frame handler, even of a cached asset, waits for the next frame.
        int calls = 0;
        var requester = new SceneObject(world, "Requester").AddComponent<RequestOnFrame>();
        requester.Request = () => world.Assets.LoadAsync("Assets/GameMain/Configs/Notes.txt", typeof(TextAsset), _ => calls++);
        host.RunFrame();
        // This frame only ran the handler that makes the request; the callback is due in the next
        // one.
        Assert.Equal(0, calls);
        host.RunFrame();
        Assert.Equal(1, calls);
    }

    private sealed class Receiver : IAssetLoadReceiver
    {
        public readonly List<(string Name, object? Asset, string? Error, object? State, int Frame)> Heard = new();
        /// <summary>
        /// Must be set before a load completes, since OnAssetLoaded reads the frame count from it.
        /// </summary>
        public World? World;

        public void OnAssetLoaded(string assetName, object? asset, string? error, float duration, object? state)
        {
            Assert.InRange(duration, 0f, 60f);
            Heard.Add((assetName, asset, error, state, World!.Time.FrameCount));
        }
    }

    [Fact]
    public void AReceiverIsToldEachOutcomeWithItsOwnStateOnALaterFrame()
    {
        var (world, host, _) = ContentFixtures.NewWorld();
        var receiver = new Receiver { World = world };
        // Taken before the requests, so a greater frame number in each report proves that it came
        // in a later frame.
        int asked = world.Time.FrameCount;
        world.Assets!.LoadAsync("Assets/GameMain/Configs/Notes.txt", typeof(TextAsset), receiver, "first");
        world.Assets.LoadAsync("Assets/GameMain/Configs/Missing.txt", typeof(TextAsset), receiver, 2);
        world.Assets.LoadAsync("Assets/GameMain/Configs/Notes.txt", typeof(TextAsset), receiver, null);
        Assert.Empty(receiver.Heard);

        host.RunFrame();

        Assert.Equal(3, receiver.Heard.Count);
        Assert.All(receiver.Heard, h => Assert.True(h.Frame > asked));
        // Each state returns with its own request, in order, including a boxed number and null.
        Assert.Equal(new object?[] { "first", 2, null }, receiver.Heard.Select(h => h.State));
        Assert.Equal("Notes", Assert.IsType<TextAsset>(receiver.Heard[0].Asset).Name);
        // Two requests for one name yield the same instance, though each is reported separately.
        Assert.Same(receiver.Heard[0].Asset, receiver.Heard[2].Asset);
        Assert.Null(receiver.Heard[0].Error);
        Assert.Null(receiver.Heard[1].Asset);
        Assert.Contains("not found", receiver.Heard[1].Error);
        Assert.Equal("Assets/GameMain/Configs/Missing.txt", receiver.Heard[1].Name);
    }

    [Theory]
    [InlineData("../Fixtures/Assets/GameMain/Configs/Notes.txt")]
    [InlineData("Assets/GameMain/../../../Engine.Tests.dll")]
    [InlineData("Assets/GameMain/./Configs/Notes.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("Assets\\GameMain\\Configs\\Notes.txt")]
    [InlineData("")]
    public void NamesThatLeaveTheRootAreRefused(string name)
    {
        var db = new AssetDatabase(ContentFixtures.Root);
        // Exists answers false for a refused name instead of throwing, unlike the two calls below.
        Assert.False(db.Exists(name));
        Assert.Throws<ArgumentException>(() => db.GetFullPath(name));
        Assert.Throws<ContentException>(() => db.Load<TextAsset>(name));
    }

    [Fact]
    public void DatabaseListsAndFindsAssets()
    {
        var db = new AssetDatabase(ContentFixtures.Root);
        Assert.True(db.Exists("Assets/GameMain/Configs/Notes.txt"));
        Assert.Contains("Assets/GameMain/Templates/Buoy.template", db.AllAssetNames());
        Assert.Equal(Path.Combine(ContentFixtures.Root, "Assets", "GameMain", "Configs", "Notes.txt"), db.GetFullPath("Assets/GameMain/Configs/Notes.txt"));

        // A load by name alone gives the same instance as a typed load.
        const string probe = "Assets/GameMain/Configs/Probe.asset", buoy = "Assets/GameMain/Templates/Buoy.template";
        // Tried in both orders: the probe is loaded by type first, the buoy by name alone first.
        Assert.Same(db.Load<ProbeSettings>(probe), db.Load(probe, typeof(object)));
        Assert.Same(db.Load(buoy, typeof(object)), db.Load<Template>(buoy));
        Assert.IsType<TextAsset>(db.Load("Assets/GameMain/Configs/Notes.txt", typeof(object)));
        // The probe is already loaded as ProbeSettings, and asking for it as another type must
        // still fail.
        Assert.Throws<ContentException>(() => db.Load<Template>(probe));

        // The repository's own content folder is found from anywhere below the repository.
        string? root = AssetDatabase.FindRoot(AppContext.BaseDirectory);
        Assert.NotNull(root);
        Assert.True(Directory.Exists(Path.Combine(root, "Assets", "GameMain")));
        // Relies on there being no content folder for FindRoot to find from the system's temporary
        // folder.
        Assert.Null(AssetDatabase.FindRoot(Path.GetTempPath()));
    }

    private sealed class RequestOnFrame : Behaviour
    {
        public Action? Request;

        protected override void OnFrame()
        {
            Request?.Invoke();
            // Cleared so that the request goes out once, although OnFrame runs again in the next
            // frame.
            Request = null;
        }
    }
}
