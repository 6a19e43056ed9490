using KTGF.Engine;

namespace KTGF;

/// <summary>A canvas scaler that fits the whole reference area on screen: it matches the width or the height, whichever is tighter.</summary>
public class KTCanvasScaler : CanvasScaler
{
    protected override void HandleScaleWithScreenSize()
    {
        Screen screen = World.Screen;
        MatchWidthOrHeight = screen.Width / ReferenceResolution.X < screen.Height / ReferenceResolution.Y ? 0f : 1f;
        base.HandleScaleWithScreenSize();
    }
}
