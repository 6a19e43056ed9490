using System.Numerics;
using System.Runtime.CompilerServices;
using KTGF.Engine;
using Raylib_cs;
using EColor = KTGF.Engine.Color;
using Material = KTGF.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace KTGF.Desktop;

/// <summary>
/// Draws the world's 3D scene: every enabled camera in depth order (viewport, clear, sky), then every
/// active mesh renderer it sees, opaque first, transparent back to front with alpha blending, lit by
/// the scene's directional light.
/// <para>
/// Renderers outside the camera's view are culled by a sphere around their mesh (big meshes are cut
/// into pieces, culled one by one). The rest are grouped by shader, material, mesh piece and property
/// overrides, and each group is one instanced draw: the instances' matrices go to the GPU in one
/// buffer per camera, the shader's per-frame inputs are set once per camera and the material's once
/// per group. Cameras drawn before one that clears the whole screen are skipped: their picture
/// would be wiped anyway.
/// </para>
/// <para>
/// Handedness is converted here and only here. The engine's projection already takes its
/// left-handed camera space (+z into the screen) to OpenGL's clip space, so positions go to the GPU
/// unchanged; what changes is the winding: engine front faces are clockwise on screen, where OpenGL
/// expects counter-clockwise, so the 3D pass culls the other side.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer
{
    private const int CullFront = 0, CullBack = 1;
    private const int GlFloat = 0x1406;

    /// <summary>
    /// Triangles queued before they are handed to the GL (see <see cref="GlSubmit"/>): a crowd of fish goes
    /// in a few batches. Measured on 2,000 fish: 40K beat 6K, 16K and 100K; a hand-over has a cost of its own.
    /// </summary>
    internal const int FlushTriangles = 40960;

    /// <summary>Per-instance data: the model matrix as the GPU reads it, then the normals' 3 × 3 matrix.</summary>
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector3 N0, N1, N2;
    }

    /// <summary>One visible piece of one renderer.</summary>
    private struct Item
    {
        public MeshRenderer Renderer;
        public Material Material;
        public GpuShader Shader;
        public RlMesh Gpu;
        public int ShaderKey, MaterialKey, OverrideKey;
        public float Depth;
        public bool Late;
    }

    // Sorted through a span with a cached delegate: sorting an array with a comparer makes a new delegate per sort.
    private static readonly Comparison<Item> s_order = CompareItems;

    private static int CompareItems(Item a, Item b)
    {
        int c = a.Late.CompareTo(b.Late);
        if (c != 0) return c;
        if ((c = a.ShaderKey.CompareTo(b.ShaderKey)) != 0) return c;
        if ((c = a.MaterialKey.CompareTo(b.MaterialKey)) != 0) return c;
        if ((c = a.Gpu.VaoId.CompareTo(b.Gpu.VaoId)) != 0) return c;
        if ((c = a.OverrideKey.CompareTo(b.OverrideKey)) != 0) return c;
        return b.Depth.CompareTo(a.Depth); // farthest first inside a group
    }

    private static readonly int InstanceStride = sizeof(Instance);

    private readonly ShaderLibrary _shaders;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly List<Camera> _cameras = new();
    private Item[] _opaque = new Item[256];
    private Item[] _transparent = new Item[64];
    private int _opaqueCount, _transparentCount;
    private Instance[] _instances = new Instance[256];
    private int[] _groupStart = new int[64];
    private float[] _groupDepth = new float[64];
    private int[] _groupOrder = new int[64];
    private uint _instanceBuffer;
    private int _instanceBufferCapacity;
    private int _pass;
    private int _queuedTriangles;
    private readonly Vector4[] _planes = new Vector4[6];

    // Per-camera state for the draws.
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _fogColor;
    private Vector2 _fogRange;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private float _time;

    // The material inputs last set on each program, so a group with the same ones sets nothing.
    private GpuShader? _boundShader;
    private MeshRenderer? _boundRenderer;
    private Material? _boundMaterial;

    public SceneRenderer(string shaderFolder, TextureCache? textures = null)
    {
        _shaders = new ShaderLibrary(shaderFolder);
        _textures = textures ?? TextureCache.Shared;
    }

    /// <summary>Draw calls issued in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Compiles every shader of the folder now, so the first frame that draws them does not wait.</summary>
    public void CompileShaders() => _shaders.CompileAll();

    /// <summary>
    /// Uploads the meshes and textures of every renderer in the world, shown or not (pooled objects, effects
    /// waiting for their moment), so the first frame that shows one neither uploads it nor allocates for it.
    /// </summary>
    public void Prepare(World world)
    {
        var renderers = new List<MeshRenderer>();
        world.GetAllComponents(renderers);
        foreach (MeshRenderer r in renderers) Prepare(r);
    }

    private void Prepare(MeshRenderer r)
    {
        Material? mat = r.SharedMaterial;
        Engine.Mesh? mesh = r.DrawnMesh;
        if (mat is null || mesh is null || _shaders.Get(mat.Shader) is not { } shader) return;
        _meshes.Get(mesh);
        foreach (GpuShader.Slot s in shader.Slots)
        {
            if (s.Type != GpuShader.SlotType.Sampler) continue;
            if (r.TryGetPropertyOverride(s.Name, out MaterialProperty p) || mat.TryGetProperty(s.Name, out p)) _textures.Get(p.Texture);
        }
    }

    public void Draw(World world)
    {
        DrawCalls = 0;
        _queuedTriangles = 0;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        _time = world.Time.Time;
        SetUpLight(world);
        CollectCameras(world);
        int first = FirstVisibleCamera();
        // The window is cleared once: by the camera that covers it, else here (no camera, or only part of the screen).
        if (first >= _cameras.Count || !ClearsWholeScreen(_cameras[first]))
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }

        for (int c = first; c < _cameras.Count; c++)
        {
            Camera cam = _cameras[c];
            var (x, y, w, h) = cam.PixelRect;
            int px = (int)x, py = (int)y, pw = (int)MathF.Ceiling(w), ph = (int)MathF.Ceiling(h);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(px, py, pw, ph);
            bool sky = Clear(cam, px, py, pw, ph);
            if (cam.CullingMask == 0)
            {
                // A camera for the UI only: nothing of the scene to draw.
                if (sky) DrawSky(cam, screenW, screenH, behindScene: false);
                continue;
            }

            _viewProjection = cam.ViewMatrix * cam.ProjectionMatrix;
            _cameraPosition = cam.Transform.Position;
            _fogColor = new Vector3(cam.SkyBottomColor.R, cam.SkyBottomColor.G, cam.SkyBottomColor.B);
            _fogRange = new Vector2(cam.FogStart, cam.FogEnd);
            SetFrustum(_viewProjection);
            _pass++;
            _boundShader = null;
            Collect(world, cam);
            if (_opaqueCount + _transparentCount == 0)
            {
                if (sky) DrawSky(cam, screenW, screenH, behindScene: false);
                continue;
            }

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            PrepareInstances();
            DrawOpaque();
            if (sky)
            {
                Rlgl.DisableVertexArray();
                Rlgl.DisableShader();
                Rlgl.ActiveTextureSlot(0);
                DrawSky(cam, screenW, screenH, behindScene: true);
                _boundShader = null;
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
            }
            DrawTransparent();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
        }
        Rlgl.Viewport(0, 0, screenW, screenH);
        // The GL's workers draw the scene while the UI is laid out and batched.
        if (_queuedTriangles > 0) GlSubmit.Flush();
        _queuedTriangles = 0;
    }

    private void CollectCameras(World world)
    {
        _cameras.Clear();
        IReadOnlyList<Camera> all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            Camera cam = all[i];
            if (cam.World != world || !cam.IsActiveAndEnabled) continue;
            // Insertion keeps equal depths in the order the cameras came on.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > cam.Depth) at--;
            _cameras.Insert(at, cam);
        }
    }

    /// <summary>The last camera that clears the whole screen with a colour or the sky: nothing drawn before it stays.</summary>
    private int FirstVisibleCamera()
    {
        for (int c = _cameras.Count - 1; c > 0; c--)
            if (ClearsWholeScreen(_cameras[c])) return c;
        return 0;
    }

    private static bool ClearsWholeScreen(Camera cam)
    {
        if (cam.ClearFlags is not (CameraClearFlags.Sky or CameraClearFlags.SolidColor)) return false;
        ViewportRect v = cam.Viewport;
        return v.X <= 0f && v.Y <= 0f && v.X + v.Width >= 1f && v.Y + v.Height >= 1f;
    }

    private void SetUpLight(World world)
    {
        Light? light = Light.Find(world);
        if (light is null)
        {
            _lightDir = Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.5f));
            _lightColor = Vector3.One;
            _ambient = new Vector3(0.4f);
            return;
        }
        _lightDir = -light.Transform.Forward;
        float k = light.Intensity;
        _lightColor = new Vector3(light.Color.R * k, light.Color.G * k, light.Color.B * k);
        _ambient = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
    }

    /// <summary>Clears the camera's rect; true when the sky's gradient is still to be drawn.</summary>
    private static bool Clear(Camera cam, int px, int py, int pw, int ph)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return false;
            case CameraClearFlags.DepthOnly:
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(px, py, pw, ph);
                GlDepth.Clear();
                Rlgl.DisableScissorTest();
                return false;
        }
        EColor clear = cam.ClearFlags == CameraClearFlags.Sky ? cam.SkyBottomColor : cam.ClearColor;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        Rlgl.ClearColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), ToByte(clear.A));
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        return cam.ClearFlags == CameraClearFlags.Sky;
    }

    /// <summary>
    /// The sky's gradient: a screen-space rectangle down to the horizon that the viewport squeezes into
    /// the camera's rect; the sky fades to its horizon colour there, the colour the distance fog gives the
    /// sea. Behind the scene it goes after the opaque pass at the far plane with the depth test on, so it
    /// fills only the pixels nothing covers (under software GL those the sea covers are not shaded twice);
    /// the transparent pass then blends over both.
    /// </summary>
    private static void DrawSky(Camera cam, int screenW, int screenH, bool behindScene)
    {
        int horizon = HorizonRow(cam, screenH);
        if (horizon <= 0) return;
        RlColor top = ToRl(cam.SkyTopColor), bottom = ToRl(cam.SkyBottomColor);
        if (!behindScene)
        {
            Raylib.DrawRectangleGradientV(0, 0, screenW, horizon, top, bottom);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The 2D projection maps z = −1 to the far plane (depth 1), which passes only where the clear left it.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, -1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, horizon, -1);
        Rlgl.Vertex3f(screenW, horizon, -1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(screenW, 0, -1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The screen row (from the top) of the horizon of a camera without roll, clamped to the screen.</summary>
    private static int HorizonRow(Camera cam, int screenH)
    {
        if (cam.Orthographic) return screenH;
        Vector3 f = cam.Transform.Forward;
        float flat = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (flat < 1e-4f) return f.Y > 0f ? screenH : 0;
        // Height of the horizon above the picture's centre, in halves of the picture.
        float up = (-f.Y / flat) / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        return Math.Clamp((int)MathF.Ceiling(screenH * 0.5f * (1f - up)), 0, screenH);
    }

    // ---- culling ----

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

    // ---- collecting and grouping ----

    private void Collect(World world, Camera cam)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        Matrix4x4 view = cam.ViewMatrix;
        IReadOnlyList<MeshRenderer> all = MeshRenderer.AllRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (r.World != world || !r.IsActiveAndEnabled || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
            Material? mat = r.SharedMaterial;
            Engine.Mesh? mesh = r.DrawnMesh;
            if (mat is null || mesh is null) continue;
            GpuShader? shader = _shaders.Get(mat.Shader);
            if (shader is null) continue;
            MeshCache.Entry entry = _meshes.Get(mesh);
            Matrix4x4 model = r.Transform.LocalToWorld;
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(
                new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                new Vector3(model.M21, model.M22, model.M23).LengthSquared()),
                new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
            float margin = CullMargin(shader, r, mat);
            bool transparent = mat.RenderQueue == RenderQueue.Transparent;
            int overrideKey = OverrideKey(r);
            MeshCache.Piece[] pieces = entry.Pieces;
            for (int k = 0; k < pieces.Length; k++)
            {
                ref MeshCache.Piece piece = ref pieces[k];
                if (piece.Gpu.VaoId == 0) continue;
                Vector3 center = Vector3.Transform(piece.Center, model);
                if (!InView(center, (piece.Radius + margin) * scale)) continue;
                var item = new Item
                {
                    Renderer = r,
                    Material = mat,
                    Shader = shader,
                    Gpu = piece.Gpu,
                    ShaderKey = (int)shader.Shader.Id,
                    MaterialKey = RuntimeHelpers.GetHashCode(mat),
                    OverrideKey = overrideKey,
                    // A mesh big enough to be cut (the sea) lies behind most things: drawn last, the depth
                    // test skips its costly pixels wherever something already covers them.
                    Late = pieces.Length > 1,
                };
                if (transparent)
                {
                    // Farthest first: sorted descending on the view depth.
                    item.Depth = Vector3.Transform(center, view).Z;
                    Add(ref _transparent, ref _transparentCount, item);
                }
                else Add(ref _opaque, ref _opaqueCount, item);
            }
        }
    }

    private static void Add(ref Item[] items, ref int count, in Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>A hash of the renderer's overrides; equal overrides give equal keys (names compared by identity first, see <see cref="SameInputs"/>).</summary>
    private static int OverrideKey(MeshRenderer r)
    {
        IReadOnlyList<MaterialProperty> list = r.GetPropertyOverrides();
        if (list.Count == 0) return 0;
        var h = new HashCode();
        for (int i = 0; i < list.Count; i++)
        {
            MaterialProperty p = list[i];
            h.Add(p.Name.Length);
            h.Add(p.Value);
            h.Add(p.Texture is null ? 0 : RuntimeHelpers.GetHashCode(p.Texture));
        }
        return h.ToHashCode();
    }

    /// <summary>Whether two renderers of one material give the shader the same inputs.</summary>
    private static bool SameInputs(MeshRenderer a, MeshRenderer b)
    {
        if (ReferenceEquals(a, b)) return true;
        IReadOnlyList<MaterialProperty> x = a.GetPropertyOverrides(), y = b.GetPropertyOverrides();
        if (x.Count != y.Count) return false;
        for (int i = 0; i < x.Count; i++)
        {
            MaterialProperty p = x[i];
            if (!b.TryGetPropertyOverride(p.Name, out MaterialProperty q)) return false;
            if (p.Value != q.Value || !ReferenceEquals(p.Texture, q.Texture)) return false;
        }
        return true;
    }

    private static bool SameGroup(in Item a, in Item b) =>
        ReferenceEquals(a.Shader, b.Shader) && ReferenceEquals(a.Material, b.Material) && a.Gpu.VaoId == b.Gpu.VaoId
        && a.OverrideKey == b.OverrideKey && SameInputs(a.Renderer, b.Renderer);

    /// <summary>Splits sorted items into groups; fills <see cref="_groupStart"/> (with an end mark) and returns the count.</summary>
    private int Group(Item[] items, int count)
    {
        int groups = 0;
        for (int i = 0; i < count; i++)
        {
            if (i > 0 && SameGroup(items[i - 1], items[i])) continue;
            if (groups + 1 >= _groupStart.Length)
            {
                Array.Resize(ref _groupStart, _groupStart.Length * 2);
                Array.Resize(ref _groupDepth, _groupStart.Length);
                Array.Resize(ref _groupOrder, _groupStart.Length);
            }
            _groupStart[groups++] = i;
        }
        _groupStart[groups] = count;
        return groups;
    }

    // ---- drawing ----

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

    private void SetMatrices(GpuShader shader, Matrix4x4 model)
    {
        // The GPU takes matrices for column vectors: the transpose of the engine's row-vector ones.
        if (shader.Mvp >= 0) Rlgl.SetUniformMatrix(shader.Mvp, Matrix4x4.Transpose(model * _viewProjection));
        if (shader.Model >= 0) Rlgl.SetUniformMatrix(shader.Model, Matrix4x4.Transpose(model));
        if (shader.NormalMatrix >= 0)
        {
            // Normals take the inverse transpose; transposed once more for the GPU that is the inverse.
            Matrix4x4.Invert(model, out Matrix4x4 inv);
            Rlgl.SetUniformMatrix(shader.NormalMatrix, inv);
        }
    }

    /// <summary>The inputs that are the same for every draw of a camera pass.</summary>
    private void SetPassInputs(GpuShader shader)
    {
        if (shader.ViewProjection >= 0) Rlgl.SetUniformMatrix(shader.ViewProjection, Matrix4x4.Transpose(_viewProjection));
        SetFloat(shader.Time, _time);
        SetVec3(shader.LightDir, _lightDir);
        SetVec3(shader.LightColor, _lightColor);
        SetVec3(shader.Ambient, _ambient);
        SetVec3(shader.CameraPos, _cameraPosition);
        SetVec3(shader.FogColor, _fogColor);
        if (shader.FogRange >= 0)
        {
            Vector2 fog = _fogRange;
            Rlgl.SetUniform(shader.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    private void SetMaterialInputs(GpuShader shader, MeshRenderer r, Material mat)
    {
        GpuShader.Slot[] slots = shader.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref GpuShader.Slot s = ref slots[i];
            bool found = r.TryGetPropertyOverride(s.Name, out MaterialProperty p) || mat.TryGetProperty(s.Name, out p);
            if (s.Type == GpuShader.SlotType.Sampler)
            {
                Texture2D tex = found ? _textures.Get(p.Texture) : TextureCache.White;
                Rlgl.ActiveTextureSlot(s.TextureUnit);
                Rlgl.EnableTexture(tex.Id);
                int unit = s.TextureUnit;
                Rlgl.SetUniform(s.Location, &unit, (int)ShaderUniformDataType.Int, 1);
                continue;
            }
            Vector4 v = found ? p.Value : s.Default;
            switch (s.Type)
            {
                case GpuShader.SlotType.Float: Rlgl.SetUniform(s.Location, &v, (int)ShaderUniformDataType.Float, 1); break;
                case GpuShader.SlotType.Vec2: Rlgl.SetUniform(s.Location, &v, (int)ShaderUniformDataType.Vec2, 1); break;
                case GpuShader.SlotType.Vec3: Rlgl.SetUniform(s.Location, &v, (int)ShaderUniformDataType.Vec3, 1); break;
                default: Rlgl.SetUniform(s.Location, &v, (int)ShaderUniformDataType.Vec4, 1); break;
            }
        }
    }

    private static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private static RlColor ToRl(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Unload()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _meshes.Unload();
        _shaders.Unload();
    }
}
