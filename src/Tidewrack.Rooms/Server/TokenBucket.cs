namespace Tidewrack.Rooms.Server;

/// <summary>A token bucket: one token per message, refilled at the allowance's rate up to its burst.</summary>
internal sealed class TokenBucket
{
    private readonly RateLimit _limit;
    private double _tokens;
    private double _last;

    public TokenBucket(RateLimit limit, double now)
    {
        _limit = limit;
        _tokens = limit.Burst;
        _last = now;
    }

    public RateLimit Limit => _limit;

    public bool TryTake(double now)
    {
        if (now > _last)
        {
            _tokens = Math.Min(_limit.Burst, _tokens + ((now - _last) * _limit.PerSecond));
            _last = now;
        }
        if (_tokens < 1)
        {
            return false;
        }
        _tokens -= 1;
        return true;
    }
}
