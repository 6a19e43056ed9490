using System.Numerics;
using KTGF.Engine;
using Raylib_cs;
using Material = KTGF.Engine.Material;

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
public sealed partial class SceneRenderer
{
    private const int CullFront = 0, CullBack = 1;

    private readonly ShaderLibrary _shaders;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private int _pass;

    // Per-camera state for the draws.
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _fogColor;
    private Vector2 _fogRange;
    private float _time;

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

    /// <summary>Draws every camera's view; <paramref name="width"/> and <paramref name="height"/> give the target's size when it is not the window.</summary>
    public void Draw(World world, int width = 0, int height = 0)
    {
        DrawCalls = 0;
        _queuedTriangles = 0;
        int screenW = width > 0 ? width : Raylib.GetRenderWidth(), screenH = height > 0 ? height : Raylib.GetRenderHeight();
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

    public void Unload()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _meshes.Unload();
        _shaders.Unload();
    }
}
