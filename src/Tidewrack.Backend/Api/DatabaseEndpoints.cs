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
            IBackendStore store, ChangeHub changes, IHostApplicationLifetime lifetime) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            var dbPath = DatabaseService.Resolve(who, path);
            if (string.Equals(context.Request.Query["watch"], "true", StringComparison.OrdinalIgnoreCase))
            {
                await WatchAsync(context, who, dbPath, database, store, changes, lifetime.ApplicationStopping).ConfigureAwait(false);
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
    /// event ends the stream when the session stops being valid.
    /// </summary>
    private static async Task WatchAsync(HttpContext context, SignedIn who, DbPath path, DatabaseService database,
        IBackendStore store, ChangeHub changes, CancellationToken stopping)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var cancel = stop.Token;
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        response.Headers["X-Accel-Buffering"] = "no";

        // Subscribe before the first read so no change between them is missed.
        using var subscription = changes.Subscribe(path.DocumentKey);
        try
        {
            var last = await database.ReadAsync(path, cancel).ConfigureAwait(false);
            await SendAsync(response, "value", last ?? "null", cancel).ConfigureAwait(false);
            while (!cancel.IsCancellationRequested)
            {
                var changed = await subscription.WaitAsync(KeepAlive, cancel).ConfigureAwait(false);
                if (!await store.SessionExistsAsync(who.Session.Id, cancel).ConfigureAwait(false))
                {
                    var error = JsonSerializer.Serialize(new { error = "invalid_token", message = "The session has ended." }, ApiJson.Options);
                    await SendAsync(response, "error", error, cancel).ConfigureAwait(false);
                    return;
                }
                if (!changed)
                {
                    await response.WriteAsync(": keep-alive\n\n", cancel).ConfigureAwait(false);
                    await response.Body.FlushAsync(cancel).ConfigureAwait(false);
                    continue;
                }
                var now = await database.ReadAsync(path, cancel).ConfigureAwait(false);
                if (now != last)
                {
                    last = now;
                    await SendAsync(response, "value", now ?? "null", cancel).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
    }

    private static async Task SendAsync(HttpResponse response, string name, string data, CancellationToken cancellationToken)
    {
        // Stored JSON is compact, so data is one line.
        await response.WriteAsync("event: " + name + "\ndata: " + data + "\n\n", cancellationToken).ConfigureAwait(false);
        await response.Body.FlushAsync(cancellationToken).ConfigureAwait(false);
    }
}
