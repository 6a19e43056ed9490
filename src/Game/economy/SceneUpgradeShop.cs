using KTGF.Engine;

namespace KTGF;

/// <summary>The upgrade shop: every entry of a player collider into its trigger fires <see cref="UpgradeShopOpenEvent"/>.</summary>
public class SceneUpgradeShop : Behaviour, SceneTriggerDelegate
{
    private SceneTrigger? _sceneTrigger;

    /// <summary>The shop's trigger; its transform is the shop's navigation point.</summary>
    public SceneTrigger? SceneTrigger => _sceneTrigger;

    protected override void OnCreate()
    {
        _sceneTrigger = SceneObject.GetComponentInChildren<SceneTrigger>(true);
        if (_sceneTrigger is null)
        {
            Log.Error($"Upgrade shop '{SceneObject.Name}' has no SceneTrigger.");
            return;
        }
        LevelReader.Instance.UpgradeShopNaviPoint = _sceneTrigger.Transform;
        _sceneTrigger.Delegate = this;
    }

    public void OnSceneTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<PlayerEntity>() is null) return;
        GameEntry.Event.Fire(this, UpgradeShopOpenEvent.Create());
    }

    public void OnSceneTriggerExit(Collider other)
    {
    }
}
