/*
 * Wraps the rest of the request pipeline and turns what it throws into one JSON error shape.
 * InvokeAsync picks an ApiException for each kind of failure, and WriteAsync sends it unless the
 * response has already begun.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidewrack.Backend.Api;

/// <summary>Turns refusals into {"error","message"} answers; an unexpected fault is logged and answered 500.</summary>
internal sealed class ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            // The order of the catches matters: the 413 case must precede the general bad request,
            // and the last catch takes whatever is left. A request the client aborted is
            // swallowed, as no one is there to read an answer.
            await next(context).ConfigureAwait(false);
        }
        catch (ApiException e)
        {
            await WriteAsync(context, e).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WriteAsync(context, Errors.TooLarge(BackendHost.MaxBodyBytes)).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, Errors.BadRequest(e.Message)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (Storage.StoreOutage.IsOutage(e))
        {
            // An outage is logged as a warning with its message alone, without the stack trace an
            // unexpected fault gets.
            log.LogWarning("Request {Method} {Path}: the database cannot be reached: {Message}", context.Request.Method, context.Request.Path, e.Message);
            await WriteAsync(context, Errors.Unavailable()).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteAsync(context, new ApiException()).ConfigureAwait(false);
        }
    }

    public static async Task WriteAsync(HttpContext context, ApiException error)
    {
        // Once headers are sent the status cannot change, so a stream that fails midway simply
        // ends.
        if (context.Response.HasStarted)
            return;
        // Drops headers and status the failed handler had set.
        context.Response.Clear();
        context.Response.StatusCode = error.Status;
        // A wait of 0 is sent as 1; no wait, no header.
        if (error.RetryAfterSeconds is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, wait).ToString(CultureInfo.InvariantCulture);
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, new ErrorBody(error.Code, error.Message), ApiJson.Options, context.RequestAborted).ConfigureAwait(false);
    }

    private sealed record ErrorBody(string Error, string Message);
}
