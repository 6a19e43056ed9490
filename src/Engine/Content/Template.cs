namespace KTGF.Engine;

/// <summary>
/// A ".template" file: one object tree that entities and forms are made from. The file is parsed
/// and checked once; every <see cref="Instantiate"/> builds a fresh, independent copy (assets such
/// as materials are shared between copies).
/// </summary>
public sealed class Template
{
    private readonly ContentDocument _document;
    private readonly AssetDatabase? _assets;
    // The builder of the last copy, kept for the next: taken while a copy is built, so a creation handler
    // that makes another copy of this template gets a builder of its own.
    private ContentBuilder? _spareBuilder;

    private Template(string assetName, ContentDocument document, AssetDatabase? assets)
    {
        AssetName = assetName;
        _document = document;
        _assets = assets;
    }

    public string AssetName { get; }

    /// <summary>Name of the template's root object.</summary>
    public string RootName => _document.Roots[0].Name;

    /// <summary>Parses and checks template JSON; throws <see cref="ContentException"/> when it is refused.</summary>
    public static Template Parse(string assetName, string json, AssetDatabase? assets = null) =>
        new(assetName, ContentDocument.Parse(assetName, json, template: true, assets), assets);

    /// <summary>
    /// Builds a copy under <paramref name="parent"/> (or as a root of the world's active scene).
    /// Creation handlers run after every field is set, parents first.
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent = null)
    {
        ContentBuilder builder = _spareBuilder ?? new ContentBuilder(_document, _assets, world, parent, scene: null);
        _spareBuilder = null;
        builder.Reuse(world, parent, scene: null);
        SceneObject root;
        try
        {
            try
            {
                builder.BuildObjects(int.MaxValue);
                builder.SetFields(int.MaxValue);
            }
            catch
            {
                builder.Destroy();
                throw;
            }
            builder.Awaken();
            root = builder.Root;
        }
        finally
        {
            builder.Forget();
            _spareBuilder = builder;
        }
        return root;
    }

    public override string ToString() => AssetName;
}
