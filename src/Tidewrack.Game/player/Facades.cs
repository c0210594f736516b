using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Player;

/// <summary>The character's static names, for the runtime running the current frame.</summary>
public sealed partial class PlayerController
{
    /// <summary>The local player's character; empty once that object is destroyed.</summary>
    public static SceneObject? localPlayerIntance { get => PlayerStatics.Of(GameRuntime.Current).LocalPlayer; set => PlayerStatics.Of(GameRuntime.Current).localPlayer = value; }
}
