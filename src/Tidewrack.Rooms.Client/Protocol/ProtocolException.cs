namespace Tidewrack.Rooms.Protocol;

/// <summary>A message that does not follow the protocol: truncated, oversized, of an unknown kind or with bad values.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException()
    {
    }

    public ProtocolException(string message) : base(message)
    {
    }

    public ProtocolException(string message, Exception inner) : base(message, inner)
    {
    }
}
