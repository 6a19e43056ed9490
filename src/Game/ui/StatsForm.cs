using System.Collections;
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

    private readonly List<KindCell> _kinds = new();
    private readonly List<AchievementCell> _cells = new();
    private CanvasGroup? _group;

    public Button? CloseButton => _close;

    /// <summary>The achievement cells, in the table's order (for the tests and the look).</summary>
    public IReadOnlyList<AchievementCell> Cells => _cells;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _group = GetComponent<CanvasGroup>();
        _close?.OnClick.AddListener(CloseStats);
        BuildKinds();
        BuildCells();
        Fill();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The base fade runs on game time, which stands still while paused.
        StopAllRoutines();
        if (_group is not null) StartRoutine(FadeInOnRealTime(_group));
        Fill();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // The page belongs to the pause: resumed by Escape or the gamepad, the game takes it away too.
        if (!GamePause.IsPaused) CloseStats();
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
            else if (row.Condition == AchievementCondition.SecondsPlayed && GameNumber.TryWriteDuration((int)progress, chars, out n)) c.Progress.SetChars(chars[..n]);
            else if (GameNumber.TryWriteOf(progress, row.Target, chars, out n)) c.Progress.SetChars(chars[..n]);
            c.Earned = done;
            c.Star.Color = done ? Color.White : new Color(0.2f, 0.2f, 0.25f, 0.35f);
            c.Background.Color = done ? new Color(1f, 0.93f, 0.62f, 1f) : Color.White;
        }
        if (_earnedCount is not null && GameNumber.TryWriteOf(earned, _cells.Count, chars, out n)) _earnedCount.SetChars(chars[..n]);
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

    private IEnumerator FadeInOnRealTime(CanvasGroup group)
    {
        group.Alpha = 0f;
        float t = 0f;
        while (t < FadeTime)
        {
            t += World.Time.UnscaledDeltaTime;
            group.Alpha = MathEx.Clamp01(t / FadeTime);
            yield return WaitEndOfFrame.Instance;
        }
        group.Alpha = 1f;
    }

    /// <summary>The page's cell for one kind of fish: its name and "caught / sold".</summary>
    private sealed record KindCell(int Kind, string NameKey, Text Name, Text Value);
}
