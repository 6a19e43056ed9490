using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Builds, while a level loads, every pooled object its play can call for: each kind of fish its areas
/// hold, plus a full deck of it; a full ring of every blade model with its swirl; every boat model. So a
/// catch, a bigger deck or an evolution later only takes objects from the pools and makes none mid-game.
/// </summary>
public static class LevelPools
{
    private const string FishGroup = "Fish";
    private const string PlayerGroup = "Player";
    private const string EffectGroup = "Effect";
    // The player and its blade ring, shown once each, beside the pooled models.
    private const int PlayerObjects = 2;

    /// <summary>Asks for the pooled objects of the loaded level scene at <paramref name="scenePath"/>.</summary>
    public static void Prebuild(World world, string scenePath)
    {
        EntityComponent entities = GameEntry.Entity;
        DataTableComponent tables = GameEntry.DataTable;
        PrebuildFish(world, scenePath, entities);

        int blades = UserComponent.MaxKinfeCount();
        int kinfeRows = tables.GetKinfeCount();
        int boatRows = tables.GetBoatCount();
        Reserve(entities, PlayerGroup, kinfeRows * blades + boatRows + PlayerObjects);
        for (int i = 0; i < kinfeRows; i++)
        {
            if (tables.GetKinfeByIndex(i) is not { } kinfe) continue;
            entities.PreloadEntities(typeof(KinfeEntity), PlayerGroup, kinfe.EntityId, blades);
            if (kinfe.RotationFxId != 0) entities.PreloadEntities(typeof(Effect), EffectGroup, kinfe.RotationFxId, 1);
        }
        for (int i = 0; i < boatRows; i++)
            if (tables.GetBoatByIndex(i) is { } boat) entities.PreloadEntities(typeof(BoatEntity), PlayerGroup, boat.EntityId, 1);
    }

    private static void PrebuildFish(World world, string scenePath, EntityComponent entities)
    {
        Scene? scene = null;
        foreach (Scene s in world.Scenes)
            if (s.Path == scenePath) scene = s;
        if (scene is null) return;

        var areas = new List<SceneFishArea>();
        foreach (SceneObject root in scene.RootObjects) root.GetComponentsInChildren(includeInactive: true, areas);
        var swimming = new Dictionary<int, int>();
        foreach (SceneFishArea area in areas)
        {
            Count(swimming, SceneFishArea.Fish1TypeId, area.Fish1Count);
            Count(swimming, SceneFishArea.Fish2TypeId, area.Fish2Count);
            Count(swimming, SceneFishArea.Fish3TypeId, area.Fish3Count);
            Count(swimming, SceneFishArea.Fish4TypeId, area.Fish4Count);
            foreach (FishKindCount kind in area.ExtraFish) Count(swimming, kind.EntityTypeId, kind.Count);
        }
        if (swimming.Count == 0)
        {
            // Nothing to catch: the level can not be played. At start-up the run ends with it; later it is told.
            string problem = $"Level scene '{scenePath}' has no fish: every {nameof(SceneFishArea)}'s {nameof(SceneFishArea.Fish1Count)} … " +
                $"{nameof(SceneFishArea.Fish4Count)} and {nameof(SceneFishArea.ExtraFish)} counts are 0 or missing ({areas.Count} areas).";
            if (SplashView.Instance is not null) world.FailStartup(problem);
            else Log.Error(problem);
            return;
        }

        // A full deck may be all of one kind. The preloads come before the areas' first shows, which then
        // take their swimmers from the pool and leave the deck's share in it.
        int deck = UserComponent.MaxBoatCapacity();
        int total = 0;
        foreach (int n in swimming.Values) total += n + deck;
        Reserve(entities, FishGroup, total);
        foreach ((int typeId, int n) in swimming) entities.PreloadEntities(typeof(FishEntity), FishGroup, typeId, n + deck);
    }

    private static void Count(Dictionary<int, int> counts, int typeId, int n)
    {
        if (n <= 0) return;
        counts[typeId] = counts.GetValueOrDefault(typeId) + n;
    }

    // A pool keeps no more than its group's capacity past the expiry time: room for all of them.
    private static void Reserve(EntityComponent entities, string groupName, int objects)
    {
        if (entities.GetEntityGroup(groupName) is { } group && group.InstanceCapacity < objects) group.InstanceCapacity = objects;
    }
}
