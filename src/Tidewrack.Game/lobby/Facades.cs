using Tidewrack.Engine.Core;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Lobby;

/// <summary>The network controller's static names, for the runtime running the current frame.</summary>
public sealed partial class NetworkManager
{
    /// <summary>The runtime's network controller, taken by the first one that wakes.</summary>
    public static NetworkManager? instance => GameRuntime.CurrentOrNull is { } runtime ? instanceOf(runtime) : null;
}
