using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The behaviour of the launcher scene that holds the tuning asset. Readers reach the values as
/// <c>GameSetting.Instance.Setting</c>, so it must exist before the first procedure starts.
/// </summary>
public sealed class GameSetting : Behaviour
{
    /// <summary>The behaviour itself, recorded when it is created.</summary>
    public static GameSetting Instance { get => Run.Instance; private set => Run.Instance = value; }

    /// <summary>The tuning asset, set by the launcher scene.</summary>
    public GameSettingSo Setting = new();

    protected override void OnCreate()
    {
        Instance = this;
    }

    /// <summary>Whether a fixed level replaces the profile's level; the game always uses the profile.</summary>
    public bool IsFixLevel() => false;

    public int FixedLevel() => Setting.FixedLevelIndex;

    /// <summary>The asset behind the resource name "GameSetting".</summary>
    public const string SettingAssetName = "Assets/GameMain/Configs/GameSetting.asset";

    /// <summary>
    /// The resource "GameSetting" loaded as tuning values; null when the world has no such asset,
    /// and a cast error when the asset holds another type.
    /// </summary>
    public static GameSettingSo? SettingAsset
    {
        get
        {
            AssetDatabase? assets = World.Current?.Assets;
            if (assets is null || !assets.Exists(SettingAssetName)) return null;
            return (GameSettingSo)assets.Load(SettingAssetName, typeof(object));
        }
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        public GameSetting Instance = null!;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
