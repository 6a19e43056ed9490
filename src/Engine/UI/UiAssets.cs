namespace KTGF.Engine;

/// <summary>
/// Content loaders of the UI model: <see cref="Sprite"/> from a ".png" (the whole texture), and
/// <see cref="Font"/> from a ".ttf" or from a font descriptor ".asset" (JSON naming the TTF).
/// </summary>
public static class UiAssets
{
    public static void Register(AssetDatabase db)
    {
        db.RegisterLoader(typeof(Sprite), static (d, name) => Sprite.Create(d.Load<Texture>(name)));
        db.RegisterLoader(typeof(Font), static (d, name) =>
            name.EndsWith(".asset", StringComparison.OrdinalIgnoreCase)
                ? d.Load(name, typeof(object)) // the descriptor's one shared instance
                : Font.FromTtf(name));
        db.RegisterExtension(".ttf", typeof(Font));
    }
}
