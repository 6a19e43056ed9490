using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class ButtonClickedEventTests
{
    [Fact]
    public void ListenersChangedDuringAClickHearFromTheNextClickEvenANestedOneWhileTheRunningClickKeepsItsSet()
    {
        var click = new ButtonClickedEvent();
        var heard = new List<string>();
        void Late() => heard.Add("late");
        void Added() => heard.Add("added");
        bool nested = false;
        click.AddListener(() =>
        {
            heard.Add("first");
            if (nested) return;
            nested = true;
            click.RemoveListener(Late);
            click.AddListener(Added);
            click.Invoke(); // a listener that clicks again, mid-change
        });
        click.AddListener(Late);

        click.Invoke();
        // The nested click is the next one: it hears the new set; the running click finishes with its own.
        Assert.Equal(new[] { "first", "first", "added", "late" }, heard);

        heard.Clear();
        click.Invoke();
        Assert.Equal(new[] { "first", "added" }, heard);

        heard.Clear();
        click.RemoveAllListeners();
        click.Invoke();
        Assert.Empty(heard);
    }
}
