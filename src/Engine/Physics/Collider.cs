using System.Numerics;

namespace KTGF.Engine;

/// <summary>A collision shape. It belongs to the nearest body up its hierarchy.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
}
