/*
 * Gives the endpoints their input from a request. ReadJsonAsync chains the steps: content type,
 * bounded read, empty check, StrictJson, then deserialization; what fails is refused through
 * Errors before the handler goes on. SignedInAsync hands the bearer token to AccountService, and
 * ClientAddress yields the same key the rate limits count by.
 */
using System.Buffers;
using System.IO.Pipelines;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Database;

namespace Tidewrack.Backend.Api;

/// <summary>Reading what a request carries: a bounded body, a JSON object, the bearer token, the client address.</summary>
internal static class RequestReading
{
    public const int SmallBodyBytes = 16 * 1024;

    public static async Task<T> ReadJsonAsync<T>(this HttpRequest request, int maxBytes = SmallBodyBytes)
    {
        request.RequireJson();
        var bytes = await request.ReadBodyAsync(maxBytes).ConfigureAwait(false);
        if (bytes.Length == 0)
            throw Errors.BadJson("the body is empty.");
        try
        {
            StrictJson.Check(bytes, JsonTree.MaxDepth);
            // The JSON literal null deserializes to null without an exception, so it is refused
            // here.
            return JsonSerializer.Deserialize<T>(bytes, ApiJson.Options) ?? throw Errors.BadJson("expected an object.");
        }
        catch (JsonException e)
        {
            throw Errors.BadJson(e.Message);
        }
    }

    /// <summary>
    /// Refuses a body that is not declared application/json (UTF-8): a web page may send a form or text/plain to a
    /// service on this machine without asking, but never application/json.
    /// </summary>
    public static void RequireJson(this HttpRequest request)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
            throw Errors.UnsupportedMediaType();
    }

    public static async Task<byte[]> ReadBodyAsync(this HttpRequest request, int maxBytes)
    {
        // ContentLength is null for a chunked body and the comparison is then false; the loop
        // below does the counting in that case.
        if (request.ContentLength > maxBytes)
            throw Errors.TooLarge(maxBytes);
        var reader = request.BodyReader;
        while (true)
        {
            var result = await reader.ReadAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
            // Tested before IsCompleted, so a last read that goes over the limit is refused too. A
            // body of exactly maxBytes passes.
            if (result.Buffer.Length > maxBytes)
            {
                reader.AdvanceTo(result.Buffer.Start, result.Buffer.End);
                throw Errors.TooLarge(maxBytes);
            }
            if (result.IsCompleted)
            {
                // Copied before AdvanceTo, which gives the buffer's memory back to the pipe.
                var bytes = result.Buffer.ToArray();
                reader.AdvanceTo(result.Buffer.End);
                return bytes;
            }
            // Consumes nothing but marks everything as examined: the next read waits for new bytes
            // and returns them together with the old ones, so Buffer.Length is the total so far.
            reader.AdvanceTo(result.Buffer.Start, result.Buffer.End);
        }
    }

    public static string? BearerToken(this HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        // A missing header reads as an empty string and gives null, as does another scheme;
        // "bearer  abc " gives "abc".
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : null;
    }

    public static string ClientAddress(this HttpContext context) =>
        RequestLimiting.AddressKey(context.Connection.RemoteIpAddress);

    public static Task<SignedIn> SignedInAsync(this HttpContext context, AccountService accounts) =>
        accounts.AuthenticateAsync(context.Request.BearerToken(), context.RequestAborted);
}
