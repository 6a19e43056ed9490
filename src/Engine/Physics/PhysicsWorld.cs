using System.Numerics;

namespace KTGF.Engine;

/// <summary>
/// Integrates bodies and reports trigger contacts once per fixed step. Each step: bodies move by their
/// velocity, those with solid colliders kept out of static solids; every registered collider is placed in
/// the world (its shape and its body are cached and recomputed only when its transform, its own fields or
/// the hierarchy above it changed); a uniform grid of cells about four times the colliders' mean size holds
/// the colliders with a body, and the others look up the cells they cover, so only pairs with at least one
/// body are tested; exact shape tests confirm the pairs; the pairs are compared with the previous step's,
/// and ended contacts then begun ones are reported. A contact
/// reaches every enabled behaviour on both colliders' objects and on each owning body's object when that
/// is another object, with the other collider as argument. A collider that is disabled, switched off or
/// destroyed ends its contacts at the next step (reported to whatever is still alive). Nothing is allocated
/// per step once the buffers have grown to the scene's size.
/// </summary>
public sealed partial class PhysicsWorld
{
    private bool _stepping;
    private int _step;

    internal PhysicsWorld(World world) => World = world;

    /// <summary>The world whose fixed steps drive this physics.</summary>
    public World World { get; }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public const int LayerCount = 32;

    // Bit b of entry a: colliders on layers a and b may touch.
    private readonly uint[] _layerMatrix = CreateLayerMatrix();

    private static uint[] CreateLayerMatrix()
    {
        var m = new uint[LayerCount];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Stops (or restarts) contacts between colliders whose objects are on these two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerCount || (uint)layerB >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (_layerMatrix[layerA & (LayerCount - 1)] & (1u << (layerB & (LayerCount - 1)))) == 0;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => _activeCount;

    /// <summary>Enabled bodies on active objects.</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Contacts found by the last step.</summary>
    public int ContactCount => _prevCount;

    // ---- the step ----

    internal void Step(float dt)
    {
        if (_stepping) return; // a contact handler stepping the world again is ignored
        _stepping = true;
        try
        {
            Vector3 gravity = Gravity;
            _step++;
            DropFreedSlots();
            PlaceSolids();
            for (int i = 0; i < _bodyCount; i++)
            {
                PhysicsBody body = _bodies[i];
                Vector3 move = body.Advance(dt, gravity);
                if (body.SolidStamp == _step && _staticSolidCount > 0) SlideMove(body, move);
                else if (move != Vector3.Zero) body.Transform.Position += move;
            }
            PlaceColliders();
            FindPairs();
            Diff();
            Report();
        }
        finally
        {
            _stepping = false;
        }
    }
}
