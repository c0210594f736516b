using System.Security.Cryptography;
using System.Text;

namespace Tidewrack.Game.Platform;

/// <summary>The device's unique identifier: a random id made on first run and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataFolder)
    {
        var file = Path.Combine(dataFolder, FileName);
        if (File.Exists(file))
        {
            var text = File.ReadAllText(file, Encoding.UTF8).Trim();
            if (text.Length == 32 && text.All(char.IsAsciiHexDigitLower))
                return text;
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        PrivateFiles.WriteAtomically(file, Encoding.UTF8.GetBytes(id));
        return id;
    }
}
