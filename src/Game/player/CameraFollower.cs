using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The camera rig's root: follows <see cref="Target"/> by critically damped smoothing per axis, turns
/// child 0 (<c>_root</c>) to the view's yaw, its child 0 (<c>_arm</c>) to the view's pitch, and moves its
/// child 0 (<c>_cameraPoint</c>, carrying the main camera) to the view's offset. A view change only swaps
/// the settings approached; the rig glides there over the next frames.
/// </summary>
public class CameraFollower : SingletonBehaviour<CameraFollower>
{
    /// <summary>What the rig follows; no following while null.</summary>
    public Transform? Target;

    private Transform _cachedTransform = null!;
    private Transform _root = null!;
    private Transform _arm = null!;
    private Transform _cameraPoint = null!;
    private Camera? _mainCamera;
    private Vector3 _followLerpT = new(0.05f, 0.05f, 0.05f);
    private float _eulerAroundYLerpT = 0.1f;
    private float _eulerAroundXLerpT = 0.1f;
    private float _offsetLerpT = 0.1f;
    private Vector3 _targetCameraPosition;
    private Vector3 _eulerAroundY;
    private Vector3 _eulerAroundX;
    private CameraViewPortSettingSo? _targetSetting;
    private float _smoothVelocityOfPositionX;
    private float _smoothVelocityOfPositionY;
    private float _smoothVelocityOfPositionZ;
    private Vector3 _smoothVelocityOfOffset;

    /// <summary>The scene's main camera, taken when the rig was created.</summary>
    public Camera? MainCamera => _mainCamera;

    /// <summary>The view being approached, or null before the first view change.</summary>
    public CameraViewPortSettingSo? TargetSetting => _targetSetting;

    protected override void OnCreate()
    {
        base.OnCreate();
        _cachedTransform = Transform;
        _root = ChildOrSelf(_cachedTransform, "_root");
        _arm = ChildOrSelf(_root, "_arm");
        _cameraPoint = ChildOrSelf(_arm, "_cameraPoint");
        // The rig's own camera is created after its root; take it when the tagged one is not live yet.
        _mainCamera = Camera.Main ?? _cameraPoint.SceneObject.GetComponentInChildren<Camera>(true);
    }

    private Transform ChildOrSelf(Transform parent, string role)
    {
        if (parent.ChildCount > 0) return parent.GetChild(0);
        Log.Warning($"Camera rig '{SceneObject.Name}' has no {role}; its parent stands in.");
        return parent;
    }

    public void ChangeToHomeView() => ChangeView(CameraViewType.HomeView);

    public void ChangeToUpgradeView() => ChangeView(CameraViewType.UpgradeView);

    public void ChangeToFailView() => ChangeView(CameraViewType.FailView);

    public void ChangeToSuccess() => ChangeView(CameraViewType.Success);

    private void ChangeView(CameraViewType type)
    {
        _targetSetting = CameraSetting.Instance.Setting?.GetView(type);
    }

    protected override void OnAfterFrame() => UpdateCamera();

    /// <summary>One step of the rig toward the target and the view; nothing while there is no target.</summary>
    public void UpdateCamera()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        CameraViewPortSettingSo? v = _targetSetting;
        if (v is null) return;
        float dt = World.Time.DeltaTime;

        _followLerpT = v.followT;
        Vector3 current = _cachedTransform.Position;
        Vector3 goal = Target.Position;
        _cachedTransform.Position = new Vector3(
            MathEx.SmoothDamp(current.X, goal.X, ref _smoothVelocityOfPositionX, _followLerpT.X, dt),
            MathEx.SmoothDamp(current.Y, goal.Y, ref _smoothVelocityOfPositionY, _followLerpT.Y, dt),
            MathEx.SmoothDamp(current.Z, goal.Z, ref _smoothVelocityOfPositionZ, _followLerpT.Z, dt));

        _eulerAroundY.Y = v.rotate;
        _eulerAroundYLerpT = v.rotateT;
        _root.LocalRotation = Rotation.Nlerp(_root.LocalRotation, Rotation.Euler(_eulerAroundY), MathEx.Clamp01(_eulerAroundYLerpT));

        _eulerAroundX.X = v.evel;
        _eulerAroundXLerpT = v.evelT;
        _arm.LocalRotation = Rotation.Nlerp(_arm.LocalRotation, Rotation.Euler(_eulerAroundX), _eulerAroundXLerpT);

        _targetCameraPosition = new Vector3(v.offset.X, v.offset.Y, -v.offset.Z);
        _offsetLerpT = v.offsetT;
        _cameraPoint.LocalPosition = MathEx.SmoothDamp(_cameraPoint.LocalPosition, _targetCameraPosition, ref _smoothVelocityOfOffset, _offsetLerpT, dt);
    }
}
