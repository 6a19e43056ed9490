using KTGF.Engine;

namespace KTGF.Desktop;

/// <summary>Draws the UI over the 3D pass, canvases in sort order.</summary>
internal sealed class UiPass
{
    private readonly UiRenderer _renderer = new();

    public void Draw(World world) => _renderer.Draw(world);

    public void Unload() => _renderer.Unload();
}
