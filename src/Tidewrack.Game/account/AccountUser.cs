namespace Tidewrack.Game.Account;

/// <summary>The signed-in user of the authentication service: its id is the account id, its display name the nickname.</summary>
public sealed record AccountUser(string UserId, string DisplayName);
