namespace Tidewrack.Backend;

/// <summary>So many calls at once, then one more each <see cref="Every"/>.</summary>
public sealed record RequestLimit(int Burst, TimeSpan Every);

/// <summary>
/// How often one client address may make the calls that cost the service work or send mail. Beyond them the
/// service answers 429 with Retry-After. An IPv6 address counts by its /64 network, as one machine may hold many.
/// </summary>
public sealed record RequestLimits(RequestLimit SignUp, RequestLimit DeviceChallenge, RequestLimit RoomTicket, RequestLimit PasswordReset)
{
    public static RequestLimits Default { get; } = new(
        SignUp: new(10, TimeSpan.FromMinutes(6)),
        DeviceChallenge: new(20, TimeSpan.FromSeconds(6)),
        RoomTicket: new(30, TimeSpan.FromSeconds(2)),
        PasswordReset: new(5, TimeSpan.FromMinutes(2)));
}
