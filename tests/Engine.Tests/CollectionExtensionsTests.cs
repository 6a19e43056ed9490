/*
 * Checks that RemoveInstance picks the element to drop by reference rather than by value equality,
 * and reports whether it dropped one.
 */
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class CollectionExtensionsTests
{
    private sealed record Item(int Value);   // equal by value: only the very object may go

    [Fact]
    public void RemoveInstanceTakesTheFirstOccurrenceOfThatObjectOnly()
    {
        Item a = new(1), twin = new(1), b = new(2);
        var list = new List<Item> { twin, a, b, a };

        Assert.True(list.RemoveInstance(a));
        Assert.Equal(new[] { twin, b, a }, list);
        Assert.Same(twin, list[0]);
        Assert.Same(a, list[2]);

        // Equal to b by value, but another object.
        Assert.False(list.RemoveInstance(new Item(2)));
        Assert.Equal(3, list.Count);
    }
}
