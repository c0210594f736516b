namespace Tidewrack.Rooms.Server;

/// <summary>
/// How many wrong room passwords are checked before the next guess has to wait, and how long: after the free ones,
/// each wrong password doubles the wait (from <see cref="FirstDelay"/> up to <see cref="LongestDelay"/>). Counted per
/// account, per room and per address at once, so neither many connections nor many accounts multiply the guesses.
/// </summary>
public sealed record JoinLimits
{
    public int FreeGuessesPerAccount { get; init; } = 3;

    /// <summary>Several players may share an address (a home, a school).</summary>
    public int FreeGuessesPerAddress { get; init; } = 6;

    /// <summary>A room under attack from everywhere: its members play on; joining it waits.</summary>
    public int FreeGuessesPerRoom { get; init; } = 10;

    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan LongestDelay { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A tally with no wrong guess for this long starts again from nothing.</summary>
    public TimeSpan ForgetAfter { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Tallies kept of each kind; past this the oldest quiet ones go first.</summary>
    public int MostTallies { get; init; } = 50_000;
}
