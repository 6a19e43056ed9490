using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>The visible boat model; it attaches itself under its owner's mesh point when shown.</summary>
public class BoatEntity : Entity
{
    /// <summary>The data it was shown with: the owner (the player) and the transform to hang under.</summary>
    public DefaultEntityData? Data;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as DefaultEntityData;
        if (Data is null)
        {
            Log.Error("Boat entity data is invalid.");
            return;
        }
        GameEntry.Entity.AttachEntity(Entity.Id, Data.OwnerEntityId, Data.Parent);
    }

    protected override void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        base.OnAttachTo(parentEntity, parentTransform, userData);
        CachedTransform.LocalPosition = Vector3.Zero;
        CachedTransform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
    }
}
