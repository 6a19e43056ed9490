namespace KTGF.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the transform's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override void DescribeKind(ref LocalShape local)
    {
        local.Kind = ShapeKind.Sphere;
        local.Radius = _radius;
    }
}
