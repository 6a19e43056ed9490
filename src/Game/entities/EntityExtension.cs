/*
 * Turns show data into calls on the entity manager. Each typed show method fixes a logic class,
 * group and asset priority, then hands its data to ShowEntity, which finds the asset path through
 * the data's type id and shows the entity under the data's own id. That id comes from
 * GenerateSerialId when the data is built or renewed, so this must happen before the show. The id
 * counter is the only state kept here, one per world.
 */
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Typed show, hide, attach and lookup operations on the entity manager, and the run's serial ids.</summary>
public static class EntityExtension
{
    // Serial ids count down from -1 for the whole run; positive ids are left to the entity table.
    public static int GenerateSerialId(this EntityComponent? entityComponent) => --Run.SerialId;

    /// <summary>
    /// Null both for an id the manager does not know and for an entity whose logic is not a game
    /// Entity.
    /// </summary>
    public static Entity? GetGameEntity(this EntityComponent entityComponent, int entityId)
    {
        EntityInstance? entity = entityComponent.GetEntity(entityId);
        return entity?.Logic as Entity;
    }

    public static void HideEntity(this EntityComponent entityComponent, Entity entity)
    {
        // The cast rules out this extension, which takes an Entity, so the call cannot come back
        // here.
        entityComponent.HideEntity((EntityLogic)entity);
    }

    public static void AttachEntity(this EntityComponent entityComponent, Entity entity, int ownerId, string parentTransformPath = "", object? userData = null)
    {
        EntityInstance? owner = entityComponent.GetEntity(ownerId);
        // Without its owner the entity silently stays unattached.
        if (owner is null) return;
        Transform? parent = string.IsNullOrEmpty(parentTransformPath) ? null : owner.Handle.Transform.Find(parentTransformPath);
        // An empty path and a path that finds nothing both end at the owner's root transform.
        entityComponent.AttachEntity(entity.Entity.Id, ownerId, parent ?? owner.Handle.Transform, userData);
    }

    public static void ShowPlayer(this EntityComponent entityComponent, PlayerEntityData data) =>
        entityComponent.ShowEntity(typeof(PlayerEntity), "Player", Constant.AssetPriority.EffectAsset, data);

    public static void ShowBoat(this EntityComponent entityComponent, DefaultEntityData data) =>
        entityComponent.ShowEntity(typeof(BoatEntity), "Player", Constant.AssetPriority.EffectAsset, data);

    public static void ShowKinfeGroup(this EntityComponent entityComponent, KinfeGroupEntityData data) =>
        entityComponent.ShowEntity(typeof(KinfeGroupEntity), "Player", Constant.AssetPriority.EffectAsset, data);

    public static void ShowKinfe(this EntityComponent entityComponent, KinfeEntityData data) =>
        entityComponent.ShowEntity(typeof(KinfeEntity), "Player", Constant.AssetPriority.EffectAsset, data);

    public static void ShowFish(this EntityComponent entityComponent, FishEntityData data) =>
        entityComponent.ShowEntity(typeof(FishEntity), "Fish", Constant.AssetPriority.EffectAsset, data);

    /// <summary>
    /// The effect gives its data back to the pool when it hides, so a caller must not keep the
    /// record beyond that.
    /// </summary>
    public static void ShowEffect(this EntityComponent entityComponent, EffectData data) =>
        entityComponent.ShowEntity(typeof(Effect), "Effect", Constant.AssetPriority.EffectAsset, data);

    public static void ShowFlyerMoney(this EntityComponent entityComponent, FlyerEntityData data) =>
        entityComponent.ShowEntity(typeof(FlyMoneyEntity), "Player", Constant.AssetPriority.EffectAsset, data);

    public static void ShowUIMoney2D(this EntityComponent entityComponent, FlyerEntityData data) =>
        entityComponent.ShowEntity(typeof(UIMoneyEntity2D), UIMoneyEntity2D.GroupName, Constant.AssetPriority.EffectAsset, data);

    /// <summary>Makes <paramref name="count"/> pooled objects of an entity table row ahead of their shows (see <see cref="EntityComponent.PreloadEntities"/>).</summary>
    public static void PreloadEntities(this EntityComponent entityComponent, Type logicType, string entityGroup, int typeId, int count)
    {
        // A missing table and a missing row both give null and end in the warning below.
        DREntity? row = GameEntry.DataTable.GetDataTable<DREntity>()?.GetDataRow(typeId);
        if (row is null)
        {
            Log.Warning($"Can not load entity id '{typeId}' from data table.");
            return;
        }
        entityComponent.PreloadEntities(logicType, row.AssetPath, entityGroup, count, Constant.AssetPriority.EffectAsset);
    }

    public static void ShowEntity(this EntityComponent entityComponent, Type logicType, string entityGroup, int priority, EntityData? data)
    {
        if (data is null)
        {
            Log.Warning("Data is invalid.");
            return;
        }
        DREntity? row = GameEntry.DataTable.GetDataTable<DREntity>()?.GetDataRow(data.TypeId);
        if (row is null)
        {
            Log.Warning($"Can not load entity id '{data.TypeId}' from data table.");
            return;
        }
        // The data goes along as user data and arrives in the entity's OnShow, which reads its
        // start position and rotation.
        entityComponent.ShowEntity(data.Id, logicType, row.AssetPath, entityGroup, priority, data);
    }

    // What one world keeps; several worlds run side by side in one process.
    private sealed class RunState
    {
        /// <summary>
        /// Starts at 0 and is lowered before use, so the first ids are -1 and -2; 0 stays free to
        /// mean no owner in DefaultEntityData.
        /// </summary>
        public int SerialId;
    }

    /// <summary>
    /// Looked up at each use, since a static copy would share one counter between worlds.
    /// </summary>
    private static RunState Run => PerWorld.Get<RunState>();
}
