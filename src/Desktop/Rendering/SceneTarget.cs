using System.Numerics;
using KTGF.Engine;
using Raylib_cs;

namespace KTGF.Desktop;

/// <summary>
/// The render scale: below 1 the 3D scene is drawn into a smaller picture, then stretched over the window
/// with bilinear filtering; the UI is drawn over it at the window's full size. At 1 the scene draws straight
/// to the window (and gets its multisampling, when the window has it).
/// </summary>
internal sealed class SceneTarget
{
    private RenderTexture2D _texture;
    private bool _loaded;

    public void Draw(SceneRenderer scene, World world, float scale)
    {
        Screen screen = world.Screen;
        int fullW = screen.Width, fullH = screen.Height;
        int w = Math.Max(1, (int)MathF.Round(fullW * scale)), h = Math.Max(1, (int)MathF.Round(fullH * scale));
        if (scale >= 0.999f || w >= fullW)
        {
            scene.Draw(world);
            return;
        }
        if (!_loaded || _texture.Texture.Width != w || _texture.Texture.Height != h)
        {
            Unload();
            _texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        Raylib.BeginTextureMode(_texture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The cameras place their viewports on the world's screen: the small picture's size while it draws.
        screen.Width = w;
        screen.Height = h;
        try { scene.Draw(world, w, h); }
        finally
        {
            screen.Width = fullW;
            screen.Height = fullH;
        }
        Raylib.EndTextureMode();
        // Render textures lie upside down: the source rectangle's negative height turns them.
        Raylib.DrawTexturePro(_texture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, fullW, fullH), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
    }
}
