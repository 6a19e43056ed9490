using System.Numerics;
using Raylib_cs;

namespace KTGF.Desktop;

// Instances: every matrix of a camera pass goes to the GPU in one upload, and each group points into it.
public sealed unsafe partial class SceneRenderer
{
    private const int GlFloat = 0x1406;

    /// <summary>Per-instance data: the model matrix as the GPU reads it, then the normals' 3 × 3 matrix.</summary>
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector3 N0, N1, N2;
    }

    private static readonly int InstanceStride = sizeof(Instance);

    private Instance[] _instances = new Instance[256];
    private uint _instanceBuffer;
    private int _instanceBufferCapacity;

    /// <summary>Sorts both queues into groups' order and sends every instance of the pass to the GPU in one upload.</summary>
    private void PrepareInstances()
    {
        if (_opaqueCount > 1) _opaque.AsSpan(0, _opaqueCount).Sort(s_order);
        if (_transparentCount > 1) _transparent.AsSpan(0, _transparentCount).Sort(s_order);
        int total = _opaqueCount + _transparentCount;
        if (_instances.Length < total) Array.Resize(ref _instances, Math.Max(total, _instances.Length * 2));
        FillInstances(_opaque, _opaqueCount, 0);
        FillInstances(_transparent, _transparentCount, _opaqueCount);
        int bytes = total * InstanceStride;
        fixed (Instance* data = _instances)
        {
            if (_instanceBuffer == 0 || _instanceBufferCapacity < bytes)
            {
                if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
                _instanceBufferCapacity = Math.Max(bytes, _instances.Length * InstanceStride);
                _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceBufferCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, bytes, 0);
        }
    }

    private void FillInstances(Item[] items, int count, int at)
    {
        for (int i = 0; i < count; i++)
        {
            Matrix4x4 model = items[i].Renderer.Transform.LocalToWorld;
            ref Instance inst = ref _instances[at + i];
            // Row-vector matrices read column by column are the GPU's column-vector ones: no transpose.
            inst.Model = model;
            if (items[i].Shader.HasInstanceNormal)
            {
                // Normals take the inverse transpose; its columns are the inverse's rows read down.
                Matrix4x4.Invert(model, out Matrix4x4 inv);
                inst.N0 = new Vector3(inv.M11, inv.M21, inv.M31);
                inst.N1 = new Vector3(inv.M12, inv.M22, inv.M32);
                inst.N2 = new Vector3(inv.M13, inv.M23, inv.M33);
            }
        }
    }

    private void BindInstances(GpuShader shader, int start)
    {
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        int offset = start * InstanceStride;
        for (uint col = 0; col < 4; col++)
        {
            uint loc = GpuShader.InstanceModelLocation + col;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceStride, offset + (int)col * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (shader.HasInstanceNormal)
        {
            for (uint col = 0; col < 3; col++)
            {
                uint loc = GpuShader.InstanceNormalLocation + col;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 3, GlFloat, false, InstanceStride, offset + 64 + (int)col * 12);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
        }
    }
}
