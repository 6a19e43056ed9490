namespace KTGF;

/// <summary>A display label for a field in an editor; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class InspectorRenameAttribute : Attribute
{
    public InspectorRenameAttribute(string name) => Name = name;

    public string Name;
}
