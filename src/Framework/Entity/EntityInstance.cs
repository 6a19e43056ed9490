using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>
/// The entity manager's record of one entity object. The record lives as long as its object and is
/// pooled with it, so <see cref="Id"/> is the id of the current (or last) show.
/// </summary>
public sealed class EntityInstance
{
    internal readonly List<EntityInstance> Children = new();
    internal EntityInstance? Parent;
    internal bool Shown;
    internal float ReleasedAt;

    /// <summary>Shown at least once; an object made ahead by a preload is not, and its first show is no reuse.</summary>
    internal bool EverShown;

    internal EntityInstance(int id, string entityAssetName, SceneObject handle, EntityLogic logic, EntityGroup entityGroup)
    {
        Id = id;
        EntityAssetName = entityAssetName;
        Handle = handle;
        Logic = logic;
        EntityGroup = entityGroup;
    }

    public int Id { get; internal set; }
    public string EntityAssetName { get; }

    /// <summary>The entity's scene object, made from its template.</summary>
    public SceneObject Handle { get; }

    public EntityLogic Logic { get; }
    public EntityGroup EntityGroup { get; }

    public override string ToString() => $"Entity {Id} ({EntityAssetName})";
}
