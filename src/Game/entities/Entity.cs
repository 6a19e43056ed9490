using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Base of every game entity. The entity manager calls OnInit once per scene object, OnShow at every
/// show (also when a pooled object is reused), OnUpdate every frame while shown, and OnHide when hidden.
/// </summary>
public abstract class Entity : EntityLogic
{
    protected EntityData? m_EntityData;

    /// <summary>The legacy animation component of the entity's object, if it has one; this engine has none.</summary>
    public Behaviour? CachedAnimation { get; private set; }

    /// <summary>The animator component of the entity's object, if it has one; this engine has none.</summary>
    public Behaviour? CachedAnimator { get; private set; }

    public int Id => Entity.Id;

    public EntityData? EntityData => m_EntityData;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CachedAnimation = null;
        CachedAnimator = null;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_EntityData = userData as EntityData;
        if (m_EntityData is null)
        {
            Log.Error("Entity data is invalid.");
            return;
        }
        SceneObject.SetNumberedName("[Entity ", Id, "]");
        CachedTransform.LocalPosition = m_EntityData.Position;
        CachedTransform.LocalRotation = m_EntityData.Rotation;
    }
}
