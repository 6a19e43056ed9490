using System.Numerics;

namespace KTGF.Engine;

/// <summary>A box oriented and scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    private Vector3 _size = Vector3.One;

    private protected override void DescribeKind(ref LocalShape local)
    {
        local.Kind = ShapeKind.Box;
        local.Size = _size;
    }
}
