using Tidewrack.Rooms.Manifest;

namespace Tidewrack.Game.Platform.Network;

/// <summary>The game's network manifest (content/network.json), shipped inside the game for the room server it hosts.</summary>
public static class GameNetworkManifest
{
    public static string Json()
    {
        using var stream = typeof(GameNetworkManifest).Assembly.GetManifestResourceStream("NetworkManifest")
            ?? throw new InvalidOperationException("The game carries no network manifest.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static NetworkManifest Load() => NetworkManifest.Parse(Json());
}
