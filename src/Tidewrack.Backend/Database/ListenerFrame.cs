using System.Text;
using System.Text.Json;
using Tidewrack.Backend.Api;

namespace Tidewrack.Backend.Database;

/// <summary>One server-sent event, encoded once and shared by every listener it goes to.</summary>
public sealed class ListenerFrame
{
    private ListenerFrame(string? value, byte[] bytes, bool ends)
    {
        Value = value;
        Bytes = bytes;
        Ends = ends;
    }

    /// <summary>The raw JSON the frame carries (null: nothing stored), for listeners to skip a value they have sent.</summary>
    public string? Value { get; }

    public ReadOnlyMemory<byte> Bytes { get; }

    /// <summary>True for the frame that ends the stream.</summary>
    public bool Ends { get; }

    /// <summary>The end of a stream whose session has ended.</summary>
    public static ListenerFrame SessionEnded { get; } = new(null, Encode("error",
        JsonSerializer.Serialize(new { error = "invalid_token", message = "The session has ended." }, ApiJson.Options)), ends: true);

    public static ListenerFrame Of(string? value) => new(value, Encode("value", value ?? "null"), ends: false);

    // Stored JSON is compact, so the data is one line.
    private static byte[] Encode(string name, string data)
    {
        var head = "event: " + name + "\ndata: ";
        var bytes = new byte[Encoding.UTF8.GetByteCount(head) + Encoding.UTF8.GetByteCount(data) + 2];
        var at = Encoding.UTF8.GetBytes(head, bytes);
        at += Encoding.UTF8.GetBytes(data, bytes.AsSpan(at));
        bytes[at] = (byte)'\n';
        bytes[at + 1] = (byte)'\n';
        return bytes;
    }
}
