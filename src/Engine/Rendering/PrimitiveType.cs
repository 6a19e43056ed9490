namespace KTGF.Engine;

/// <summary>Built-in meshes a <see cref="MeshRenderer"/> can draw without a mesh asset.</summary>
public enum PrimitiveType
{
    None,
    Cube,
    Sphere,
    Plane,
    Cylinder,
    Capsule,
    Quad,
    Grid,
}
