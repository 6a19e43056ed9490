/*
 * Exercises the resource manager and the asset manifest against fixture files and temporary
 * folders. The loading tests ask through a ResourceTestRig, run frames until the callbacks have
 * filled a list, and compare that list with the expected order, names and user data. The package
 * test first has the manifest checked and then loads an asset that the check refused. The manifest
 * tests need no rig: they build a manifest over a folder of their own, change files and read the
 * differences that Verify returns.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets its own world, and
    /// Dispose resets the static framework state before the next one.
    /// </summary>
    private readonly ResourceTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void LoadsAskedForInOneFrameCompleteLaterHigherPriorityFirstAndAMissingAssetFailsQuietly()
    {
        var done = new List<string>();
        // A result line starts with the frame it came in, for example "7 ok low Template", so that
        // one list proves both timing and order.
        var callbacks = new LoadAssetCallbacks(
            (name, asset, _, data) => done.Add($"{_rig.Frame} ok {data} {asset.GetType().Name}"),
            (name, error, data) => done.Add($"{_rig.Frame} fail {data} {error.Contains("Missing.txt")}"));
        _rig.Host.RunFrame();
        // The requests are made between frames, so the next frame is the first that could serve
        // them. With the frame count at 1, asked is 2 and a completion must come in frame 3 or
        // later.
        int asked = _rig.Frame + 1;
        // Asked for first but with the lowest priority, so it must finish last. The two requests
        // at priority 10 tie and keep the order in which they were asked.
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Box.template", typeof(Template), 0, callbacks, "low");
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Missing.txt", typeof(TextAsset), 5, callbacks, "gone");
        _rig.Resource.LoadAsset("Assets/GameMain/Scenes/Small.scene", typeof(TextAsset), 10, callbacks, "high");
        _rig.Resource.LoadAsset("Assets/GameMain/manifest.json", typeof(TextAsset), 10, callbacks, "high2");
        _rig.Host.RunFrame();
        Assert.Empty(done);

        Assert.True(_rig.Host.RunUntil(() => done.Count == 4, 10));
        Assert.All(done, d => Assert.True(int.Parse(d.Split(' ')[0]) > asked));
        // Cutting after the first space drops the frame number, leaving the outcome, the user data
        // and the last field to compare.
        Assert.Equal(new[] { "ok high TextAsset", "ok high2 TextAsset", "fail gone True", "ok low Template" },
            done.Select(d => d[(d.IndexOf(' ') + 1)..]));
        // A missing asset reaches its caller through the failure callback and leaves no error in
        // the log.
        Assert.Empty(_rig.Errors);
        Assert.True(_rig.Resource.HasAsset("Assets/GameMain/Scenes/Small.scene"));
        Assert.False(_rig.Resource.HasAsset("Assets/GameMain/Entities/Missing.txt"));
    }

    [Fact]
    public void LoadsAskedFromACompletionKeepTheirOwnNamesAndDataWhileEarlierRequestsAreReused()
    {
        // Each completion asks for the next load: a request handed back after its callback must not carry
        // the earlier load's name or data into the next one.
        string[] names =
        {
            "Assets/GameMain/Entities/Box.template", "Assets/GameMain/Entities/Missing.txt",
            "Assets/GameMain/manifest.json", "Assets/GameMain/Entities/Box.template",
        };
        var done = new List<string>();
        // Next captures this variable before it has a value. That works because Next first runs
        // after the assignment below.
        LoadAssetCallbacks callbacks = null!;
        void Next(int i)
        {
            // The index travels as the user data, and the callbacks add one to it to find the next
            // name. The chain ends when the index reaches the number of names.
            if (i < names.Length) _rig.Resource.LoadAsset(names[i], typeof(TextAsset), 0, callbacks, i);
        }
        callbacks = new LoadAssetCallbacks(
            (name, _, _, data) => { done.Add($"ok {data} {name}"); Next((int)data! + 1); },
            (name, _, data) => { done.Add($"fail {data} {name}"); Next((int)data! + 1); });
        Next(0);
        Assert.True(_rig.Host.RunUntil(() => done.Count == names.Length, 20), string.Join(" | ", done));
        // The line at index 1 must be "fail 1 Assets/GameMain/Entities/Missing.txt". Box.template
        // is asked for at 0 and again at 3, so a stale index would show even where the name is the
        // same.
        Assert.Equal(names.Select((n, i) => $"{(n.EndsWith("Missing.txt") ? "fail" : "ok")} {i} {n}"), done);
        Assert.Equal(0, _rig.Resource.LoadingAssetCount);
    }

    [Fact]
    public void PackageModeChecksTheManifestAndCallsBackOnALaterFrameWhileEditorModeIsTheBaseComponentsChoice()
    {
        Assert.Equal(ResourceMode.Package, _rig.Resource.ResourceMode);
        // Frame counts are not negative, so -1 stands for a callback that has not come yet.
        int calledAt = -1;
        int asked = _rig.Frame;
        _rig.Resource.InitResources(() => calledAt = _rig.Frame);
        Assert.True(_rig.Host.RunUntil(() => calledAt >= 0, 5));
        Assert.True(calledAt > asked);
        string[] errors = _rig.Errors.ToArray();
        // The fixtures hold two faults on purpose: a file whose bytes differ from the manifest and
        // an entry with no file.
        Assert.Equal(2, errors.Length);
        // A refusal says where the file is, what the manifest expected and what it found.
        string broken = errors[0];
        Assert.Matches(@"^Asset 'Assets/GameMain/Entities/Broken.template' \('/.+/Broken.template'\) has the SHA-256 [0-9a-f]{64}, not the [0-9a-f]{64} of the asset manifest; it is refused\.$", broken);
        Assert.Equal("Asset 'Assets/GameMain/Entities/Gone.template' of the asset manifest is missing.", errors[1]);

        // The asset whose bytes differ is refused by name; the one that matches loads.
        var done = new List<string>();
        var callbacks = new LoadAssetCallbacks((name, _, _, _) => done.Add("ok " + name), (name, error, _) => done.Add(error));
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Broken.template", typeof(TextAsset), 0, callbacks);
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Box.template", typeof(TextAsset), 0, callbacks);
        Assert.True(_rig.Host.RunUntil(() => done.Count == 2, 10), string.Join(" | ", done));
        // The load fails with a message that contains the refusal already logged by the check, so
        // both report the same path and hashes.
        Assert.Contains(done, d => d.Contains(broken));
        Assert.Contains("ok Assets/GameMain/Entities/Box.template", done);

        // The mode is switched on the base component and read back through the resource component,
        // with no further initialisation in between.
        _rig.Base.EditorResourceMode = true;
        Assert.Equal(ResourceMode.Editor, _rig.Resource.ResourceMode);
        _rig.Resource.SetCurrentVariant("zh-cn");
        Assert.Equal("zh-cn", _rig.Resource.CurrentVariant);
    }

    [Fact]
    public void TheManifestRoundTripsAndVerifyNamesEveryDifference()
    {
        string root = Directory.CreateTempSubdirectory("ktgf-manifest").FullName;
        try
        {
            string dir = Path.Combine(root, "Assets", "GameMain", "Tables");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "A.txt"), "abc");
            File.WriteAllText(Path.Combine(dir, "B.txt"), "hello");
            // Going through JSON and back before comparing lets one assertion cover building,
            // writing and parsing.
            AssetManifest manifest = AssetManifest.Parse(AssetManifest.Build(root).ToJson());
            // WriteAllText writes UTF-8 without a byte-order mark, so the lengths are 3 and 5 and
            // the hashes are those of the bare words "abc" and "hello".
            Assert.Equal(new[]
            {
                ("Assets/GameMain/Tables/A.txt", 3L, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad"),
                ("Assets/GameMain/Tables/B.txt", 5L, "2cf24dba5fb0a30e26e83b2ac5b9e29e1b161e5c1fa7425e73043362938b9824"),
            }, manifest.Entries.Select(e => (e.Name, e.Length, e.Sha256)));
            // The manifest file itself is never listed.
            File.WriteAllText(Path.Combine(root, "Assets", "GameMain", "manifest.json"), manifest.ToJson());
            Assert.Empty(manifest.Verify(root));

            File.WriteAllText(Path.Combine(dir, "A.txt"), "abcd");
            File.WriteAllText(Path.Combine(dir, "B.txt"), "hallo"); // same length, other bytes
            File.WriteAllText(Path.Combine(dir, "C.txt"), "new");
            // One difference of each kind, listed by name: A changed its length and is reported by
            // size alone, B kept its 5 bytes and is caught by its hash, and C is on disk but not
            // in the manifest.
            Assert.Equal(new[]
            {
                "'Assets/GameMain/Tables/A.txt' is 4 bytes, listed as 3.",
                "'Assets/GameMain/Tables/B.txt' has the SHA-256 " + AssetManifest.HashOf(Path.Combine(dir, "B.txt")) +
                    ", listed as 2cf24dba5fb0a30e26e83b2ac5b9e29e1b161e5c1fa7425e73043362938b9824.",
                "'Assets/GameMain/Tables/C.txt' is not listed.",
            }, manifest.Verify(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ALinkedAssetIsMeasuredByWhatItPointsAt()
    {
        string root = Directory.CreateTempSubdirectory("ktgf-manifest-link").FullName;
        try
        {
            string dir = Path.Combine(root, "Assets", "GameMain", "Tables");
            Directory.CreateDirectory(dir);
            string shared = Path.Combine(root, "shared.txt");
            // The 168 characters are 168 bytes in UTF-8, a size that can be told from the length
            // of the link itself.
            File.WriteAllText(shared, new string('x', 168));
            File.CreateSymbolicLink(Path.Combine(dir, "A.txt"), shared);
            AssetManifest manifest = AssetManifest.Build(root);
            AssetManifestEntry a = Assert.Single(manifest.Entries, e => e.Name == "Assets/GameMain/Tables/A.txt");
            Assert.Equal((168L, AssetManifest.HashOf(shared)), (a.Length, a.Sha256));
            Assert.Empty(manifest.Verify(root));

            // Rewriting the target leaves the link untouched, yet Verify must see the new size: 5
            // bytes against the 168 listed.
            File.WriteAllText(shared, "short");
            Assert.Contains("'Assets/GameMain/Tables/A.txt' is 5 bytes, listed as 168.", manifest.Verify(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
