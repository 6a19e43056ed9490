namespace KTGF.Engine;

/// <summary>
/// A capsule along one local axis: <see cref="Height"/> is the full length including both caps and is
/// never shorter than the diameter. The radius scales with the larger of the two other axes' scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>Local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    private protected override void DescribeKind(ref LocalShape local)
    {
        local.Kind = ShapeKind.Capsule;
        local.Radius = _radius;
        local.Height = _height;
        local.Direction = _direction;
    }
}
