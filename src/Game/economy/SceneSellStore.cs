using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The sell store: sailing into its trigger sells the fish on the player's deck. Sold fish fly to
/// <see cref="SellPoint"/>, where the coin shower starts, and the boat's arrow points there when full.
/// </summary>
public class SceneSellStore : Behaviour, SceneTriggerDelegate
{
    private Transform? _sellPoint;
    private SceneTrigger? _sceneTrigger;

    /// <summary>The store's child "sellPoint".</summary>
    public Transform SellPoint => _sellPoint ?? Transform;

    /// <summary>The store's trigger.</summary>
    public SceneTrigger? SceneTrigger => _sceneTrigger;

    protected override void OnCreate()
    {
        _sellPoint = Transform.Find("sellPoint");
        if (_sellPoint is null) Log.Error($"Sell store '{SceneObject.Name}' has no child 'sellPoint'.");
        _sceneTrigger = SceneObject.GetComponentInChildren<SceneTrigger>(true);
        if (_sceneTrigger is not null) _sceneTrigger.Delegate = this;
        else Log.Error($"Sell store '{SceneObject.Name}' has no SceneTrigger.");
        LevelReader.Instance.FishStoreNaviPoint = _sellPoint;
    }

    public void OnSceneTriggerEnter(Collider other)
    {
        PlayerEntity? player = other.SceneObject.GetComponentInParent<PlayerEntity>();
        player?.SellFish(this);
    }

    public void OnSceneTriggerExit(Collider other)
    {
    }
}
