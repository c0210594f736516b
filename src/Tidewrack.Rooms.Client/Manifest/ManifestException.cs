/*
 * Lets callers catch one exception type for both unreadable files and invalid content, with any
 * cause kept inside.
 */
namespace Tidewrack.Rooms.Manifest;

/// <summary>The network manifest cannot be read.</summary>
public sealed class ManifestException : Exception
{
    public ManifestException()
    {
    }

    public ManifestException(string message) : base(message)
    {
    }

    public ManifestException(string message, Exception inner) : base(message, inner)
    {
    }
}
