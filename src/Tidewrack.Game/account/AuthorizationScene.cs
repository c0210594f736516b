using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Account;

/// <summary>
/// Builds the sign-in scene "authorization": the account service (kept for the whole run), the sea with its raft
/// behind the form, and the sign-in screen.
/// </summary>
public static class AuthorizationScene
{
    public const string Name = AccountManager.AuthorizationScene;

    public static void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.CreateObject("AccountManager").Add(new AccountManager());
        SignInBackdrop.Build(runtime);
        AuthorizationScreen.Build(runtime);
    }
}
