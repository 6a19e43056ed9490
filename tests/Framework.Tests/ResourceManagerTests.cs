/*
 * Drives asset loads through a headless frame loop and checks the frame, order and user data of
 * each completion, then checks an asset manifest against real files. xUnit builds a new instance,
 * and so a new rig, for each test and disposes it afterwards, which keeps the static framework
 * state of one test out of the next. The load callbacks append strings to a list, and the test
 * steps frames with RunUntil until that list is long enough to compare. The manifest round trip
 * works on a temporary folder and steps no frames.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly ResourceTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void LoadsAskedForInOneFrameCompleteLaterHigherPriorityFirstAndAMissingAssetFailsQuietly()
    {
        var done = new List<string>();
        var callbacks = new LoadAssetCallbacks(
            (name, asset, _, data) => done.Add($"{_rig.Frame} ok {data} {asset.GetType().Name}"),
            (name, error, data) => done.Add($"{_rig.Frame} fail {data} {error.Contains("Missing.txt")}"));
        _rig.Host.RunFrame();
        // The number the coming frame will have, since the requests are made between two frames. A
        // completion must carry a larger number.
        int asked = _rig.Frame + 1;
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Box.template", typeof(Template), 0, callbacks, "low");
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Missing.txt", typeof(TextAsset), 5, callbacks, "gone");
        _rig.Resource.LoadAsset("Assets/GameMain/Scenes/Small.scene", typeof(TextAsset), 10, callbacks, "high");
        _rig.Resource.LoadAsset("Assets/GameMain/manifest.json", typeof(TextAsset), 10, callbacks, "high2");
        _rig.Host.RunFrame();
        Assert.Empty(done);

        Assert.True(_rig.Host.RunUntil(() => done.Count == 4, 10));
        Assert.All(done, d => Assert.True(int.Parse(d.Split(' ')[0]) > asked));
        // Higher priority goes first and equal priorities keep the order of asking, so 10, 10, 5,
        // 0 gives high, high2, gone, low. The slice cuts off the frame number: "7 ok low Template"
        // becomes "ok low Template".
        Assert.Equal(new[] { "ok high TextAsset", "ok high2 TextAsset", "fail gone True", "ok low Template" },
            done.Select(d => d[(d.IndexOf(' ') + 1)..]));
        // A missing asset is reported through the failure callback only; an error in the log as
        // well would fail here.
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
        // Declared before it is built because Next and the callbacks refer to each other. Next
        // reads the variable when it runs, so the first call must come after the assignment.
        LoadAssetCallbacks callbacks = null!;
        void Next(int i)
        {
            // The index travels as the user data and comes back in the callback, which asks for
            // index + 1. Past the last name nothing is asked and the chain ends.
            if (i < names.Length) _rig.Resource.LoadAsset(names[i], typeof(TextAsset), 0, callbacks, i);
        }
        callbacks = new LoadAssetCallbacks(
            (name, _, _, data) => { done.Add($"ok {data} {name}"); Next((int)data! + 1); },
            (name, _, data) => { done.Add($"fail {data} {name}"); Next((int)data! + 1); });
        Next(0);
        Assert.True(_rig.Host.RunUntil(() => done.Count == names.Length, 20), string.Join(" | ", done));
        // Only index 1 names the missing file, so the second line must read "fail 1" and the
        // others "ok".
        Assert.Equal(names.Select((n, i) => $"{(n.EndsWith("Missing.txt") ? "fail" : "ok")} {i} {n}"), done);
        Assert.Equal(0, _rig.Resource.LoadingAssetCount);
    }

    [Fact]
    public void PackageModeChecksTheManifestAndCallsBackOnALaterFrameWhileEditorModeIsTheBaseComponentsChoice()
    {
        Assert.Equal(ResourceMode.Package, _rig.Resource.ResourceMode);
        // No frame has a negative number, so -1 means the callback has not run yet.
        int calledAt = -1;
        int asked = _rig.Frame;
        _rig.Resource.InitResources(() => calledAt = _rig.Frame);
        Assert.True(_rig.Host.RunUntil(() => calledAt >= 0, 5));
        Assert.True(calledAt > asked);
        const string broken = "Asset 'Assets/GameMain/Entities/Broken.template' does not match the SHA-256 of the asset manifest; it is refused.";
        // The whole error list is compared, order included, so any further error logged by the rig
        // also fails the test.
        Assert.Equal(new[] { broken, "Asset 'Assets/GameMain/Entities/Gone.template' of the asset manifest is missing." }, _rig.Errors);

        // The asset whose bytes differ is refused by name; the one that matches loads.
        var done = new List<string>();
        var callbacks = new LoadAssetCallbacks((name, _, _, _) => done.Add("ok " + name), (name, error, _) => done.Add(error));
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Broken.template", typeof(TextAsset), 0, callbacks);
        _rig.Resource.LoadAsset("Assets/GameMain/Entities/Box.template", typeof(TextAsset), 0, callbacks);
        Assert.True(_rig.Host.RunUntil(() => done.Count == 2, 10), string.Join(" | ", done));
        Assert.Contains(done, d => d.Contains(broken));
        Assert.Contains("ok Assets/GameMain/Entities/Box.template", done);

        // The same resource component changes its answer without a new InitResources call, so the
        // mode follows the base component's flag.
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
            // The entries compared below have passed through JSON and back, so a field lost by
            // ToJson or Parse shows up.
            AssetManifest manifest = AssetManifest.Parse(AssetManifest.Build(root).ToJson());
            // WriteAllText writes UTF-8 without a byte order mark, so "abc" is 3 bytes and "hello"
            // 5. The digests are the SHA-256 of just those bytes.
            Assert.Equal(new[]
            {
                ("Assets/GameMain/Tables/A.txt", 3L, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad"),
                ("Assets/GameMain/Tables/B.txt", 5L, "2cf24dba5fb0a30e26e83b2ac5b9e29e1b161e5c1fa7425e73043362938b9824"),
            }, manifest.Entries.Select(e => (e.Name, e.Length, e.Sha256)));
            // The manifest file itself is never listed.
            File.WriteAllText(Path.Combine(root, "Assets", "GameMain", "manifest.json"), manifest.ToJson());
            Assert.Empty(manifest.Verify(root));

            // A grows from 3 to 4 bytes and gets only the length line, although its hash differs
            // too. B keeps 5 bytes, so only the hash can tell it apart.
            File.WriteAllText(Path.Combine(dir, "A.txt"), "abcd");
            File.WriteAllText(Path.Combine(dir, "B.txt"), "hallo"); // same length, other bytes
            File.WriteAllText(Path.Combine(dir, "C.txt"), "new");
            Assert.Equal(new[]
            {
                "'Assets/GameMain/Tables/A.txt' is 4 bytes, listed as 3.",
                "'Assets/GameMain/Tables/B.txt' does not match its listed SHA-256.",
                "'Assets/GameMain/Tables/C.txt' is not listed.",
            }, manifest.Verify(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
