using System.Security.Cryptography;
using System.Text;

namespace Tidewrack.Rooms.Directory;

/// <summary>
/// Ids of room servers in the directory: the machine's name (for the operator reading them) and a part new with every
/// start, so rooms of a server that died are never taken for those of its restarted self.
/// </summary>
public static class RoomServerIds
{
    public static string New(string? machine = null)
    {
        var name = new StringBuilder();
        foreach (var c in machine ?? Environment.MachineName)
        {
            if (name.Length == 40)
            {
                break;
            }
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            {
                name.Append(char.ToLowerInvariant(c));
            }
        }
        if (name.Length == 0)
        {
            name.Append("rooms");
        }
        return name + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
    }
}
