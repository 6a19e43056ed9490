using System.Numerics;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The statistics page, opened from the pause panel: the profile's figures (fish caught and sold, also by
/// kind, gold earned and spent, the best sale, time played, levels completed, evolutions, upgrades, full
/// decks) and every achievement of the table with its progress. One cell per fish kind and per achievement
/// is made when the form is made, each like the template's prototype cell. The game's time stands still
/// while it is open (the game is paused), so it fades on real time; it closes with the pause.
/// </summary>
public class StatsForm : UGuiForm
{
    private const string DoneKey = "achievement_done";
    private const string FishNameKeyPrefix = "fish_";

    [KTFindComponent("panel/close")] private Button? _close = null;
    [KTFindComponent("panel/stats/fishCaught/value")] private Text? _fishCaught = null;
    [KTFindComponent("panel/stats/fishSold/value")] private Text? _fishSold = null;
    [KTFindComponent("panel/stats/goldEarned/value")] private Text? _goldEarned = null;
    [KTFindComponent("panel/stats/goldSpent/value")] private Text? _goldSpent = null;
    [KTFindComponent("panel/stats/bestSale/value")] private Text? _bestSale = null;
    [KTFindComponent("panel/stats/timePlayed/value")] private Text? _timePlayed = null;
    [KTFindComponent("panel/stats/levelsCompleted/value")] private Text? _levelsCompleted = null;
    [KTFindComponent("panel/stats/evolutions/value")] private Text? _evolutions = null;
    [KTFindComponent("panel/stats/upgradesBought/value")] private Text? _upgradesBought = null;
    [KTFindComponent("panel/stats/fullDecks/value")] private Text? _fullDecks = null;
    [KTFindComponent("panel/stats/kinds/cells/cell")] private RectTransform? _kindPrototype = null;
    [KTFindComponent("panel/achievementsTitle/count")] private Text? _earnedCount = null;
    [KTFindComponent("panel/achievements/cell")] private RectTransform? _cellPrototype = null;
    [KTFindComponent("panel/stats")] private RectTransform? _statsBox = null;
    [KTFindComponent("panel/achievementsTitle")] private RectTransform? _achievementsTitle = null;
    [KTFindComponent("panel/achievements")] private RectTransform? _grid = null;

    private readonly List<KindCell> _kinds = new();
    private readonly List<AchievementCell> _cells = new();
    private Placement _tall, _wide;
    private int _laidOutWidth, _laidOutHeight;

    private const float WideGap = 40f;
    private const float MaxWideScale = 1.35f;

    /// <summary>Whether the page shows its wide layout (the figures beside the achievements).</summary>
    public bool Wide { get; private set; }

    public Button? CloseButton => _close;

    /// <summary>The achievement cells, in the table's order (for the tests and the look).</summary>
    public IReadOnlyList<AchievementCell> Cells => _cells;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _close?.OnClick.AddListener(CloseStats);
        BuildKinds();
        BuildCells();
        _tall = Placement.Of(Panel, _statsBox, _achievementsTitle, _grid);
        _wide = WidePlacement(_tall);
        Fill();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _laidOutWidth = _laidOutHeight = 0;
        LayOut();
        Fill();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // The page belongs to the pause: resumed by Escape or the gamepad, the game takes it away too.
        if (!GamePause.IsPaused) CloseStats();
        else LayOut();
    }

    // The tall page fits a portrait screen; a wide screen takes the figures and the achievements side by
    // side, larger. Laid out again only when the window's size changes.
    private void LayOut()
    {
        Screen screen = World.Screen;
        if (screen.Width == _laidOutWidth && screen.Height == _laidOutHeight) return;
        _laidOutWidth = screen.Width;
        _laidOutHeight = screen.Height;
        if (GetComponent<RectTransform>() is not { } root || Panel is not { } panel) return;
        Vector2 canvas = root.Rect.Size;
        // Whichever layout the canvas holds larger.
        Vector2 tall = _tall.Panel.SizeDelta, wideSize = _wide.Panel.SizeDelta;
        Wide = MathF.Min(canvas.X / wideSize.X, canvas.Y / wideSize.Y) > MathF.Min(canvas.X / tall.X, canvas.Y / tall.Y);
        if (!Wide)
        {
            _tall.Apply(panel, _statsBox, _achievementsTitle, _grid, 1f);
            return;
        }
        Vector2 size = _wide.Panel.SizeDelta;
        float scale = MathF.Min(MaxWideScale, MathF.Min((canvas.X - 2f * WideGap) / size.X, (canvas.Y - 2f * WideGap) / size.Y));
        _wide.Apply(panel, _statsBox, _achievementsTitle, _grid, MathF.Max(scale, 0.5f));
    }

    // The figures fill the left half under the title, the achievements the right half from the top.
    private static Placement WidePlacement(Placement tall)
    {
        Placement wide = tall;
        float statsTop = -tall.Stats.AnchoredPosition.Y;
        float statsHeight = tall.Stats.SizeDelta.Y;
        float width = tall.Panel.SizeDelta.X * 2f + 40f;
        float height = MathF.Max(statsTop + statsHeight + 450f, 1360f);
        wide.Panel = tall.Panel with { SizeDelta = new Vector2(width, height) };
        wide.Stats = tall.Stats with { AnchorMin = new Vector2(0f, 1f), AnchorMax = new Vector2(0.5f, 1f), AnchoredPosition = new Vector2(10f, tall.Stats.AnchoredPosition.Y) };
        wide.Title = tall.Title with { AnchorMin = new Vector2(0.5f, 1f), AnchorMax = new Vector2(1f, 1f), AnchoredPosition = new Vector2(-10f, -statsTop + 10f) };
        float gridTop = statsTop + 100f;
        wide.Grid = new RectPlacement(new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(-10f - 12.5f, (40f - gridTop) / 2f), new Vector2(-25f - 25f, -(gridTop + 40f)));
        return wide;
    }

    /// <summary>Where one rect sits: its anchors, pivot, position and size.</summary>
    private readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
    {
        public static RectPlacement Of(RectTransform? r) =>
            r is null ? default : new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);

        public void Apply(RectTransform? r)
        {
            if (r is null) return;
            (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta) = (AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);
        }
    }

    /// <summary>One layout of the page: the panel, the figures' box, the achievements' title and grid.</summary>
    private struct Placement
    {
        public RectPlacement Panel, Stats, Title, Grid;

        public static Placement Of(RectTransform? panel, RectTransform? stats, RectTransform? title, RectTransform? grid) => new()
        {
            Panel = RectPlacement.Of(panel),
            Stats = RectPlacement.Of(stats),
            Title = RectPlacement.Of(title),
            Grid = RectPlacement.Of(grid),
        };

        public readonly void Apply(RectTransform panel, RectTransform? stats, RectTransform? title, RectTransform? grid, float scale)
        {
            Panel.Apply(panel);
            panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
            Stats.Apply(stats);
            Title.Apply(title);
            Grid.Apply(grid);
        }
    }

    public override void Relocalise()
    {
        base.Relocalise();
        Fill();
    }

    public void CloseStats()
    {
        if (UIForm is null || !GameEntry.UI.HasUIForm(UIForm.SerialId)) return;
        Close(ignoreFade: true);
    }

    /// <summary>Writes every figure and every achievement's progress from the live profile.</summary>
    public void Fill()
    {
        if (GameEntry.User?.Data is not { } d) return;
        GameNumber.Show(_fishCaught, d.FishCaught);
        GameNumber.Show(_fishSold, d.FishSold);
        GameNumber.Show(_goldEarned, d.GoldEarned);
        GameNumber.Show(_goldSpent, d.GoldSpent);
        GameNumber.Show(_bestSale, d.BestSale);
        GameNumber.Show(_levelsCompleted, d.LevelsCompleted);
        GameNumber.Show(_evolutions, d.Evolutions);
        GameNumber.Show(_upgradesBought, d.UpgradesBought);
        GameNumber.Show(_fullDecks, d.FullDecksSold);
        Span<char> chars = stackalloc char[GameNumber.MaxChars * 2 + 3];
        if (_timePlayed is not null && GameNumber.TryWriteDuration(d.SecondsPlayed, chars, out int n)) _timePlayed.SetChars(chars[..n]);

        LocalizationComponent localization = GameEntry.Localization;
        foreach (KindCell k in _kinds)
        {
            FishKindStats? stats = PlayerRecords.FindKind(d, k.Kind);
            k.Name.Content = localization.GetRawString(k.NameKey) ?? k.NameKey;
            if (GameNumber.TryWriteOf(stats?.Caught ?? 0, stats?.Sold ?? 0, chars, out n)) k.Value.SetChars(chars[..n]);
        }

        int earned = 0;
        foreach (AchievementCell c in _cells)
        {
            DRAchievement row = c.Row;
            bool done = Achievements.IsEarned(d, row.Code);
            if (done) earned++;
            long progress = done ? row.Target : Achievements.Progress(d, row);
            c.Name.Content = localization.GetRawString(row.NameKey) ?? row.Code;
            c.Description.Content = localization.GetRawString(row.DescriptionKey) ?? string.Empty;
            c.Fill.FillAmount = (float)progress / row.Target;
            if (done) c.Progress.Content = localization.GetRawString(DoneKey) ?? string.Empty;
            else if (row.Condition == AchievementCondition.SecondsPlayed && TryWriteDurationOf((int)progress, row.Target, chars, out n)) c.Progress.SetChars(chars[..n]);
            else if (GameNumber.TryWriteOf(progress, row.Target, chars, out n)) c.Progress.SetChars(chars[..n]);
            c.Earned = done;
            c.Star.Color = done ? Color.White : new Color(0.2f, 0.2f, 0.25f, 0.35f);
            c.Background.Color = done ? new Color(1f, 0.93f, 0.62f, 1f) : Color.White;
        }
        if (_earnedCount is not null && GameNumber.TryWriteOf(earned, _cells.Count, chars, out n)) _earnedCount.SetChars(chars[..n]);
    }

    // "30:09 / 1:00:00": time played toward a target of time.
    private static bool TryWriteDurationOf(int seconds, int target, Span<char> destination, out int written)
    {
        written = 0;
        if (!GameNumber.TryWriteDuration(seconds, destination, out int n)) return false;
        if (destination.Length < n + 3) return false;
        " / ".AsSpan().CopyTo(destination[n..]);
        n += 3;
        if (!GameNumber.TryWriteDuration(target, destination[n..], out int m)) return false;
        written = n + m;
        return true;
    }

    // One cell per kind of the fish table, side by side in the prototype's place.
    private void BuildKinds()
    {
        if (_kindPrototype is null) return;
        IReadOnlyList<DRFish>? rows = GameEntry.DataTable.GetDataTable<DRFish>()?.GetAllDataRows();
        if (rows is null || rows.Count == 0) return;
        Transform parent = _kindPrototype.Transform.Parent!;
        for (int i = 0; i < rows.Count; i++)
        {
            SceneObject cell = Copy(_kindPrototype.SceneObject, parent);
            var rect = cell.GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2((float)i / rows.Count, 0f);
            rect.AnchorMax = new Vector2((float)(i + 1) / rows.Count, 1f);
            _kinds.Add(new KindCell(rows[i].EntityId, FishNameKeyPrefix + rows[i].Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                TextAt(cell, "name"), TextAt(cell, "value")));
        }
    }

    // One cell per achievement, two to a row, filling the grid from the top.
    private void BuildCells()
    {
        if (_cellPrototype is null) return;
        IReadOnlyList<DRAchievement> rows = Achievements.All;
        int lines = (rows.Count + 1) / 2;
        Transform parent = _cellPrototype.Transform.Parent!;
        for (int i = 0; i < rows.Count; i++)
        {
            SceneObject cell = Copy(_cellPrototype.SceneObject, parent);
            var rect = cell.GetComponent<RectTransform>()!;
            int column = i % 2, line = i / 2;
            rect.AnchorMin = new Vector2(column * 0.5f, 1f - (float)(line + 1) / lines);
            rect.AnchorMax = new Vector2((column + 1) * 0.5f, 1f - (float)line / lines);
            _cells.Add(new AchievementCell(rows[i], cell.GetComponent<Image>()!, ImageAt(cell, "star"), TextAt(cell, "name"),
                TextAt(cell, "desc"), ImageAt(cell, "bar/fill"), TextAt(cell, "progress")));
        }
    }

    private static Text TextAt(SceneObject cell, string path) =>
        cell.Transform.Find(path)?.SceneObject.GetComponent<Text>() ?? cell.AddComponent<Text>();

    private static Image ImageAt(SceneObject cell, string path) =>
        cell.Transform.Find(path)?.SceneObject.GetComponent<Image>() ?? cell.AddComponent<Image>();

    // A shown copy of a prototype made of rects, images and texts, with the main font.
    private static SceneObject Copy(SceneObject source, Transform parent)
    {
        var copy = new SceneObject(source.World, source.Name, parent);
        if (source.GetComponent<RectTransform>() is { } r)
        {
            RectTransform c = copy.AddComponent<RectTransform>();
            (c.AnchorMin, c.AnchorMax, c.Pivot, c.AnchoredPosition, c.SizeDelta) = (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);
        }
        if (source.GetComponent<Image>() is { } i)
        {
            Image c = copy.AddComponent<Image>();
            (c.Sprite, c.Color, c.RaycastTarget, c.Type, c.FillMethod, c.FillOrigin, c.FillAmount, c.FillClockwise, c.PreserveAspect) =
                (i.Sprite, i.Color, i.RaycastTarget, i.Type, i.FillMethod, i.FillOrigin, i.FillAmount, i.FillClockwise, i.PreserveAspect);
        }
        if (source.GetComponent<Text>() is { } t)
        {
            Text c = copy.AddComponent<Text>();
            (c.Content, c.Font, c.FontSize, c.Alignment, c.Color, c.LineSpacing, c.Wrap, c.BestFit, c.MinFontSize, c.MaxFontSize) =
                (t.Content, MainFont ?? t.Font, t.FontSize, t.Alignment, t.Color, t.LineSpacing, t.Wrap, t.BestFit, t.MinFontSize, t.MaxFontSize);
        }
        for (int c = 0; c < source.Transform.ChildCount; c++) Copy(source.Transform.GetChild(c).SceneObject, copy.Transform);
        return copy;
    }

    /// <summary>The page's cell for one kind of fish: its name and "caught / sold".</summary>
    private sealed record KindCell(int Kind, string NameKey, Text Name, Text Value);
}
