namespace KTGF;

/// <summary>The camera settings asset: the four views in a normal and a CPI variant, and the switch between them.</summary>
public class CameraSettingSo
{
    /// <summary>Chooses the CPI variants of the views.</summary>
    public bool cPI;

    public CameraViewPortSettingSo HomeView = new();
    public CameraViewPortSettingSo HomeView_Cpi = new();
    public CameraViewPortSettingSo UpgradeView = new();
    public CameraViewPortSettingSo UpgradeView_Cpi = new();
    public CameraViewPortSettingSo FailView = new();
    public CameraViewPortSettingSo FailView_Cpi = new();
    public CameraViewPortSettingSo Success = new();
    public CameraViewPortSettingSo Success_Cpi = new();

    public string CPIInfoBox => cPI ? "现在的视角是CPI视角" : "现在的视角是上线版本的视角";

    public void TogglCameraSetting() => cPI = !cPI;

    /// <summary>The view of that type (its CPI variant when <see cref="cPI"/> is set); null for a value outside the enumeration.</summary>
    public CameraViewPortSettingSo? GetView(CameraViewType type) => type switch
    {
        CameraViewType.HomeView => cPI ? HomeView_Cpi : HomeView,
        CameraViewType.UpgradeView => cPI ? UpgradeView_Cpi : UpgradeView,
        CameraViewType.FailView => cPI ? FailView_Cpi : FailView,
        CameraViewType.Success => cPI ? Success_Cpi : Success,
        _ => null,
    };
}
