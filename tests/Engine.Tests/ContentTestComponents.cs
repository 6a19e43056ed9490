using System.Numerics;
using KTGF.Engine;

namespace KTGF.Tests.Content;

#pragma warning disable CS0649 // fields are set by the content files through reflection

// Component types named by the content fixtures under Fixtures/.

// Per async flow, so tests running side by side each see their own stamps.
internal static class Stamps
{
    private static readonly AsyncLocal<List<string>?> s_created = new();
    private static readonly AsyncLocal<Action<Probe>?> s_afterCreate = new();

    public static List<string> Created => s_created.Value ??= new List<string>();

    /// <summary>Run by a probe's creation handler after its stamp (a test's hook).</summary>
    public static Action<Probe>? AfterCreate
    {
        get => s_afterCreate.Value;
        set => s_afterCreate.Value = value;
    }
}

internal enum ProbeMode { Slow, Fast }

internal interface IMarked { }

internal sealed class Marker : Behaviour, IMarked { }

internal sealed class Waypoint
{
    public float X;
    public List<string> Names = new();
}

internal sealed class ProbeSettings
{
    public float Gain;
    public ProbeMode Mode;
    public Vector2 Window;
}

internal sealed class Probe : Behaviour
{
    public float Speed;
    private int count;
    public int Power { get; private set; }
    public ProbeMode Mode;
    public Vector3 Offset;
    public Color Tint;
    public Quaternion Turn;
    public List<int> Numbers = new();
    public int[] Steps = [];
    public Waypoint? Nested;
    public SceneObject? TargetObject;
    public Transform? TargetTransform;
    public Marker? MarkerRef;
    public IMarked? Marked;
    public TextAsset? Notes;
    public ProbeSettings? Settings;

    public int Count => count;

    // Records the speed seen at creation: proves fields are set before creation handlers run.
    protected override void OnCreate()
    {
        Stamps.Created.Add($"{SceneObject.Name}:{Speed}");
        Stamps.AfterCreate?.Invoke(this);
    }
}

internal sealed class Fuse : Behaviour
{
    private int _charge;

    public int Charge
    {
        get => _charge;
        set => _charge = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "charge cannot be negative");
    }
}
