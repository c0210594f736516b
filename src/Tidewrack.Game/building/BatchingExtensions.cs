namespace Tidewrack.Game.Building;

public static class BatchingExtensions
{
    /// <summary>
    /// Cuts a sequence into consecutive lists of <paramref name="length"/> items, the last one shorter if need be,
    /// lazily and in input order. Each enumeration starts over from the input; an empty input yields nothing.
    /// </summary>
    public static IEnumerable<List<T>> InBatches<T>(this IEnumerable<T> items, int length)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        return Cut(items, length);
    }

    private static IEnumerable<List<T>> Cut<T>(IEnumerable<T> items, int length)
    {
        var batch = new List<T>(length);
        foreach (var item in items)
        {
            batch.Add(item);
            if (batch.Count == length)
            {
                yield return batch;
                batch = new List<T>(length);
            }
        }

        if (batch.Count > 0)
        {
            yield return batch;
        }
    }
}
