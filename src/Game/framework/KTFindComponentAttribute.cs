namespace KTGF;

/// <summary>Binds a non-public field of a view to a component on the child node at <see cref="Path"/> (a name or slash path).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class KTFindComponentAttribute : Attribute
{
    public KTFindComponentAttribute(string path) => Path = path;

    public string Path { get; }
}
