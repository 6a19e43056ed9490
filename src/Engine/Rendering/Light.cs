namespace KTGF.Engine;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>The current world's enabled lights on active objects, in the order they came on.</summary>
    public static IReadOnlyList<Light> AllLights => World.Current?.Lights ?? (IReadOnlyList<Light>)Array.Empty<Light>();

    /// <summary>The first enabled light of <paramref name="world"/>, or null.</summary>
    public static Light? Find(World world) => world.Lights.Count > 0 ? world.Lights[0] : null;

    protected override void OnActivate() => World.Lights.Add(this);
    protected override void OnDeactivate() => World.Lights.Remove(this);
}
