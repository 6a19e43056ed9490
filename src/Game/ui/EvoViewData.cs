namespace KTGF;

/// <summary>What the evolve panel shows: which group evolves, a caption and the two models' icon names.</summary>
public class EvoViewData
{
    public UpgradeFriType WindowType;
    public string Title = string.Empty;
    public string CurIconPath = string.Empty;
    public string NextIconPath = string.Empty;
}
