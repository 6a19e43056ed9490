using KTGF.Engine;

namespace KTGF;

/// <summary>Sits on the object of a zone's trigger collider and forwards its contacts to <see cref="Delegate"/>.</summary>
public class SceneTrigger : Behaviour
{
    /// <summary>Receiver of the contacts; none until a zone sets it.</summary>
    public SceneTriggerDelegate? Delegate;

    protected override void OnCreate()
    {
        SceneObject.Layer = Constant.Layer.ZoneLayerId;
    }

    protected override void OnContactBegin(Collider other)
    {
        Delegate?.OnSceneTriggerEnter(other);
    }

    protected override void OnContactEnd(Collider other)
    {
        Delegate?.OnSceneTriggerExit(other);
    }
}
