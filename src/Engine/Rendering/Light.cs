namespace KTGF.Engine;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_all = new();

    /// <summary>Forgets every registered one, as in a fresh process (the worlds they lived in are gone).</summary>
    public static void ClearRegistry() => s_all.Clear();

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>Enabled lights on active objects, in the order they came on.</summary>
    public static IReadOnlyList<Light> AllLights => s_all;

    /// <summary>The first enabled light of <paramref name="world"/>, or null.</summary>
    public static Light? Find(World world)
    {
        for (int i = 0; i < s_all.Count; i++)
            if (s_all[i].World == world) return s_all[i];
        return null;
    }

    protected override void OnActivate() => s_all.Add(this);
    protected override void OnDeactivate() => s_all.Remove(this);
}
