using System.Numerics;

namespace KTGF.Engine;

// Solid colliders: bodies move in substeps and slide out of static solids.
public sealed partial class PhysicsWorld
{
    // Solid (non-trigger) colliders, rebuilt from the slots when a flag or the registry changes. Each step
    // they are placed before the bodies move: those of moving bodies first, then the static ones.
    private int[] _solidSlots = new int[16];
    private int _solidCount;
    private bool _solidsDirty;
    private WorldShape[] _solidShapes = new WorldShape[16];
    private int _movingSolidCount, _staticSolidCount;

    private const int MaxSubsteps = 64;
    private const int ResolveIterations = 4;

    internal void SolidsChanged() => _solidsDirty = true;

    /// <summary>Places the solid colliders: those of moving bodies at the front of the list, static ones after.</summary>
    private void PlaceSolids()
    {
        if (_solidsDirty)
        {
            _solidsDirty = false;
            _solidCount = 0;
            for (int slot = 0; slot < _slotHigh; slot++)
            {
                Collider? c = _slotCollider[slot];
                if (c is null || c.IsTrigger) continue;
                if (_solidCount == _solidSlots.Length) Array.Resize(ref _solidSlots, _solidCount * 2);
                _solidSlots[_solidCount++] = slot;
            }
            if (_solidShapes.Length < _solidCount) Array.Resize(ref _solidShapes, Math.Max(_solidCount, _solidShapes.Length * 2));
        }
        int moving = 0, end = _solidCount;
        // Moving ones fill the list from the front, static ones from the back; then the static half is reversed
        // back into slot order so the pushes come out the same from run to run.
        for (int i = 0; i < _solidCount; i++)
        {
            int slot = _solidSlots[i];
            Place(slot);
            ref WorldShape placed = ref _shapes[slot];
            if (!placed.Exact) MakeExact(slot, ref placed); // pushes need the whole shape
            PhysicsBody? body = placed.Body;
            bool isMoving = body is not null && !body.IsKinematic;
            ref WorldShape s = ref _solidShapes[isMoving ? moving++ : --end];
            s = placed;
            s.Slot = slot;
            if (isMoving) body!.SolidStamp = _step;
        }
        Array.Reverse(_solidShapes, moving, _solidCount - moving);
        _movingSolidCount = moving;
        _staticSolidCount = _solidCount - moving;
    }

    /// <summary>
    /// Moves a body with solid colliders in substeps no longer than half its thinnest solid, pushing it out of
    /// static solids after each: the push and the velocity's part into the surface are taken along the surface
    /// normal with the frozen axes removed, so the body slides along the surface without bouncing.
    /// </summary>
    private void SlideMove(PhysicsBody body, Vector3 move)
    {
        float thinnest = float.MaxValue;
        for (int i = 0; i < _movingSolidCount; i++)
        {
            ref WorldShape s = ref _solidShapes[i];
            if (s.Body != body) continue;
            float size = s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;
            thinnest = MathF.Min(thinnest, size);
        }
        float length = move.Length();
        int steps = 1;
        if (thinnest > 1e-4f && length > 0.5f * thinnest)
            steps = (int)MathF.Min(MaxSubsteps, MathF.Ceiling(length / (0.5f * thinnest)));
        Vector3 part = move / steps;
        Transform t = body.Transform;
        for (int k = 0; k < steps; k++)
        {
            if (part != Vector3.Zero) t.Position += part;
            Resolve(body, ref part);
        }
    }

    private void Resolve(PhysicsBody body, ref Vector3 part)
    {
        Transform t = body.Transform;
        int staticEnd = _solidCount;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < _movingSolidCount; i++)
            {
                ref WorldShape a = ref _solidShapes[i];
                if (a.Body != body) continue;
                _local[a.Slot].Place(in _slotTransform[a.Slot]!.WorldMatrix, ref a);
                for (int j = _movingSolidCount; j < staticEnd; j++)
                {
                    ref WorldShape b = ref _solidShapes[j];
                    if (b.Body == body) continue; // a compound never collides with itself
                    if ((_layerMatrix[a.Layer] & (1u << b.Layer)) == 0) continue;
                    if (Vector3.LessThanOrEqualAny(a.Max, b.Min) || Vector3.GreaterThanOrEqualAny(a.Min, b.Max)) continue;
                    if (!Penetration.Test(a, b, out Vector3 normal, out float depth)) continue;
                    // Only the free axes can carry the push; its length grows as the normal tilts toward a frozen axis.
                    Vector3 free = body.Free(normal);
                    float along2 = free.LengthSquared();
                    if (along2 < 1e-6f) continue;
                    float along = MathF.Sqrt(along2);
                    Vector3 dir = free / along;
                    float distance = MathF.Min(depth / along, 4f * depth);
                    t.Position += dir * distance;
                    Vector3 v = body.Velocity;
                    float into = Vector3.Dot(v, dir);
                    if (into < 0f) body.Velocity = v - dir * into;
                    float partInto = Vector3.Dot(part, dir);
                    if (partInto < 0f) part -= dir * partInto;
                    _local[a.Slot].Place(in _slotTransform[a.Slot]!.WorldMatrix, ref a);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }
}
