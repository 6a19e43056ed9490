namespace KTGF.Engine;

/// <summary>An engine service stepped once per frame, before the behaviours' frame handlers (asset loads, scene loads, tweens).</summary>
public interface IFrameSystem
{
    void OnFrame(World world);
}
