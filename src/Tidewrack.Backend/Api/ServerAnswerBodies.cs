/*
 * Wraps a connection so that what the server writes passes through a pipe of its own before it
 * reaches the client. RunAsync swaps the transport and starts PumpAsync, which hands each buffer
 * to Forward. Forward copies bytes on, holds back a refusal whose headers are still incomplete,
 * and rewrites a complete one with the JSON from Body. Input from the client is not touched.
 */
using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;

namespace Tidewrack.Backend.Api;

/// <summary>
/// The web server refuses some broken requests itself (a request line too long, a NUL in the path, a bad HTTP
/// version) with an empty answer, before any of the API runs. This sits between the server and the connection and
/// gives those answers the API's {"error","message"} body; every other byte passes through unchanged.
/// </summary>
internal static class ServerAnswerBodies
{
    /// <summary>
    /// How many bytes before the marker are searched for a status line; it bounds the copy made for
    /// each match.
    /// </summary>
    private const int LongestStatusLine = 128;

    public static async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var transport = connection.Transport;
        // Writing pauses once 64 KiB lie unread and resumes below 32 KiB, so a slow client slows
        // the sender down instead of filling memory.
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 64 * 1024, resumeWriterThreshold: 32 * 1024, useSynchronizationContext: false));
        connection.Transport = new Duplex(transport.Input, pipe.Writer);
        var pump = PumpAsync(pipe.Reader, transport.Output);
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            // The order matters: completing the writer is what lets the pump finish, and awaiting
            // the pump lets the last bytes go out before the old transport is put back.
            await pipe.Writer.CompleteAsync().ConfigureAwait(false);
            await pump.ConfigureAwait(false);
            connection.Transport = transport;
        }
    }

    // The server's own refusal carries exactly this after its status line, and nothing the API writes does.
    private static ReadOnlySpan<byte> Marker => "\r\nContent-Length: 0\r\nConnection: close\r\n"u8;

    private static ReadOnlySpan<byte> StatusStart => "HTTP/1.1 "u8;

    private static ReadOnlySpan<byte> HeaderEnd => "\r\n\r\n"u8;

    private static async Task PumpAsync(PipeReader from, PipeWriter to)
    {
        Exception? error = null;
        try
        {
            while (true)
            {
                var read = await from.ReadAsync().ConfigureAwait(false);
                var buffer = read.Buffer;
                var consumed = Forward(buffer, to, read.IsCompleted);
                // Bytes that Forward held back are examined but not consumed, so they return at
                // the front of the next read, once more bytes have come or the writer has
                // completed.
                from.AdvanceTo(consumed, buffer.End);
                var flush = await to.FlushAsync().ConfigureAwait(false);
                // Stops when the client side takes no more, or when the input has ended and
                // nothing is left over. If the input has ended with bytes left, one more round is
                // needed to pass them on.
                if (flush.IsCompleted || flush.IsCanceled || (read.IsCompleted && consumed.Equals(buffer.End)))
                    break;
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ConnectionAbortedException or ConnectionResetException)
        {
            // A broken connection is not thrown to RunAsync; it becomes the reason with which both
            // pipe ends are completed.
            error = e;
        }
        finally
        {
            await from.CompleteAsync(error).ConfigureAwait(false);
            await to.CompleteAsync(error).ConfigureAwait(false);
        }
    }

    /// <summary>Writes what can be passed on now and says how far that was.</summary>
    private static SequencePosition Forward(ReadOnlySequence<byte> buffer, PipeWriter to, bool last)
    {
        var reader = new SequenceReader<byte>(buffer);
        if (!reader.TryReadTo(out ReadOnlySequence<byte> before, Marker, advancePastDelimiter: false))
        {
            Copy(buffer, to);
            return buffer.End;
        }
        var tail = before.Length > LongestStatusLine ? before.Slice(before.Length - LongestStatusLine) : before;
        var tailBytes = tail.ToArray();
        // The last match is taken because earlier answers may stand in the same buffer.
        var start = tailBytes.AsSpan().LastIndexOf(StatusStart);
        var afterMarker = buffer.Slice(reader.Position).Slice(Marker.Length);
        var headerRest = new SequenceReader<byte>(afterMarker);
        // A refusal has its status line directly before the marker, so a line break in between
        // rules it out. For "HTTP/1.1 431 ..." the three bytes after the 9-byte prefix give 431.
        if (start < 0 || tailBytes.AsSpan(start).IndexOf("\r\n"u8) >= 0 || !int.TryParse(tailBytes.AsSpan(start + StatusStart.Length, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status))
        {
            // Not a status line: pass it on as it is.
            var through = buffer.GetPosition(Marker.Length, reader.Position);
            Copy(buffer.Slice(0, through), to);
            return through;
        }
        if (!headerRest.TryReadTo(out ReadOnlySequence<byte> otherHeaders, HeaderEnd, advancePastDelimiter: true))
        {
            // The rest of the header block has not come yet.
            var statusLine = before.GetPosition(before.Length - tailBytes.Length + start);
            Copy(buffer.Slice(0, statusLine), to);
            if (last)
            {
                // No more bytes will come, so the unfinished header block goes out as it is.
                Copy(buffer.Slice(statusLine), to);
                return buffer.End;
            }
            return statusLine;
        }

        var body = Body(status);
        Copy(before, to);
        // Takes the marker's place, with the body's length in bytes instead of 0. The remaining
        // headers follow, and HeaderEnd has to be written again because TryReadTo left it out of
        // otherHeaders.
        to.Write(Encoding.ASCII.GetBytes($"\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n"));
        Copy(otherHeaders, to);
        to.Write(HeaderEnd);
        to.Write(body);
        Copy(buffer.Slice(headerRest.Position), to);
        return buffer.End;
    }

    private static void Copy(ReadOnlySequence<byte> bytes, PipeWriter to)
    {
        // Write copies into the target's own memory, so the source may be advanced afterwards; the
        // bytes go out with the flush in PumpAsync.
        foreach (var segment in bytes)
            to.Write(segment.Span);
    }

    private static byte[] Body(int status)
    {
        var (code, message) = status switch
        {
            408 => ("request_timeout", "The request did not arrive in time."),
            411 => ("length_required", "The request needs a Content-Length."),
            413 => ("too_large", "The request is too large."),
            414 => ("uri_too_long", "The address of the request is too long."),
            431 => ("headers_too_large", "The request's headers are too large."),
            505 => ("http_version", "This HTTP version is not supported."),
            _ => ("bad_request", "The request is not valid HTTP."),
        };
        return JsonSerializer.SerializeToUtf8Bytes(new { error = code, message }, ApiJson.Options);
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }
}
