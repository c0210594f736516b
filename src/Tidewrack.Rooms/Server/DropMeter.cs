namespace Tidewrack.Rooms.Server;

/// <summary>Counts refused messages over a sliding window of whole seconds.</summary>
internal sealed class DropMeter
{
    private readonly long[] _seconds;
    private readonly int[] _counts;

    public DropMeter(int windowSeconds)
    {
        _seconds = new long[windowSeconds];
        _counts = new int[windowSeconds];
        Array.Fill(_seconds, -1);
    }

    /// <summary>Adds drops and returns the drops within the window.</summary>
    public int Add(double now, int count = 1)
    {
        var second = (long)Math.Floor(now);
        var slot = (int)(second % _seconds.Length);
        if (_seconds[slot] != second)
        {
            _seconds[slot] = second;
            _counts[slot] = 0;
        }
        _counts[slot] += count;
        var total = 0;
        for (var i = 0; i < _seconds.Length; i++)
        {
            if (_seconds[i] > second - _seconds.Length)
            {
                total += _counts[i];
            }
        }
        return total;
    }
}
