using System.Numerics;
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
/// Handedness is converted here and only here. The engine's projection already takes its
/// left-handed camera space (+z into the screen) to OpenGL's clip space, so positions go to the GPU
/// unchanged; what changes is the winding: engine front faces are clockwise on screen, where OpenGL
/// expects counter-clockwise, so the 3D pass culls the other side.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer
{
    private const int CullFront = 0, CullBack = 1;

    private readonly ShaderLibrary _shaders;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly List<Camera> _cameras = new();
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;

    // Per-camera state for the draws.
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _fogColor;
    private Vector2 _fogRange;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private float _time;

    public SceneRenderer(string shaderFolder, TextureCache? textures = null)
    {
        _shaders = new ShaderLibrary(shaderFolder);
        _textures = textures ?? TextureCache.Shared;
    }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(World world)
    {
        DrawCalls = 0;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        _time = world.Time.Time;
        SetUpLight(world);
        CollectCameras(world);

        for (int c = 0; c < _cameras.Count; c++)
        {
            Camera cam = _cameras[c];
            var (x, y, w, h) = cam.PixelRect;
            int px = (int)x, py = (int)y, pw = (int)MathF.Ceiling(w), ph = (int)MathF.Ceiling(h);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(px, py, pw, ph);
            Clear(cam, px, py, pw, ph, screenW, screenH);

            _viewProjection = cam.ViewMatrix * cam.ProjectionMatrix;
            _cameraPosition = cam.Transform.Position;
            _fogColor = new Vector3(cam.SkyBottomColor.R, cam.SkyBottomColor.G, cam.SkyBottomColor.B);
            _fogRange = new Vector2(cam.FogStart, cam.FogEnd);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            DrawQueue(world, cam);
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
        }
        Rlgl.Viewport(0, 0, screenW, screenH);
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

    private static void Clear(Camera cam, int px, int py, int pw, int ph, int screenW, int screenH)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.DepthOnly:
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(px, py, pw, ph);
                GlDepth.Clear();
                Rlgl.DisableScissorTest();
                return;
        }
        EColor clear = cam.ClearFlags == CameraClearFlags.Sky ? cam.SkyBottomColor : cam.ClearColor;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        Rlgl.ClearColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), ToByte(clear.A));
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        if (cam.ClearFlags == CameraClearFlags.Sky)
        {
            // Screen-space rectangle down to the horizon (the viewport squeezes it into the camera's
            // rect): the sky fades to its horizon colour there, the colour the distance fog gives the sea.
            int horizon = HorizonRow(cam, screenH);
            if (horizon > 0)
            {
                Raylib.DrawRectangleGradientV(0, 0, screenW, horizon, ToRl(cam.SkyTopColor), ToRl(cam.SkyBottomColor));
                Rlgl.DrawRenderBatchActive();
            }
        }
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

    private void DrawQueue(World world, Camera cam)
    {
        _transparentCount = 0;
        Matrix4x4 view = cam.ViewMatrix;
        IReadOnlyList<MeshRenderer> all = MeshRenderer.AllRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (r.World != world || !r.IsActiveAndEnabled || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
            Material? mat = r.SharedMaterial;
            if (mat is null || r.DrawnMesh is null) continue;
            if (mat.RenderQueue == RenderQueue.Transparent)
            {
                if (_transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparent.Length * 2);
                    Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
                }
                // Farthest first: sort ascending on the negated view depth.
                _transparentKeys[_transparentCount] = -Vector3.Transform(r.Transform.Position, view).Z;
                _transparent[_transparentCount++] = r;
                continue;
            }
            DrawRenderer(r, mat);
        }
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            DrawRenderer(_transparent[i], _transparent[i].SharedMaterial!);
            _transparent[i] = null!;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer r, Material mat)
    {
        GpuShader? shader = _shaders.Get(mat.Shader);
        if (shader is null) return;
        RlMesh gpu = _meshes.Get(r.DrawnMesh!);
        if (gpu.VaoId == 0) return;

        Rlgl.EnableShader(shader.Shader.Id);
        Matrix4x4 model = r.Transform.LocalToWorld;
        // The GPU takes matrices for column vectors: the transpose of the engine's row-vector ones.
        if (shader.Mvp >= 0) Rlgl.SetUniformMatrix(shader.Mvp, Matrix4x4.Transpose(model * _viewProjection));
        if (shader.Model >= 0) Rlgl.SetUniformMatrix(shader.Model, Matrix4x4.Transpose(model));
        if (shader.NormalMatrix >= 0)
        {
            // Normals take the inverse transpose; transposed once more for the GPU that is the inverse.
            Matrix4x4.Invert(model, out Matrix4x4 inv);
            Rlgl.SetUniformMatrix(shader.NormalMatrix, inv);
        }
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

        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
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
        _meshes.Unload();
        _shaders.Unload();
    }
}
