/*
 * Puts a DrawSet through adds, repeated adds and removals, and checks that Count, Contains, the
 * indexer and enumeration agree on joining order.
 */
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class DrawSetTests
{
    [Fact]
    public void Members_keep_the_order_they_joined_when_others_leave_and_one_coming_back_joins_at_the_end()
    {
        var items = Enumerable.Range(0, 1000).Select(i => new Item(i)).ToArray();
        var set = new DrawSet<Item>();
        foreach (var item in items)
        {
            set.Add(item);
        }

        set.Add(items[3]);
        for (var i = 0; i < 1000; i += 2)
        {
            set.Remove(items[i]);
        }

        set.Remove(items[0]);
        // This record equals items[1] by value, yet items[1] must stay: members are told apart by
        // reference.
        set.Remove(new Item(1));
        Assert.False(set.Contains(items[0]));
        Assert.True(set.Contains(items[1]));
        Assert.Equal(500, set.Count);
        Assert.Equal(Enumerable.Range(0, 500).Select(i => (i * 2) + 1), set.Select(item => item.Number));
        Assert.Same(items[999], set[499]);

        set.Add(items[0]);
        set.Remove(items[1]);
        Assert.Equal([3, 5, 7], set.Take(3).Select(item => item.Number));
        // Coming back puts item 0 last, not in its old first place; one in and one out leaves 500.
        Assert.Same(items[0], set[^1]);
        Assert.Equal(500, set.Count);
    }

    private sealed record Item(int Number);
}
