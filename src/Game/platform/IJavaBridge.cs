namespace KTGF;

/// <summary>
/// The bridge to the device's Java classes: a class handle by name. Returns null when the class is
/// not there (no device plug-in on this platform).
/// </summary>
public interface IJavaBridge
{
    IJavaClass? FindClass(string className);
}
