namespace KTGF;

/// <summary>The bridge in use when none is installed: no Java class exists.</summary>
public sealed class NullJavaBridge : IJavaBridge
{
    public static readonly NullJavaBridge Instance = new();

    public IJavaClass? FindClass(string className) => null;
}
