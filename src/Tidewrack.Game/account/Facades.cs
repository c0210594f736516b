using Tidewrack.Engine.Core;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Account;

/// <summary>The account service's static names, for the runtime running the current frame.</summary>
public sealed partial class AccountManager
{
    /// <summary>The single instance of the running runtime.</summary>
    public static AccountManager? instance => GameRuntime.CurrentOrNull is { } runtime ? Of(runtime) : null;
}
