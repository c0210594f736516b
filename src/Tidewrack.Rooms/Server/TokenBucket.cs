namespace Tidewrack.Rooms.Server;

/// <summary>A token bucket: a token per message (more for an oversized one), refilled at the allowance's rate up to its burst.</summary>
internal sealed class TokenBucket
{
    private RateLimit _limit;
    private double _tokens;
    private double _last;

    public TokenBucket(RateLimit limit, double now)
    {
        _limit = limit;
        _tokens = limit.Burst;
        _last = now;
    }

    /// <summary>The allowance; it may change (it follows what a peer owns), the tokens held stay.</summary>
    public RateLimit Limit
    {
        get => _limit;
        set => _limit = value;
    }

    public bool TryTake(double now, int count = 1)
    {
        if (now > _last)
        {
            _tokens = Math.Min(_limit.Burst, _tokens + ((now - _last) * _limit.PerSecond));
            _last = now;
        }
        if (_tokens < count)
        {
            return false;
        }
        _tokens -= count;
        return true;
    }
}
