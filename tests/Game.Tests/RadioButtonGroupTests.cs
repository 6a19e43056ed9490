/*
 * Exercises a tab group of two items and checks who is told of a selection, and in which order.
 * The constructor builds a new group for each test; the RecordingItems and the group's change
 * event write to one shared _calls list, so a single comparison shows the whole sequence. Tests of
 * a later step select tab 0 first and clear the list, which leaves just the calls under test.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public sealed class RadioButtonGroupTests : IDisposable
{
    private readonly World _world = new(seed: 1);
    private readonly KTRadioButtonGroup _group;
    private readonly List<string> _calls = new();
    private readonly RecordingItem[] _items;

    public RadioButtonGroupTests()
    {
        World.Current = _world;
        var root = new SceneObject(_world, "tabs");
        _group = new KTRadioButtonGroup(root.Transform);
        _items = new RecordingItem[2];
        for (int i = 0; i < 2; i++)
        {
            var node = new SceneObject(_world, "tab" + i, root.Transform);
            if (i == 1) node.AddComponent<Button>(); // a tab that already has its button
            _items[i] = new RecordingItem(node.Transform, i, _calls);
            _group.AddItem(_items[i]);
        }
        _group.OnSelectedItemChanged += index => _calls.Add("changed " + index);
    }

    public void Dispose() => World.Current = null;

    private sealed class RecordingItem : KTRadioButtonItem
    {
        private readonly int _n;
        private readonly List<string> _calls;

        public RecordingItem(Transform t, int n, List<string> calls) : base(t)
        {
            _n = n;
            _calls = calls;
        }

        /// <summary>
        /// Opens up the base class's button so that a test can click the tab as a player would.
        /// </summary>
        public Button Button => _btn;

        public override void OnSelected(object? userData)
        {
            base.OnSelected(userData);
            _calls.Add($"selected {_n}");
        }

        public override void OnUnSelected()
        {
            base.OnUnSelected();
            _calls.Add($"unselected {_n}");
        }
    }

    [Fact]
    public void FirstSelectionTellsEveryItemThenTheListeners()
    {
        _group.SelectIndex(0, "data");
        Assert.Equal(new[] { "selected 0", "unselected 1", "changed 0" }, _calls);
        Assert.Equal(0, _group.SelectedIndex);
        Assert.Equal("data", _items[0].DataOnSelected);
        Assert.Equal(KTRadioButtonItem.RadioButtonItemState.UnSelect, _items[1].State);
        Assert.Equal(1, _items[1].index);
        Assert.Same(_group, _items[1].Group);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "selected 0", "changed 0" })]
    public void ReselectingCountsOnlyWithRepeatToggle(bool repeat, string[] expected)
    {
        _group.SelectIndex(0);
        _calls.Clear();
        _group.CanRepeatToggle = repeat;
        _group.SelectIndex(0);
        Assert.Equal(expected, _calls);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void OutOfRangeOrLockedSelectionsAreIgnored(int index, bool locked)
    {
        _group.SelectIndex(0);
        _calls.Clear();
        // In the locked case index 1 is a real tab, so only the lock can reject it; 2 and -1 lie
        // one step outside the two tabs.
        _group.Lock = locked;
        _group.SelectIndex(index);
        Assert.Empty(_calls);
        Assert.Equal(0, _group.SelectedIndex);
    }

    [Fact]
    public void AVetoKeepsTheSelectionAndTheLastHandlerDecides()
    {
        _group.SelectIndex(0);
        _calls.Clear();
        var asked = new List<int>();
        // Both handlers are called for index 1: the first answers true, the second false. A
        // multicast delegate returns its last handler's answer, so the veto holds; added the other
        // way round, the false would be lost.
        _group.BeforeItemSelected += i => { asked.Add(i); return true; };
        _group.BeforeItemSelected += i => i != 1;

        _items[1].Button.Click();
        Assert.Empty(_calls);
        Assert.Equal(0, _group.SelectedIndex);
        Assert.Equal(new[] { 1 }, asked);
    }

    [Fact]
    public void ClickingAnItemsButtonSelectsItThroughTheGroup()
    {
        _group.SelectIndex(0);
        _calls.Clear();
        _items[1].Button.Click();
        // Between two tabs the old one is told first, even when, unlike here, a first selection
        // starts with the chosen tab.
        Assert.Equal(new[] { "unselected 0", "selected 1", "changed 1" }, _calls);
        Assert.Equal(1, _group.SelectedIndex);
        // Tab 1 came with a Button and must still have one, not two; tab 0 came without and must
        // have been given one.
        Assert.Single(_items[1].transform.SceneObject.GetComponents<Button>());
        Assert.NotNull(_items[0].transform.SceneObject.GetComponent<Button>());
    }
}
