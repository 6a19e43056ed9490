using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Loads pictures into one image as <see cref="UIExtension.LoadSprite"/> does, with its callbacks made once and a
/// sprite kept per texture: a panel that shows the same few pictures again and again makes nothing after
/// <see cref="Warm"/> has read them ahead.
/// </summary>
public sealed class SpriteLoader
{
    private readonly Image _image;
    private readonly Action<Image, Sprite>? _loaded;
    private readonly LoadAssetCallbacks _show;
    private readonly LoadAssetCallbacks _keep;
    private readonly Dictionary<Texture, Sprite> _sprites = new();

    /// <param name="image">The image the pictures are shown in.</param>
    /// <param name="loaded">Told after each picture is shown.</param>
    public SpriteLoader(Image image, Action<Image, Sprite>? loaded = null)
    {
        _image = image;
        _loaded = loaded;
        _show = new LoadAssetCallbacks(OnShowLoaded, OnFailed);
        _keep = new LoadAssetCallbacks(OnKeepLoaded, OnFailed);
    }

    /// <summary>Pictures read so far, each with its sprite.</summary>
    public int SpriteCount => _sprites.Count;

    /// <summary>Loads the picture at <paramref name="path"/> and shows it in the image once it is there.</summary>
    public void Load(string path) =>
        GameEntry.Resource.LoadAsset(path, typeof(Texture), Constant.AssetPriority.UIFormAsset, _show);

    /// <summary>Loads the picture and makes its sprite without showing it, so a later <see cref="Load"/> of it makes none.</summary>
    public void Warm(string path) =>
        FrameworkComponents.Get<ResourceComponent>()?.LoadAsset(path, typeof(Texture), Constant.AssetPriority.UIFormAsset, _keep);

    private Sprite SpriteOf(Texture texture)
    {
        if (_sprites.TryGetValue(texture, out Sprite? sprite)) return sprite;
        sprite = Sprite.Create(texture, new UiRect(0, 0, texture.Width, texture.Height), Vector2.Zero);
        _sprites[texture] = sprite;
        return sprite;
    }

    private void OnShowLoaded(string assetName, object asset, float duration, object? userData)
    {
        Sprite sprite = SpriteOf((Texture)asset);
        _image.Sprite = sprite;
        _loaded?.Invoke(_image, sprite);
    }

    private void OnKeepLoaded(string assetName, object asset, float duration, object? userData) => SpriteOf((Texture)asset);

    private static void OnFailed(string assetName, string errorMessage, object? userData) => Log.Warning(errorMessage);
}
