using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Scene;

/// <summary>
/// Why the player was brought back to the lobby (the host left, the raft could not be read), left by the game scene
/// for the lobby to show once. One per runtime.
/// </summary>
public sealed class LobbyNotice
{
    public string? Text { get; set; }

    public static LobbyNotice Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<LobbyNotice>();
    }

    /// <summary>The notice, once: it is gone after this.</summary>
    public string? Take()
    {
        var text = Text;
        Text = null;
        return text;
    }
}
