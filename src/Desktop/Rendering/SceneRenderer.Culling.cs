using System.Numerics;
using KTGF.Engine;
using Material = KTGF.Engine.Material;

namespace KTGF.Desktop;

// Culling: pieces outside the camera's view cost nothing further.
public sealed partial class SceneRenderer
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>The six planes (normal xyz, offset w; inside where dot ≥ 0) of a row-vector view-projection.</summary>
    private void SetFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0f) _planes[i] = p / len;
        }
    }

    private bool InView(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>How far the shader may move this renderer's vertices, in its mesh's units.</summary>
    private static float CullMargin(GpuShader shader, MeshRenderer r, Material mat)
    {
        if (shader.CullMarginProperty is not { } name) return 0f;
        bool found = r.TryGetPropertyOverride(name, out MaterialProperty p) || mat.TryGetProperty(name, out p);
        float v = found ? p.Value.X : 0f;
        if (!found)
            for (int i = 0; i < shader.Slots.Length; i++)
                if (shader.Slots[i].Name == name) { v = shader.Slots[i].Default.X; break; }
        return MathF.Abs(v) * shader.CullMarginFactor;
    }
}
