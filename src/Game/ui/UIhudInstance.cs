using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The HUD's singleton on the HUD's canvas node: turns a world position into a coin start point on the
/// HUD, queues one coin per request and spawns at most one queued coin per frame, flying to <see cref="MoneyBoard"/>.
/// </summary>
public class UIhudInstance : SingletonBehaviour<UIhudInstance>
{
    /// <summary>Entity type id of the HUD coin.</summary>
    public const int UIMoneyTypeId = 10002;

    /// <summary>The active money board; the board sets it when it becomes active.</summary>
    public MoneyBoardInstance? MoneyBoard;

    private RectTransform? _rectTransform;
    private readonly List<FlyerEntityData> _moneyQueen = new();

    /// <summary>The HUD's own rect transform (added when the node has none).</summary>
    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Coins waiting to be spawned.</summary>
    public int QueuedCount => _moneyQueen.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        _ = RectTransform;
    }

    /// <summary>Queues <paramref name="count"/> coins from around a world position.</summary>
    public void ShowMoneys(int count, Vector3 startWorldPosition, float offset = 2f)
    {
        for (int i = 0; i < count; i++) ShowFlyerMoney(startWorldPosition, offset);
    }

    /// <summary>
    /// Queues one coin that starts on screen where a random point within <paramref name="offset"/> of
    /// <paramref name="startWorldPosition"/> (on the horizontal plane) is seen, and flies to the money board.
    /// </summary>
    public void ShowFlyerMoney(Vector3 startWorldPosition, float offset = 2f)
    {
        if (MoneyBoard is null)
        {
            Log.Warning("There is no money board for the coins to fly to.");
            return;
        }
        EngineRandom random = World.Random;
        float dx = random.Range(-offset, offset);
        float dz = random.Range(-offset, offset);
        Vector3 p = startWorldPosition + new Vector3(dx, 0f, dz);

        Camera? camera = MainCamera();
        Vector3 screen = camera?.WorldToScreenPoint(p) ?? Vector3.Zero;
        Camera? uiCamera = LevelReader.HasInstance ? LevelReader.Instance.UICamera : null;
        UiSystem.ScreenPointToLocalPointInRectangle(RectTransform, new Vector2(screen.X, screen.Y), uiCamera, out Vector2 local);

        FlyerEntityData data = FlyerEntityData.Acquire(UIMoneyTypeId);
        data.Position = new Vector3(local.X, local.Y, 0f);
        data.TargetPosition2D = MoneyBoard.TargetScreentPoint();
        _moneyQueen.Add(data);
    }

    protected override void OnFrame()
    {
        if (_moneyQueen.Count == 0) return;
        FlyerEntityData data = _moneyQueen[0];
        _moneyQueen.RemoveAt(0);
        GameEntry.Entity.ShowUIMoney2D(data);
    }

    private static Camera? MainCamera() =>
        CameraFollower.HasInstance && CameraFollower.Instance.MainCamera is { } camera ? camera : Camera.Main;
}
