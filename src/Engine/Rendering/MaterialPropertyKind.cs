/*
 * Tells readers of a MaterialProperty which of its fields matters.
 */
namespace KTGF.Engine;

public enum MaterialPropertyKind
{
    Float,
    Vector,
    Color,
    Texture,
}
