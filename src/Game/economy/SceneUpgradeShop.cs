using KTGF.Engine;

namespace KTGF;

/// <summary>The upgrade shop: every entry of a player collider into its trigger fires <see cref="UpgradeShopOpenEvent"/>.</summary>
public class SceneUpgradeShop : Behaviour, SceneTriggerDelegate
{
    private SceneTrigger? _sceneTrigger;
    // Player colliders inside the trigger now: the HUD offers the form again while the boat is in the ring.
    private int _playerColliders;

    /// <summary>Whether a collider of the player is inside the shop's trigger.</summary>
    public bool PlayerInside => _playerColliders > 0;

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
        LevelReader.Instance.UpgradeShop = this;
        _sceneTrigger.Delegate = this;
    }

    public void OnSceneTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<PlayerEntity>() is null) return;
        _playerColliders++;
        GameEntry.Event.Fire(this, UpgradeShopOpenEvent.Create());
    }

    public void OnSceneTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<PlayerEntity>() is null) return;
        if (_playerColliders > 0) _playerColliders--;
    }

    protected override void OnDeactivate()
    {
        _playerColliders = 0;
        base.OnDeactivate();
    }
}
