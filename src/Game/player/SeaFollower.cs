using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// Keeps a sea mesh under the main camera, so the water reaches the horizon wherever the boat sails.
/// It moves only in whole steps of <see cref="Step"/> (the grid's cell size): the waves are a function
/// of world x and z, so a grid moved by whole cells draws exactly the same surface, with no swimming.
/// </summary>
public class SeaFollower : Behaviour
{
    /// <summary>The distance the sea moves by at a time; 0 follows smoothly (for flat far water).</summary>
    public float Step;

    /// <summary>How far ahead of the camera (along its level forward) the sea is centred: the camera sees nothing behind it.</summary>
    public float Ahead;

    protected override void OnFirstFrame() => Follow();

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        Camera? cam = Camera.Main;
        if (cam is null) return;
        Vector3 at = cam.Transform.Position;
        Vector3 f = cam.Transform.Forward;
        float flat = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (flat > 1e-4f) at += new Vector3(f.X, 0f, f.Z) * (Ahead / flat);
        Vector3 p = Transform.Position;
        float x = Step > 0f ? MathF.Round(at.X / Step) * Step : at.X;
        float z = Step > 0f ? MathF.Round(at.Z / Step) * Step : at.Z;
        if (x != p.X || z != p.Z) Transform.Position = new Vector3(x, p.Y, z);
    }
}
