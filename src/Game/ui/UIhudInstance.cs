using System.Numerics;
using KTGF.Engine;

namespace KTGF;

/// <summary>
/// The HUD's singleton on the HUD's canvas node: turns a world position into a coin start point on the
/// HUD, queues one coin per request and spawns at most one queued coin per frame, flying to <see cref="MoneyBoard"/>.
/// It also floats a "+N" over the store for each fish paid (<see cref="ShowGoldFloat"/>).
/// </summary>
public class UIhudInstance : SingletonBehaviour<UIhudInstance>
{
    /// <summary>Entity type id of the HUD coin.</summary>
    public const int UIMoneyTypeId = 10002;

    /// <summary>The active money board; the board sets it when it becomes active.</summary>
    public MoneyBoardInstance? MoneyBoard;

    /// <summary>Seconds a "+N" stays up: it pops, rises and fades.</summary>
    public const float GoldFloatTime = 0.9f;

    private const float GoldFloatRise = 150f;
    private const float GoldFloatHeight = 4f;
    private const int GoldFloatFontSize = 76;
    private static readonly Color GoldFloatColor = new(1f, 0.86f, 0.25f, 1f);
    private static readonly Color GoldFloatShadow = new(0.16f, 0.09f, 0.02f, 0.85f);
    // Starting offsets for floats in turn, so a stack of fish paid at once does not print on one spot.
    private static readonly Vector2[] GoldFloatSteps =
    {
        new(0f, 0f), new(-95f, 35f), new(95f, 15f), new(-50f, 70f), new(50f, 50f), new(-140f, 5f), new(140f, 60f),
    };

    private RectTransform? _rectTransform;
    // Sized for two sales' coins waiting at once, so the first sale grows nothing.
    private readonly List<FlyerEntityData> _moneyQueen = new(2 * PlayerEntity.SellCoinCount);
    private readonly List<GoldFloat> _floats = new(SpareGoldFloats);
    private int _floatStep;

    // A full deck sold at the store pays ~20 fish inside one float's life; floats for that many are made
    // with the HUD and kept under a hidden holder until first used, so the sales make no objects.
    private const int SpareGoldFloats = 24;
    private readonly Stack<GoldFloat> _spareFloats = new(SpareGoldFloats);
    private SceneObject? _spareHolder;

    private sealed class GoldFloat
    {
        public required SceneObject Root;
        public required RectTransform Rect;
        public required Text Label;
        public required Text Shadow;
        public Vector2 Start;
        public float Age;
        public bool Live;
    }

    /// <summary>The HUD's own rect transform (added when the node has none).</summary>
    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Coins waiting to be spawned.</summary>
    public int QueuedCount => _moneyQueen.Count;

    /// <summary>"+N" floats on screen now.</summary>
    public int GoldFloatCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _floats.Count; i++) if (_floats[i].Live) n++;
            return n;
        }
    }

    /// <summary>The text of the <paramref name="index"/>-th live "+N" float (for the tests), or null.</summary>
    public Text? GoldFloatText(int index)
    {
        for (int i = 0; i < _floats.Count; i++)
            if (_floats[i].Live && index-- == 0) return _floats[i].Label;
        return null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _ = RectTransform;
        _spareHolder = new SceneObject(World, "goldFloatSpares", Transform);
        _spareHolder.SetActive(false);
        for (int i = 0; i < SpareGoldFloats; i++)
        {
            GoldFloat f = BuildFloat(_spareHolder.Transform);
            // Fills the labels' character buffers now rather than at the first sale.
            f.Label.SetChars("+0");
            f.Shadow.SetChars("+0");
            _spareFloats.Push(f);
        }
        // Two sales' coins may fly at once: their show data are made now, not with the first sale.
        FlyerEntityData.Reserve(2 * PlayerEntity.SellCoinCount);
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

    /// <summary>
    /// Floats "+<paramref name="gold"/>" up from above <paramref name="worldPosition"/> (the store's sell point):
    /// it pops in, rises and fades in <see cref="GoldFloatTime"/> seconds. Floats are reused and their labels make no strings.
    /// </summary>
    public void ShowGoldFloat(Vector3 worldPosition, int gold)
    {
        Camera? camera = MainCamera();
        if (camera is null) return;
        Vector3 screen = camera.WorldToScreenPoint(worldPosition + new Vector3(0f, GoldFloatHeight, 0f));
        Camera? uiCamera = LevelReader.HasInstance ? LevelReader.Instance.UICamera : null;
        UiSystem.ScreenPointToLocalPointInRectangle(RectTransform, new Vector2(screen.X, screen.Y), uiCamera, out Vector2 local);

        GoldFloat f = TakeFloat();
        Span<char> label = stackalloc char[GameNumber.MaxChars + 1];
        label[0] = '+';
        if (!GameNumber.TryWrite(gold, label[1..], out int n)) gold.TryFormat(label[1..], out n, default, System.Globalization.CultureInfo.InvariantCulture);
        f.Label.SetChars(label[..(n + 1)]);
        f.Shadow.SetChars(label[..(n + 1)]);
        f.Start = local + GoldFloatSteps[_floatStep++ % GoldFloatSteps.Length];
        f.Age = 0f;
        f.Live = true;
        f.Root.SetActive(true);
        PlaceFloat(f);
    }

    private GoldFloat TakeFloat()
    {
        for (int i = 0; i < _floats.Count; i++) if (!_floats[i].Live) return _floats[i];
        GoldFloat f;
        if (_spareFloats.Count > 0)
        {
            // Joins the HUD as the last child, where a float made now would have gone.
            f = _spareFloats.Pop();
            f.Root.Transform.SetParent(Transform, worldPositionStays: false);
            f.Label.Font = UGuiForm.MainFont;
            f.Shadow.Font = UGuiForm.MainFont;
        }
        else f = BuildFloat(Transform);
        _floats.Add(f);
        return f;
    }

    private GoldFloat BuildFloat(Transform parent)
    {
        var root = new SceneObject(World, "goldFloat", parent);
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300f, 90f);
        Text shadow = NewFloatText(root, "shadow", new Vector2(4f, -4f), GoldFloatShadow);
        Text label = NewFloatText(root, "label", Vector2.Zero, GoldFloatColor);
        return new GoldFloat { Root = root, Rect = rect, Label = label, Shadow = shadow };
    }

    private Text NewFloatText(SceneObject parent, string name, Vector2 offset, Color color)
    {
        var node = new SceneObject(World, name, parent.Transform);
        RectTransform rect = node.AddComponent<RectTransform>();
        rect.Stretch();
        rect.AnchoredPosition = offset;
        Text text = node.AddComponent<Text>();
        text.Font = UGuiForm.MainFont;
        text.FontSize = GoldFloatFontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.Color = color;
        return text;
    }

    // Pops to 1.15 in the first tenth, settles to 1, rises all the way and fades over the last half.
    private void PlaceFloat(GoldFloat f)
    {
        float t = MathEx.Clamp01(f.Age / GoldFloatTime);
        float rise = 1f - (1f - t) * (1f - t);
        f.Rect.AnchoredPosition = f.Start + new Vector2(0f, GoldFloatRise * rise);
        float scale = t < 0.1f ? 0.6f + 5.5f * t : 1.15f - 0.15f * MathEx.Clamp01((t - 0.1f) / 0.15f);
        // Reduced motion: no pop, the figure only rises and fades.
        if (_reducedMotion) scale = 1f;
        f.Root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        Color c = f.Label.Color;
        c.A = alpha;
        f.Label.Color = c;
        c = f.Shadow.Color;
        c.A = GoldFloatShadow.A * alpha;
        f.Shadow.Color = c;
    }

    private bool _reducedMotion;

    protected override void OnFrame()
    {
        _reducedMotion = GameSettings.ReducedMotionOn;
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < _floats.Count; i++)
        {
            GoldFloat f = _floats[i];
            if (!f.Live) continue;
            f.Age += dt;
            if (f.Age >= GoldFloatTime)
            {
                f.Live = false;
                f.Root.SetActive(false);
                continue;
            }
            PlaceFloat(f);
        }
        if (_moneyQueen.Count == 0) return;
        FlyerEntityData data = _moneyQueen[0];
        _moneyQueen.RemoveAt(0);
        GameEntry.Entity.ShowUIMoney2D(data);
    }

    private static Camera? MainCamera() =>
        CameraFollower.HasInstance && CameraFollower.Instance.MainCamera is { } camera ? camera : Camera.Main;
}
