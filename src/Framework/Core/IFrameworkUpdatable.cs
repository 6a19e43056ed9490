namespace KTGF.Framework;

/// <summary>A framework module with per-frame work, stepped by <see cref="FrameworkLoop"/>.</summary>
public interface IFrameworkUpdatable
{
    void FrameworkUpdate(float elapseSeconds, float realElapseSeconds);
}
