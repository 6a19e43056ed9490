using KTGF.Engine;

namespace KTGF;

/// <summary>Holds the camera settings asset of the level; the follower reads its views through <c>Instance.Setting</c>.</summary>
public class CameraSetting : SingletonBehaviour<CameraSetting>
{
    /// <summary>The asset behind the resource name "CameraSetting".</summary>
    public const string SettingAssetName = "Assets/GameMain/Configs/CameraSetting.asset";

    /// <summary>The settings, set by the scene; the resource asset when the scene sets none.</summary>
    public CameraSettingSo Setting = null!;

    /// <summary>The resource "CameraSetting" loaded as camera settings; null when the world has no such asset.</summary>
    public static CameraSettingSo? SettingAsset
    {
        get
        {
            AssetDatabase? assets = World.Current?.Assets;
            if (assets is null || !assets.Exists(SettingAssetName)) return null;
            return assets.Load<CameraSettingSo>(SettingAssetName);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Setting ??= SettingAsset ?? new CameraSettingSo();
    }
}
