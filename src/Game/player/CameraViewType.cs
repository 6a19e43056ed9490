/*
 * Selects, through CameraSettingSo.GetView, the view settings that CameraFollower glides toward.
 */
namespace KTGF;

public enum CameraViewType
{
    HomeView = 0,
    UpgradeView = 1,
    FailView = 2,
    Success = 3,
}
