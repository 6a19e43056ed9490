namespace KTGF.Engine;

/// <summary>When a material draws: opaque first, then transparent back to front with alpha blending.</summary>
public enum RenderQueue
{
    Opaque,
    Transparent,
}
