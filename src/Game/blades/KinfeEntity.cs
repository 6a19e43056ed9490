using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// One blade of the ring. Child 0 of its object is the moving body, pushed out along local z by the
/// ring's radius; the blade itself sits at the ring's centre, turned to its place on the circle. The
/// full-boat blink is written through the renderer's property override, never the shared material.
/// </summary>
public class KinfeEntity : Entity
{
    /// <summary>The colour property the blink writes.</summary>
    public const string BaseColorProperty = "_BaseColor";

    public KinfeEntityData? Data;

    private Transform? _kinfeBody;
    private Color _orignalColor = Color.White;
    private MeshRenderer? _renderer;
    private MaterialProperty _materialPropertyBlock;

    /// <summary>The moving body (child 0), or null when the template has no child.</summary>
    public Transform? KinfeBody => _kinfeBody;

    /// <summary>The blade's own colour, read once from its shared material.</summary>
    public Color OrignalColor => _orignalColor;

    public MeshRenderer? Renderer => _renderer;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _kinfeBody = CachedTransform.ChildCount > 0 ? CachedTransform.GetChild(0) : null;
        foreach (Collider collider in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
            collider.SceneObject.Layer = Constant.Layer.BladeLayerId;
        _renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (_renderer?.SharedMaterial is { } material) _orignalColor = material.Color;
        _materialPropertyBlock = MaterialProperty.FromColor(BaseColorProperty, _orignalColor);
        // The ring writes the colour every frame from the blade's first: the renderer gets its override now,
        // with the pooled object, not with the frame that shows it.
        _renderer?.SetOverride(_materialPropertyBlock);
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Data = userData as KinfeEntityData;
        if (_renderer is not null && _renderer.TryGetPropertyOverride(BaseColorProperty, out MaterialProperty current))
            _materialPropertyBlock = current;
        if (Data is null) return;
        AttachToGroup();
        UpdateRaduis(Data.Raduis);
    }

    /// <summary>Attaches the blade to its ring's root transform.</summary>
    public void AttachToGroup()
    {
        if (Data is null) return;
        GameEntry.Entity.AttachEntity(Entity.Id, Data.OwnerEntityId);
    }

    protected override void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        base.OnAttachTo(parentEntity, parentTransform, userData);
        CachedTransform.LocalPosition = Vector3.Zero;
        if (Data is not null) CachedTransform.LocalRotation = Data.LocalRotation;
        CachedTransform.LocalScale = Vector3.One;
    }

    /// <summary>Moves the body to local z = <paramref name="r"/>; x and y stay.</summary>
    public void UpdateRaduis(float r)
    {
        if (_kinfeBody is null) return;
        Vector3 p = _kinfeBody.LocalPosition;
        _kinfeBody.LocalPosition = new Vector3(p.X, p.Y, r);
    }

    /// <summary>Turns the blade to a new place on the ring.</summary>
    public void UpdateRotation(Quaternion rotation) => CachedTransform.LocalRotation = rotation;

    /// <summary>Blends the blade from its own colour (0) to the full-boat colour of the tuning (1).</summary>
    public void ChangeFullColor(float v)
    {
        if (_renderer is null) return;
        Color c = Color.Lerp(_orignalColor, GameSetting.Instance.Setting.KinfeMatColorFull, v);
        _materialPropertyBlock = MaterialProperty.FromColor(BaseColorProperty, c);
        _renderer.SetOverride(_materialPropertyBlock);
    }
}
