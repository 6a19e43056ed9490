using KTGF.Framework;

// Rewrites assets/Assets/GameMain/manifest.json from the files under assets/ (run after changing content):
//   dotnet run --project tools/Manifest
string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
if (args.Length > 0) root = Path.GetFullPath(args[0]);
if (!Directory.Exists(Path.Combine(root, "Assets", "GameMain")))
{
    Console.Error.WriteLine($"No content under {root}");
    return 1;
}
AssetManifest manifest = AssetManifest.Build(root);
string path = Path.Combine(root, AssetManifest.AssetName);
File.WriteAllText(path, manifest.ToJson());
Console.WriteLine($"{manifest.Entries.Count} assets -> {path}");
return 0;
