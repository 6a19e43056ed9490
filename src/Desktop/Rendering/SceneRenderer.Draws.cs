using KTGF.Engine;
using Raylib_cs;
using Material = KTGF.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace KTGF.Desktop;

// Draws: the groups in order, each binding only what differs from the one before.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Triangles queued before they are handed to the GL (see <see cref="GlSubmit"/>): a crowd of fish goes
    /// in a few batches. Measured on 2,000 fish: 40K beat 6K, 16K and 100K; a hand-over has a cost of its own.
    /// </summary>
    internal const int FlushTriangles = 40960;

    private int _queuedTriangles;

    // The material inputs last set on each program, so a group with the same ones sets nothing.
    private GpuShader? _boundShader;
    private MeshRenderer? _boundRenderer;
    private Material? _boundMaterial;

    private void DrawOpaque()
    {
        if (_opaqueCount == 0) return;
        int groups = Group(_opaque, _opaqueCount);
        for (int g = 0; g < groups; g++) DrawGroup(_opaque, _groupStart[g], _groupStart[g + 1], 0);
        Array.Clear(_opaque, 0, _opaqueCount);
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        int groups = Group(_transparent, _transparentCount);
        // Groups go farthest first by their farthest member; inside a group instances are already back to front.
        for (int g = 0; g < groups; g++)
        {
            _groupOrder[g] = g;
            _groupDepth[g] = -_transparent[_groupStart[g]].Depth;
        }
        Array.Sort(_groupDepth, _groupOrder, 0, groups);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < groups; i++)
        {
            int g = _groupOrder[i];
            DrawGroup(_transparent, _groupStart[g], _groupStart[g + 1], _opaqueCount);
        }
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, _transparentCount);
    }

    private void DrawGroup(Item[] items, int start, int end, int instanceBase)
    {
        ref Item first = ref items[start];
        GpuShader shader = first.Shader;
        if (!ReferenceEquals(_boundShader, shader))
        {
            Rlgl.EnableShader(shader.Shader.Id);
            _boundShader = shader;
            _boundMaterial = null;
            _boundRenderer = null;
        }
        if (shader.PassStamp != _pass)
        {
            shader.PassStamp = _pass;
            SetPassInputs(shader);
        }
        if (!ReferenceEquals(_boundMaterial, first.Material) || _boundRenderer is null || !SameInputs(_boundRenderer, first.Renderer))
        {
            SetMaterialInputs(shader, first.Renderer, first.Material);
            _boundMaterial = first.Material;
            _boundRenderer = first.Renderer;
        }
        RlMesh gpu = first.Gpu;
        int count = gpu.TriangleCount * 3;
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (shader.Instanced)
        {
            BindInstances(shader, instanceBase + start);
            Rlgl.DrawVertexArrayElementsInstanced(0, count, null, end - start);
            DrawCalls++;
            Queued(count / 3 * (end - start));
        }
        else
        {
            // A vertex stage without per-instance inputs: one draw per renderer with its matrices as uniforms.
            for (int i = start; i < end; i++)
            {
                SetMatrices(shader, items[i].Renderer.Transform.LocalToWorld);
                Rlgl.DrawVertexArrayElements(0, count, null);
                DrawCalls++;
            }
            Queued(count / 3 * (end - start));
        }
    }

    private void Queued(int triangles)
    {
        _queuedTriangles += triangles;
        if (_queuedTriangles < FlushTriangles) return;
        GlSubmit.Flush();
        _queuedTriangles = 0;
    }
}
