using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Hosting;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Database;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Api;

/// <summary>Read, write and listen to values at paths.</summary>
internal static class DatabaseEndpoints
{
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/db/{**path}", async (HttpContext context, string? path, AccountService accounts, DatabaseService database,
            IBackendStore store, ListenerHub hub, IHostApplicationLifetime lifetime) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            var dbPath = DatabaseService.Resolve(who, path);
            if (string.Equals(context.Request.Query["watch"], "true", StringComparison.OrdinalIgnoreCase))
            {
                await WatchAsync(context, who, dbPath, database, store, hub, lifetime.ApplicationStopping).ConfigureAwait(false);
                return Results.Empty;
            }
            var value = await database.ReadAsync(dbPath, context.RequestAborted).ConfigureAwait(false);
            return Results.Text(value ?? "null", "application/json", Encoding.UTF8);
        });

        app.MapPut("/v1/db/{**path}", async (HttpContext context, string? path, AccountService accounts, DatabaseService database) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            var dbPath = DatabaseService.Resolve(who, path);
            context.Request.RequireJson();
            var body = await context.Request.ReadBodyAsync(DatabaseService.MaxValueBytes).ConfigureAwait(false);
            System.Text.Json.Nodes.JsonNode? value;
            try
            {
                value = JsonTree.ParseValue(body);
            }
            catch (JsonException e)
            {
                throw Errors.BadJson(e.Message);
            }
            await database.WriteAsync(dbPath, value, context.RequestAborted).ConfigureAwait(false);
            return Results.NoContent();
        });
    }

    /// <summary>
    /// Server-sent events: "value" with the value now, then one "value" per change; an "error"
    /// event ends the stream when the session stops being valid. The hub frames each change once for
    /// all listeners of the path; this stream skips a value it has sent already.
    /// </summary>
    private static async Task WatchAsync(HttpContext context, SignedIn who, DbPath path, DatabaseService database,
        IBackendStore store, ListenerHub hub, CancellationToken stopping)
    {
        // Taking the place before the first read means no change between them is missed; a refusal is a plain 429.
        using var listener = hub.Add(who, path);
        var dropped = listener.Dropped;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping, dropped);
        var cancel = stop.Token;
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        response.Headers["X-Accel-Buffering"] = "no";
        try
        {
            listener.LastSent = await database.ReadAsync(path, cancel).ConfigureAwait(false);
            await SendAsync(response, ListenerFrame.Of(listener.LastSent).Bytes, cancel).ConfigureAwait(false);
            while (true)
            {
                var frame = await listener.NextAsync(KeepAlive, cancel).ConfigureAwait(false);
                if (frame is null)
                {
                    // A session ended through another instance is noticed here at the latest.
                    if (!await store.SessionExistsAsync(who.Session.Id, cancel).ConfigureAwait(false))
                    {
                        await SendAsync(response, ListenerFrame.SessionEnded.Bytes, cancel).ConfigureAwait(false);
                        return;
                    }
                    await SendAsync(response, KeepAliveBytes, cancel).ConfigureAwait(false);
                    continue;
                }
                if (frame.Ends)
                {
                    await SendAsync(response, frame.Bytes, cancel).ConfigureAwait(false);
                    return;
                }
                if (string.Equals(frame.Value, listener.LastSent, StringComparison.Ordinal))
                    continue;
                listener.LastSent = frame.Value;
                await SendAsync(response, frame.Bytes, cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // A stream that fell behind is cut off, not left to drain what its socket holds.
            if (dropped.IsCancellationRequested)
                context.Abort();
        }
    }

    private static ReadOnlyMemory<byte> KeepAliveBytes { get; } = ": keep-alive\n\n"u8.ToArray();

    private static async Task SendAsync(HttpResponse response, ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        await response.Body.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
        await response.Body.FlushAsync(cancellationToken).ConfigureAwait(false);
    }
}
