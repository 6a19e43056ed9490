/*
 * Checks how the UI manager opens, preloads, reuses, stacks and closes forms, by driving a
 * headless game frame by frame. The rig supplies the host and the manager, and records open,
 * failure and close events together with the frame they arrived on. The form logic writes its own
 * calls into one shared static list, so the order of calls across several forms can be compared as
 * a whole. A test asks for an opening, steps the host until it completes, then compares events,
 * stamps and counters. xunit builds a new instance of the test class per test, so its constructor
 * gives each one a fresh list and no opening hook.
 */
using KTGF.Engine;
using KTGF.Framework;
using Xunit;

namespace KTGF.Tests;

/// <summary>The form logic of the fixture template: stamps its calls as "label.call" into a shared list.</summary>
internal sealed class StampForm : UIFormLogic
{
    /// <summary>
    /// Static because the tests never construct a form themselves and so can't hand one a list;
    /// forms of one test share it, which keeps their relative order.
    /// </summary>
    public static List<string> Calls = new();
    /// <summary>Run at the end of every opening (inside the manager's completion), when set.</summary>
    // Per async flow: each test hooks its own forms.
    private static readonly AsyncLocal<Action<StampForm>?> s_opened = new();

    /// <summary>
    /// The value follows the async flow that set it, so the host must be stepped from the test's
    /// own flow or OnOpen reads null and no hook runs.
    /// </summary>
    public static Action<StampForm>? Opened
    {
        get => s_opened.Value;
        set => s_opened.Value = value;
    }
    /// <summary>
    /// These live as long as the logic object, through closing and pooling, so (1, 1) after a
    /// second opening means initialised once and recycled once.
    /// </summary>
    public int Inits, Recycles;
    public string Label = "";

    protected override void OnInit(object? userData) { base.OnInit(userData); Inits++; }
    protected override void OnRecycle() { base.OnRecycle(); Recycles++; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Taken from the user data of the opening, so later stamps, the close one included, carry
        // the label the form was last opened with. User data that is no string gives an empty
        // label.
        Label = userData as string ?? "";
        Calls.Add(Label + ".open");
        // Runs last, when the label and the open stamp are already in place, so a hook can tell by
        // Label which form is opening.
        Opened?.Invoke(this);
    }

    protected override void OnClose(bool isShutdown, object? userData) { base.OnClose(isShutdown, userData); Calls.Add(Label + ".close"); }
    protected override void OnPause() { base.OnPause(); Calls.Add(Label + ".pause"); }
    protected override void OnResume() { base.OnResume(); Calls.Add(Label + ".resume"); }
    protected override void OnCover() => Calls.Add(Label + ".cover");
    protected override void OnReveal() => Calls.Add(Label + ".reveal");
    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) => Calls.Add($"{Label}.depth({uiGroupDepth},{depthInUIGroup})");
}

/// <summary>A group helper named by type in the UI component's settings.</summary>
internal sealed class RecordingGroupHelper : UIGroupHelperBase
{
    public readonly List<int> Depths = new();
    public override void SetDepth(int depth) => Depths.Add(depth);
}

public sealed class UIManagerTests : IDisposable
{
    private const string Panel = "Assets/GameMain/UI/UIForms/Panel.template";
    private readonly ResourceTestRig _rig = new();
    private readonly List<(int Frame, string What)> _opened;
    private readonly List<(int Frame, string What)> _failed;
    private readonly List<(int Frame, string What)> _closed;

    public UIManagerTests()
    {
        // Must come before a test opens its first form, as the stamps are compared as exact
        // sequences and a leftover entry would break them.
        StampForm.Calls = new List<string>();
        StampForm.Opened = null;
        _opened = _rig.Record<OpenUIFormSuccessEventArgs>(OpenUIFormSuccessEventArgs.EventId, e => $"{e.UIForm.UIForm.SerialId}:{e.UserData}");
        _failed = _rig.Record<OpenUIFormFailureEventArgs>(OpenUIFormFailureEventArgs.EventId, e => $"{e.SerialId}:{e.UIFormAssetName}:{e.UserData}:{e.ErrorMessage}");
        _closed = _rig.Record<CloseUIFormCompleteEventArgs>(CloseUIFormCompleteEventArgs.EventId, e => $"{e.SerialId}:{e.UIGroup.Name}:{e.UserData}");
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Opens a form and steps the host until it is open. The label travels as user data and becomes
    /// StampForm.Label; the group must exist already, or the wait ends without the form and the
    /// assert fails.
    /// </summary>
    private StampForm OpenAndWait(string group, bool pauseCovered, string label)
    {
        int id = _rig.UI.OpenUIForm(Panel, group, 50, pauseCovered, label);
        Assert.True(_rig.Host.RunUntil(() => _rig.UI.HasUIForm(id), 10));
        return (StampForm)_rig.UI.GetUIForm(id)!.Logic;
    }

    [Fact]
    public void AFormIsReportedLoadingUntilItOpensAndIsReusedFromThePoolAfterClosing()
    {
        Assert.True(_rig.UI.AddUIGroup("Default"));
        int first = _rig.UI.OpenUIForm(Panel, "Default", 50, false, "home");
        // The host has not been stepped since the request, so the opening is still pending and can
        // be asked about by asset name and by serial id.
        Assert.True(_rig.UI.IsLoadingUIForm(Panel));
        Assert.True(_rig.UI.IsLoadingUIForm(first));
        Assert.False(_rig.UI.HasUIForm(Panel));
        // Asking again while loading is the caller's decision; the manager opens both.
        int second = _rig.UI.OpenUIForm(Panel, "Default", 50, false, "again");
        Assert.NotEqual(first, second);

        Assert.True(_rig.Host.RunUntil(() => _opened.Count == 2, 10));
        Assert.False(_rig.UI.IsLoadingUIForm(Panel));
        // Successes arrive in the order of the requests, each with its own serial id and user
        // data.
        Assert.Equal(new[] { $"{first}:home", $"{second}:again" }, _opened.Select(o => o.What));
        UIFormInstance form = _rig.UI.GetUIForm(first)!;
        Assert.Equal("UI Group - Default", form.Handle.Transform.Parent!.SceneObject.Name);

        var logic = (StampForm)form.Logic;
        _rig.UI.CloseUIForm(form, "shut");
        Assert.False(form.Handle.ActiveSelf);
        Assert.False(_rig.UI.HasUIForm(first));
        int third = _rig.UI.OpenUIForm(Panel, "Default", 50, false, "back");
        Assert.True(_rig.Host.RunUntil(() => _rig.UI.HasUIForm(third), 10));
        // Only the first form was closed, so its object is the one the pool can give back; the
        // form from the second request is still open.
        Assert.Same(form.Handle, _rig.UI.GetUIForm(third)!.Handle);
        // Two openings of the same object show one init and one recycle: reuse doesn't initialise
        // again.
        Assert.Equal((1, 1), (logic.Inits, logic.Recycles));
        Assert.Contains($"{first}:Default:shut", _closed.Select(c => c.What));
    }

    [Fact]
    public void APreloadedFormWaitsClosedInThePoolAndItsFirstOpeningUsesItAsANewForm()
    {
        // A preload needs an existing group; for an unknown one it returns false, and no failure
        // event is recorded below.
        Assert.False(_rig.UI.PreloadUIForm(Panel, "Nowhere"));
        Assert.True(_rig.UI.AddUIGroup("Default"));
        Transform root = _rig.UI.GetUIGroup("Default")!.Root.Transform;
        Assert.True(_rig.UI.PreloadUIForm(Panel, "Default"));
        Assert.True(_rig.UI.PreloadUIForm(Panel, "Default"));   // one is loading already: nothing more is asked
        Assert.False(_rig.UI.IsLoadingUIForm(Panel));   // no opening is under way
        _rig.Host.RunFrames(10);
        Assert.True(_rig.UI.PreloadUIForm(Panel, "Default"));   // one is pooled already: nothing more is made
        _rig.Host.RunFrames(10);

        // Three accepted preloads have left a single child under the group's root.
        Assert.Equal(1, root.ChildCount);
        SceneObject made = root.GetChild(0).SceneObject;
        Assert.False(made.ActiveSelf);
        Assert.Empty(_opened);
        Assert.Empty(_failed);
        Assert.Empty(StampForm.Calls);
        Assert.False(_rig.UI.HasUIForm(Panel));

        int asked = _rig.Frame;
        int id = _rig.UI.OpenUIForm(Panel, "Default", 50, false, "shop");
        Assert.True(_rig.Host.RunUntil(() => _rig.UI.HasUIForm(id), 10));
        Assert.Equal(asked + 1, _opened.Single().Frame);   // from the pool: the next frame, no load
        UIFormInstance form = _rig.UI.GetUIForm(id)!;
        Assert.Same(made, form.Handle);
        Assert.True(made.ActiveSelf);
        var logic = (StampForm)form.Logic;
        // Recycles is still 0 here: the first use of a preloaded form counts as new, and only the
        // reopening further down raises it to 1.
        Assert.Equal((1, 0), (logic.Inits, logic.Recycles));
        // Group depth 0 is what AddUIGroup gives without a depth argument; 1 is the position of
        // the lowest form in the group.
        Assert.Equal(new[] { "shop.open", "shop.depth(0,1)" }, StampForm.Calls);

        // Closed and opened again it is a reuse like any other.
        _rig.UI.CloseUIForm(form);
        int again = _rig.UI.OpenUIForm(Panel, "Default", 50, false, "again");
        Assert.True(_rig.Host.RunUntil(() => _rig.UI.HasUIForm(again), 10));
        Assert.Equal((1, 1), (logic.Inits, logic.Recycles));
    }

    [Fact]
    public void TheGroupAssignsDepthsAndPausesAndCoversWhatLiesBelow()
    {
        var uiRoot = new SceneObject(_rig.World, "UI Root");
        _rig.UI.InstanceRoot = uiRoot.Transform;
        // Set before AddUIGroup, because the group's helper is created from this name; the cast at
        // the end of the test relies on it.
        _rig.UI.UIGroupHelperTypeName = typeof(RecordingGroupHelper).FullName!;
        Assert.True(_rig.UI.AddUIGroup("Main", 3));
        UIGroup group = _rig.UI.GetUIGroup("Main")!;
        Assert.Same(uiRoot.Transform, group.Root.Transform.Parent);

        StampForm a = OpenAndWait("Main", false, "a");
        StampForm b = OpenAndWait("Main", true, "b");
        StampForm c = OpenAndWait("Main", false, "c");
        // Opening b with pauseCovered covers and pauses a. Opening c without it only covers b, and
        // a gets no second cover or pause because it is already in both states.
        Assert.Equal(new[]
        {
            "a.open", "a.depth(3,1)",
            "b.open", "b.depth(3,2)", "a.cover", "a.pause",
            "c.open", "c.depth(3,3)", "b.cover",
        }, StampForm.Calls);
        Assert.Equal(new[] { 3, 2, 1 }, new[] { c.UIForm.DepthInUIGroup, b.UIForm.DepthInUIGroup, a.UIForm.DepthInUIGroup });
        Assert.False(a.Visible);
        Assert.Same(c.UIForm, group.CurrentUIForm);

        StampForm.Calls.Clear();
        _rig.UI.CloseUIForm(b.UIForm);
        // With b gone, c moves from position 3 to 2, while a stays at 1 and gets no depth stamp.
        // Nothing above a pauses it now, so it resumes, but c still covers it and there is no
        // reveal.
        Assert.Equal(new[] { "b.close", "c.depth(3,2)", "a.resume" }, StampForm.Calls);
        Assert.True(a.Visible);

        StampForm.Calls.Clear();
        group.Depth = 5;
        // A new group depth reaches each open form, top one first, with the positions unchanged;
        // the helper has then seen 3 from the creation and 5 from this change.
        Assert.Equal(new[] { "c.depth(5,2)", "a.depth(5,1)" }, StampForm.Calls);
        Assert.Equal(new[] { 3, 5 }, ((RecordingGroupHelper)group.Helper).Depths);
    }

    [Fact]
    public void AnOpeningClosedWhileDueNeverOpensKeepsItsPooledFormAndTheOpeningMadeInItsPlaceWaitsItsFrame()
    {
        Assert.True(_rig.UI.AddUIGroup("Default"));
        // Two closed forms in the pool, so the next two openings are reused ones due on the same frame.
        StampForm a = OpenAndWait("Default", false, "a");
        StampForm b = OpenAndWait("Default", false, "b");
        // The closing order matters for the end of the test: the opening called first takes b and
        // the one called second takes a.
        _rig.UI.CloseUIForm(a);
        _rig.UI.CloseUIForm(b);

        // Declared ahead of the hook that captures them. The hook runs only once the host steps,
        // and by then second holds its real serial id.
        int second = 0, late = 0, lateAsked = 0;
        StampForm.Opened = form =>
        {
            // The hook runs for whichever form opens, so without this guard it would act for
            // others too.
            if (form.Label != "first") return;
            // Inside the first completion: cancel the second, whose request is then free for the next opening.
            _rig.UI.CloseUIForm(second);
            late = _rig.UI.OpenUIForm(Panel, "NoSuchGroup", "late");
            lateAsked = _rig.Frame;
        };
        int first = _rig.UI.OpenUIForm(Panel, "Default", "first");
        second = _rig.UI.OpenUIForm(Panel, "Default", "second");
        _rig.Host.RunFrames(3);
        StampForm.Opened = null;

        // Skips the two openings that filled the pool. What remains is first alone, so second
        // never reported success.
        Assert.Equal(new[] { $"{first}:first" }, _opened.Skip(2).Select(o => o.What));
        Assert.False(_rig.UI.HasUIForm(second) || _rig.UI.IsLoadingUIForm(second));
        (int failedAt, string failure) = Assert.Single(_failed);
        // Assert.Single above also shows that cancelling second raised no failure; the one failure
        // belongs to late, whose group does not exist.
        Assert.StartsWith($"{late}:{Panel}:late:", failure);
        // The late opening was asked for in the middle of a completion pass and must not be
        // handled in that same frame, even though it may take over the cancelled request.
        Assert.True(failedAt > lateAsked);

        // The cancelled opening gave its form back: the next one reuses it.
        int again = _rig.UI.OpenUIForm(Panel, "Default", "again");
        Assert.True(_rig.Host.RunUntil(() => _rig.UI.HasUIForm(again), 10));
        Assert.Same(a, _rig.UI.GetUIForm(again)!.Logic);
        // The one recycle comes from a's earlier close and reuse; being held for the cancelled
        // opening added neither an init nor a recycle.
        Assert.Equal((1, 1), (a.Inits, a.Recycles));
    }

    [Theory]
    [InlineData("Assets/GameMain/UI/UIForms/Missing.template", "Main")]
    [InlineData("Assets/GameMain/UI/UIForms/Bare.template", "Main")]
    [InlineData(Panel, "NoSuchGroup")]
    public void AnOpeningThatCannotBeMadeFailsWithAMessage(string asset, string group)
    {
        // Added in each case, so only the third one lacks its group and the first two fail because
        // of their asset.
        _rig.UI.AddUIGroup("Main");
        int id = _rig.UI.OpenUIForm(asset, group, 50, true, "data");
        Assert.True(_rig.Host.RunUntil(() => _failed.Count == 1, 10));
        // At most four parts, so colons inside the error message stay in the last one. The id, the
        // asset path and the user data contain none.
        string[] parts = _failed[0].What.Split(':', 4);
        Assert.Equal(new[] { id.ToString(), asset, "data" }, parts[..3]);
        Assert.False(string.IsNullOrWhiteSpace(parts[3]));
        Assert.False(_rig.UI.IsLoadingUIForm(id));
        Assert.Empty(_opened);
    }
}
