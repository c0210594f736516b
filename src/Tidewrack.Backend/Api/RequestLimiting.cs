/*
 * Limits how often one client address may call certain routes. AddRequestLimits registers a
 * token-bucket policy under each name; a route opts in by passing that name to
 * RequireRateLimiting. Bucket then picks the bucket for the request's AddressKey, and OnRejected
 * answers a refused request in the API's error form.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Tidewrack.Backend.Api;

/// <summary>The per-address limits of <see cref="RequestLimits"/>, on the framework's rate limiter.</summary>
internal static class RequestLimiting
{
    /// <summary>
    /// A route that asks for a policy name not registered in AddRequestLimits fails when it is
    /// called, so a new constant needs its AddPolicy line too.
    /// </summary>
    public const string SignUp = "sign-up";
    public const string DeviceChallenge = "device-challenge";
    public const string RoomTicket = "room-ticket";
    public const string PasswordReset = "password-reset";

    public static void AddRequestLimits(this IServiceCollection services, RequestLimits limits)
    {
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(SignUp, context => Bucket(context, limits.SignUp));
            o.AddPolicy(DeviceChallenge, context => Bucket(context, limits.DeviceChallenge));
            o.AddPolicy(RoomTicket, context => Bucket(context, limits.RoomTicket));
            o.AddPolicy(PasswordReset, context => Bucket(context, limits.PasswordReset));
            o.OnRejected = async (rejected, _) =>
            {
                // Rounded up so that a client who waits as told is not early: 2.1 seconds becomes
                // 3. A lease without the metadata gives 1.
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? (long)Math.Ceiling(after.TotalSeconds) : 1;
                await ErrorMiddleware.WriteAsync(rejected.HttpContext, new ApiException(429, "too_many_requests",
                    $"Too many requests of this kind from this address. Try again in {wait.ToString(CultureInfo.InvariantCulture)} seconds.", wait)).ConfigureAwait(false);
            };
        });
    }

    /// <summary>The key a client is counted by: its address, or for IPv6 its /64 network.</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        // Clears the last 8 of the 16 bytes, so 2001:db8:1:2::5 and 2001:db8:1:2::9 share the key
        // 2001:db8:1:2::/64.
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>
    /// A bucket starts full and regains one token per period: with Burst 5 and Every 10 seconds,
    /// five calls pass at once, then one every 10 seconds. QueueLimit 0 refuses a call at once
    /// instead of holding it.
    /// </summary>
    private static RateLimitPartition<string> Bucket(HttpContext context, RequestLimit limit) =>
        RateLimitPartition.GetTokenBucketLimiter(AddressKey(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = limit.Burst,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = limit.Every,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
