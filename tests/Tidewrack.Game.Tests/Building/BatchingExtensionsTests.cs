/*
 * Checks that InBatches cuts a sequence into consecutive lists, reads its source only on demand
 * and refuses a bad length.
 */
using Tidewrack.Game.Building;

namespace Tidewrack.Game.Tests.Building;

public sealed class BatchingExtensionsTests
{
    [Theory]
    [InlineData(250, 100, new[] { 100, 100, 50 })]
    [InlineData(200, 100, new[] { 100, 100 })]
    [InlineData(1, 100, new[] { 1 })]
    [InlineData(0, 100, new int[0])]
    [InlineData(5, 1, new[] { 1, 1, 1, 1, 1 })]
    public void A_sequence_is_cut_into_consecutive_lists_of_the_length(int count, int length, int[] sizes)
    {
        var batches = Enumerable.Range(0, count).InBatches(length).ToList();

        Assert.Equal(sizes, batches.Select(b => b.Count));
        // Joining the batches again must give the source back, so nothing is lost, repeated or
        // reordered.
        Assert.Equal(Enumerable.Range(0, count), batches.SelectMany(b => b));
    }

    [Fact]
    public void Batches_are_made_lazily_and_each_enumeration_starts_over()
    {
        var read = 0;
        IEnumerable<int> Source()
        {
            for (var i = 0; i < 250; i++)
            {
                read++;
                yield return i;
            }
        }

        var batches = Source().InBatches(100);
        Assert.Equal(0, read);

        Assert.Equal(100, batches.First().Count);
        // First stops after one batch, so 100 of the 250 items have been read and none of the next
        // batch.
        Assert.Equal(100, read);

        Assert.Equal(3, batches.Count());
        Assert.Equal(0, batches.First()[0]);
    }

    /// <summary>
    /// The result is never enumerated, so the exception has to come from the call itself and not
    /// from a deferred iterator.
    /// </summary>
    [Fact]
    public void A_length_below_one_is_refused_at_once() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2 }.InBatches(0));
}
