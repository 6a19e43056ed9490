/*
 * Feeds uniforms to shader programs at three rates: per camera pass, per change of material inputs
 * and, for shaders without instancing, per renderer. SetUpLight only stores the light in fields;
 * SetPassInputs copies them to a program later, so the light has to be set up before drawing.
 * DrawGroup decides when the other methods run, and enables the program first because uniform
 * writes go to the one in use. Fixed inputs with a negative location are skipped.
 */
using System.Numerics;
using KTGF.Engine;
using Raylib_cs;
using Material = KTGF.Engine.Material;

namespace KTGF.Desktop;

// Shader inputs: the light, the camera pass's values and each group's material, set as uniforms.
public sealed unsafe partial class SceneRenderer
{
    // The scene's light, the same for every camera of a frame.
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _ambient;

    private void SetUpLight(World world)
    {
        Light? light = Light.Find(world);
        if (light is null)
        {
            // Without a light the scene gets a fixed one; the raw vector is about 0.99 long, so it
            // is normalized to unit length.
            _lightDir = Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.5f));
            _lightColor = Vector3.One;
            _ambient = new Vector3(0.4f);
            return;
        }
        // Points back towards the light, against the way it faces.
        _lightDir = -light.Transform.Forward;
        float k = light.Intensity;
        _lightColor = new Vector3(light.Color.R * k, light.Color.G * k, light.Color.B * k);
        // Intensity does not scale the ambient part: at intensity 0 the light colour is black but
        // the ambient stays.
        _ambient = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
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
            // Copied to a local because the address of an object's field can't be taken without
            // pinning the object.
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
            // The renderer's override wins; the material is asked only when there is none, and the
            // slot's default serves when both lack the name.
            bool found = r.TryGetPropertyOverride(s.Name, out MaterialProperty p) || mat.TryGetProperty(s.Name, out p);
            if (s.Type == GpuShader.SlotType.Sampler)
            {
                Texture2D tex = found ? _textures.Get(p.Texture) : TextureCache.White;
                Rlgl.ActiveTextureSlot(s.TextureUnit);
                Rlgl.EnableTexture(tex.Id);
                // A sampler uniform holds the texture unit's number, not the texture's id.
                int unit = s.TextureUnit;
                Rlgl.SetUniform(s.Location, &unit, (int)ShaderUniformDataType.Int, 1);
                continue;
            }
            Vector4 v = found ? p.Value : s.Default;
            switch (s.Type)
            {
                // Each case passes the same four floats, and the type sets how many are read from
                // the front: Vec2 takes X and Y.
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
}
