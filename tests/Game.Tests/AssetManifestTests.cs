/*
 * Compares the shipped asset folder with its committed manifest through AssetManifest.Verify, and
 * fails with the mismatches it lists and the command to run.
 */
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

public class AssetManifestTests
{
    [Fact]
    public void CommittedManifestListsExactlyTheShippedAssets()
    {
        string root = GameRun.RepoAssets;
        IReadOnlyList<string> problems = AssetManifest.Verify(root, Path.Combine(root, AssetManifest.AssetName));
        Assert.True(problems.Count == 0,
            "The asset manifest is out of step with assets/ (run: dotnet run --project tools/Manifest):\n" + string.Join("\n", problems));
    }
}
