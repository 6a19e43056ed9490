using KTGF.Engine;

namespace KTGF;

/// <summary>A timed effect that attaches to its owner, if any, and hides itself after its keep time.</summary>
public class Effect : Entity
{
    /// <summary>The size of a burst under reduced motion, against its full size.</summary>
    public const float ReducedMotionScale = 0.6f;

    public EffectData? Data;
    private float m_ElapseSeconds;
    private System.Numerics.Vector3 _restScale = System.Numerics.Vector3.One;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Show data for every object of the group, made with them rather than at a burst of catches.
        EffectData.Reserve(Entity?.EntityGroup.ObjectCount ?? 0);
        _restScale = CachedTransform.LocalScale;
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as EffectData;
        if (Data is null) return;
        m_ElapseSeconds = 0f;
        // Reduced motion: a smaller splash or upgrade burst. Set only on a change: a moved transform costs its listeners.
        System.Numerics.Vector3 scale = GameSettings.ReducedMotionOn ? _restScale * ReducedMotionScale : _restScale;
        if (CachedTransform.LocalScale != scale) CachedTransform.LocalScale = scale;
        if (Data.OwnerEntityId != 0 && GameEntry.Entity.GetGameEntity(Data.OwnerEntityId) is not null)
            GameEntry.Entity.AttachEntity(Entity.Id, Data.OwnerEntityId, Data.Parent);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        if (Data is not null) EffectData.Release(Data);
        Data = null;
    }

    protected override void OnAttachTo(KTGF.Framework.EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        base.OnAttachTo(parentEntity, parentTransform, userData);
        if (Data is not null) CachedTransform.LocalPosition = Data.LocalPosition;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (Data is null) return;
        m_ElapseSeconds += elapseSeconds;
        if (Data.KeepTime > 0f && m_ElapseSeconds >= Data.KeepTime) GameEntry.Entity.HideEntity(this);
    }
}
