using KTGF.Engine;
using KTGF.Tests.Content;
using Xunit;

namespace KTGF.Tests;

public class ContentPrefetchTests
{
    /// <summary>A copy of the fixtures, so a test may change files under it.</summary>
    private static string CopyFixtures()
    {
        string root = Path.Combine(Path.GetTempPath(), "ktgf-prefetch-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(ContentFixtures.Root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(root, Path.GetRelativePath(ContentFixtures.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return root;
    }

    [Fact]
    public void PrefetchedAssetsAreServedAsReadAndFailuresReportedWhenAskedFor()
    {
        string root = CopyFixtures();
        try
        {
            var world = new World(seed: 1) { Assets = new AssetDatabase(root) };
            AssetDatabase db = world.Assets;
            db.Prefetch(
                new[] { "Assets/GameMain/Scenes/Harbor.scene", "Assets/GameMain/Bad/Malformed.scene" },
                new (string, Type)[] { ("Assets/GameMain/Configs/Notes.txt", typeof(TextAsset)), ("Assets/GameMain/Configs/Missing.txt", typeof(TextAsset)) });
            Assert.True(db.WaitForPrefetch(TimeSpan.FromSeconds(20)));

            // Read before the change: the prefetched copy is what the first load gets.
            File.WriteAllText(Path.Combine(root, "Assets", "GameMain", "Configs", "Notes.txt"), "Changed");
            Assert.Equal("Harbor notes", db.Load<TextAsset>("Assets/GameMain/Configs/Notes.txt").Text.TrimEnd());
            db.Unload("Assets/GameMain/Configs/Notes.txt");
            Assert.Equal("Changed", db.Load<TextAsset>("Assets/GameMain/Configs/Notes.txt").Text.TrimEnd());

            // What the worker could not read is read again, and refused, on the main thread.
            ContentException missing = Assert.Throws<ContentException>(() => db.Load<TextAsset>("Assets/GameMain/Configs/Missing.txt"));
            Assert.Contains("not found", missing.Message);
            var loader = new SceneLoader(db);
            Assert.Throws<ContentException>(() => loader.LoadScene(world, "Assets/GameMain/Bad/Malformed.scene"));

            // The prefetched scene document builds the scene, once; a second load parses the file again.
            Scene harbor = loader.LoadScene(world, "Assets/GameMain/Scenes/Harbor.scene");
            Assert.NotEmpty(harbor.RootObjects);
            Scene again = loader.LoadScene(world, "Assets/GameMain/Scenes/Harbor.scene");
            Assert.Equal(harbor.RootObjects.Count, again.RootObjects.Count);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
