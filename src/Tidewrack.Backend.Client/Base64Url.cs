/*
 * Turns bytes into unpadded base64url text and back through the framework's codec, answering
 * malformed text with null instead of letting a FormatException through.
 */
namespace Tidewrack.Backend.Client;

/// <summary>base64url without padding, as tokens and tickets use it.</summary>
public static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    public static byte[]? TryDecode(string text)
    {
        try
        {
            return System.Buffers.Text.Base64Url.DecodeFromChars(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
