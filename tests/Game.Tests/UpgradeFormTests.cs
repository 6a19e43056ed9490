/*
 * Drives the upgrade form as a player does and checks the look of its rows, purchases, fades, tabs
 * and the offer of an evolution. A typical test writes gold and levels into the profile of its own
 * ScreenRun, opens the form, taps, and compares both the view and the profile. Section sizes come
 * from TestTuning, but prices come from Economy or stand as plain numbers, so a change to the
 * prices can break tests here. Row, Button and Visible turn views into plain values, and OnDisk
 * reads back what was saved.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public sealed class UpgradeFormTests : IDisposable
{
    /// <summary>
    /// The run uses the tests' tuning, with sections of 3 blade steps and 4 boat steps; the levels
    /// written below count on these sizes.
    /// </summary>
    private readonly ScreenRun _s = new(tuning: TestTuning.Make());

    public void Dispose() => _s.Dispose();

    /// <summary>The profile in the settings file, once the frame's write has landed.</summary>
    private UserData OnDisk()
    {
        // The frame lets the game hand over its changes and the wait lets the writer thread
        // finish. Without both, the file could still hold the earlier profile.
        _s.Host.RunFrame();
        GameEntry.Setting.WaitForWrites();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Framework.SettingComponent.FilePath));
        // The profile is JSON text stored as a string inside the settings JSON, so it is parsed in
        // two passes. IncludeFields matters because the serializer skips public fields by default,
        // which would leave those values at their defaults.
        string profile = doc.RootElement.GetProperty(Constant.Setting.UserData).GetString()!;
        return System.Text.Json.JsonSerializer.Deserialize<UserData>(profile, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
    }

    /// <summary>
    /// A missing view counts as hidden, and so does one that is switched on under a parent that is
    /// switched off.
    /// </summary>
    private static bool Visible(Behaviour? b) => b is not null && b.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Reads a row as its filled steps and its price text. The steps are the images under the bar's
    /// first child with an alpha above zero, since an empty step stays in place but transparent. A
    /// row with one level bought gives 1 and the price of the next level.
    /// </summary>
    private static (int Steps, string Price) Row(UpgradeItemView? row)
    {
        Assert.NotNull(row);
        int steps = 0;
        foreach (Image i in row.Bar!.Transform.GetChild(0).SceneObject.GetComponentsInChildren<Image>(true))
            if (i.Color.A > 0f) steps++;
        return (steps, row.CostText!.Content);
    }

    /// <summary>What the price button shows: greyed, the MAX plate, the coin, and the text.</summary>
    private static (bool Grey, bool MaxPlate, bool Coin, string Text) Button(UpgradeItemView row)
    {
        Transform b = row.Cost!.Transform;
        return (b.Find("grey")!.SceneObject.ActiveInHierarchy, b.Find("max")!.SceneObject.ActiveInHierarchy,
            b.Find("coin")!.SceneObject.ActiveInHierarchy, row.CostText!.Content);
    }

    /// <summary>The price text a row shows for the next level of a track.</summary>
    private static string Price(int basePrice, int level) => Economy.UpgradeCost(basePrice, level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(10, 0, false, false, true, "10")]    // the balance pays the price: the buy look with its coin
    [InlineData(9, 0, true, false, true, "10")]      // one short: greyed, coin and price still shown
    [InlineData(5000, TestTuning.KinfeSection, false, true, false, "MAX")] // a full section: the MAX plate, no coin, however rich
    public void ARowShowsAtAGlanceWhetherItCanBeBought(int gold, int level, bool grey, bool maxPlate, bool coin, string text)
    {
        // Written before the form opens, because opening is what fills the rows from the profile.
        _s.User.Data.Gold = gold;
        _s.User.Data.KinfeRotateSpeedLevel = level;
        UpgradeItemView row = _s.OpenUpgrade().KinfeWindow!.Speed!;

        Assert.Equal((grey, maxPlate, coin, text), Button(row));
        // Every bar shows all its sections as ticks under the filled steps, also when empty.
        Transform ticks = row.Transform.Find("ticks")!.GetChild(0);
        Assert.Equal(row.Bar!.Count, ticks.ChildCount);
        Assert.All(ticks.SceneObject.GetComponentsInChildren<Image>(true), i => Assert.True(i.Color.A > 0f && i.SceneObject.ActiveInHierarchy));
        // Without the coin the word stands in the middle of the plate.
        if (maxPlate)
            Assert.Equal(row.Cost!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center.X,
                row.CostText!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center.X, 1f);
    }

    [Fact]
    public void EachOpeningFadesInAndEachCloseFadesOutBeforeTheFormGoes()
    {
        // Several rounds: the later ones run on the fades the first ones left behind.
        for (int round = 0; round < 3; round++)
        {
            UpgradeForm form = _s.OpenUpgrade();
            CanvasGroup group = form.GetComponent<CanvasGroup>()!;
            // OpenUpgrade returns once the fade in is over, so the fade out measured next starts
            // from 1.
            Assert.Equal(1f, group.Alpha);

            form.Close();
            var seen = new List<float>();
            // Records the alpha after each frame until the manager no longer knows the form. The
            // group is kept in a local, so its last value can still be read then, and the limit of
            // 60 frames turns a form that does not close into a failure instead of an endless
            // loop.
            while (GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null)
            {
                Assert.True(seen.Count < 60, "the form never closed");
                _s.Host.RunFrame();
                seen.Add(group.Alpha);
            }
            // It went down step by step over about the fade's time, and the form went at the end of it.
            Assert.InRange(seen.Count, (int)(UGuiForm.FadeTime * 60f) - 2, (int)(UGuiForm.FadeTime * 60f) + 3);
            for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], $"round {round}: {string.Join(", ", seen)}");
            // A jump straight from 1 to 0 would pass the check for falling values, so at least one
            // frame must lie well between them.
            Assert.Contains(seen, a => a is > 0.2f and < 0.8f);
            Assert.Equal(0f, seen[^1]);

            // Opened by hand and not through OpenUpgrade, which would wait out the fade: here the
            // alpha must be read while it is still low.
            GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
            Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 120));
            form = Assert.IsType<UpgradeForm>(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));
            group = form.GetComponent<CanvasGroup>()!;
            Assert.True(group.Alpha < 0.5f, $"round {round}: the form opened at {group.Alpha}");
            _s.Host.RunSeconds(UGuiForm.FadeTime + 0.1f);
            Assert.Equal(1f, group.Alpha);
        }
    }

    [Fact]
    public void AFadeCutShortGivesWayToTheNextWhichRunsItsFullTimeOnce()
    {
        // Returns on the first frame the manager knows the form, so its fade in has barely begun.
        UpgradeForm Open()
        {
            GameEntry.UI.OpenUIForm(UIFormId.UpgradeForm);
            Assert.True(_s.Host.RunUntil(() => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is not null, 120));
            return Assert.IsType<UpgradeForm>(GameEntry.UI.GetUIForm(UIFormId.UpgradeForm));
        }
        // Steps one frame at a time and returns the alpha after each. The condition is tested
        // before a frame is run, so one that already holds gives an empty list.
        List<float> Watch(CanvasGroup group, Func<bool> until)
        {
            var seen = new List<float>();
            while (!until())
            {
                Assert.True(seen.Count < 60, "the fade never ended: " + string.Join(", ", seen));
                _s.Host.RunFrame();
                seen.Add(group.Alpha);
            }
            return seen;
        }
        // The length of a fade in frames at 60 a second. The cast drops part of a frame, which the
        // slack in the ranges below takes up.
        int frames = (int)(UGuiForm.FadeTime * 60f);

        for (int round = 0; round < 3; round++)
        {
            UpgradeForm form = Open();
            CanvasGroup group = form.GetComponent<CanvasGroup>()!;
            // Far enough in for the alpha to have left 0 and too early for it to reach 1, which
            // the range check confirms.
            _s.Host.RunFrames(4);
            float halfway = group.Alpha;
            Assert.InRange(halfway, 0.05f, 0.95f);

            // Closed halfway in: the fade in stops, the fade out goes down from there and takes its whole time.
            form.Close();
            List<float> down = Watch(group, () => GameEntry.UI.GetUIForm(UIFormId.UpgradeForm) is null);
            // The first value may not rise above the point of closing. It would if the fade out
            // restarted from 1, or if the fade in kept pushing the alpha up.
            Assert.True(down[0] <= halfway, $"round {round}: {halfway} then {string.Join(", ", down)}");
            for (int i = 1; i < down.Count; i++) Assert.True(down[i] <= down[i - 1], $"round {round}: {string.Join(", ", down)}");
            // A whole fade's worth of frames even though it starts partway: the time is fixed and
            // does not shrink with the distance left.
            Assert.InRange(down.Count, frames - 2, frames + 3);

            // Opened again, on the fades left over: one fade in, stepped once a frame.
            form = Open();
            group = form.GetComponent<CanvasGroup>()!;
            List<float> up = Watch(group, () => group.Alpha >= 1f);
            for (int i = 1; i < up.Count; i++) Assert.True(up[i] >= up[i - 1], $"round {round}: {string.Join(", ", up)}");
            // A fade stepped twice a frame would be over in about half the frames and fall under
            // the lower limit.
            Assert.InRange(up.Count, frames - 3, frames + 3);
            // Closes without a fade, so the form is gone before the next round; otherwise Open
            // could hand back this one at full alpha.
            form.Close(true);
            _s.Host.RunFrames(2);
        }
    }

    [Fact]
    public void TheLookFollowsTheBalanceWhileTheFormIsOpen()
    {
        _s.User.Data.Gold = 0;
        UpgradeItemView row = _s.OpenUpgrade().KinfeWindow!.Speed!;
        Assert.True(Button(row).Grey);

        // 10 is exactly the price of the first speed level. There is no tap and no refill, so the
        // row must notice the new balance by itself within one frame.
        _s.User.AddGold(10);
        _s.Host.RunFrame();
        Assert.Equal((false, false, true, Price(Economy.KinfeRotateSpeedBasePrice, 0)), Button(row));
    }

    [Fact]
    public void OpeningRefillsTheRowsAfterAChangeMadeOutsideTheForm()
    {
        UpgradeForm form = _s.OpenUpgrade();
        // The row is read once before the change, so the later reading shows that reopening
        // refilled it and did not reuse the old content.
        Assert.Equal((0, Price(Economy.KinfeNumBasePrice, 0)), Row(form.KinfeWindow!.Num));
        form.Close(true);
        _s.Host.RunFrames(2);

        // As the developer key does: a whole section of blade count, then an evolution.
        _s.User.UpgradeKinfeNum(TestTuning.KinfeSection);
        _s.User.AddKinfeEvoCount(1);
        form = _s.OpenUpgrade();
        // The section's levels still count toward the price after the evolution.
        int price = Economy.UpgradeCost(Economy.KinfeNumBasePrice, TestTuning.KinfeSection);
        // The level stays at 3 after the evolution. The bar shows the steps within the current
        // section, 3 - 3 × 1 = 0, while the price is worked out from the whole level, 3.
        Assert.Equal((0, Price(Economy.KinfeNumBasePrice, TestTuning.KinfeSection)), Row(form.KinfeWindow!.Num));
        Assert.Equal(price, form.KinfeWindow.Num!.Data!.CostForUpgrade);
    }

    [Fact]
    public void ThePanelFitsTheRowsOfEachTab()
    {
        UpgradeForm form = _s.OpenUpgrade();
        // The distance from the bottom of the last row to the bottom of the panel. The name passed
        // in must be that of the window's lowest row, "size" for the blade and "speed" for the
        // boat.
        float GapBelowLastRow(UpgradeWindow window, string last) =>
            window.Transform.Find(last)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.YMin - form.Panel!.ScreenRect.YMin;
        float kinfeGap = GapBelowLastRow(form.KinfeWindow!, "size");
        float kinfeHeight = form.Panel!.ScreenRect.Height;

        // No frame runs between the switch and the measuring, so the panel must have its new
        // height as soon as it is read.
        form.RadioButtonGroup!.SelectIndex(1);
        float boatGap = GapBelowLastRow(form.BoatWindow!, "speed");
        Assert.Equal(kinfeGap, boatGap, 1f);
        // Equal gaps alone would also hold if the rows were stretched to fill the panel, so the
        // panel itself must be clearly lower.
        Assert.True(form.Panel.ScreenRect.Height < kinfeHeight * 0.8f, "the two boat rows sit in the three-row panel");
    }

    [Fact]
    public void FirstOpeningShowsTheBladeTabWithEmptyRowsAtTheirBasePrices()
    {
        UpgradeForm form = _s.OpenUpgrade();

        // The profile is untouched here, so these are the values of a new player: level 0 on each
        // track and no section full.
        Assert.True(Visible(form.KinfeWindow));
        Assert.False(Visible(form.BoatWindow));
        Assert.False(Visible(form.EvoView));
        Assert.Equal(0, form.RadioButtonGroup!.SelectedIndex);
        Assert.Equal((0, Price(Economy.KinfeRotateSpeedBasePrice, 0)), Row(form.KinfeWindow!.Speed));
        Assert.Equal((0, Price(Economy.KinfeNumBasePrice, 0)), Row(form.KinfeWindow.Num));
        Assert.Equal((0, Price(Economy.KinfeRadiusBasePrice, 0)), Row(form.KinfeWindow.Size));
        Assert.Equal("Blade Count +1", form.KinfeWindow.Num!.Title!.Content);

        // The selected tab shows its "unselected" child; the other tab its "selected" child.
        Transform tabs = form.RadioButtonGroup.Items[0].transform.Parent!;
        Assert.Equal((false, true), (tabs.GetChild(0).Find("selected")!.SceneObject.ActiveSelf, tabs.GetChild(0).Find("unselected")!.SceneObject.ActiveSelf));
        Assert.Equal((true, false), (tabs.GetChild(1).Find("selected")!.SceneObject.ActiveSelf, tabs.GetChild(1).Find("unselected")!.SceneObject.ActiveSelf));

        // A finger on the boat tab switches the window.
        _s.Tap(tabs.GetChild(1).Find("selected")!.SceneObject.GetComponent<Image>()!);
        Assert.Equal(1, form.RadioButtonGroup.SelectedIndex);
        Assert.False(Visible(form.KinfeWindow));
        Assert.True(Visible(form.BoatWindow));
        Assert.Equal((0, Price(Economy.BoatCapacityBasePrice, 0)), Row(form.BoatWindow!.Capacity));
        Assert.Equal((0, Price(Economy.BoatSpeedBasePrice, 0)), Row(form.BoatWindow.Speed));
    }

    [Fact]
    public void APurchaseTakesThePriceAndRaisesTheTrackAndTooLittleGoldOnlyShowsTheToast()
    {
        // Enough for the first level, not for the second.
        int first = Economy.UpgradeCost(Economy.KinfeNumBasePrice, 0);
        // One coin under the second price, the closest balance that must still be refused.
        int left = Economy.UpgradeCost(Economy.KinfeNumBasePrice, 1) - 1;
        _s.User.Data.Gold = first + left;
        UpgradeForm form = _s.OpenUpgrade();
        UpgradeItemView num = form.KinfeWindow!.Num!;

        _s.Tap(num.Cost!);
        Assert.Equal(left, _s.User.GetGold());
        Assert.Equal(1, _s.User.Data.KinfeNumLevel);
        // The row moves on by itself after the purchase: one filled step and the price for level
        // 1, without reopening the form.
        Assert.Equal((1, Price(Economy.KinfeNumBasePrice, 1)), Row(num));
        Assert.Empty(_s.Plugin.Toasts);
        UserData onDisk = OnDisk();
        Assert.Equal((left, 1), (onDisk.Gold, onDisk.KinfeNumLevel)); // the price and the level land together

        // The purchase left too little gold for the next level, so the button greys although the
        // row is not full.
        Assert.True(Button(num).Grey);
        RectTransform button = num.Cost!.SceneObject.GetComponent<RectTransform>()!;
        // Taken before the refused tap, because the shake starts with it and a later reading could
        // catch the button off its place.
        System.Numerics.Vector2 home = button.AnchoredPosition;
        _s.Tap(num.Cost!);
        // A refused tap must leave the gold, the level and the row as they were; the toast and the
        // shake are its whole effect.
        Assert.Equal(left, _s.User.GetGold());
        Assert.Equal(1, _s.User.Data.KinfeNumLevel);
        Assert.Equal((1, Price(Economy.KinfeNumBasePrice, 1)), Row(num));
        Assert.Equal(new[] { "Not enough gold!" }, _s.Plugin.Toasts);
        Assert.Equal(new[] { 0 }, _s.Plugin.ToastLengths);

        // The refused tap shakes the greyed button sideways, then it settles where it was.
        Assert.True(num.Shaking);
        // Keeps the largest sideways distance over the frames, since a single reading could catch
        // the button as it passes through its resting place. The height is compared on each frame,
        // so the movement must be purely sideways.
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            _s.Host.RunFrame();
            furthest = MathF.Max(furthest, MathF.Abs(button.AnchoredPosition.X - home.X));
            Assert.Equal(home.Y, button.AnchoredPosition.Y);
        }
        Assert.True(furthest > 5f, $"the button moved only {furthest}");
        // The 30 frames are half a second, so the shake must be over within that time and leave
        // the button exactly where it began.
        Assert.False(num.Shaking);
        Assert.Equal(home, button.AnchoredPosition);
    }

    [Fact]
    public void AFullRowShowsMaxAndSellsNothingWhileTheOthersStillSell()
    {
        _s.User.Data.Gold = 1000;
        _s.User.Data.KinfeRotateSpeedLevel = TestTuning.KinfeSection;
        UpgradeForm form = _s.OpenUpgrade();
        UpgradeWindowKinfe w = form.KinfeWindow!;

        Assert.Equal((TestTuning.KinfeSection, "MAX"), Row(w.Speed));
        _s.Tap(w.Speed!.Cost!);
        // 1000 gold would pay for another level, so it is the full section that stops this sale
        // and not the balance.
        Assert.Equal((1000, TestTuning.KinfeSection), (_s.User.GetGold(), _s.User.Data.KinfeRotateSpeedLevel));

        _s.Tap(w.Size!.Cost!);
        // The first size level costs 20, so 1000 becomes 980. This number is written out and must
        // follow if that price changes.
        Assert.Equal((980, 1), (_s.User.GetGold(), _s.User.Data.KinfeRadiusLevel));
        Assert.True(Visible(w));
        // One full row of three is not enough for an offer, so the blade window stays.
        Assert.False(Visible(form.EvoView));
    }

    [Fact]
    public void FillingTheLastBladeRowOffersTheEvolutionWhichEmptiesTheSection()
    {
        _s.User.Data.Gold = 1000;
        _s.User.Data.KinfeRotateSpeedLevel = TestTuning.KinfeSection;
        _s.User.Data.KinfeRadiusLevel = TestTuning.KinfeSection;
        // Two rows are full at 3 and the third stands at 2, so a single tap completes the section.
        _s.User.Data.KinfeNumLevel = TestTuning.KinfeSection - 1;
        UpgradeForm form = _s.OpenUpgrade();

        _s.Tap(form.KinfeWindow!.Num!.Cost!);
        Assert.False(Visible(form.KinfeWindow));
        Assert.True(Visible(form.EvoView));
        EvoViewData data = form.EvoView!.Data!;
        Assert.Equal((UpgradeFriType.Kinfe, _s.User.GetCurrentKinfeDR()!.Icon, _s.User.GetNextKinfeDR()!.Icon), (data.WindowType, data.CurIconPath, data.NextIconPath));

        // Closing turns the camera back to the home view; opening again keeps the evolve panel and the upgrade view.
        CameraSettingSo views = CameraSetting.Instance.Setting!;
        // The camera's target must be the very object stored for the view, not one with equal
        // values. It has to follow the form both ways, or the game would go on behind a closed
        // form with the upgrade view.
        Assert.Same(views.GetView(CameraViewType.UpgradeView), CameraFollower.Instance.TargetSetting);
        form.Close(true);
        _s.Host.RunFrames(2);
        Assert.Same(views.GetView(CameraViewType.HomeView), CameraFollower.Instance.TargetSetting);
        form = _s.OpenUpgrade();
        // The offer comes back on reopening because the levels in the profile still fill the
        // section; it is not lost by closing the form.
        Assert.True(Visible(form.EvoView));
        Assert.Same(views.GetView(CameraViewType.UpgradeView), CameraFollower.Instance.TargetSetting);

        _s.Tap(form.EvoView!.EvoButton!);
        Assert.Equal(1, _s.User.KinfeEvoCount());
        // Read with the form still open, so the evolution is saved when it happens and does not
        // wait for the form to close.
        Assert.Equal(1, OnDisk().KinfeEvoCount);
        Assert.False(Visible(form.EvoView));
        Assert.True(Visible(form.KinfeWindow));
        // The levels are not set back. The evolution moves the start of the section, so 3 levels
        // now show as 0 steps.
        Assert.Equal(0, Row(form.KinfeWindow!.Speed).Steps);
        Assert.Equal(0, Row(form.KinfeWindow.Num).Steps);
        Assert.Equal(0, Row(form.KinfeWindow.Size).Steps);
    }

    [Fact]
    public void EachEvolutionOfferShowsTheIconsOfItsOwnTwoModels()
    {
        // Enough that no purchase in this test is refused for lack of gold.
        _s.User.Data.Gold = 100_000;
        UpgradeForm form = _s.OpenUpgrade();
        string[] Shown()
        {
            _s.Host.RunFrames(3);   // the pictures load in later frames
            EvoView evo = form.EvoView!;
            Assert.Equal((1f, 1f), (evo.CurIcon!.Color.A, evo.NextIcon!.Color.A));
            return new[] { evo.CurIcon.Sprite!.Texture.Name, evo.NextIcon.Sprite!.Texture.Name };
        }
        static string Asset(string icon) => AssetUtility.GetUISpriteAsset("Upgrade/Skin/" + icon);

        for (int evolution = 0; evolution < 2; evolution++)
        {
            // Levels run on across evolutions, so the full section grows with the round: 3, 3 and
            // 2 before the first tap, then 6, 6 and 5 before the second.
            _s.User.Data.KinfeRotateSpeedLevel = TestTuning.KinfeSection * (evolution + 1);
            _s.User.Data.KinfeRadiusLevel = TestTuning.KinfeSection * (evolution + 1);
            _s.User.Data.KinfeNumLevel = TestTuning.KinfeSection * (evolution + 1) - 1;
            // The levels were written with the form open, so the rows must be filled again before
            // the tap; they would otherwise still show the earlier ones.
            form.KinfeWindow!.RefreshData();
            _s.Tap(form.KinfeWindow.Num!.Cost!);
            // Compared before the evolve button is tapped, because the evolution moves the current
            // and next models on by one.
            Assert.Equal(new[] { Asset(_s.User.GetCurrentKinfeDR()!.Icon), Asset(_s.User.GetNextKinfeDR()!.Icon) }, Shown());
            _s.Tap(form.EvoView!.EvoButton!);
        }

        // The boat's offer shows the boat's models in the same images.
        form.RadioButtonGroup!.SelectIndex(1);
        // Speed is full at 4 and capacity one short at 3, so the tap completes the pair. The rows
        // are not refilled here, so the purchase has to pick these levels up from the profile.
        _s.User.Data.BoatSpeedLevel = TestTuning.BoatSection;
        _s.User.Data.BoatCapacityLevel = TestTuning.BoatSection - 1;
        _s.Tap(form.BoatWindow!.Capacity!.Cost!);
        Assert.Equal(new[] { Asset(_s.User.GetCurrentBoatDR()!.Icon), Asset(_s.User.GetNextBoatDR()!.Icon) }, Shown());
    }

    [Fact]
    public void FillingTheLastBoatRowOffersTheBoatEvolution()
    {
        _s.User.Data.Gold = 1000;
        _s.User.Data.BoatSpeedLevel = TestTuning.BoatSection;
        // Starts at 2 of 4, so the first tap gives 3 and the second fills the section.
        _s.User.Data.BoatCapacityLevel = TestTuning.BoatSection - 2;
        UpgradeForm form = _s.OpenUpgrade();
        form.RadioButtonGroup!.SelectIndex(1);

        // One step short of the boat section (the run's own, not the shipped one): no offer yet.
        _s.Tap(form.BoatWindow!.Capacity!.Cost!);
        Assert.True(Visible(form.BoatWindow));
        Assert.False(Visible(form.EvoView));
        // Capacity reaches 4 with speed already there, and the offer replaces the boat window.
        _s.Tap(form.BoatWindow.Capacity!.Cost!);
        Assert.False(Visible(form.BoatWindow));
        Assert.True(Visible(form.EvoView));
        EvoViewData data = form.EvoView!.Data!;
        Assert.Equal((UpgradeFriType.Boat, _s.User.GetCurrentBoatDR()!.Icon, _s.User.GetNextBoatDR()!.Icon), (data.WindowType, data.CurIconPath, data.NextIconPath));
    }

    [Fact]
    public void FillingAHiddenWindowsRowsOffersNoEvolutionAndLeavesTheTabShown()
    {
        // Both boat rows are full before the form opens, yet it opens on the blade tab.
        _s.User.Data.BoatSpeedLevel = TestTuning.BoatSection;
        _s.User.Data.BoatCapacityLevel = TestTuning.BoatSection;
        UpgradeForm form = _s.OpenUpgrade();
        Assert.True(Visible(form.KinfeWindow));

        // Filling a hidden window may update its rows but must not switch the view; otherwise the
        // boat's offer would cover the blade tab the player is looking at.
        form.BoatWindow!.FillRows();
        Assert.True(Visible(form.KinfeWindow));
        Assert.False(Visible(form.EvoView));
        Assert.Equal(("MAX", "MAX"), (form.BoatWindow.Speed!.CostText!.Content, form.BoatWindow.Capacity!.CostText!.Content));

        // Shown, the full boat group is offered its evolution as before.
        form.RadioButtonGroup!.SelectIndex(1);
        // Showing a full window is enough to raise the offer; no purchase is needed.
        Assert.True(Visible(form.EvoView));
        Assert.Equal(UpgradeFriType.Boat, form.EvoView!.Data!.WindowType);
    }

    [Fact]
    public void AFullGroupAtItsLastModelIsNeverOfferedTheEvolution()
    {
        // The count starts at 0 on the first boat, so with n boats the last one is reached at n -
        // 1 evolutions.
        _s.User.Data.BoatEvoCount = GameEntry.DataTable.GetBoatCount() - 1;
        const int section = TestTuning.BoatSection;
        // Fills the section that belongs to the last boat: with three boats the count is 2 and the
        // level 4 × 3 = 12.
        _s.User.Data.BoatSpeedLevel = section * (_s.User.Data.BoatEvoCount + 1);
        _s.User.Data.BoatCapacityLevel = section * (_s.User.Data.BoatEvoCount + 1);
        UpgradeForm form = _s.OpenUpgrade();

        form.RadioButtonGroup!.SelectIndex(1);
        Assert.True(Visible(form.BoatWindow));
        // The group is full, as in the tests that expect an offer, but there is no next model to
        // evolve into, so the window stays and both rows read MAX.
        Assert.False(Visible(form.EvoView));
        Assert.Equal("MAX", Row(form.BoatWindow!.Speed).Price);
        Assert.Equal("MAX", Row(form.BoatWindow.Capacity).Price);
    }
}
