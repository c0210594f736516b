using System.Net;

namespace Tidewrack.Rooms.Server;

/// <summary>Counts wrong room passwords per account, per room and per address, and says when the next may be checked.</summary>
internal sealed class JoinGuard(JoinLimits limits)
{
    private readonly Tallies _accounts = new(limits, limits.FreeGuessesPerAccount);
    private readonly Tallies _rooms = new(limits, limits.FreeGuessesPerRoom);
    private readonly Tallies _addresses = new(limits, limits.FreeGuessesPerAddress);

    /// <summary>Whether a guess now may be checked at all; false while any of the three is waiting.</summary>
    public bool MayGuess(string account, string room, IPAddress address, double now) =>
        _accounts.MayGuess(account, now) && _rooms.MayGuess(room, now) && _addresses.MayGuess(address.ToString(), now);

    public void Wrong(string account, string room, IPAddress address, double now)
    {
        _accounts.Wrong(account, now);
        _rooms.Wrong(room, now);
        _addresses.Wrong(address.ToString(), now);
    }

    /// <summary>The right password: the account and its address start again; the room's count stands.</summary>
    public void Right(string account, IPAddress address)
    {
        _accounts.Forget(account);
        _addresses.Forget(address.ToString());
    }

    /// <summary>Drops tallies no wrong guess has touched for a while.</summary>
    public void Sweep(double now)
    {
        _accounts.Sweep(now);
        _rooms.Sweep(now);
        _addresses.Sweep(now);
    }

    private sealed class Tallies(JoinLimits limits, int free)
    {
        private readonly Dictionary<string, Tally> _tallies = new(StringComparer.Ordinal);

        public bool MayGuess(string key, double now) => !_tallies.TryGetValue(key, out var tally) || now >= tally.WaitUntil;

        public void Wrong(string key, double now)
        {
            if (!_tallies.TryGetValue(key, out var tally))
            {
                if (_tallies.Count >= limits.MostTallies)
                {
                    Sweep(now, keepRecent: false);
                }
                tally = new Tally();
                _tallies[key] = tally;
            }
            tally.Wrong++;
            tally.Last = now;
            if (tally.Wrong >= free)
            {
                var doublings = Math.Min(tally.Wrong - free, 20);
                var delay = Math.Min(limits.LongestDelay.TotalSeconds, limits.FirstDelay.TotalSeconds * Math.Pow(2, doublings));
                tally.WaitUntil = now + delay;
            }
        }

        public void Forget(string key) => _tallies.Remove(key);

        public void Sweep(double now, bool keepRecent = true)
        {
            var forget = limits.ForgetAfter.TotalSeconds;
            List<string>? quiet = null;
            foreach (var (key, tally) in _tallies)
            {
                if (now - tally.Last >= forget || (!keepRecent && now >= tally.WaitUntil))
                {
                    (quiet ??= []).Add(key);
                }
            }
            foreach (var key in quiet ?? [])
            {
                _tallies.Remove(key);
            }
        }
    }

    private sealed class Tally
    {
        public int Wrong { get; set; }

        public double Last { get; set; }

        public double WaitUntil { get; set; }
    }
}
