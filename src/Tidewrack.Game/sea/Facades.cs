using Tidewrack.Engine.Core;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Sea;

/// <summary>The floating objects' shared static names, for the runtime running the current frame.</summary>
public sealed partial class Float
{
    /// <summary>The hook's reel speed, shared by every floating object of this runtime.</summary>
    public static int hookSpeed { get => FloatShared.Of(GameRuntime.Current).hookSpeed; set => FloatShared.Of(GameRuntime.Current).hookSpeed = value; }

    /// <summary>Automatic reeling, shared by every floating object of this runtime.</summary>
    public static bool autoHook { get => FloatShared.Of(GameRuntime.Current).autoHook; set => FloatShared.Of(GameRuntime.Current).autoHook = value; }
}
