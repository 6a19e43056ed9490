using System.Numerics;
using System.Runtime.CompilerServices;
using KTGF.Engine;
using Material = KTGF.Engine.Material;
using RlMesh = Raylib_cs.Mesh;

namespace KTGF.Desktop;

// The queues: what a camera sees, sorted and grouped so that each group is one instanced draw.
public sealed partial class SceneRenderer
{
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

    private Item[] _opaque = new Item[256];
    private Item[] _transparent = new Item[64];
    private int _opaqueCount, _transparentCount;
    private int[] _groupStart = new int[64];
    private float[] _groupDepth = new float[64];
    private int[] _groupOrder = new int[64];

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
}
