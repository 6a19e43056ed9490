using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace KTGF.Engine;

/// <summary>One object of a parsed scene or template, checked and ready to build.</summary>
internal sealed class ObjectPlan
{
    public required string Name;
    public required string Path;
    public required int Index;
    public ObjectPlan? Parent;
    public string Tag = "Untagged";
    public bool Active = true;
    public int Layer;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();
}

internal sealed class ComponentPlan
{
    public required Type Type;
    public bool Enabled = true;
    public readonly List<FieldPlan> Fields = new();
}

/// <summary>A field assignment. Immutable values and assets are converted once; the rest per build, so clones share nothing.</summary>
internal sealed class FieldPlan
{
    public required string Name;
    public required MemberInfo Member;
    public required Type Type;
    public required JsonElement Json;
    public bool IsConstant;
    public object? Constant;
}
